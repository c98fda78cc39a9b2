using Microsoft.Xna.Framework;

namespace Brawnix.Platform;

/// <summary>
/// Where an object sits. In the world a position is a play-plane point (the horizontal z → X, height y → Y) in world
/// units and a rotation is the in-plane angle in radians, counter-clockwise. Under a UI root the same
/// fields are reference-layout pixels (1280 × 720, y down).
///
/// The world values (position, rotation, scale) are kept, not climbed for on every read: changing a
/// local value or the parent marks this transform and everything under it stale, and the next read
/// works them out once from the parent's. A ragdoll's parts are read many times a step and move once.
/// </summary>
public sealed class Transform
{
    internal Transform(GameObject owner) => gameObject = owner;

    public readonly GameObject gameObject;

    Vector2 localPosition;
    float localRotation;
    Vector2 localScale = Vector2.One;

    // World values, valid while !stale. A stale transform has only stale transforms below it, so
    // marking can stop at the first one already stale.
    bool stale = true;
    // Everything under this transform is stale: a move that finds this set need not walk the children
    // again. A projectile moves its root several times a step while nothing reads its look object
    // between (only drawing does); walking to that child each time read a few cold objects per move.
    // Cleared when anything below is worked out again (a child's refresh clears its parent's mark).
    bool belowStale;
    Vector2 worldPosition;
    float worldRotation;
    Vector2 worldScale;
    // cos and sin of the world rotation, worked out at the first use after a refresh: most refreshed
    // transforms (a ragdoll's parts after each step, projectiles) are only read, never asked to turn a point
    bool trigKnown;
    float worldCos = 1f, worldSin;

    public Vector2 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkStale(); }
    }

    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; MarkStale(); }
    }

    public Vector2 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkStale(); }
    }

    public Transform? Parent => gameObject.Parent?.transform;

    /// <summary>Position in the parent's frame chain (scale and rotation of parents applied).</summary>
    public Vector2 Position
    {
        get
        {
            if (stale) Refresh();
            return worldPosition;
        }
        set => SetPosition(value.X, value.Y);
    }

    /// <summary>Sets <see cref="Position"/> from its two numbers. For a caller whose position was just
    /// worked out as two floats kept in memory (a projectile's move, across its casts): read back as
    /// one pair they wait for both writes to land, a stall on every move; read one by one they do not.</summary>
    public void SetPosition(float x, float y)
    {
        var p = Parent;
        if (p == null)
        {
            localPosition.X = x;
            localPosition.Y = y;
        }
        else localPosition = p.InverseTransformPoint(new Vector2(x, y));
        MarkStale();
    }

    public float Rotation
    {
        get
        {
            if (stale) Refresh();
            return worldRotation;
        }
        set => LocalRotation = value - (Parent?.Rotation ?? 0f);
    }

    public Vector2 LossyScale
    {
        get
        {
            if (stale) Refresh();
            return worldScale;
        }
    }

    public Vector2 TransformPoint(Vector2 local)
    {
        if (stale) Refresh();
        var s = local * worldScale;
        if (worldRotation != 0f)
        {
            if (!trigKnown) Trig();
            s = new Vector2(worldCos * s.X - worldSin * s.Y, worldSin * s.X + worldCos * s.Y);
        }
        return worldPosition + s;
    }

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        if (stale) Refresh();
        var d = world - worldPosition;
        // Rotating back by −rotation: cos(−r) = cos r, sin(−r) = −sin r.
        if (worldRotation != 0f)
        {
            if (!trigKnown) Trig();
            d = new Vector2(worldCos * d.X + worldSin * d.Y, -worldSin * d.X + worldCos * d.Y);
        }
        var s = worldScale;
        return new Vector2(s.X == 0 ? 0 : d.X / s.X, s.Y == 0 ? 0 : d.Y / s.Y);
    }

    /// <summary>The object moved to another parent (or to none): the world values follow the new chain.</summary>
    internal void ParentChanged() => MarkStale();

    void MarkStale()
    {
        if (stale) return;
        stale = true;
        if (belowStale) return;
        var children = gameObject.Children;
        for (int i = 0; i < children.Count; i++) children[i].transform.MarkStale();
        belowStale = true;
    }

    void Refresh()
    {
        var p = Parent;
        if (p == null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            if (p.stale) p.Refresh();
            p.belowStale = false;
            worldScale = p.worldScale * localScale;
            worldRotation = p.worldRotation + localRotation;
            worldPosition = p.TransformPoint(localPosition);
        }
        trigKnown = false;
        stale = false;
    }

    void Trig()
    {
        worldCos = MathF.Cos(worldRotation);
        worldSin = MathF.Sin(worldRotation);
        trigKnown = true;
    }
}
