/*
 * Checks hinge and pin joints by letting bars, balls and a gun move in a simulated scene and
 * comparing angles, swing times and anchor distances with figures worked out by hand. HingedBar
 * gives a bar loaded by gravity for the limit tests; CentredBar gives one that only its spring can
 * turn, and StepsToReach times its swing. Limits, springs and connected bodies are changed between
 * steps, and the following Frames call shows the effect. Hinge angles are in degrees, while
 * stiffness and damping act per radian.
 */
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.PhysicsLayer;

[Collection("Engine")]
public class JointTests
{
    /// <summary>A 2 × 0.2 bar whose left end is hinged to the world at (0, 5); it lies along +X.</summary>
    static (RigidBody bar, HingeJoint hinge) HingedBar(PhysicsSim s)
    {
        var bar = s.Box("bar", new Vector2(1f, 5f), new Vector2(2f, 0.2f));
        // Kept awake so that limits and springs changed later in a test act without the bar having
        // to be woken first.
        bar.sleepingAllowed = false;
        var hinge = bar.gameObject.AddComponent<HingeJoint>();
        // Given in the bar's own space: the centre (1, 5) plus (−1, 0) is (0, 5). With no
        // connected body set, that point is held to the world.
        hinge.anchor = new Vector2(-1f, 0f);
        return (bar, hinge);
    }

    [Fact]
    public void Hinge_limits_hold_the_hanging_bar_and_mirroring_moves_the_stop()
    {
        using var s = new PhysicsSim();
        var (bar, hinge) = HingedBar(s);
        hinge.SetLimits(-10f, 50f);
        hinge.useLimits = true;
        s.Frames(120);
        Assert.True(hinge.IsConnected);
        Assert.InRange(hinge.angle, -13f, -9f);              // gravity pulls it onto the lower stop
        // The hinge must hold its point as well as its angle: the bar's anchor and the world's may
        // differ by at most 0.02 under the load.
        Assert.Equal(hinge.WorldAnchor, hinge.ConnectedWorldAnchor, new Tolerance(0.02f));

        hinge.MirrorLimits();                                 // (−10, 50) → (−50, 10)
        Assert.Equal(-50f, hinge.lowerLimit);
        Assert.Equal(10f, hinge.upperLimit);
        s.Frames(180);
        // The lower stop has moved from −10 to −50, so gravity carries the bar on down until it
        // meets the new one.
        Assert.InRange(hinge.angle, -53f, -49f);

        hinge.useLimits = false;
        float lowest = 0f;
        // A free bar swings through straight down at −90 and back again, so the lowest angle is
        // recorded; the angle at the end could be anywhere in the swing.
        for (int i = 0; i < 120; i++) { s.Frames(1); lowest = MathF.Min(lowest, hinge.angle); }
        Assert.True(lowest < -100f, $"lowest {lowest}");       // free: it swings down past the stops
    }

    [Fact]
    public void Soft_limits_let_the_bar_sink_past_the_stop_by_the_spring_balance()
    {
        using var s = new PhysicsSim();
        var (bar, hinge) = HingedBar(s);
        hinge.SetLimits(-10f, 50f);
        hinge.useLimits = true;
        // A limit spring makes the stop yield. The balance is per radian: 3.8 / 40 ≈ 0.095 rad, or
        // 5.4° past −10°, so the bar settles near −15.4°.
        hinge.limitSpring = 40f;
        hinge.limitDamper = 5f;
        s.Frames(240);
        // gravity's torque about the hinge: m·g·1 = 0.4 · 9.81 ≈ 3.9 at about −15°: 40 · e ≈ 3.8 → e ≈ 5.4°
        Assert.InRange(hinge.angle, -18f, -13.5f);

        hinge.limitSpring = 4f;                                // the standing setting: much softer
        hinge.limitDamper = 0f;
        s.Frames(60);
        // The balance, 4 · e = 3.9 · cos(10° + e), now lies near e = 38°, an angle of about −48°.
        // Without a damper the bar swings around it, so only a loose bound is checked.
        Assert.True(hinge.angle < -30f, $"angle {hinge.angle}");
    }

    /// <summary>A 2 × 0.2 bar pinned to the world at its centre, no gravity: only the spring turns it.</summary>
    static (RigidBody bar, HingeJoint hinge) CentredBar(PhysicsSim s, float mass = 1f)
    {
        var bar = s.Box("bar", new Vector2(0f, 5f), new Vector2(2f, 0.2f), mass: mass);
        bar.sleepingAllowed = false;
        // Drag or a cap on the turning speed would slow the swing and spoil the timing formula
        // used below.
        bar.angularDrag = 0f;
        bar.maxAngularVelocity = 1000f;
        // The anchor is left at the bar's centre, so the pin's reaction has no lever arm and does
        // not turn the bar.
        var hinge = bar.gameObject.AddComponent<HingeJoint>();
        hinge.targetAngle = 30f;
        hinge.useSpring = true;
        return (bar, hinge);
    }

    /// <summary>
    /// Gives the number of steps until the angle first reaches the given one from below, or −1 if
    /// it does not within the limit. The −1 fails the callers' range checks.
    /// </summary>
    static int StepsToReach(PhysicsSim s, HingeJoint hinge, float degrees, int limit = 600)
    {
        for (int i = 1; i <= limit; i++)
        {
            s.Frames(1);
            if (hinge.angle >= degrees) return i;
        }
        return -1;
    }

    [Fact]
    public void Spring_stiffness_can_change_at_any_time_and_sets_the_swing_time()
    {
        using var s = new PhysicsSim(gravity: false);
        var (bar, hinge) = CentredBar(s);
        s.Frames(30);
        Assert.Equal(0f, hinge.angle, 3);                      // no stiffness yet: it stays

        // I = m(w² + h²)/12 = (4 + 0.04)/12 ≈ 0.337; a quarter swing takes (π/2)·√(I/k)
        hinge.spring = 2f;
        // Without damping, a spring released at rest passes its target after a quarter of its
        // period, however far away it started.
        int soft = StepsToReach(s, hinge, 30f);
        Assert.InRange(soft / 60f, 0.6f, 0.72f);               // ≈ 0.645 s

        // A second scene lets the stiffer bar start at rest from 0°, as the first one did.
        using var s2 = new PhysicsSim(gravity: false);
        var (_, stiff) = CentredBar(s2);
        s2.Frames(30);
        stiff.spring = 8f;                                     // four times as stiff: half the time
        int quick = StepsToReach(s2, stiff, 30f);
        Assert.InRange((float)soft / quick, 1.8f, 2.2f);

        // with a damper it settles on the target; turning the spring off leaves it where it is
        stiff.damper = 2f;
        // The damper makes this spring creep to its target with a time constant of about 2 / 8 =
        // 0.25 s, so 300 steps are ample.
        s2.Frames(300);
        Assert.Equal(30f, stiff.angle, 0);
        stiff.useSpring = false;
        stiff.targetAngle = -40f;
        s2.Frames(60);
        // The target was moved to −40 while the spring was off. The bar must ignore it until the
        // spring is turned on again.
        Assert.InRange(stiff.angle, 28f, 32f);
        stiff.useSpring = true;
        s2.Frames(300);
        Assert.InRange(stiff.angle, -41f, -39f);
    }

    [Fact]
    public void A_stiff_damped_spring_on_a_very_light_body_stays_stable()
    {
        using var s = new PhysicsSim(gravity: false);
        var (bar, hinge) = CentredBar(s, mass: 0.05f);         // I ≈ 0.017, as a hand or a forearm tip
        hinge.spring = 40f;
        hinge.damper = 5f;                                     // d·dt/I ≈ 5: explicitly it would explode
        float worst = 0f;
        for (int i = 0; i < 240; i++)
        {
            s.Frames(1);
            Assert.True(float.IsFinite(hinge.angle));
            // The first two seconds are left out as settling time; after that, the largest error
            // counts, so a lasting wobble would show.
            if (i > 120) worst = MathF.Max(worst, MathF.Abs(hinge.angle - 30f));
        }
        Assert.True(worst < 1f, $"still {worst}° off after 2 s");
        // Catches a bar that jitters quickly within the one degree allowed above.
        Assert.True(MathF.Abs(bar.angularVelocity) < 0.1f);
    }

    [Fact]
    public void A_pin_keeps_the_anchors_together_while_the_weapon_spins()
    {
        using var s = new PhysicsSim();                        // no floor: they fall freely together
        var hand = s.Ball("hand", new Vector2(0f, 3f), 0.1f);
        var gun = s.Box("gun", new Vector2(0.5f, 3f), new Vector2(0.8f, 0.15f), mass: 0.5f);
        gun.maxAngularVelocity = 30f;
        gun.angularDrag = 0f;
        var pin = hand.gameObject.AddComponent<PinJoint>();
        pin.connectedBody = gun;
        s.Frames(1);
        Assert.True(pin.IsConnected);
        var startGap = gun.position - hand.position;

        float worst = 0f, turned = 0f, lastAngle = gun.rotation;
        for (int i = 0; i < 120; i++)
        {
            gun.AddTorque(2f);
            s.Frames(1);
            // The worst step counts, so a pin that drifts open and closes again would still be
            // caught.
            worst = MathF.Max(worst, Vector2.Distance(pin.WorldAnchor, pin.ConnectedWorldAnchor));
            turned += MathF.Abs(gun.rotation - lastAngle);
            lastAngle = gun.rotation;
        }
        Assert.True(turned > 6.3f, $"turned {turned} rad");   // more than a full turn
        Assert.True(worst < 0.03f, $"anchors {worst} apart");
        Assert.True(hand.position.Y < 1f);                     // they fell together
        // The gun turns about the pin, so the direction of the gap changes and only its length,
        // 0.5 at the start, is compared.
        Assert.Equal(startGap.Length(), (gun.position - hand.position).Length(), 1);
    }

    [Fact]
    public void A_joint_made_inside_a_collision_callback_holds_the_two_bodies_together()
    {
        using var s = new PhysicsSim();
        s.StaticBox();
        var catcher = s.Box("catcher", new Vector2(0f, 0.5f), mass: 5f);
        var ball = s.Ball("ball", new Vector2(0f, 3f), 0.25f);
        var log = ball.gameObject.AddComponent<ContactLog>();
        PinJoint? made = null;
        log.onEnter = c =>
        {
            // One joint is enough, and only with the catcher: for the floor, the contact's
            // rigidbody is null.
            if (made != null || c.rigidbody != catcher) return;
            made = ball.gameObject.AddComponent<PinJoint>();
            made.connectedBody = catcher;
        };
        s.Frames(60);
        Assert.NotNull(made);
        Assert.True(made!.IsConnected);

        // lift the catcher away: the ball comes along
        catcher.useGravity = false;
        catcher.velocity = new Vector2(0f, 3f);
        ball.useGravity = false;
        s.Frames(30);
        Assert.True(ball.position.Y > 1.5f, $"ball at {ball.position.Y}");
        // A rising catcher also pushes the ball from below, so the distance between the anchors is
        // what shows the pin holding.
        Assert.True(Vector2.Distance(made.WorldAnchor, made.ConnectedWorldAnchor) < 0.03f);
    }

    [Fact]
    public void Destroying_a_jointed_body_removes_the_joint_and_frees_the_other()
    {
        using var s = new PhysicsSim();
        var hand = s.Box("hand", new Vector2(0f, 5f), new Vector2(0.2f, 0.2f));
        hand.useGravity = false;
        var gun = s.Box("gun", new Vector2(0.5f, 5f), new Vector2(0.6f, 0.1f));
        gun.useGravity = false;
        var pin = hand.gameObject.AddComponent<PinJoint>();
        pin.connectedBody = gun;
        s.Frames(1);
        Assert.Single(s.P.AetherWorld.JointList);

        // Destroy takes effect at the end of the frame, so a frame has to run before the joint can
        // be gone.
        GameObject.Destroy(gun.gameObject);
        s.Frames(1);
        // The pin component sits on the hand and outlives the gun, so it must report itself as
        // disconnected, and the engine's own joint must be gone too.
        Assert.False(pin.IsConnected);
        Assert.Empty(s.P.AetherWorld.JointList);
        hand.useGravity = true;
        s.Frames(30);
        // Half a second of free fall covers about 1.2, so a hand no longer held by anything is
        // well below 4.5.
        Assert.True(hand.position.Y < 4.5f);
        Assert.Equal(0, s.Scene.ExceptionCount);
    }
}

/// <summary>Compares vectors to within a distance.</summary>
sealed class Tolerance(float distance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= distance;
    /// <summary>
    /// Vectors that count as equal must have equal hash codes, and nearby vectors would hash
    /// differently, so all share one value.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
