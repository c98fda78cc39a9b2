/*
 * Checks the forces that the standing, balance and step components put on a figure, by comparing
 * the speeds they leave on loose, unjointed bodies with values worked out by hand. A test builds a
 * rig, adds one component and the bodies it drives, and runs a few frames so the hub takes up its
 * grounded or airborne state. It then sets the starting speeds or counters it wants to measure
 * from, advances again and asserts. That order matters, because forces from the warm-up frames
 * would otherwise be part of the result. The tests share the static clock in Time, and xUnit runs
 * the classes of one collection one after another.
 */
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Stickman;

/// <summary>Standing, balance and the step cycle on small rigs of free bodies in a world without
/// gravity: whatever moves a body here was done by the component under test.</summary>
[Collection("Engine")]
public class PostureTests
{
    /// <summary>
    /// Length of one frame. Expected speeds multiply by it twice: the components scale their force
    /// by frame time, and the physics step then integrates that over one step.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>
    /// Holds the world and the hub that one test works on. Build fills R, Hub and Root before
    /// handing it out, and disposing the rig disposes the world.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public RagdollWorld R = null!;
        public CharacterInformation Hub = null!;
        public GameObject Root = null!;
        /// <summary>
        /// Null on an airborne rig; on a grounded one it rewrites the sensor's contact in every
        /// physics step.
        /// </summary>
        public HoldGround? Ground;
        public void Dispose() => R.Dispose();

        /// <summary>
        /// Makes a body under the given parent, or under the root when none is given. The parent
        /// matters to the tests, since a tag on it can exempt the body from the airborne pull.
        /// </summary>
        public RigidBody Body(string name, GameObject? parent = null, float angleDegrees = 0f)
        {
            var o = R.W.Object(name, parent ?? Root);
            o.Layer = GameLayers.FighterLayer(0);     // the rig's bodies pass through each other
            o.transform.Position = new Vector2(Root.transform.Position.X, 3f);
            o.transform.Rotation = MathHelper.ToRadians(angleDegrees);
            var rb = o.AddComponent<RigidBody>();
            // Without linear or angular drag, a speed changes only by what the component adds, so
            // the expected values need no damping term.
            rb.drag = 0f;
            rb.angularDrag = 0f;
            o.AddComponent<BoxCollider>().size = new Vector2(0.1f, 0.4f);
            return rb;
        }
    }

    /// <summary>A live hub on a root object; with <paramref name="grounded"/> one sensor is held on the
    /// ground 1.5 units below its head.</summary>
    static Rig Build(bool grounded)
    {
        var rig = new Rig { R = new RagdollWorld(floor: false, gravity: false) };
        rig.Root = rig.R.W.Object("Stickman");
        rig.Hub = rig.Root.AddComponent<CharacterInformation>();
        rig.Hub.isAlive = true;
        var head = rig.R.W.Object("Head", rig.Root);
        head.transform.Position = new Vector2(0f, 1.5f);
        rig.Hub.headTransform = head.transform;
        // With no floor in the world, nothing would ever touch the sensor; HoldGround stands in
        // for the contact at y = 0, which puts the head at 1.5 exactly 1.5 above ground.
        if (grounded)
        {
            var sensor = rig.R.W.Object("Foot", rig.Root).AddComponent<PartCheckCollision>();
            sensor.info = rig.Hub;
            rig.Ground = rig.Root.AddComponent<HoldGround>();
            rig.Ground.sensor = sensor;
            rig.Ground.point = Vector2.Zero;
        }
        return rig;
    }

    // ---- standing ----

    [Fact]
    public void Grounded_the_lifted_body_gets_the_curve_plus_a_share_of_its_speed_and_no_pull_down()
    {
        using var rig = Build(grounded: true);
        var lifted = rig.Body("Torso");
        var other = rig.Body("Leg");
        var standing = rig.Root.AddComponent<CharacterStanding>();
        standing.info = rig.Hub;
        standing.rigToLift = lifted;
        standing.standForceCurve = new LinearCurve((0f, 1200f), (3f, 0f));  // 600 at the head's 1.5
        rig.R.Frames(2);                                                  // the hub is up and grounded
        // Set after the warm-up, so the lift of those two frames is wiped out. The speed is purely
        // horizontal, which leaves Y to show the lift alone.
        lifted.velocity = new Vector2(3f, 0f);
        other.velocity = Vector2.Zero;

        rig.R.Frames(1);

        // The curve gives 600 and the speed of 3 adds 300, so 900 / 3600 = 0.25 units a second
        // after one step.
        Assert.Equal((600f + 3f * 100f) * Dt * Dt, lifted.velocity.Y, 4);
        Assert.Equal(Vector2.Zero, other.velocity);
        Assert.Equal(0f, standing.gravity);
    }

    /// <summary>
    /// The ignore tag sits on the parent, not on the hand itself, so this also shows that standing
    /// looks at a body's ancestors when it picks what to pull.
    /// </summary>
    [Fact]
    public void In_the_air_a_growing_pull_acts_on_every_body_but_those_under_an_ignore_parent()
    {
        using var rig = Build(grounded: false);
        var pulled = rig.Body("Leg");
        var arms = rig.R.W.Object("Arms", rig.Root);
        arms.tag = Tags.IgnoreRigidbody;
        var free = rig.Body("Hand", arms);
        var standing = rig.Root.AddComponent<CharacterStanding>();
        standing.info = rig.Hub;
        standing.gravityForceMultiplayer = 600f;

        rig.R.Seconds(0.5f);

        // One Dt is added per airborne step, so 30 frames read 0.5. Summed over the steps, 1 + 2 +
        // … + 30 = 465, and 465 × 600 / 60³ gives the 1.29 below.
        Assert.Equal(30 * Dt, standing.gravity, 4);           // seconds in the air
        // the pull on step k is k·dt·dt·600 as an acceleration: about 1.29 units/s after half a second
        Assert.InRange(pulled.velocity.Y, -1.35f, -1.2f);
        Assert.Equal(0f, free.velocity.Y);
    }

    /// <summary>
    /// The two states differ in the accumulator: freezing resets it to 0, while a slowed clock
    /// keeps the value it had. Neither lets a force through.
    /// </summary>
    [Theory]
    [InlineData("frozen")]
    [InlineData("slow")]
    public void Frozen_or_at_a_near_stopped_time_scale_standing_does_nothing(string state)
    {
        using var rig = Build(grounded: false);
        var body = rig.Body("Leg");
        var standing = rig.Root.AddComponent<CharacterStanding>();
        standing.info = rig.Hub;
        standing.gravityForceMultiplayer = 600f;
        // Twelve airborne frames fill the accumulator to about 0.2, so a reset and a held value
        // can be told apart afterwards.
        rig.R.Seconds(0.2f);
        body.velocity = Vector2.Zero;
        float before = standing.gravity;
        long steps = Time.PhysicsSteps;

        if (state == "frozen") rig.Hub.freeze = true;
        else Time.TimeScale = 0.05f;
        // At a time scale of 0.05, sixty frames make only 0.05 seconds of game time, about three
        // physics steps; a single frame might hold none.
        rig.R.Frames(60);

        // Proves that physics did run, without which an unchanged velocity would say nothing about
        // standing.
        Assert.True(Time.PhysicsSteps > steps);
        Assert.Equal(state == "frozen" ? 0f : before, standing.gravity);   // freezing empties the accumulator
        Assert.Equal(Vector2.Zero, body.velocity);
    }

    // ---- balance ----

    [Theory]
    // left and right leg lean (degrees, counter-clockwise) → which knee is pushed
    [InlineData(10f, 30f, "left")]
    [InlineData(30f, 10f, "right")]
    [InlineData(-10f, -30f, "left")]
    [InlineData(20f, -20f, "right")]    // a tie takes the right knee, with no push at all
    public void Balance_pushes_the_more_upright_legs_knee_along_the_legs_lean(float leftDeg, float rightDeg, string pushed)
    {
        using var rig = Build(grounded: true);
        var balance = rig.Root.AddComponent<CharacterBalance>();
        balance.info = rig.Hub;
        balance.leftLeg = rig.Body("LeftLeg", angleDegrees: leftDeg);
        balance.rightLeg = rig.Body("RightLeg", angleDegrees: rightDeg);
        balance.leftKnee = rig.Body("LeftKnee");
        balance.rightKnee = rig.Body("RightKnee");
        rig.R.Frames(2);
        // Clears the push of the warm-up frames, so the next frame's push is measured from rest.
        balance.leftKnee.velocity = balance.rightKnee.velocity = Vector2.Zero;

        rig.R.Frames(1);

        // v = both legs' up axes flattened; the push is v × 10000 × frame time, over one step
        float lean = -MathF.Sin(MathHelper.ToRadians(leftDeg)) - MathF.Sin(MathHelper.ToRadians(rightDeg));
        // For leans of 10° and 30° this is −(0.174 + 0.5) × 10000 / 3600, about −1.87: a
        // counter-clockwise lean pushes toward −X. For 20° and −20° the sines cancel and both
        // knees must stay at rest.
        float expected = lean * 10000f * Dt * Dt;
        var (hit, spared) = pushed == "left" ? (balance.leftKnee, balance.rightKnee) : (balance.rightKnee, balance.leftKnee);
        Assert.Equal(expected, hit.velocity.X, 3);
        Assert.Equal(0f, hit.velocity.Y, 4);
        Assert.Equal(Vector2.Zero, spared.velocity);
    }

    [Fact]
    public void Balance_rests_while_the_stickman_is_in_the_air()
    {
        // The leans match the first grounded case, where the left knee is the one pushed, so
        // checking that knee is enough to show the push is missing.
        using var rig = Build(grounded: false);
        var balance = rig.Root.AddComponent<CharacterBalance>();
        balance.info = rig.Hub;
        balance.leftLeg = rig.Body("LeftLeg", angleDegrees: 10f);
        balance.rightLeg = rig.Body("RightLeg", angleDegrees: 30f);
        balance.leftKnee = rig.Body("LeftKnee");
        balance.rightKnee = rig.Body("RightKnee");
        rig.R.Frames(10);
        // Ten frames without a reset: a push in any one of them would still show, as there is
        // neither drag nor gravity.
        Assert.Equal(Vector2.Zero, balance.leftKnee.velocity);
    }

    // ---- step cycle ----

    [Theory]
    // legs apart (degrees), seconds since the last switch, grounded → scissor reversed
    [InlineData(75f, 0.35f, true, true)]
    [InlineData(75f, 0.25f, true, false)]
    [InlineData(65f, 0.35f, true, false)]
    [InlineData(75f, 0.35f, false, false)]
    public void The_scissor_reverses_past_the_leg_angle_after_the_switch_time_on_the_ground(float apart, float sinceSwitch, bool grounded, bool flips)
    {
        // The rows bracket both thresholds: 75° flips where 65° does not, and 0.35 seconds flips
        // where 0.25 does not. The last row meets both but is airborne.
        using var rig = Build(grounded);
        var step = rig.Root.AddComponent<CharacterStep>();
        step.info = rig.Hub;
        step.leftLeg = rig.Body("LeftLeg", angleDegrees: apart / 2f);
        step.rightLeg = rig.Body("RightLeg", angleDegrees: -apart / 2f);
        step.torque = 10000f;
        rig.R.Frames(1);
        if (!grounded) rig.R.Seconds(0.2f);
        step.PlayRunAnimation();
        // Written after PlayRunAnimation, so the values under test are the ones the next frame
        // starts from. With 0.35 wanted, 0.35 − Dt goes in and the frame brings it back to 0.35.
        step.counter = sinceSwitch - Dt;      // this frame adds its own length
        step.side = 1f;

        rig.R.Frames(1);

        Assert.Equal(flips ? -1f : 1f, step.side);
        // A flip restarts the counter at 0; otherwise it goes on counting, in the air as well.
        Assert.Equal(flips ? 0f : sinceSwitch, step.counter, 4);
    }

    [Fact]
    public void Running_twists_the_legs_apart_and_death_stops_the_run()
    {
        using var rig = Build(grounded: true);
        var step = rig.Root.AddComponent<CharacterStep>();
        step.info = rig.Hub;
        step.leftLeg = rig.Body("LeftLeg");
        step.rightLeg = rig.Body("RightLeg");
        step.torque = 10000f;
        rig.R.Frames(1);
        step.PlayRunAnimation();
        rig.R.Frames(2);
        Assert.True(step.leftLeg.angularVelocity < 0f);     // facing +X the left leg swings back first
        // The two legs get equal and opposite twists, so the scissor adds no net spin to the pair.
        Assert.Equal(-step.leftLeg.angularVelocity, step.rightLeg.angularVelocity, 4);

        rig.Hub.isAlive = false;
        // The component notices the death by itself on the next frame; nothing here calls
        // StopRunAnimation.
        rig.R.Frames(1);
        Assert.False(step.running);
    }
}
