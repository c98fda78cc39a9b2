using Brawnix.Platform;
using Microsoft.Xna.Framework;

namespace Brawnix.Stickman;

/// <summary>
/// Where a stickman aims: a target point that the controllers move (<see cref="TargetAim"/>, or
/// <see cref="JoystickAim"/> for a stick), and the direction to it from this helper's own position
/// (<see cref="Value"/>). It rides on the torso, so the aim follows the body between two moves of the
/// target. <see cref="aimPosition"/> anchors the held gun's hold point and the camera kick of an attack.
/// Positions are play-plane points, world units.
/// </summary>
public sealed class AimHelper : Component, IStickmanAim
{
    /// <summary>Set by the stickman template: the point aimed at (a child of this helper's object).</summary>
    public Transform? aimTarget;
    /// <summary>Set by the stickman template: the anchor of the weapon hold point and of the attack kick.</summary>
    public Transform? aimPosition;
    /// <summary>Set by the stickman template: how far from the helper a stick puts the target, world units.</summary>
    public float aimAccuracy = 1f;

    /// <summary>Unit direction from this helper to the target; zero when the target sits on the helper.</summary>
    public Vector2 Value
    {
        get
        {
            if (aimTarget == null) return Vector2.Zero;
            return Normalized(aimTarget.Position - transform.Position);
        }
    }

    /// <summary>Where the aim starts from: the hold point's anchor, or the helper itself.</summary>
    public Vector2 aimAnchor => aimPosition?.Position ?? transform.Position;

    /// <summary>Moves the target to a world point.</summary>
    public void TargetAim(Vector2 targetPosition)
    {
        if (aimTarget == null || !float.IsFinite(targetPosition.X) || !float.IsFinite(targetPosition.Y)) return;
        aimTarget.Position = targetPosition;
    }

    /// <summary>
    /// Aims with a stick: the target goes <see cref="aimAccuracy"/> from the helper in the stick's
    /// direction. The stick's x runs toward the right of the picture, which is −X in the world.
    /// </summary>
    public void JoystickAim(Vector2 value)
    {
        if (aimTarget == null || !float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
        aimTarget.LocalPosition = Normalized(new Vector2(-value.X, value.Y)) * aimAccuracy;
    }

    /// <summary>The vector scaled to length 1, or zero for a (near) zero vector.</summary>
    public static Vector2 Normalized(Vector2 v)
    {
        float len = v.Length();
        return len > 1e-6f && float.IsFinite(len) ? v / len : Vector2.Zero;
    }
}
