using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Brawnix.Stickman;

/// <summary>
/// The running gait, every frame while the step animation is on and the feet are (nearly) on the
/// ground: the two upper legs are twisted in opposite directions about the hips (a scissor) and the
/// forearms and hands are pulled forward. Once the legs stand more than <see cref="legAngle"/> apart
/// with ground contact, and no sooner than <see cref="switchTime"/> after the last switch, the scissor
/// reverses. The knees are springier while running than while standing.
///
/// Axes are the hip's own: its forward axis points where the stickman faces (its in-plane angle, mirrored
/// by the facing); its right axis lies along the depth axis, so a twist about it is an in-plane turn.
/// With <see cref="side"/> +1 the left leg swings backward and the right leg forward.
/// </summary>
public sealed class CharacterStep : Component
{
    /// <summary>Knee limit spring (torque per radian beyond a limit) and damper (per rad/s), while running
    /// and while standing: the knees' limits are soft, firmer while running.</summary>
    public const float RunKneeSpring = 40f, RunKneeDamper = 5f, StandKneeSpring = 4f, StandKneeDamper = 0f;

    public RigidBody? leftLeg, rightLeg;
    public RigidBody? leftElbow, leftHand, rightElbow, rightHand;
    public HingeJoint? leftKnee, rightKnee;
    /// <summary>Set by the stickman template: leg scissor, angular acceleration per second of frame (rad/s³).</summary>
    public float torque;
    /// <summary>Set by the stickman template: arm swing, acceleration per second of frame (units/s³).</summary>
    public float force;
    public CharacterInformation? info;
    /// <summary>Set by the stickman template: the hip.</summary>
    public Transform? hip;
    /// <summary>Degrees the legs must stand apart before the scissor reverses.</summary>
    public float legAngle = 70f;
    /// <summary>Shortest time between two reversals, seconds.</summary>
    public float switchTime = 0.3f;
    /// <summary>Seconds since the last reversal.</summary>
    public float counter;
    /// <summary>Scissor direction, +1 or −1.</summary>
    public float side = 1f;
    public bool running;

    public void PlayRunAnimation()
    {
        running = true;
        SetKneeSprings(RunKneeSpring, RunKneeDamper);
    }

    public void StopRunAnimation()
    {
        running = false;
        SetKneeSprings(StandKneeSpring, StandKneeDamper);
    }

    void SetKneeSprings(float spring, float damper)
    {
        if (leftKnee != null) { leftKnee.limitSpring = spring; leftKnee.limitDamper = damper; }
        if (rightKnee != null) { rightKnee.limitSpring = spring; rightKnee.limitDamper = damper; }
    }

    protected internal override void Update()
    {
        var hub = info;
        if (hub == null) return;
        if (!hub.isAlive) { running = false; return; }
        float dt = Time.DeltaTime;
        counter += dt;

        if (running && hub.sinceGrounded < 0.5f)
        {
            float hipAngle = hip != null ? hip.Rotation : 0f;
            int f = hub.facing;
            // the hip's right axis lies along the depth axis, +1 × facing; a torque about it turns the
            // plane clockwise
            float t = -f * dt * side * torque;
            if (leftLeg != null && !leftLeg.IsDestroyed) leftLeg.AddTorque(t, ForceMode.Acceleration);
            if (rightLeg != null && !rightLeg.IsDestroyed) rightLeg.AddTorque(-t, ForceMode.Acceleration);

            var forward = new Vector2(f * MathF.Cos(hipAngle), f * MathF.Sin(hipAngle));
            var pull = forward * (dt * force);
            Push(leftElbow, pull);
            Push(leftHand, pull);
            Push(rightElbow, pull);
            Push(rightHand, pull);
        }

        if (leftLeg != null && rightLeg != null && running && counter > switchTime && hub.sinceGrounded < 0.1f)
        {
            float apart = MathHelper.ToDegrees(MathF.Abs(MathHelper.WrapAngle(rightLeg.rotation - leftLeg.rotation)));
            if (apart > legAngle)
            {
                counter = 0f;
                side = -side;
            }
        }
    }

    static void Push(RigidBody? rb, Vector2 acceleration)
    {
        if (rb != null && !rb.IsDestroyed) rb.AddForce(acceleration, ForceMode.Acceleration);
    }
}
