using Microsoft.Xna.Framework;

namespace Brawnix.Platform;

/// <summary>
/// Where an object sits. In the world a position is a play-plane point (the horizontal z → X, height y → Y) in world
/// units and a rotation is the in-plane angle in radians, counter-clockwise. Under a UI root the same
/// fields are reference-layout pixels (1280 × 720, y down).
/// </summary>
public sealed class Transform
{
    internal Transform(GameObject owner) => gameObject = owner;

    public readonly GameObject gameObject;

    public Vector2 LocalPosition;
    public float LocalRotation;
    public Vector2 LocalScale = Vector2.One;

    public Transform? Parent => gameObject.Parent?.transform;

    /// <summary>Position in the parent's frame chain (scale and rotation of parents applied).</summary>
    public Vector2 Position
    {
        get
        {
            var p = Parent;
            if (p == null) return LocalPosition;
            return p.TransformPoint(LocalPosition);
        }
        set
        {
            var p = Parent;
            LocalPosition = p == null ? value : p.InverseTransformPoint(value);
        }
    }

    public float Rotation
    {
        get => (Parent?.Rotation ?? 0f) + LocalRotation;
        set => LocalRotation = value - (Parent?.Rotation ?? 0f);
    }

    public Vector2 LossyScale
    {
        get
        {
            var p = Parent;
            return p == null ? LocalScale : p.LossyScale * LocalScale;
        }
    }

    public Vector2 TransformPoint(Vector2 local)
    {
        var s = local * LossyScale;
        float r = Rotation;
        if (r != 0f)
        {
            float c = MathF.Cos(r), sn = MathF.Sin(r);
            s = new Vector2(c * s.X - sn * s.Y, sn * s.X + c * s.Y);
        }
        return Position + s;
    }

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var d = world - Position;
        float r = -Rotation;
        if (r != 0f)
        {
            float c = MathF.Cos(r), sn = MathF.Sin(r);
            d = new Vector2(c * d.X - sn * d.Y, sn * d.X + c * d.Y);
        }
        var s = LossyScale;
        return new Vector2(s.X == 0 ? 0 : d.X / s.X, s.Y == 0 ? 0 : d.Y / s.Y);
    }
}
