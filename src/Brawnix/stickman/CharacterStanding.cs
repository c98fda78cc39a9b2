using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Brawnix.Stickman;

/// <summary>
/// Holds a stickman up, every physics step: while grounded it lifts one upper-body part by a curve over
/// the head's height above the ground (strong when the head is low, nothing above standing height),
/// plus a share of that part's speed; in the air an artificial gravity grows with the time spent there;
/// and the knee support forces are on while the feet are (nearly) on the ground. All of this only
/// while the stickman is up (the hub's recovery timer above 0), never while frozen, and not at all
/// in a near-stopped time scale.
/// </summary>
public sealed class CharacterStanding : Component
{
    /// <summary>Set by the stickman template: the body that receives the lift.</summary>
    public RigidBody? rigToLift;
    /// <summary>Set by the stickman template: lift (acceleration per second, units/s³ before the step factor) over the
    /// head's distance to the ground in world units.</summary>
    public LinearCurve? standForceCurve;
    public float standForceMultiplier = 1f;
    public float gravityForceMultiplayer = 1f;
    /// <summary>Artificial-gravity accumulator: seconds in the air (seeded by each jump).</summary>
    public float gravity;
    /// <summary>Every rigid body of the stickman, collected at start.</summary>
    public RigidBody[] rigs = Array.Empty<RigidBody>();
    public ConstantForce? leftKneeForce, rightKneeForce;
    public CharacterInformation? info;

    static readonly List<RigidBody> scratch = new(16);

    protected internal override void Start()
    {
        scratch.Clear();
        gameObject.GetComponentsInChildren(scratch);
        rigs = scratch.ToArray();
        scratch.Clear();
    }

    protected internal override void FixedUpdate()
    {
        var hub = info;
        if (hub == null) return;
        if (hub.freeze) { gravity = 0f; return; }
        if (Time.TimeScale < 0.1f) return;

        if (leftKneeForce != null && rightKneeForce != null)
        {
            bool on = hub.sinceGrounded < 0.3f && hub.isFallen > 0f;
            leftKneeForce.enabled = on;
            rightKneeForce.enabled = on;
        }

        float dt = Time.DeltaTime;
        if (!hub.isGrounded) gravity += dt;
        else gravity = 0f;

        if (hub.isFallen <= 0f) return;
        ApplyArtificialGravity(dt);
        if (hub.isGrounded) ApplyLift(hub, dt);
    }

    void ApplyArtificialGravity(float dt)
    {
        float pull = dt * gravity * gravityForceMultiplayer;
        if (pull == 0f) return;
        var down = new Vector2(0f, -pull);
        var bodies = rigs;
        for (int i = 0; i < bodies.Length; i++)
        {
            var rb = bodies[i];
            if (rb == null || rb.IsDestroyed) continue;
            var parent = rb.gameObject.Parent;
            if (parent != null && parent.CompareTag(Tags.IgnoreRigidbody)) continue;
            rb.AddForce(down, ForceMode.Acceleration);
        }
    }

    void ApplyLift(CharacterInformation hub, float dt)
    {
        var rb = rigToLift;
        if (rb == null || rb.IsDestroyed) return;
        float curve = standForceCurve?.Evaluate(hub.shortestDistanceFromHeadToGround) ?? 0f;
        float lift = curve * standForceMultiplier + rb.velocity.Length() * 100f;
        rb.AddForce(new Vector2(0f, lift * dt), ForceMode.Acceleration);
    }
}
