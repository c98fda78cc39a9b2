using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.PhysicsLayer;

/// <summary>
/// Allocation check (not timing): after warm-up, a small scene with resting contacts, a sprung hinge, a
/// ball bouncing through a trigger, collision callbacks on both sides, ray casts and overlaps every step
/// allocates nothing outside the physics engine's own step. The engine's step is measured around the
/// call and subtracted (it allocates a solver record per island per step, and its continuous-collision
/// pass more per touching contact); our contact-begin callback runs inside it and is counted as ours.
/// </summary>
[Collection("Engine")]
public class AllocationTests
{
    /// <summary>Every step: a push, a ray, an overlap; counts the contacts it hears of.</summary>
    sealed class Busy : Component
    {
        public RigidBody body = null!;
        public readonly List<Collider> found = new(16);
        public readonly List<RaycastHit> hits = new(16);
        public int stays, enters, rays;

        protected internal override void FixedUpdate()
        {
            body.AddForce(new Vector2(0.5f, 0f), ForceMode.Acceleration);
            body.AddTorque(0.1f, ForceMode.Force);
            if (Physics.Raycast(body.position + new Vector2(0f, 5f), -Vector2.UnitY, 20f, PhysicsLayers.AllLayers, out var hit) && hit.collider != null) rays++;
            Physics.RaycastAll(new Vector2(-10f, 0.5f), Vector2.UnitX, 20f, PhysicsLayers.AllLayers, hits);
            Physics.OverlapCircle(body.position, 1.5f, PhysicsLayers.AllLayers, found);
        }

        protected internal override void OnCollisionStay(Collision c) { if (c.relativeSpeed >= 0f) stays++; }
        protected internal override void OnCollisionEnter(Collision c) => enters++;
    }

    sealed class FloorListener : Component
    {
        public int stays, enters, triggers;
        protected internal override void OnCollisionStay(Collision c) => stays++;
        protected internal override void OnCollisionEnter(Collision c) => enters++;
        protected internal override void OnTriggerEnter(Collider other) => triggers++;
    }

    static (PhysicsSim s, Busy busy, FloorListener floor) Build()
    {
        var s = new PhysicsSim();
        var floor = s.StaticBox().gameObject.AddComponent<FloorListener>();
        Busy? busy = null;
        for (int i = 0; i < 5; i++)
        {
            var rb = s.Box("crate" + i, new Vector2(-4f + 2f * i, 0.5f), layer: 9 + (i % 4));
            rb.sleepingAllowed = false;
            if (i == 2) { busy = rb.gameObject.AddComponent<Busy>(); busy.body = rb; }
        }
        var arm = s.Box("arm", new Vector2(6f, 3f), new Vector2(1.5f, 0.2f));
        arm.sleepingAllowed = false;
        var hinge = arm.gameObject.AddComponent<HingeJoint>();
        hinge.anchor = new Vector2(-0.75f, 0f);
        hinge.SetLimits(-40f, 40f);
        hinge.useLimits = true;
        hinge.useSpring = true;
        hinge.spring = 5f;
        hinge.damper = 0.5f;
        // a ball that keeps bouncing (restitution 1) through a trigger zone: begin and trigger events
        var zone = s.StaticBox("zone", new Vector2(-8f, 1.5f), new Vector2(1f, 0.5f));
        zone.isTrigger = true;
        var ball = s.Ball("ball", new Vector2(-8f, 3f));
        ball.GetComponent<CircleCollider>()!.restitution = 1f;
        ball.sleepingAllowed = false;
        ball.gameObject.AddComponent<FloorListener>();
        s.Frames(120);                                         // warm-up: buffers reach their size
        return (s, busy!, floor);
    }

    [Fact]
    public void Six_hundred_steps_allocate_nothing_outside_the_engine_step()
    {
        var (s, busy, floor) = Build();
        using var _ = s;
        var ballLog = s.Scene.Find("ball")!.GetComponent<FloorListener>()!;
        long engine0 = s.P.AetherAllocatedBytes;
        int stays0 = busy.stays + floor.stays, enters0 = floor.enters, triggers0 = ballLog.triggers;
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Frames(600);
        long total = GC.GetAllocatedBytesForCurrentThread() - before;
        long engine = s.P.AetherAllocatedBytes - engine0;

        // the scene really did what it is meant to exercise
        Assert.True(busy.stays + floor.stays - stays0 >= 600 * 2);
        Assert.True(floor.enters - enters0 >= 3, $"{floor.enters - enters0} bounces");
        Assert.True(ballLog.triggers - triggers0 >= 3, $"{ballLog.triggers - triggers0} trigger entries");
        Assert.True(busy.rays >= 600);
        Assert.True(engine > 0);                               // the subtraction is real, not a zero

        Assert.Equal(0L, total - engine);
    }
}
