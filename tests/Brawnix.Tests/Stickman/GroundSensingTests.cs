/*
 * Checks how a body part's contacts become grounded and wall state, and how several sensors
 * combine on the character's hub. The first tests hand made-up contacts straight to the sensor's
 * collision handlers, so angle, tag and timing are exact. The two-sensor tests hold the sensors on
 * the ground and let frames run, so the hub gathers the result itself. The last test uses a full
 * ragdoll standing on a real floor.
 */
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Stickman;

[Collection("Engine")]
public class GroundSensingTests
{
    sealed class Sensing
    {
        public CharacterInformation Hub = null!;
        public PartCheckCollision Sensor = null!;
        public Collider SensorShape = null!;
        public Collider Surface = null!;
    }

    /// <summary>A hub with one sensor, and a surface to touch (tagged as asked).</summary>
    static Sensing Build(TestWorld w, string surfaceTag = Tags.Ground)
    {
        var root = w.Object("Stickman");
        var s = new Sensing { Hub = root.AddComponent<CharacterInformation>() };
        s.Hub.isAlive = true;
        var part = w.Object("LeftKnee", root);
        s.SensorShape = part.AddComponent<CircleCollider>();
        s.Sensor = part.AddComponent<PartCheckCollision>();
        s.Sensor.info = s.Hub;
        var surface = w.Object("Surface");
        surface.tag = surfaceTag;
        s.Surface = surface.AddComponent<BoxCollider>();
        return s;
    }

    /// <summary>A contact whose normal (from the surface toward the part) is <paramref name="degrees"/>
    /// from world up, tipped toward +X.</summary>
    static Collision Touch(Sensing s, double degrees, Vector2 point)
    {
        // The angle is measured from up, not from +X, so sine goes to X and cosine to Y: 0° gives
        // (0, 1), a floor, and 90° gives (1, 0), a wall facing +X.
        double r = degrees * Math.PI / 180.0;
        var n = new Vector2((float)Math.Sin(r), (float)Math.Cos(r));
        return new Collision(s.SensorShape, s.Surface, n, point, point, 1, Vector2.Zero);
    }

    /// <summary>
    /// The cases sit on both sides of each limit. 75° is still ground and 95° still wall, so a
    /// surface leaning slightly over the part counts as a wall, while anything steeper, up to a
    /// ceiling at 180°, changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0.0, "ground")]
    [InlineData(40.0, "ground")]
    [InlineData(75.0, "ground")]
    [InlineData(75.5, "wall")]
    [InlineData(90.0, "wall")]
    [InlineData(95.0, "wall")]
    [InlineData(95.1, "ignored")]
    [InlineData(180.0, "ignored")]
    public void A_ground_contact_is_classified_by_its_angle_from_up(double degrees, string expected)
    {
        using var w = new TestWorld();
        var s = Build(w);
        w.Frames(1);
        // A marker value. No frame runs after this, so it stays exactly 0.7 unless the contact
        // handler itself resets it.
        s.Hub.sinceWall = 0.7f;
        var point = new Vector2(1.5f, -0.25f);

        s.Sensor.OnCollisionEnter(Touch(s, degrees, point));

        Assert.Equal(expected == "ground", s.Sensor.isGrounded);
        if (expected == "ground") Assert.Equal(point, s.Sensor.collisionPosition);
        bool wall = expected == "wall";
        Assert.Equal(wall ? 0f : 0.7f, s.Hub.sinceWall);
        if (wall)
        {
            double r = degrees * Math.PI / 180.0;
            // The hub must remember the contact's own normal, not just its side: at 95° Y is about
            // -0.087.
            Assert.Equal((float)Math.Sin(r), s.Hub.wallNormal.X, 4);
            Assert.Equal((float)Math.Cos(r), s.Hub.wallNormal.Y, 4);
        }
        else Assert.Equal(Vector2.Zero, s.Hub.wallNormal);
    }

    /// <summary>
    /// One angle from each accepted class: with the ground tag, 0° would ground the sensor and 90°
    /// would register a wall.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(90.0)]
    public void A_surface_not_tagged_ground_is_ignored_at_any_angle(double degrees)
    {
        using var w = new TestWorld();
        var s = Build(w, surfaceTag: "Untagged");
        w.Frames(1);
        s.Sensor.OnCollisionEnter(Touch(s, degrees, Vector2.Zero));
        s.Sensor.OnCollisionStay(Touch(s, degrees, Vector2.Zero));
        Assert.False(s.Sensor.isGrounded);
        Assert.Equal(Vector2.Zero, s.Hub.wallNormal);
        // A wall contact would have set this to 0, and the single frame run so far could not have
        // brought it back above 0.9.
        Assert.True(s.Hub.sinceWall > 0.9f);
    }

    /// <summary>
    /// The sensor tolerates one step without contact, so a contact that drops out for a single step
    /// does not unground the part. Each Frames(1) below stands for one such step.
    /// </summary>
    [Fact]
    public void A_sensor_stays_grounded_one_step_after_its_last_contact_and_drops_on_the_next()
    {
        using var w = new TestWorld();
        var s = Build(w);
        w.Frames(1);
        s.Sensor.OnCollisionStay(Touch(s, 0.0, Vector2.Zero));   // the contact of the latest step
        Assert.True(s.Sensor.isGrounded);
        w.Frames(1);                                            // a step without contact
        Assert.True(s.Sensor.isGrounded);
        w.Frames(1);                                            // and another
        Assert.False(s.Sensor.isGrounded);
    }

    /// <summary>A hub whose head is at (0, 2) and two sensors held on the ground at the given points.</summary>
    static CharacterInformation TwoSensors(TestWorld w, Vector2 first, Vector2 second)
    {
        var root = w.Object("Stickman");
        var hub = root.AddComponent<CharacterInformation>();
        hub.isAlive = true;
        var head = w.Object("Head", root);
        // With the head here, a sensor held at (0, 1) is 1 away and one at (0, -1) is 3 away, the
        // distances the tests below expect.
        head.transform.Position = new Vector2(0f, 2f);
        hub.headTransform = head.transform;
        // The sensors and their holders are created in argument order. The tests below depend on
        // it to tell the nearest sensor from the last one.
        foreach (var p in new[] { first, second })
        {
            var sensor = w.Object("Part", root).AddComponent<PartCheckCollision>();
            sensor.info = hub;
            var hold = root.AddComponent<HoldGround>();
            hold.sensor = sensor;
            hold.point = p;
        }
        return hub;
    }

    /// <summary>
    /// Both orders are needed: keeping the last distance written would give 3 with the near sensor
    /// first, and keeping the first would give 3 with the far one first.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]    // either order: the nearer sensor
    [InlineData(true, 1f)]
    public void With_two_grounded_sensors_the_distance_is_the_nearer_ones(bool nearFirst, float expected)
    {
        using var w = new TestWorld();
        var near = new Vector2(0f, 1f);
        var far = new Vector2(0f, -1f);
        var hub = nearFirst ? TwoSensors(w, near, far) : TwoSensors(w, far, near);
        w.Frames(3);
        Assert.True(hub.isGrounded);
        Assert.Equal(expected, hub.shortestDistanceFromHeadToGround, 4);
    }

    [Fact]
    public void Shortly_after_a_jump_each_grounded_sensor_overwrites_the_distance_in_turn()
    {
        using var w = new TestWorld();
        var hub = TwoSensors(w, new Vector2(0f, 1f), new Vector2(0f, -1f));
        w.Frames(2);
        // Set only after two ordinary frames, so the next frame runs with the sensors still held
        // down but the jump just made. The hub is then not grounded and the distance is no longer
        // the minimum: 3 from the second sensor replaces 1 from the first.
        hub.sinceJumped = 0f;
        w.Frames(1);
        Assert.False(hub.isGrounded);
        Assert.Equal(3f, hub.shortestDistanceFromHeadToGround, 4);   // the last sensor's, not the nearer
    }

    [Theory]
    [InlineData(6, false)]     // ground touched 0.1 s after the jump does not count
    [InlineData(15, true)]     // at 0.25 s it does
    public void A_standing_stickman_counts_as_grounded_only_from_0_2_s_after_a_jump(int frames, bool grounded)
    {
        using var r = new RagdollWorld();
        var s = r.Spawn();
        // Time to settle, so that the feet are on the floor throughout and only the time since the
        // jump decides the outcome.
        r.Seconds(1f);
        Assert.True(s.isGrounded);
        s.sinceJumped = 0f;           // the bookkeeping of a jump, without the jump's push
        r.Frames(frames);
        Assert.Equal(grounded, s.isGrounded);
        // Checked in both directions: the timer is held at zero while grounded counts, and must be
        // running in the 0.1 s case even though the feet touch the floor.
        Assert.Equal(grounded, s.sinceGrounded == 0f);
    }
}
