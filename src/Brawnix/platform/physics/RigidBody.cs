using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics;

namespace Brawnix.Platform.Physics;

/// <summary>
/// A simulated body in the play plane. Its colliders are the <see cref="Collider"/>s on its object and
/// on child objects that have no rigid body of their own.
///
/// Life: the engine body is made when the component is enabled (at its object's transform position and
/// angle), switched off while the component or its object is off, and removed when it is destroyed.
/// After each physics step the body writes its position and angle into the object's transform; a
/// transform moved by game code between steps moves the body there (a teleport, velocity kept).
/// Requests made while the engine is stepping are queued and applied before the next step.
///
/// Units: world units, seconds, radians; angles and angular speeds are counter-clockwise positive in
/// the play plane. Mass is in mass units (by default density × area of the colliders).
/// </summary>
public sealed class RigidBody : Component
{
    PhysicsWorld? world;
    Body? body;
    internal bool queued;

    // settings (kept here so they survive the body being made again and the kinematic switch)
    bool kinematic;
    bool gravity = true;
    float massOverride;              // 0: from the colliders' density
    float linearDrag;
    float angularDragValue = 0.05f;
    float maxAngular = 7f;
    bool fixedRotation;
    bool bullet;
    bool shapeSweep;                 // fast, it is swept by the engine rather than by its centre's way
    bool sweptNow;                   // swept in the coming step: a bullet, or fast lately
    int sweepHold;                   // steps left to sweep since the body was last fast
    Vector2 pathStart;               // centre of mass at the start of the step (the way a swept body went)
    bool sleepAllowed = true;
    bool massDirty;

    // state for the step
    Vector2 lastPosition;            // the transform as we last wrote or read it
    float lastRotation;
    bool hasMoveTarget, movingKinematic;
    Vector2 moveTarget;
    float moveRotationTarget;
    bool hasMoveRotation;
    bool teleportPending;
    bool awakeBeforeStep;
    Vector2 teleportPosition;
    float teleportRotation;

    // what was asked before the engine body existed (only while the engine was locked)
    Vector2 pendingVelocity, pendingForce, pendingAcceleration, pendingImpulse;
    float pendingAngularVelocity, pendingTorque, pendingAngularAcceleration, pendingAngularImpulse;
    bool pendingVelocitySet, pendingAngularSet;

    internal readonly List<Collider> attachedColliders = new(2);
    internal readonly List<Joint> joints = new(2);

    internal Body? Body => body;
    internal PhysicsWorld World => world ??= PhysicsWorld.For(gameObject.scene);

    /// <summary>True once the engine body exists.</summary>
    public bool HasBody => body != null;

    // ---- lifecycle ----

    protected internal override void OnEnable() => World.Request(this);
    protected internal override void OnDisable() { if (world != null) world.Request(this); }

    protected internal override void OnDestroy()
    {
        if (world == null) return;
        world.Request(this);
        // joints on this body, and this body's colliders, look again for what they hang on
        for (int i = joints.Count - 1; i >= 0; i--) world.Request(joints[i]);
        for (int i = attachedColliders.Count - 1; i >= 0; i--)
        {
            var c = attachedColliders[i];
            if (!c.IsDestroyed && !c.gameObject.IsDestroyed) world.Request(c);
        }
    }

    /// <summary>Makes the engine body now if possible (a collider of ours needs it).</summary>
    internal void EnsureBody()
    {
        if (body == null && !IsDestroyed && gameObject.activeInHierarchy) World.Request(this);
    }

    /// <summary>Brings the engine body in line with the component (the engine is unlocked here).</summary>
    internal void Apply()
    {
        var w = World;
        w.Changed();
        if (body != null && body.Tag != this) body = null;   // a copy of another component's state
        if (IsDestroyed)
        {
            if (body != null)
            {
                w.RemoveBody(body);
                body = null;
                w.Unregister(this);
                for (int i = attachedColliders.Count - 1; i >= 0; i--) attachedColliders[i].BodyLost(this);
                attachedColliders.Clear();
            }
            return;
        }
        bool created = false;
        if (body == null)
        {
            if (!gameObject.activeInHierarchy) return;
            var t = transform;
            body = w.CreateBody(t.Position, t.Rotation, kinematic ? BodyType.Kinematic : BodyType.Dynamic, this);
            lastPosition = t.Position;
            lastRotation = t.Rotation;
            created = true;
            ApplySettings();
            w.Register(this);
        }

        bool wantEnabled = isActiveAndEnabled;
        if (body.Enabled != wantEnabled)
        {
            body.Enabled = wantEnabled;
            if (wantEnabled) { teleportPending = true; teleportPosition = transform.Position; teleportRotation = transform.Rotation; }
        }

        var type = kinematic ? BodyType.Kinematic : BodyType.Dynamic;
        if (body.BodyType != type)
        {
            body.BodyType = type;          // resets the mass from the colliders; wakes the body
            body.LinearVelocity = Vector2.Zero;
            body.AngularVelocity = 0f;
            massDirty = true;
        }
        if (massDirty || created) { massDirty = false; ApplyMass(); }

        if (teleportPending)
        {
            teleportPending = false;
            body.SetTransform(teleportPosition, teleportRotation);
            body.Awake = true;
        }

        if (created)
        {
            // colliders already on the object tree move onto the new body
            var list = w.colliderScratch;
            list.Clear();
            gameObject.GetComponentsInChildren(list, includeInactive: true);
            for (int i = 0; i < list.Count; i++) if (list[i].awoken) w.Request(list[i]);
            list.Clear();
            ApplyPending();
            for (int i = 0; i < joints.Count; i++) w.Request(joints[i]);
        }
    }

    void ApplySettings()
    {
        if (body == null) return;
        body.IgnoreGravity = !gravity;
        body.LinearDamping = linearDrag;
        body.AngularDamping = angularDragValue;
        body.FixedRotation = fixedRotation;
        sweptNow = bullet;
        body.IsBullet = bullet;
        body.IgnoreCCD = !bullet;
        body.SleepingAllowed = sleepAllowed;
    }

    /// <summary>Sets an explicit mass, scaling the colliders' rotational inertia with it.</summary>
    internal void ApplyMass()
    {
        if (body == null || body.BodyType != BodyType.Dynamic || !(massOverride > 0f)) return;
        body.ResetMassData();
        float m0 = body.Mass;
        var c = body.LocalCenter;
        float iCentre = body.Inertia - m0 * c.LengthSquared();
        body.Mass = massOverride;
        if (iCentre > 0f && !fixedRotation) body.Inertia = iCentre * (massOverride / m0) + massOverride * c.LengthSquared();
    }

    void ApplyPending()
    {
        if (body == null || kinematic) { ClearPending(); return; }
        if (pendingVelocitySet) body.LinearVelocity = pendingVelocity;
        if (pendingAngularSet) body.AngularVelocity = pendingAngularVelocity;
        if (pendingForce != Vector2.Zero) AddForce(pendingForce, ForceMode.Force);
        if (pendingAcceleration != Vector2.Zero) AddForce(pendingAcceleration, ForceMode.Acceleration);
        if (pendingImpulse != Vector2.Zero) AddForce(pendingImpulse, ForceMode.Impulse);
        if (pendingTorque != 0f) AddTorque(pendingTorque, ForceMode.Force);
        if (pendingAngularAcceleration != 0f) AddTorque(pendingAngularAcceleration, ForceMode.Acceleration);
        if (pendingAngularImpulse != 0f) AddTorque(pendingAngularImpulse, ForceMode.Impulse);
        ClearPending();
    }

    void ClearPending()
    {
        pendingVelocity = pendingForce = pendingAcceleration = pendingImpulse = Vector2.Zero;
        pendingAngularVelocity = pendingTorque = pendingAngularAcceleration = pendingAngularImpulse = 0f;
        pendingVelocitySet = pendingAngularSet = false;
    }

    internal void ColliderAttached(Collider c)
    {
        if (!attachedColliders.Contains(c)) attachedColliders.Add(c);
        ApplyMass();
    }

    internal void ColliderDetached(Collider c)
    {
        attachedColliders.Remove(c);
        ApplyMass();
    }

    // ---- the step (called by the world) ----

    internal void PreStep(float dt)
    {
        var b = body;
        if (b == null || !b.Enabled) return;
        var t = transform;
        var p = t.Position;
        float r = t.Rotation;
        if (p != lastPosition || r != lastRotation)
        {
            // game code moved the object (or a parent of it): the body follows. Its new contacts are
            // found by the coming step, after the contacts it left behind were dropped: looking for them
            // at once (the engine's SetTransform, once per moved body) made every body of a fighter
            // turning round search the broad phase again and held old and new contacts together, growing
            // the engine's contact pool
            b.SetTransformIgnoreContacts(ref p, r);
            b.Awake = true;
            lastPosition = p;
            lastRotation = r;
        }
        if (hasMoveTarget || hasMoveRotation)
        {
            if (b.BodyType == BodyType.Kinematic && dt > 0f)
            {
                // swept over this step so that touching bodies are pushed, then stopped again
                b.LinearVelocity = hasMoveTarget ? (moveTarget - b.Position) / dt : Vector2.Zero;
                b.AngularVelocity = hasMoveRotation ? (moveRotationTarget - b.Rotation) / dt : 0f;
                movingKinematic = true;
            }
            hasMoveTarget = hasMoveRotation = false;
        }
        ClampAngular(b);
        Sweep(b, dt);
        awakeBeforeStep = b.Awake;
    }

    /// <summary>A body that would travel more than <see cref="PhysicsWorld.SweepTravel"/> in this step is
    /// swept, and stays swept for <see cref="PhysicsWorld.SweepHoldSteps"/> steps after it is slower
    /// again: when a thrown fighter hits something, the parts behind the one that struck are whipped
    /// round by the joints within a single step, faster than they flew.
    ///
    /// A bullet is swept by the engine (its shape, against every body near it). Any other body is swept
    /// by the way its centre went in the step (<see cref="PhysicsWorld.GuardPath"/>): the engine's sweep of
    /// a fast fighter's part against every other fighter's parts near it was the dearest thing in a
    /// step full of blasts, and the part only needs never to cross a surface.</summary>
    void Sweep(Body b, float dt)
    {
        float reach = PhysicsWorld.SweepTravel / MathF.Max(dt, 1e-6f);
        if (b.Awake && b.LinearVelocity.LengthSquared() > reach * reach) sweepHold = PhysicsWorld.SweepHoldSteps;
        else if (sweepHold > 0) sweepHold--;
        bool swept = bullet || sweepHold > 0;
        pathStart = b.WorldCenter;
        bool byEngine = bullet || (swept && sweptByShape);
        if (swept == sweptNow && byEngine == b.IsBullet) return;
        sweptNow = swept;
        b.IsBullet = byEngine;
        b.IgnoreCCD = !byEngine;
    }

    internal void PostStep()
    {
        var b = body;
        if (b == null || !b.Enabled) return;
        if (movingKinematic)
        {
            movingKinematic = false;
            b.LinearVelocity = Vector2.Zero;
            b.AngularVelocity = 0f;
        }
        ClampAngular(b);
        if (sweptNow && !b.IsBullet && b.BodyType == BodyType.Dynamic) World.GuardPath(b, pathStart);
        if (b.Awake || awakeBeforeStep)      // (a body that fell asleep in this step still moved in it)
        {
            var t = transform;
            t.Position = b.Position;
            t.Rotation = b.Rotation;
        }
    }

    /// <summary>Second pass after all bodies wrote their transforms (a parent's write moves its children).</summary>
    internal void RecordTransform()
    {
        if (body == null || !body.Enabled) return;
        var t = transform;
        lastPosition = t.Position;
        lastRotation = t.Rotation;
    }

    void ClampAngular(Body b)
    {
        float w = b.AngularVelocity;
        if (w > maxAngular) b.AngularVelocity = maxAngular;
        else if (w < -maxAngular) b.AngularVelocity = -maxAngular;
    }

    // ---- settings ----

    /// <summary>Mass in mass units. Reading gives the body's mass (density × area of its colliders unless
    /// set); setting fixes it, and the rotational inertia scales with it.</summary>
    public float mass
    {
        get
        {
            if (body != null && body.BodyType == BodyType.Dynamic) return body.Mass;
            if (massOverride > 0f) return massOverride;
            // a kinematic body has no mass in the engine: report what the colliders would give
            float m = 0f;
            if (body != null) foreach (var f in body.FixtureList) m += f.Shape.MassData.Mass;
            return m;
        }
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Log.Warn($"rigid body '{name}': mass {value} ignored"); return; }
            massOverride = value;
            massDirty = true;
            if (body != null) World.Request(this);
        }
    }

    /// <summary>Rotational inertia about the centre of mass (mass units · units²).</summary>
    public float inertia => body != null ? body.Inertia - body.Mass * body.LocalCenter.LengthSquared() : 0f;

    /// <summary>A kinematic body is held by game code: forces, impulses and velocity writes are ignored,
    /// gravity does not act, and switching to kinematic stops it.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            hasMoveTarget = hasMoveRotation = false;
            if (body != null)
            {
                // stop at once, even if the switch itself has to wait for the step to end
                body.LinearVelocity = Vector2.Zero;
                body.AngularVelocity = 0f;
                World.Request(this);
            }
            if (value) ClearPending();
        }
    }

    /// <summary>Whether the world's gravity acts on the body (default on).</summary>
    public bool useGravity
    {
        get => gravity;
        set { gravity = value; if (body != null) body.IgnoreGravity = !value; }
    }

    /// <summary>Linear drag, 1/s: each step the velocity is multiplied by (1 − dt · drag), clamped at 0
    /// (it slows falls too). Default 0.</summary>
    public float drag
    {
        get => linearDrag;
        set { linearDrag = MathF.Max(0f, value); if (body != null) body.LinearDamping = linearDrag; }
    }

    /// <summary>Angular drag, 1/s, applied like <see cref="drag"/> to the angular velocity. Default 0.05.</summary>
    public float angularDrag
    {
        get => angularDragValue;
        set { angularDragValue = MathF.Max(0f, value); if (body != null) body.AngularDamping = angularDragValue; }
    }

    /// <summary>Largest angular speed, rad/s, enforced before and after each step. Default 7 (about one
    /// turn a second), so loose props do not spin wildly; fighters set their own.</summary>
    public float maxAngularVelocity
    {
        get => maxAngular;
        set => maxAngular = MathF.Max(0f, value);
    }

    /// <summary>No rotation at all: torques do nothing and the angular velocity stays 0.</summary>
    public bool freezeRotation
    {
        get => fixedRotation;
        set
        {
            fixedRotation = value;
            if (body == null) return;
            body.FixedRotation = value;     // resets the mass data
            body.AngularVelocity = 0f;
            massDirty = true;
            World.Request(this);
        }
    }

    /// <summary>A bullet: swept between steps (continuous collision) against everything it can touch,
    /// static geometry and other moving bodies alike, in every step, so a fast projectile cannot pass a
    /// thin piece or a limb. Other bodies are swept only in steps where they would travel more than
    /// <see cref="PhysicsWorld.SweepTravel"/>; static pieces are thick enough to stop them below that
    /// (<see cref="PhysicsWorld.MinStaticThickness"/>). Default off.</summary>
    public bool continuousCollision
    {
        get => bullet;
        set
        {
            bullet = value;
            if (body != null) Sweep(body, Time.FixedDeltaTime);
        }
    }

    /// <summary>While fast, swept by the engine like a bullet (its shape against every body near it, so it
    /// bounces and reports the contact as usual) instead of by the way its centre went: for a small
    /// bouncing thing such as a grenade. Default off.</summary>
    public bool sweptByShape
    {
        get => shapeSweep;
        set
        {
            shapeSweep = value;
            if (body != null) Sweep(body, Time.FixedDeltaTime);
        }
    }

    /// <summary>True while the body is swept between steps: a bullet, or one that was fast at the start
    /// of the last step.</summary>
    public bool IsSwept => body != null && sweptNow;

    /// <summary>May the body fall asleep after resting for half a second (default yes).</summary>
    public bool sleepingAllowed
    {
        get => sleepAllowed;
        set { sleepAllowed = value; if (body != null) body.SleepingAllowed = value; }
    }

    // ---- state ----

    /// <summary>Velocity of the centre of mass, units per second. Ignored on a kinematic body.</summary>
    public Vector2 velocity
    {
        get => body != null ? body.LinearVelocity : pendingVelocity;
        set
        {
            if (kinematic || !IsFinite(value)) return;
            if (body != null) body.LinearVelocity = value;
            else { pendingVelocity = value; pendingVelocitySet = true; }
        }
    }

    /// <summary>Angular velocity, rad/s, counter-clockwise positive. Ignored on a kinematic body.</summary>
    public float angularVelocity
    {
        get => body != null ? body.AngularVelocity : pendingAngularVelocity;
        set
        {
            if (kinematic || fixedRotation || !float.IsFinite(value)) return;
            if (body != null) body.AngularVelocity = value;
            else { pendingAngularVelocity = value; pendingAngularSet = true; }
        }
    }

    /// <summary>Position of the body's origin (its object's position), world units. Setting it
    /// teleports the body (velocity kept); the transform follows after the next step.</summary>
    public Vector2 position
    {
        get => body != null ? body.Position : transform.Position;
        set => Teleport(value, rotation);
    }

    /// <summary>Angle in radians, counter-clockwise. Setting it turns the body at once.</summary>
    public float rotation
    {
        get => body != null ? body.Rotation : transform.Rotation;
        set => Teleport(position, value);
    }

    void Teleport(Vector2 p, float r)
    {
        if (!IsFinite(p) || !float.IsFinite(r)) return;
        if (body == null) { transform.Position = p; transform.Rotation = r; return; }
        teleportPending = true;
        teleportPosition = p;
        teleportRotation = r;
        World.Request(this);
    }

    /// <summary>Moves the body to <paramref name="target"/>: a kinematic body sweeps there during the next
    /// step (pushing what it meets); a dynamic one teleports.</summary>
    public void MovePosition(Vector2 target)
    {
        if (!IsFinite(target)) return;
        if (kinematic) { moveTarget = target; hasMoveTarget = true; }
        else position = target;
    }

    /// <summary>Turns the body to <paramref name="angle"/> (radians) like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(float angle)
    {
        if (!float.IsFinite(angle)) return;
        if (kinematic) { moveRotationTarget = angle; hasMoveRotation = true; }
        else rotation = angle;
    }

    /// <summary>World position of the centre of mass.</summary>
    public Vector2 WorldCenter => body != null ? body.WorldCenter : transform.Position;

    /// <summary>Centre of mass in the body's own frame.</summary>
    public Vector2 centerOfMass => body != null ? body.LocalCenter : Vector2.Zero;

    /// <summary>Velocity of a world point fixed to the body, units per second.</summary>
    public Vector2 GetPointVelocity(Vector2 worldPoint) => body != null ? body.GetLinearVelocityFromWorldPoint(worldPoint) : Vector2.Zero;

    public void Sleep() { if (body != null) body.Awake = false; }
    public void WakeUp() { if (body != null) body.Awake = true; }
    public bool IsSleeping() => body != null && !body.Awake;

    // ---- forces ----

    /// <summary>
    /// Adds a force at the centre of mass (no torque):
    /// Force: Δv = F / m · dt over the coming step; Acceleration: Δv = a · dt; Impulse: Δv = J / m now;
    /// VelocityChange: Δv now. Nothing happens to a kinematic body.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || !IsFinite(force)) return;
        var b = body;
        if (b == null) { PendForce(force, mode); return; }
        switch (mode)
        {
            case ForceMode.Force: b.ApplyForce(force, b.WorldCenter); break;
            case ForceMode.Acceleration: b.ApplyForce(force * b.Mass, b.WorldCenter); break;
            case ForceMode.Impulse: b.ApplyLinearImpulse(force); break;
            case ForceMode.VelocityChange:
                if (force != Vector2.Zero) b.LinearVelocity += force;
                break;
        }
    }

    void PendForce(Vector2 f, ForceMode mode)
    {
        switch (mode)
        {
            case ForceMode.Force: pendingForce += f; break;
            case ForceMode.Acceleration: pendingAcceleration += f; break;
            case ForceMode.Impulse: pendingImpulse += f; break;
            case ForceMode.VelocityChange: pendingVelocity = velocity + f; pendingVelocitySet = true; break;
        }
    }

    /// <summary>
    /// Adds a torque in the play plane (counter-clockwise positive), in the same four modes; the angular
    /// acceleration uses the inertia about the centre of mass.
    /// </summary>
    public void AddTorque(float torque, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || fixedRotation || !float.IsFinite(torque)) return;
        var b = body;
        if (b == null)
        {
            switch (mode)
            {
                case ForceMode.Force: pendingTorque += torque; break;
                case ForceMode.Acceleration: pendingAngularAcceleration += torque; break;
                case ForceMode.Impulse: pendingAngularImpulse += torque; break;
                case ForceMode.VelocityChange: pendingAngularVelocity = angularVelocity + torque; pendingAngularSet = true; break;
            }
            return;
        }
        switch (mode)
        {
            case ForceMode.Force: b.ApplyTorque(torque); break;
            case ForceMode.Acceleration: b.ApplyTorque(torque * inertia); break;
            case ForceMode.Impulse: b.ApplyAngularImpulse(torque); break;
            case ForceMode.VelocityChange:
                if (torque != 0f) b.AngularVelocity += torque;
                break;
        }
    }

    /// <summary>Adds a force at a world point: it also turns the body unless the point is the centre of
    /// mass. Acceleration and VelocityChange are scaled by the mass, so the centre of mass gets the
    /// stated Δv.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || !IsFinite(force) || !IsFinite(worldPoint)) return;
        var b = body;
        if (b == null) { PendForce(force, mode); return; }
        switch (mode)
        {
            case ForceMode.Force: b.ApplyForce(force, worldPoint); break;
            case ForceMode.Acceleration: b.ApplyForce(force * b.Mass, worldPoint); break;
            case ForceMode.Impulse: b.ApplyLinearImpulse(force, worldPoint); break;
            case ForceMode.VelocityChange: b.ApplyLinearImpulse(force * b.Mass, worldPoint); break;
        }
    }

    /// <summary>
    /// A blast at <paramref name="centre"/>: pushes the centre of mass away from the blast with
    /// <paramref name="force"/> × (1 − distance / <paramref name="radius"/>), nothing beyond the radius
    /// (a radius of 0 pushes with the full force at any distance). <paramref name="upwardsModifier"/>
    /// lowers the point the push comes from by that many units, so bodies are thrown upward more; the
    /// fall-off still uses the true distance. A body at the blast centre is pushed straight up.
    /// </summary>
    public void AddExplosionForce(float force, Vector2 centre, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || !float.IsFinite(force) || !IsFinite(centre)) return;
        var c = WorldCenter;
        float distance = Vector2.Distance(c, centre);
        float falloff = 1f;
        if (radius > 0f)
        {
            if (distance > radius) return;
            falloff = 1f - distance / radius;
        }
        var from = new Vector2(centre.X, centre.Y - upwardsModifier);
        var dir = c - from;
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector2.UnitY;
        AddForce(dir * (force * falloff), mode);
    }

    static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
