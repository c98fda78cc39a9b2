using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Brawnix.Stickman;

/// <summary>
/// Keeps a standing stickman's feet under it, every frame while it is up and grounded: the knee of the
/// more upright leg is pushed sideways along the legs' lean (the sum of both legs' up axes, flattened),
/// so the feet step back under the hips.
/// </summary>
public sealed class CharacterBalance : Component
{
    /// <summary>Sideways acceleration per unit of lean and per second of frame, units/s³.</summary>
    public const float PushGain = 10000f;

    public CharacterInformation? info;
    /// <summary>Set by the stickman template: the lower legs (knees) and upper legs.</summary>
    public RigidBody? leftKnee, rightKnee, leftLeg, rightLeg;
    public float balanceForce = 1f;

    protected internal override void Update()
    {
        var hub = info;
        if (hub == null || !(hub.isFallen > 0f) || !hub.isGrounded) return;
        var l = leftLeg;
        var r = rightLeg;
        if (l == null || r == null || l.IsDestroyed || r.IsDestroyed) return;

        var upL = UpAxis(l.rotation);
        var upR = UpAxis(r.rotation);
        float aL = AngleFromUp(upL);
        float aR = AngleFromUp(upR);
        var knee = aL < aR ? leftKnee : rightKnee;   // the more upright leg's knee; a tie takes the right
        if (knee == null || knee.IsDestroyed) return;

        var v = new Vector2(upL.X + upR.X, 0f);
        knee.AddForce(v * (PushGain * balanceForce * Time.DeltaTime), ForceMode.Acceleration);
    }

    /// <summary>A body's own up axis for its angle (radians, counter-clockwise).</summary>
    public static Vector2 UpAxis(float angle) => new(-MathF.Sin(angle), MathF.Cos(angle));

    /// <summary>Angle between a unit axis and world up, radians (0 … π).</summary>
    public static float AngleFromUp(Vector2 axis) => MathF.Acos(Math.Clamp(axis.Y, -1f, 1f));
}
