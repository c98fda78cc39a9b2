/*
 * Checks the rigid body wrapper against numbers worked out by hand from mechanics. Nearly all
 * tests build a PhysicsSim, place bodies in it, run a frame so the scene is set up and at rest or
 * at a known speed, then apply one change and compare the result after a counted number of frames.
 * One frame is one physics step of Dt here, and the expected values rest on that. The later tests
 * turn from motion to ownership: which colliders belong to which body, and what is left in the
 * engine's world once objects are switched off or destroyed.
 */
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.PhysicsLayer;

/// <summary>
/// xUnit runs classes of one collection one after another, never side by side. That matters here
/// because Physics.Raycast is static and is not told which simulation to look in.
/// </summary>
[Collection("Engine")]
public class RigidBodyTests
{
    /// <summary>
    /// Length of one step in seconds. A force or acceleration acts for this long per frame, while
    /// an impulse or velocity change lands whole, so only the first two carry Dt in their expected
    /// values.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>A free 1 × 1 box of the given mass, no gravity, no drag, no spin cap.</summary>
    static RigidBody FreeBox(PhysicsSim s, float mass)
    {
        // Drag and the spin cap are both taken out because they would bend the exact results: an
        // impulse of 12 on mass 2 should spin the box at 36 rad/s, far above the default cap.
        var rb = s.Box("box", new Vector2(0f, 5f), mass: mass);
        rb.angularDrag = 0f;
        rb.maxAngularVelocity = 1000f;
        return rb;
    }

    // Δv after one step for an input of 12 (units per the mode), on a 1 × 1 box: I = m·(1² + 1²)/12 = m/6.
    [Theory]
    [InlineData(ForceMode.Force, 2f, 12f / 2f * Dt)]
    [InlineData(ForceMode.Force, 4f, 12f / 4f * Dt)]
    [InlineData(ForceMode.Acceleration, 2f, 12f * Dt)]
    [InlineData(ForceMode.Acceleration, 4f, 12f * Dt)]
    [InlineData(ForceMode.Impulse, 2f, 12f / 2f)]
    [InlineData(ForceMode.Impulse, 4f, 12f / 4f)]
    [InlineData(ForceMode.VelocityChange, 2f, 12f)]
    [InlineData(ForceMode.VelocityChange, 4f, 12f)]
    public void Linear_force_modes_change_velocity_as_documented(ForceMode mode, float mass, float expectedDv)
    {
        using var s = new PhysicsSim(gravity: false);
        var rb = FreeBox(s, mass);
        s.Frames(1);
        Assert.Equal(mass, rb.mass, 4);

        // Given once, so it may act for one step only. Force 12 on mass 2 for 1/60 s gives 0.1,
        // and the impulse gives 6. The two mass-independent modes give the same result for mass 2
        // and mass 4.
        rb.AddForce(new Vector2(12f, 0f), mode);
        s.Frames(1);

        Assert.Equal(expectedDv, rb.velocity.X, 3);
        Assert.Equal(0f, rb.velocity.Y, 5);
        Assert.Equal(0f, rb.angularVelocity, 5);
    }

    /// <summary>
    /// The angular twin of the table above, with inertia m/6 in the place of mass. For mass 2 the
    /// inertia is 1/3, so a torque of 12 gives 36 · 1/60 = 0.6 rad/s, and as an impulse 36 rad/s.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 12f / (2f / 6f) * Dt)]
    [InlineData(ForceMode.Force, 4f, 12f / (4f / 6f) * Dt)]
    [InlineData(ForceMode.Acceleration, 2f, 12f * Dt)]
    [InlineData(ForceMode.Acceleration, 4f, 12f * Dt)]
    [InlineData(ForceMode.Impulse, 2f, 12f / (2f / 6f))]
    [InlineData(ForceMode.Impulse, 4f, 12f / (4f / 6f))]
    [InlineData(ForceMode.VelocityChange, 2f, 12f)]
    [InlineData(ForceMode.VelocityChange, 4f, 12f)]
    public void Torque_modes_change_angular_velocity_about_the_centre_of_mass(ForceMode mode, float mass, float expectedDw)
    {
        using var s = new PhysicsSim(gravity: false);
        var rb = FreeBox(s, mass);
        s.Frames(1);
        Assert.Equal(mass / 6f, rb.inertia, 4);

        rb.AddTorque(12f, mode);
        s.Frames(1);

        Assert.Equal(expectedDw, rb.angularVelocity, 2);
        // A pure torque must not move the box: its centre of mass is at its origin, so no part of
        // the turn shows up as linear speed.
        Assert.Equal(0f, rb.velocity.Length(), 4);
    }

    /// <summary>
    /// The circle sits 2 units from the body's origin. Its inertia about its own centre is m·0.5²/2
    /// = 0.125m, but about the origin 4.125m, which is 33 times as much. Scaling the torque by the
    /// wrong one would give 3.3 rad/s instead of 6/60 = 0.1.
    /// </summary>
    [Fact]
    public void Torque_acceleration_on_an_offset_shape_uses_the_inertia_about_its_centre()
    {
        using var s = new PhysicsSim(gravity: false);
        var o = s.W.Object("offset");
        var rb = o.AddComponent<RigidBody>();
        var c = o.AddComponent<CircleCollider>();
        c.radius = 0.5f;
        c.offset = new Vector2(2f, 0f);
        rb.angularDrag = 0f;
        s.Frames(1);

        rb.AddTorque(6f, ForceMode.Acceleration);
        s.Frames(1);
        Assert.Equal(6f * Dt, rb.angularVelocity, 3);
    }

    [Fact]
    public void A_force_pushes_at_the_centre_of_mass_even_when_the_shape_is_off_the_origin()
    {
        using var s = new PhysicsSim(gravity: false);
        var o = s.W.Object("offset");
        o.transform.Position = new Vector2(0f, 3f);
        var rb = o.AddComponent<RigidBody>();
        o.AddComponent<CircleCollider>().offset = new Vector2(1.5f, 0f);
        s.Frames(1);
        // The body's position stays at the object's origin (0, 3); only the centre of mass moves
        // out with the shape, to 0 + 1.5.
        Assert.Equal(new Vector2(1.5f, 3f), rb.WorldCenter);

        rb.AddForce(new Vector2(0f, 50f));
        rb.AddForce(new Vector2(0f, 2f), ForceMode.Acceleration);
        s.Frames(1);
        Assert.True(rb.velocity.Y > 0.1f);
        // Compared without a tolerance: a force through the centre has no lever arm, so not even a
        // rounding-sized spin may appear in either mode.
        Assert.Equal(0f, rb.angularVelocity);

        // the same push at the object's origin (left of the centre of mass) turns it clockwise
        rb.AddForceAtPosition(new Vector2(0f, 50f), o.transform.Position);
        s.Frames(1);
        // The arm from the centre of mass to the push is (-1.5, 0), so the torque is -1.5 · 50 =
        // -75, and negative means clockwise.
        Assert.True(rb.angularVelocity < -0.1f);
    }

    [Fact]
    public void Switching_to_kinematic_stops_the_body_and_it_ignores_forces_until_switched_back()
    {
        using var s = new PhysicsSim();
        var rb = s.Box("box", new Vector2(0f, 10f), mass: 3f);
        s.Frames(30);
        // Half a second of gravity gives about -4.9, so the limit of -3 leaves room and still
        // proves there is real speed to lose in the switch.
        Assert.True(rb.velocity.Y < -3f);

        rb.isKinematic = true;
        // Read before any frame runs: the stop belongs to the setter and does not wait for the
        // next step.
        Assert.Equal(Vector2.Zero, rb.velocity);
        var held = rb.position;

        // Covers the force modes, a direct write to velocity and a torque, since each is a
        // separate way in. Thirty frames then show that none of them moves the body, even late.
        rb.AddForce(new Vector2(0f, 500f));
        rb.AddForce(new Vector2(3f, 0f), ForceMode.Impulse);
        rb.AddForce(new Vector2(3f, 0f), ForceMode.VelocityChange);
        rb.velocity = new Vector2(5f, 5f);
        rb.AddTorque(100f, ForceMode.VelocityChange);
        s.Frames(30);
        Assert.Equal(held, rb.position);
        Assert.Equal(Vector2.Zero, rb.velocity);
        Assert.Equal(0f, rb.angularVelocity);

        rb.isKinematic = false;
        Assert.Equal(3f, rb.mass, 4);   // the set mass survives the switch
        // Ten steps from rest drop it by g·dt²·(1 + … + 10), about 0.15, so a fall of 0.05 proves
        // that gravity is back.
        s.Frames(10);
        Assert.True(rb.position.Y < held.Y - 0.05f);
    }

    [Fact]
    public void A_body_without_gravity_keeps_its_height_while_one_with_gravity_falls_freely()
    {
        using var s = new PhysicsSim();
        var floating = s.Box("floating", new Vector2(-3f, 5f));
        floating.useGravity = false;
        var falling = s.Box("falling", new Vector2(3f, 5f));
        // This frame already gives the falling box the speed g·dt before the start height is read,
        // which is why the sum below begins at 2 and not at 1.
        s.Frames(1);
        var start = falling.position.Y;

        s.Frames(60);
        Assert.Equal(5f, floating.position.Y, 5);
        Assert.Equal(5f, floating.transform.Position.Y, 5);
        // one more second of free fall: the engine adds g·dt to the speed, then moves by speed·dt, so
        // after the first step the drop over steps 2…61 is g·dt²·(2 + … + 61)
        Assert.Equal(9.81f * Dt * Dt * 1890f, start - falling.position.Y, 3);
        // After a step the transform holds exactly the body's position, so game code may read
        // either one.
        Assert.Equal(falling.position, falling.transform.Position);
    }

    [Fact]
    public void Angular_speed_is_held_to_the_maximum_whatever_drives_it()
    {
        using var s = new PhysicsSim(gravity: false);
        var rb = s.Box("spinner", new Vector2(0f, 3f));
        rb.angularDrag = 0f;
        rb.maxAngularVelocity = 20f;
        s.Frames(1);

        // The setter may take 50; the cap is checked after the step that follows.
        rb.angularVelocity = 50f;
        s.Frames(1);
        Assert.Equal(20f, rb.angularVelocity, 3);

        float highest = 0f;
        // Each torque alone would add about 16,667 rad/s the other way. The peak is kept over all
        // frames, so one uncapped reading in the middle fails the test even if the last one is
        // right.
        for (int i = 0; i < 30; i++)
        {
            rb.AddTorque(-1e6f, ForceMode.Acceleration);
            s.Frames(1);
            highest = MathF.Max(highest, MathF.Abs(rb.angularVelocity));
        }
        Assert.Equal(20f, highest, 3);
        Assert.Equal(-20f, rb.angularVelocity, 3);
    }

    [Fact]
    public void Default_spin_cap_keeps_a_loose_prop_near_one_turn_a_second()
    {
        using var s = new PhysicsSim(gravity: false);
        var rb = s.Box("prop", new Vector2(0f, 3f));
        s.Frames(1);
        rb.AddTorque(1e6f, ForceMode.Acceleration);
        s.Frames(1);
        // The cap is left at its default here. 7 rad/s is about 1.1 turns a second, and the lower
        // bound leaves a little room for the default angular drag.
        Assert.InRange(rb.angularVelocity, 6.9f, 7f);
    }

    [Fact]
    public void Drag_slows_linear_and_angular_motion_by_one_minus_dt_times_drag_each_step()
    {
        using var s = new PhysicsSim(gravity: false);
        var plain = s.Box("plain", new Vector2(-5f, 3f));
        var dragged = s.Box("dragged", new Vector2(5f, 3f));
        // Only the angular drag is cleared on this box. Its speed still has to stay at 4, so the
        // test also holds the default linear drag at zero.
        plain.angularDrag = 0f;
        dragged.drag = 2f;
        dragged.angularDrag = 3f;
        s.Frames(1);
        // Set after the first frame, so that exactly 30 steps of drag act. The spin of 5 is below
        // the default cap, which leaves drag as the only thing that can slow it.
        plain.velocity = dragged.velocity = new Vector2(4f, 0f);
        plain.angularVelocity = dragged.angularVelocity = 5f;

        s.Frames(30);
        Assert.Equal(4f, plain.velocity.X, 4);
        Assert.Equal(5f, plain.angularVelocity, 4);
        // The factor per step is 1 - 2/60 = 0.9667, which leaves about 1.45 of 4 after 30 steps;
        // for the spin it is 0.95, which leaves about 1.07 of 5.
        Assert.Equal(4f * MathF.Pow(1f - 2f * Dt, 30), dragged.velocity.X, 2);
        Assert.Equal(5f * MathF.Pow(1f - 3f * Dt, 30), dragged.angularVelocity, 2);
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_and_keeps_its_velocity()
    {
        using var s = new PhysicsSim(gravity: false);
        var rb = s.Box("weapon", new Vector2(0f, 3f));
        s.Frames(1);
        rb.velocity = new Vector2(1f, 0f);

        rb.transform.Position = new Vector2(10f, 7f);
        rb.transform.Rotation = 0.5f;
        s.Frames(1);
        // The step takes over the new transform first and then moves the body by 1 · 1/60, so it
        // ends at 10.0167. A step that wrote the old body position back would undo the teleport.
        Assert.Equal(10f + Dt, rb.position.X, 3);
        Assert.Equal(7f, rb.position.Y, 3);
        Assert.Equal(0.5f, rb.rotation, 4);
        Assert.Equal(1f, rb.velocity.X, 4);

        // and through the body itself: the transform follows after the step
        rb.position = new Vector2(-4f, 2f);
        // The body reports its new place at once; its transform is checked only after a frame.
        Assert.Equal(new Vector2(-4f, 2f), rb.position);
        s.Frames(1);
        Assert.Equal(-4f + Dt, rb.transform.Position.X, 3);
    }

    [Fact]
    public void A_kinematic_body_moved_with_MovePosition_sweeps_there_and_pushes_what_it_meets()
    {
        using var s = new PhysicsSim(gravity: false);
        var pusher = s.Box("pusher", new Vector2(0f, 3f));
        pusher.isKinematic = true;
        var crate = s.Box("crate", new Vector2(1.2f, 3f));
        s.Frames(1);

        // Each call names an absolute target 0.05 further on, a sweep at 3 units a second. The
        // unit boxes start with a gap of 0.2, so they touch after about four frames.
        for (int i = 1; i <= 30; i++)
        {
            pusher.MovePosition(new Vector2(0.05f * i, 3f));
            s.Frames(1);
        }
        Assert.Equal(1.5f, pusher.position.X, 2);
        Assert.Equal(Vector2.Zero, pusher.velocity);   // stopped after each sweep
        // The pusher's right face ends at 1.5 + 0.5 = 2, so the crate's centre should be near 2.5
        // or beyond; 2.4 allows for a slight overlap in the solver.
        Assert.True(crate.position.X > 2.4f, $"crate at {crate.position.X}");
    }

    [Fact]
    public void Explosion_pushes_with_linear_fall_off_and_nothing_beyond_the_radius()
    {
        using var s = new PhysicsSim(gravity: false);
        var near = s.Box("near", new Vector2(1f, 0f), mass: 1f);
        var far = s.Box("far", new Vector2(0f, 5f), mass: 1f);
        var lifted = s.Box("lifted", new Vector2(-1f, 0f), mass: 1f);
        s.Frames(1);

        near.AddExplosionForce(10f, Vector2.Zero, 4f, 0f, ForceMode.Impulse);
        // At distance 5 with radius 4 the linear formula would give 1 - 5/4 = -0.25, a pull
        // towards the blast, so bodies out of range have to be left out.
        far.AddExplosionForce(10f, Vector2.Zero, 4f, 0f, ForceMode.Impulse);
        lifted.AddExplosionForce(10f, Vector2.Zero, 4f, 1f, ForceMode.Impulse);

        // No frame runs between the blast and these checks: an impulse changes the velocity at
        // once.
        Assert.Equal(10f * (1f - 1f / 4f), near.velocity.X, 4);   // impulse 7.5 on mass 1
        Assert.Equal(0f, near.velocity.Y, 4);
        Assert.Equal(Vector2.Zero, far.velocity);
        // from one unit below the blast: up and out at 45°, same strength
        Assert.Equal(7.5f, lifted.velocity.Length(), 3);
        // The lift changes only the direction. The fall-off still uses the distance of 1 from the
        // real centre, so 7.5 splits into about 5.3 outwards and 5.3 up.
        Assert.Equal(-lifted.velocity.X, lifted.velocity.Y, 3);
        Assert.True(lifted.velocity.Y > 0f);
    }

    [Fact]
    public void Colliders_on_child_objects_and_colliders_added_first_join_the_rigid_body()
    {
        using var s = new PhysicsSim();
        var root = s.W.Object("root");
        root.transform.Position = new Vector2(0f, 4f);
        root.AddComponent<BoxCollider>();                 // added before the body: static at first
        var child = s.W.Object("child", root);
        child.transform.LocalPosition = new Vector2(2f, 0f);
        child.AddComponent<BoxCollider>();
        Assert.Null(root.GetComponent<BoxCollider>()!.attachedRigidbody);

        // Adding the body has to gather the colliders already there, on its own object and on its
        // children, whichever came first.
        var rb = root.AddComponent<RigidBody>();
        Assert.Same(rb, root.GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.Same(rb, child.GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.Equal(2f, rb.mass, 4);                     // two unit boxes of density 1
        // Two equal boxes at (0, 4) and (2, 4) balance halfway between them.
        Assert.Equal(new Vector2(1f, 4f), rb.WorldCenter);

        s.Frames(30);
        Assert.True(rb.position.Y < 3.5f);
        Assert.Equal(rb.transform.TransformPoint(new Vector2(2f, 0f)), child.transform.Position);
        // The one body left is the shared one: neither the child nor the collider's earlier static
        // state may leave a second body behind.
        Assert.Equal(1, s.P.BodyCount);
    }

    [Fact]
    public void Shapes_of_a_turned_body_and_its_children_sit_where_their_objects_are()
    {
        using var s = new PhysicsSim(gravity: false);
        var root = s.W.Object("root");
        root.transform.Position = new Vector2(0f, 4f);
        root.transform.Rotation = MathF.PI / 2f;                 // local +x points up
        var rb = root.AddComponent<RigidBody>();
        root.AddComponent<BoxCollider>().size = new Vector2(1f, 0.5f);
        var child = s.W.Object("child", root);
        child.transform.LocalPosition = new Vector2(2f, 0f);     // two units "up" in the world
        child.AddComponent<BoxCollider>().size = new Vector2(1f, 0.5f);
        s.Frames(1);

        // The tolerance is needed because the cosine of π/2 is not exactly zero in floats.
        Assert.Equal(new Vector2(0f, 5f), rb.WorldCenter, new Tolerance(1e-4f));
        // the child box is 1 long along local x (world y) and 0.5 wide (world x): its right face is at 0.25
        Assert.True(Physics.Raycast(new Vector2(5f, 6f), -Vector2.UnitX, 10f, PhysicsLayers.AllLayers, out var hit));
        Assert.Same(child.GetComponent<BoxCollider>(), hit.collider);
        Assert.Equal(4.75f, hit.distance, 3);
        // The child covers y from 5.5 to 6.5, so a ray at 6.6 passes just above it. A box with the
        // wrong turn or centre would fail one of the two rays.
        Assert.False(Physics.Raycast(new Vector2(5f, 6.6f), -Vector2.UnitX, 10f, PhysicsLayers.AllLayers, out _));
    }

    [Fact]
    public void Disabling_the_object_takes_its_body_out_and_enabling_brings_it_back()
    {
        using var s = new PhysicsSim();
        s.StaticBox();
        var rb = s.Box("box", new Vector2(0f, 3f));
        s.Frames(1);
        float y = rb.position.Y;

        rb.gameObject.SetActive(false);
        s.Frames(30);
        // Thirty simulated frames would have dropped it by more than a unit.
        Assert.Equal(y, rb.position.Y, 4);                // not simulated while off

        rb.gameObject.SetActive(true);
        // The fall of about 2.5 units takes some 0.7 s, so 90 frames leave time to settle at half
        // the box's height.
        s.Frames(90);
        Assert.Equal(0.5f, rb.position.Y, 1);             // fell and landed on the floor
    }

    [Fact]
    public void Destroying_the_object_removes_its_body_from_the_world()
    {
        using var s = new PhysicsSim();
        var rb = s.Box("box", new Vector2(0f, 3f));
        s.Frames(1);
        Assert.Single(s.P.AetherWorld.BodyList);
        GameObject.Destroy(rb.gameObject);
        // The body list is looked at only after a further frame, which gives the destruction time
        // to reach the engine.
        s.Frames(1);
        Assert.Empty(s.P.AetherWorld.BodyList);
        Assert.Equal(0, s.P.BodyCount);
    }
    [Fact]
    public void Removed_bodies_and_shapes_no_longer_point_back_at_what_they_stood_for()
    {
        // the engine keeps freed entries in its scratch arrays; through them a finished match stayed in memory
        using var s = new PhysicsSim();
        var floor = s.StaticBox();
        var whole = s.Box("whole", new Vector2(-2f, 3f));
        var shapeOnly = s.Box("shapeOnly", new Vector2(2f, 3f));
        s.Frames(1);
        // The engine's own objects are fetched while their owners still live, so that their tags
        // can be read after the owners are gone.
        var wholeBody = whole.Body!;
        var wholeShape = whole.GetComponent<BoxCollider>()!.Fixture!;
        var loneShape = shapeOnly.GetComponent<BoxCollider>()!.Fixture!;
        var floorShape = floor.Fixture!;
        Assert.Same(whole, wholeBody.Tag);
        Assert.Same(floor, floorShape.Tag);

        // Three ways of going: a body with its shape, a single collider whose body stays, and a
        // static collider that has no rigid body.
        GameObject.Destroy(whole.gameObject);
        GameObject.Destroy(shapeOnly.GetComponent<BoxCollider>());
        GameObject.Destroy(floor.gameObject);
        s.Frames(1);
        Assert.Null(wholeBody.Tag);
        Assert.Null(wholeShape.Tag);
        Assert.Null(loneShape.Tag);
        Assert.Null(floorShape.Tag);
        // what stays keeps its own
        Assert.Same(shapeOnly, shapeOnly.Body!.Tag);
        // The one body left is that of shapeOnly, so the floor's static body has gone as well.
        Assert.Single(s.P.AetherWorld.BodyList);
    }
}
