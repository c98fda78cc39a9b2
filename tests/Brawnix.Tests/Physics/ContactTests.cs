/*
 * Drops boxes and balls onto static boxes in a small simulated scene and checks which colliders
 * meet, what contact events arrive and when changes to the world take effect. Each test builds its
 * own PhysicsSim, adds colliders and ContactLog listeners, advances the scene with Frames, then
 * reads positions and logged contacts. The order inside a frame matters here: game callbacks run
 * once the engine's step is over and its world is unlocked, and bodies made or removed during the
 * step wait in a queue until it ends. Box centres are the usual measure: a unit box resting on a
 * floor with its top at 0 sits at 0.5.
 */
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics;

namespace Brawnix.Tests.PhysicsLayer;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters because
/// the ray casts here go through static Physics calls.
/// </summary>
[Collection("Engine")]
public class ContactTests
{
    // A box on `lowerLayer` rests on the floor; a box on `upperLayer` is dropped onto it. It either
    // lands on it (top at 2) or passes through to the floor.
    [Theory]
    [InlineData(9, 9, false)]     // one fighter's parts ignore each other
    [InlineData(10, 10, false)]
    [InlineData(9, 10, true)]     // fighters collide with each other
    [InlineData(12, 11, true)]
    [InlineData(0, 9, true)]
    [InlineData(0, 0, true)]
    public void Layer_matrix_decides_whether_a_dropped_box_lands_on_another(int lowerLayer, int upperLayer, bool lands)
    {
        using var s = new PhysicsSim();
        s.StaticBox();
        var lower = s.Box("lower", new Vector2(0f, 0.5f), layer: lowerLayer);
        // Reaching the lower box means falling 2.5, about 43 steps, and reaching the floor 3.5,
        // about 51, so 120 steps leave time to settle.
        var upper = s.Box("upper", new Vector2(0f, 4f), layer: upperLayer);
        s.Frames(120);
        Assert.Equal(0.5f, lower.position.Y, 1);
        // 1.5 is the lower box's top at 1 plus half a box. When the pair is filtered out, both
        // boxes rest at 0.5 in the same place.
        Assert.Equal(lands ? 1.5f : 0.5f, upper.position.Y, 1);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(12)]
    [InlineData(0)]
    public void Screen_edges_on_their_layer_stop_every_fighter(int fighterLayer)
    {
        using var s = new PhysicsSim();
        s.StaticBox("Bottom", layer: GameLayers.ScreenEdges);
        var f = s.Box("fighter", new Vector2(0f, 3f), layer: fighterLayer);
        s.Frames(120);
        // Nothing else in the scene could catch the box, so resting at 0.5 means that this layer
        // collides with the edge.
        Assert.Equal(0.5f, f.position.Y, 1);
    }

    [Fact]
    public void Changing_the_layer_refilters_contacts_at_once()
    {
        using var s = new PhysicsSim();
        s.StaticBox();
        var lower = s.Box("lower", new Vector2(0f, 0.5f), layer: 10);
        var upper = s.Box("upper", new Vector2(0f, 1.5f), layer: 9);
        // Kept awake so that the fall below depends on the refiltering alone, not on whether a
        // layer change wakes a sleeping body.
        upper.sleepingAllowed = false;
        s.Frames(60);
        // The boxes must be touching first: the point is that an existing contact is dropped, not
        // just that a new one is refused.
        Assert.Equal(1.5f, upper.position.Y, 1);

        upper.gameObject.SetLayerRecursively(10);         // now the same fighter as the lower box
        s.Frames(90);
        Assert.Equal(0.5f, upper.position.Y, 1);
        Assert.Equal(10, upper.GetComponent<BoxCollider>()!.layer);
    }

    [Fact]
    public void A_switched_off_collider_falls_through_the_floor_and_lands_again_once_switched_on()
    {
        using var s = new PhysicsSim();
        s.StaticBox();                                                     // top at 0
        s.StaticBox("Lower floor", new Vector2(0f, -10.5f));               // top at −10
        var rb = s.Box("box", new Vector2(0f, 2f));
        var col = rb.GetComponent<BoxCollider>()!;
        col.enabled = false;
        s.Frames(50);
        // Fifty steps of free fall cover about 3.4, from 2 to roughly −1.4. A box held by the
        // first floor would be at 0.5.
        Assert.True(rb.position.Y < -1f, $"at {rb.position.Y}");          // through the first floor
        Assert.False(Physics.Raycast(new Vector2(0f, 20f), -Vector2.UnitY, out var hit0) && hit0.collider == col);

        col.enabled = true;
        s.Frames(120);
        Assert.Equal(-9.5f, rb.position.Y, 1);                             // lands on the second
        Assert.Equal(1f, rb.mass, 4);                                      // its mass stayed all along
    }

    [Fact]
    public void A_trigger_reports_enter_to_both_sides_once_and_does_not_stop_the_body()
    {
        using var s = new PhysicsSim();
        var zone = s.StaticBox("Flame", new Vector2(0f, 2f), new Vector2(2f, 1f));
        zone.isTrigger = true;
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        var ball = s.Ball("ball", new Vector2(0f, 5f));
        var ballLog = ball.gameObject.AddComponent<ContactLog>();

        s.Frames(90);
        Assert.True(ball.position.Y < 0f);                                  // fell straight through
        // Comparing the whole list checks both the partner and the count: a second enter while the
        // ball is still inside the zone would fail here.
        Assert.Equal([ball.GetComponent<CircleCollider>()!], zoneLog.triggers);
        Assert.Equal([zone], ballLog.triggers);
        Assert.Empty(zoneLog.enters);
        // ContactLog counts the callbacks that reach it while the engine's world is locked. Zero
        // on both sides means trigger events are also delivered after the step.
        Assert.Equal(0, zoneLog.callbacksWhileLocked + ballLog.callbacksWhileLocked);
    }

    [Fact]
    public void Collision_begin_comes_after_the_step_with_the_ground_normal_and_the_impact_speed()
    {
        using var s = new PhysicsSim();
        var floor = s.StaticBox();
        var floorLog = floor.gameObject.AddComponent<ContactLog>();
        var rb = s.Box("box", new Vector2(0f, 3f));
        var log = rb.gameObject.AddComponent<ContactLog>();

        float lastSpeed = 0f;
        // Stops at the first contact; the 120 is only a bound. Falling 2.5 takes about 43 steps.
        for (int i = 0; i < 120 && log.enters.Count == 0; i++)
        {
            // Read before the step, so when the loop ends this is the speed at the start of the
            // step in which the contact began. Reading it afterwards would give the speed left
            // after the impact.
            lastSpeed = -rb.velocity.Y;
            s.Frames(1);
        }

        var c = Assert.Single(log.enters);
        Assert.Equal(0, log.callbacksWhileLocked);
        Assert.Same(floor, c.collider);
        // The floor is a bare static collider without a RigidBody, so the box is told of a
        // collider only.
        Assert.Null(c.rigidbody);
        Assert.Same(rb.GetComponent<BoxCollider>(), c.thisCollider);
        Assert.Equal(0f, c.normal.X, 3);
        Assert.Equal(1f, c.normal.Y, 3);
        // taken before the impact was resolved: the speed it came down with (within one step of gravity)
        Assert.InRange(c.relativeSpeed, lastSpeed - 0.01f, lastSpeed + 9.81f / 60f + 0.01f);
        // The relative velocity is the other side's minus our own: 0 − (−7) gives about +7 for a
        // box falling at 7.
        Assert.True(c.relativeVelocity.Y > 0f);             // the ground comes up at us
        Assert.InRange(c.point.Y, -0.05f, 0.05f);
        // A box landing flat touches with up to two points, one at each end of its lower edge.
        Assert.InRange(c.contactCount, 1, 2);

        // the floor hears of it too, with the normal pointing from the box down into the floor
        var f = Assert.Single(floorLog.enters);
        Assert.Equal(-1f, f.normal.Y, 3);
        Assert.Same(rb, f.rigidbody);
        // The two sides see opposite normals but the same speed, since it does not depend on who
        // is asking.
        Assert.Equal(c.relativeSpeed, f.relativeSpeed, 4);
    }

    [Fact]
    public void Collision_stay_arrives_every_step_while_resting_even_asleep()
    {
        using var s = new PhysicsSim();
        s.StaticBox();
        // The gap of 0.02 closes in about four steps, so the ten steps below include the landing.
        var rb = s.Box("box", new Vector2(0f, 0.52f));
        var log = rb.gameObject.AddComponent<ContactLog>();
        s.Frames(10);
        Assert.Single(log.enters);
        int before = log.stays.Count;

        s.Frames(120);
        Assert.True(rb.IsSleeping());
        // Exactly one stay per step: falling asleep during these 120 steps must neither stop the
        // events nor, as the next line checks, cause another enter.
        Assert.Equal(120, log.stays.Count - before);
        Assert.Single(log.enters);
        Assert.All(log.stays, st => Assert.Equal(1f, st.normal.Y, 2));
        Assert.Equal(0, log.callbacksWhileLocked);
    }

    [Fact]
    public void Callbacks_go_to_the_collider_object_and_to_its_body_object_only_for_overriders()
    {
        using var s = new PhysicsSim();
        s.StaticBox();
        var root = s.W.Object("root");
        root.transform.Position = new Vector2(0f, 2f);
        var rb = root.AddComponent<RigidBody>();
        var rootLog = root.AddComponent<ContactLog>();
        var foot = s.W.Object("foot", root);
        // The foot has a collider but no RigidBody of its own, so its shape belongs to the root's
        // body. That makes the collider's object and the body's object different, and both should
        // hear of the landing.
        foot.transform.LocalPosition = new Vector2(0f, -0.5f);
        foot.AddComponent<CircleCollider>().radius = 0.2f;
        var footLog = foot.AddComponent<ContactLog>();
        var silent = foot.AddComponent<ConstantForce>();   // overrides no physics callback

        s.Frames(90);
        Assert.Single(rootLog.enters);
        Assert.Single(footLog.enters);
        // The root is told which of its shapes was hit, here the foot's, although the collider
        // sits on another object.
        Assert.Same(foot.GetComponent<CircleCollider>(), rootLog.enters[0].thisCollider);
        // The cached hooks name just the callbacks the type overrides, so no collision hook is set
        // for this component.
        Assert.Equal(Component.Hooks.FixedUpdate, silent.CachedHooks);
    }

    [Fact]
    public void Destroying_an_object_inside_a_collision_callback_is_safe_and_drops_its_later_events()
    {
        using var s = new PhysicsSim();
        var floor = s.StaticBox();
        var a = s.Box("a", new Vector2(-2f, 1f));
        var b = s.Box("b", new Vector2(2f, 1f));              // both land in the same step
        var floorLog = floor.gameObject.AddComponent<ContactLog>();
        // Runs on the first of two contacts from the same step, while the second is still waiting
        // for delivery and refers to the floor being destroyed.
        floorLog.onEnter = _ => GameObject.DestroyImmediate(floor.gameObject);
        var aLog = a.gameObject.AddComponent<ContactLog>();
        var bLog = b.gameObject.AddComponent<ContactLog>();

        s.Frames(40);
        Assert.Single(floorLog.enters);                        // its second contact was dropped
        // The box in the first contact may or may not be told before the floor's handler runs, so
        // either 0 or 1 is accepted. The other box must hear nothing.
        Assert.True(aLog.enters.Count + bLog.enters.Count <= 1);
        Assert.True(floor.gameObject.IsDestroyed);
        Assert.True(a.position.Y < 0f && b.position.Y < 0f);   // the floor is gone, both fall on
        Assert.Equal(2, s.P.AetherWorld.BodyList.Count);
        Assert.Equal(0, s.Scene.ExceptionCount);
    }

    [Fact]
    public void Destroy_inside_a_callback_waits_for_the_end_of_the_frame()
    {
        using var s = new PhysicsSim();
        s.StaticBox();
        var rb = s.Box("bullet", new Vector2(0f, 1f));
        var log = rb.gameObject.AddComponent<ContactLog>();
        // Starts as true so that the check below also fails if the callback never runs.
        bool goneDuringCallback = true;
        log.onEnter = _ =>
        {
            GameObject.Destroy(rb.gameObject);
            goneDuringCallback = rb.gameObject.IsDestroyed;
        };
        s.Frames(40);
        Assert.Single(log.enters);
        Assert.False(goneDuringCallback);
        Assert.True(rb.gameObject.IsDestroyed);
        Assert.Single(s.P.AetherWorld.BodyList);       // the floor
    }

    [Fact]
    public void Bodies_made_and_removed_while_the_engine_is_locked_are_queued_and_applied_after_the_step()
    {
        using var s = new PhysicsSim();
        var floor = s.StaticBox();
        var faller = s.Box("faller", new Vector2(0f, 0.55f));     // lands within a few steps
        var victim = s.Box("victim", new Vector2(5f, 3f));
        // Closing the gap of 0.05 takes about six steps, so after one step the faller has not
        // touched yet and the handler below is attached in time for the first contact.
        s.Frames(1);

        RigidBody? spawned = null;
        int lockedCalls = 0;
        // an engine-level handler runs inside the step, with the world locked
        faller.GetComponent<BoxCollider>()!.Fixture!.OnCollision += (self, other, contact) =>
        {
            // Acts on the first contact only. Returning true tells the engine to keep the contact,
            // so the faller still lands.
            if (spawned != null) return true;
            lockedCalls += s.P.AetherWorld.IsLocked ? 1 : 0;
            var o = s.W.Object("spawned");
            o.transform.Position = new Vector2(-5f, 4f);
            spawned = o.AddComponent<RigidBody>();
            o.AddComponent<CircleCollider>();
            spawned.velocity = new Vector2(2f, 0f);
            // Queues a change for a body whose object is destroyed on the next line, so the queue
            // has to cope with a request whose target is gone.
            victim.isKinematic = true;
            GameObject.DestroyImmediate(victim.gameObject);
            Assert.False(spawned.HasBody);                   // waits for the step to end
            return true;
        };

        s.Frames(30);
        Assert.Equal(1, lockedCalls);
        Assert.NotNull(spawned);
        Assert.True(spawned!.HasBody);
        // At 2 units/s, 0.8 takes 24 steps. The contact comes in the first few of the 30, so the
        // body must start moving right after that step.
        Assert.True(spawned.position.X > -5f + 0.8f, $"x {spawned.position.X}");   // kept the velocity it was given
        Assert.True(victim.gameObject.IsDestroyed);
        Assert.Equal(0, s.P.PendingCount);
        Assert.Equal(3, s.P.AetherWorld.BodyList.Count);   // floor, faller, spawned
    }

    [Fact]
    public void Requests_made_while_the_scene_marks_physics_as_stepping_wait_for_the_next_step()
    {
        using var s = new PhysicsSim(gravity: false);
        // Set by hand, so requests queue although no step is running. The queue must then make the
        // body before it applies the force.
        s.Scene.PhysicsLocked = true;
        var rb = s.Box("late", new Vector2(0f, 2f));
        rb.AddForce(new Vector2(1f, 0f), ForceMode.VelocityChange);
        Assert.False(rb.HasBody);
        Assert.True(s.P.PendingCount > 0);
        s.Scene.PhysicsLocked = false;

        s.Frames(1);
        Assert.True(rb.HasBody);
        // A velocity change ignores mass and gravity is off, so the speed is exactly the 1 that
        // was asked for.
        Assert.Equal(1f, rb.velocity.X, 4);
        Assert.Equal(1f, rb.mass, 4);
        Assert.Equal(0, s.P.PendingCount);
    }

    [Fact]
    public void An_exception_in_a_callback_is_reported_and_the_buffer_is_not_delivered_twice()
    {
        using var s = new PhysicsSim();
        // Makes the scene count the exception instead of passing it on, which would end the test
        // inside Frames.
        s.Scene.RethrowExceptions = false;
        s.StaticBox();
        var rb = s.Box("box", new Vector2(0f, 1f));
        var log = rb.gameObject.AddComponent<ContactLog>();
        log.onEnter = _ => throw new InvalidOperationException("boom");
        s.Frames(60);
        // The box lands after about 19 steps and rests for the others. A buffer left uncleared by
        // the exception would deliver this enter again.
        Assert.Single(log.enters);
        Assert.Equal(1, s.Scene.ExceptionCount);
    }

    [Fact]
    public void Static_geometry_follows_its_object_when_game_code_moves_it()
    {
        using var s = new PhysicsSim();
        var floor = s.StaticBox();
        var rb = s.Box("box", new Vector2(0f, 0.6f));
        s.Frames(60);
        Assert.Equal(0.5f, rb.position.Y, 1);
        // The box must be asleep here: once the floor moves away, it has to be woken or it would
        // hang in the air.
        Assert.True(rb.IsSleeping());

        floor.transform.Position = new Vector2(0f, -3.5f);    // the arena slides down 3
        s.Frames(90);
        // The floor's centre at −3.5 puts its top at −3, and half a box above that is −2.5.
        Assert.Equal(-2.5f, rb.position.Y, 1);
    }

    [Fact]
    public void Kinematic_bodies_get_no_contacts_with_static_geometry()
    {
        using var s = new PhysicsSim();
        var floor = s.StaticBox();
        var floorLog = floor.gameObject.AddComponent<ContactLog>();
        // Starts 0.1 deep in the floor, so a dynamic body would report a contact at once.
        var rb = s.Box("sticky", new Vector2(0f, 0.4f));
        rb.isKinematic = true;
        s.Frames(10);
        Assert.Empty(floorLog.enters);
        Assert.Equal(BodyType.Kinematic, rb.GetComponent<BoxCollider>()!.Fixture!.Body.BodyType);
    }
}
