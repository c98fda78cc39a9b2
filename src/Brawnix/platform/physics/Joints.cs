using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Brawnix.Platform.Physics;

/// <summary>
/// A joint between the <see cref="RigidBody"/> on this object and <see cref="connectedBody"/> (or the
/// world when that is null), meeting at <see cref="anchor"/>. The engine joint is made at the start of
/// the next physics step after the component is enabled (so <see cref="connectedBody"/> and
/// <see cref="anchor"/> can be set right after adding it), taking the pose at that moment as its rest
/// pose; it is removed when the component is disabled or destroyed, and goes with either body when that
/// body is destroyed. Jointed bodies do not collide with each other unless <see cref="enableCollision"/>.
/// </summary>
public abstract class Joint : Component
{
    PhysicsWorld? world;
    internal bool queued;
    RigidBody? connected;
    Vector2 anchorValue;
    bool collideConnected;
    bool dirty;

    private protected RevoluteJoint? engineJoint;
    RevoluteJoint? spare;   // a removed engine joint kept to be made again on other bodies

    /// <summary>A joint made and removed again and again (a gun taken into a hand and let go) keeps its
    /// removed engine joint and makes the next one from it, so it allocates nothing after the first.</summary>
    private protected virtual bool KeepsEngineJoint => false;
    RigidBody? builtOwn, builtConnected;

    internal PhysicsWorld World => world ??= PhysicsWorld.For(gameObject.scene);

    /// <summary>The other body; null holds this object's body to a fixed point in the world.</summary>
    public RigidBody? connectedBody
    {
        get => connected;
        set { if (connected == value) return; connected = value; Rebuild(); }
    }

    /// <summary>Where the bodies meet, in this object's local frame (scaled by its scale).</summary>
    public Vector2 anchor
    {
        get => anchorValue;
        set { anchorValue = value; Rebuild(); }
    }

    /// <summary>Let the two jointed bodies collide with each other (default no).</summary>
    public bool enableCollision
    {
        get => collideConnected;
        set { collideConnected = value; if (engineJoint != null) engineJoint.CollideConnected = value; }
    }

    /// <summary>The joint holds right now (made, and neither body removed).</summary>
    public bool IsConnected => engineJoint != null && engineJoint.World != null;

    /// <summary>The anchor in world coordinates as held by this object's body.</summary>
    public Vector2 WorldAnchor => IsConnected ? engineJoint!.WorldAnchorB : transform.TransformPoint(anchorValue);

    /// <summary>The anchor in world coordinates as held by the connected body.</summary>
    public Vector2 ConnectedWorldAnchor => IsConnected ? engineJoint!.WorldAnchorA : transform.TransformPoint(anchorValue);

    protected void Rebuild()
    {
        dirty = true;
        if (awoken && gameObject != null) World.Request(this);
    }

    protected internal override void OnEnable() => World.Request(this);
    protected internal override void OnDisable() => World.Request(this);
    protected internal override void OnDestroy() => World.Request(this);

    /// <summary>For a joint that keeps its engine joint: makes that engine joint now (on this body and
    /// <paramref name="other"/>, without adding it to the world), so its first use allocates nothing.
    /// False while either engine body is still to be made (try again after a physics step).</summary>
    public bool ReserveEngineJoint(RigidBody other)
    {
        if (!KeepsEngineJoint || spare != null || engineJoint != null || IsDestroyed) return true;
        var own = gameObject.GetComponent<RigidBody>();
        if (own == null || other == null || own == other || own.IsDestroyed || other.IsDestroyed) return true;
        var a = other.Body;
        var b = own.Body;
        if (a == null || b == null) return false;
        if (a != b) spare = new RevoluteJoint(a, b, b.Position, true);
        return true;
    }

    /// <summary>Brings the engine joint in line with the component (the engine is unlocked here).</summary>
    internal void Apply()
    {
        var w = World;
        if (engineJoint != null && engineJoint.World == null) Forget(w);   // went with a removed body

        var own = IsDestroyed ? null : gameObject.GetComponent<RigidBody>();
        bool want = !IsDestroyed && isActiveAndEnabled && own != null && (connected == null || !connected.IsDestroyed);

        if (engineJoint != null && (!want || dirty || own != builtOwn || connected != builtConnected))
        {
            w.RemoveJoint(engineJoint);
            Forget(w);
        }
        if (!want || engineJoint != null) return;

        // the bodies call us again once they exist
        if (!own!.joints.Contains(this)) own.joints.Add(this);
        if (connected != null && !connected.joints.Contains(this)) connected.joints.Add(this);
        own.EnsureBody();
        connected?.EnsureBody();
        var b = own.Body;
        var a = connected != null ? connected.Body : w.GroundBody;
        if (a == null || b == null || a == b) return;

        var worldAnchor = b.GetWorldPoint(anchorValue * transform.LossyScale);
        RevoluteJoint j;
        if (spare != null)
        {
            j = spare;
            spare = null;
            EngineJointReuse.Retarget(j, a, b, worldAnchor);
            j.CollideConnected = collideConnected;
        }
        else j = new RevoluteJoint(a, b, worldAnchor, true) { CollideConnected = collideConnected };
        Configure(j);
        w.AddJoint(j);
        engineJoint = j;
        builtOwn = own;
        builtConnected = connected;
        dirty = false;
        Created();
    }

    void Forget(PhysicsWorld w)
    {
        if (KeepsEngineJoint && engineJoint != null && engineJoint.World == null) spare = engineJoint;
        engineJoint = null;
        builtOwn?.joints.Remove(this);
        builtConnected?.joints.Remove(this);
        builtOwn = builtConnected = null;
        Removed();
    }

    /// <summary>Sets the new engine joint up before it joins the world.</summary>
    private protected virtual void Configure(RevoluteJoint j) { }
    private protected virtual void Created() { }
    private protected virtual void Removed() { }
}

/// <summary>
/// A pin: the anchor points of the two bodies stay together, rotation is free (a weapon in a hand).
/// </summary>
public sealed class PinJoint : Joint
{
    private protected override bool KeepsEngineJoint => true;
}

/// <summary>Makes a removed engine pin anew on other bodies, as its constructor would: both bodies,
/// both anchors from one world point, the rest angle from the bodies' angles now, and none of the old
/// joint's accumulated impulses (the engine offers no public way to set the bodies).</summary>
static class EngineJointReuse
{
    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = "set_BodyA")]
    static extern void SetBodyA(nkast.Aether.Physics2D.Dynamics.Joints.Joint j, Body b);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = "set_BodyB")]
    static extern void SetBodyB(nkast.Aether.Physics2D.Dynamics.Joints.Joint j, Body b);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "_impulse")]
    static extern ref Vector3 Impulse(RevoluteJoint j);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "_motorImpulse")]
    static extern ref float MotorImpulse(RevoluteJoint j);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "_referenceAngle")]
    static extern ref float ReferenceAngle(RevoluteJoint j);

    public static void Retarget(RevoluteJoint j, Body a, Body b, Vector2 worldAnchor)
    {
        SetBodyA(j, a);
        SetBodyB(j, b);
        j.LocalAnchorA = a.GetLocalPoint(worldAnchor);
        j.LocalAnchorB = b.GetLocalPoint(worldAnchor);
        ReferenceAngle(j) = b.Rotation - a.Rotation;
        Impulse(j) = Vector3.Zero;
        MotorImpulse(j) = 0f;
    }
}

/// <summary>
/// A hinge for limbs: rotation about the anchor, with optional limits, a motor and a spring.
///
/// Angles are in DEGREES, measured as this body's angle minus the connected body's angle, relative to
/// the pose when the joint was made, counter-clockwise positive (a knee bending backward is negative
/// when facing +X). The hard limits are those of the physics engine and are slightly soft under load
/// (a few degrees).
///
/// The spring (<see cref="useSpring"/>) pulls toward <see cref="targetAngle"/> with the torque
/// τ = −spring·(angle − target) − damper·(relative angular speed), spring in torque units per radian and
/// damper per rad/s, applied to both bodies (equal and opposite) before every step. It stays stable on
/// very light bodies: the damper is taken implicitly over the step (d·dt/I may be large), and a stiffness
/// above I/dt² (I the pair's reduced inertia about their centres, 1/(1/I₁ + 1/I₂)) is capped there.
/// <see cref="limitSpring"/> above 0 makes the limits soft instead: no hard stop, but the same kind of
/// spring acts while the angle is beyond a limit. Both may change at any time.
/// </summary>
public sealed class HingeJoint : Joint
{
    bool limitsOn;
    float lower = -45f, upper = 45f;
    float limitK, limitD;
    bool springOn;
    float springK, springD, target;
    bool motorOn;
    float motorSpeedValue, motorTorqueValue;

    /// <summary>Keep the angle within [<see cref="lowerLimit"/>, <see cref="upperLimit"/>].</summary>
    public bool useLimits { get => limitsOn; set { limitsOn = value; Push(); } }

    /// <summary>Lower limit, degrees.</summary>
    public float lowerLimit { get => lower; set => SetLimits(value, upper); }

    /// <summary>Upper limit, degrees.</summary>
    public float upperLimit { get => upper; set => SetLimits(lower, value); }

    /// <summary>Sets both limits (degrees; swapped if given the wrong way round).</summary>
    public void SetLimits(float lowerDegrees, float upperDegrees)
    {
        if (!float.IsFinite(lowerDegrees) || !float.IsFinite(upperDegrees)) return;
        lower = MathF.Min(lowerDegrees, upperDegrees);
        upper = MathF.Max(lowerDegrees, upperDegrees);
        Push();
    }

    /// <summary>Mirrors the limits and the spring's target for a facing flip: (lo, hi) → (−hi, −lo).</summary>
    public void MirrorLimits()
    {
        float lo = lower;
        lower = -upper;
        upper = -lo;
        target = -target;
        Push();
    }

    /// <summary><see cref="MirrorLimits"/> plus the rest pose (the reference angle changes sign), for when
    /// every body of the figure is mirrored too; with a rest pose of 0 the two are the same.</summary>
    public void Mirror()
    {
        MirrorLimits();
        if (engineJoint != null) engineJoint.ReferenceAngle = -engineJoint.ReferenceAngle;
    }

    /// <summary>Spring stiffness of the soft limits, torque per radian beyond the limit; 0 = hard limits.</summary>
    public float limitSpring { get => limitK; set { limitK = MathF.Max(0f, value); Push(); } }

    /// <summary>Damper of the soft limits, torque per rad/s while beyond a limit.</summary>
    public float limitDamper { get => limitD; set => limitD = MathF.Max(0f, value); }

    public bool useSpring { get => springOn; set => springOn = value; }

    /// <summary>Spring stiffness, torque per radian.</summary>
    public float spring { get => springK; set => springK = MathF.Max(0f, value); }

    /// <summary>Spring damper, torque per rad/s of relative angular speed.</summary>
    public float damper { get => springD; set => springD = MathF.Max(0f, value); }

    /// <summary>Angle the spring pulls toward, degrees.</summary>
    public float targetAngle { get => target; set { if (float.IsFinite(value)) target = value; } }

    public bool useMotor { get => motorOn; set { motorOn = value; Push(); } }

    /// <summary>Motor speed, degrees per second.</summary>
    public float motorSpeed { get => motorSpeedValue; set { motorSpeedValue = value; Push(); } }

    /// <summary>Largest torque the motor uses to hold its speed.</summary>
    public float maxMotorTorque { get => motorTorqueValue; set { motorTorqueValue = MathF.Max(0f, value); Push(); } }

    /// <summary>Current joint angle, degrees (0 when the joint is not made).</summary>
    public float angle => IsConnected ? MathHelper.ToDegrees(engineJoint!.JointAngle) : 0f;

    /// <summary>Relative angular speed, degrees per second.</summary>
    public float velocity => IsConnected ? MathHelper.ToDegrees(engineJoint!.JointSpeed) : 0f;

    void Push()
    {
        if (engineJoint != null) Configure(engineJoint);
    }

    private protected override void Configure(RevoluteJoint j)
    {
        j.LimitEnabled = limitsOn && limitK <= 0f;
        j.SetLimits(MathHelper.ToRadians(lower), MathHelper.ToRadians(upper));
        j.MotorEnabled = motorOn;
        j.MotorSpeed = MathHelper.ToRadians(motorSpeedValue);
        j.MaxMotorTorque = motorTorqueValue;
        j.BodyA.Awake = true;
        j.BodyB.Awake = true;
    }

    private protected override void Created() => World.RegisterHinge(this);
    private protected override void Removed() => World.UnregisterHinge(this);

    /// <summary>Adds this step's spring torques (called by the world before each step).</summary>
    internal void ApplySpring(float dt)
    {
        var j = engineJoint;
        if (j == null || j.World == null || !j.Enabled || dt <= 0f) return;
        bool softLimits = limitsOn && limitK > 0f;
        if (!(springOn && (springK > 0f || springD > 0f)) && !softLimits) return;

        var a = j.BodyA;
        var b = j.BodyB;
        if (!a.Awake && !b.Awake) return;       // resting: leave it asleep
        float invI = InverseInertia(a) + InverseInertia(b);
        if (!(invI > 0f)) return;

        float theta = j.JointAngle;             // radians
        float omega = j.JointSpeed;             // rad/s
        float k = 0f, ke = 0f, d = 0f;
        if (springOn)
        {
            k += springK;
            ke += springK * (theta - MathHelper.ToRadians(target));
            d += springD;
        }
        if (softLimits)
        {
            float lo = MathHelper.ToRadians(lower), hi = MathHelper.ToRadians(upper);
            float beyond = theta > hi ? theta - hi : theta < lo ? theta - lo : 0f;
            if (beyond != 0f)
            {
                k += limitK;
                ke += limitK * beyond;
                d += limitD;
            }
        }
        if (k == 0f && d == 0f) return;

        // The spring acts as written, its stiffness capped at I/dt² (beyond that one step would overshoot
        // the target: only bodies too light for the stiffness feel the cap). The damper is taken
        // implicitly, ω' = ω / (1 + dt·d/I), so any damper is stable and the spring's static balance
        // against gravity is exact.
        float kMax = 1f / (dt * dt * invI);
        if (k > kMax) { ke *= kMax / k; k = kMax; }
        float torque = -ke - d / (1f + dt * d * invI) * omega;
        if (torque == 0f || !float.IsFinite(torque)) return;
        b.ApplyTorque(torque);
        a.ApplyTorque(-torque);
    }

    static float InverseInertia(Body body)
    {
        if (body.BodyType != BodyType.Dynamic || body.FixedRotation) return 0f;
        float i = body.Inertia - body.Mass * body.LocalCenter.LengthSquared();
        return i > 0f ? 1f / i : 0f;
    }
}
