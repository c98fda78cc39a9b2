/*
 * Gives physics tests a small world to build in and a recorder for contacts. PhysicsSim creates a
 * TestWorld and attaches a PhysicsWorld to its engine; its helpers then place static boxes,
 * dynamic boxes and balls, and Frames advances the world. The sim owns the TestWorld, so a test
 * disposes the sim when done. A ContactLog added to an object keeps the callbacks that object
 * gets, to be read after the frames have run.
 */
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.PhysicsLayer;

/// <summary>A headless test world with its physics attached, and quick ways to place bodies.</summary>
sealed class PhysicsSim : IDisposable
{
    public readonly TestWorld W;
    public readonly PhysicsWorld P;

    public PhysicsSim(bool gravity = true)
    {
        W = new TestWorld();
        P = PhysicsWorld.Attach(W.Engine);
        P.Gravity = gravity ? PhysicsWorld.DefaultGravity : Vector2.Zero;
    }

    public Scene Scene => W.Scene;

    public void Frames(int n) => W.Frames(n);

    /// <summary>Static box; with the defaults a floor whose top is at y = 0.</summary>
    public BoxCollider StaticBox(string name = "Floor", Vector2? centre = null, Vector2? size = null, int layer = 0)
    {
        var o = W.Object(name);
        o.Layer = layer;
        o.transform.Position = centre ?? new Vector2(0f, -0.5f);
        var c = o.AddComponent<BoxCollider>();
        c.size = size ?? new Vector2(40f, 1f);
        return c;
    }

    public RigidBody Box(string name, Vector2 centre, Vector2? size = null, int layer = 0, float mass = 0f)
    {
        var o = W.Object(name);
        o.Layer = layer;
        o.transform.Position = centre;
        var rb = o.AddComponent<RigidBody>();
        o.AddComponent<BoxCollider>().size = size ?? Vector2.One;
        // Zero leaves the body the mass it has by itself; a given mass is set last, once the
        // collider is on.
        if (mass > 0f) rb.mass = mass;
        return rb;
    }

    public RigidBody Ball(string name, Vector2 centre, float radius = 0.25f, int layer = 0)
    {
        var o = W.Object(name);
        o.Layer = layer;
        o.transform.Position = centre;
        var rb = o.AddComponent<RigidBody>();
        o.AddComponent<CircleCollider>().radius = radius;
        return rb;
    }

    public void Dispose() => W.Dispose();
}

/// <summary>Writes down every physics callback its object receives.</summary>
sealed class ContactLog : Component
{
    public readonly List<Collision> enters = new();
    public readonly List<Collision> stays = new();
    public readonly List<Collider> triggers = new();
    public int callbacksWhileLocked;
    public Action<Collision>? onEnter;

    void CheckLock()
    {
        // Either lock counts: the scene's own flag, or the engine's, which is set while a step
        // runs. Bodies cannot be freely added or removed then.
        if (gameObject.scene.PhysicsLocked || PhysicsWorld.For(gameObject.scene).AetherWorld.IsLocked) callbacksWhileLocked++;
    }

    /// <summary>
    /// The contact is stored before onEnter runs, so the hook already finds it in enters.
    /// </summary>
    protected internal override void OnCollisionEnter(Collision c) { CheckLock(); enters.Add(c); onEnter?.Invoke(c); }
    protected internal override void OnCollisionStay(Collision c) { CheckLock(); stays.Add(c); }
    protected internal override void OnTriggerEnter(Collider other) { CheckLock(); triggers.Add(other); }
}
