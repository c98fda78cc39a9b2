using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Brawnix.Stickman;

/// <summary>
/// A fighter standing still keeps its feet where it stopped: every physics step while it is up, on the
/// ground, not walking and not told to move, each foot (lower leg) is held by a damped spring to its spot
/// of the stance — half the stance width ahead of and behind the stance's centre, the left foot leading —
/// and the hip by a softer one over that centre. So standing, stopping, landing, punching and being
/// punched no longer slide a fighter along the floor: what leans the body (the guard's weight, the
/// punch's lean, a neighbour's fists) cannot walk it.
///
/// The centre is taken where the hip is when the feet plant (after a walk, a landing, a get-up) and given
/// up when the hip is knocked further than <see cref="releaseDistance"/> from it: a hard shove moves a
/// fighter, which then stands where it was pushed to. The pulls are accelerations (mass-independent) and
/// capped (<see cref="maxFootAcceleration"/>, <see cref="maxHipAcceleration"/>), so a blow still moves the body and only the drift is taken out.
/// A turn mirrors the figure about the centre (<see cref="CharacterRotation"/> asks <see cref="Pivot"/>), so
/// the feet keep their spots and swap roles.
/// </summary>
public sealed class FootPlant : Component
{
    public CharacterInformation? info;
    public CharacterStep? step;
    public CharacterMovement? movement;
    /// <summary>Set by the stickman template: the lower legs (left, right) and the hip.</summary>
    public RigidBody? leftFoot, rightFoot, hip;
    /// <summary>From a lower leg's centre down to its sole, world units.</summary>
    public float soleOffset = 0.225f;
    /// <summary>Distance between the two feet at rest, world units.</summary>
    public float stanceWidth = 0.32f;
    /// <summary>Foot spring, acceleration per unit away from its spot (1/s²), and damping per unit/s (1/s).</summary>
    public float footSpring = 200f, footDamping = 20f;
    /// <summary>Hip spring and damping toward the centre, as above.</summary>
    public float hipSpring = 60f, hipDamping = 12f;
    /// <summary>Largest pull on a foot and on the hip, units/s²: a foot's is kept below what would bend a
    /// knee against its stance spring.</summary>
    public float maxFootAcceleration = 25f, maxHipAcceleration = 60f;
    /// <summary>A hip knocked this far from the centre lets go of the spot, world units.</summary>
    public float releaseDistance = 1f;
    /// <summary>Seconds after the last walking push before the feet plant again.</summary>
    public float afterMove = 0.15f;

    /// <summary>Off the ground this long the feet give up their spot, seconds.</summary>
    public float keepSpot = 0.3f;

    /// <summary>For this long after a punch begins the hip may lean up to <see cref="punchLeanReach"/>
    /// units off the centre without being pulled back, so the body leans into the blow, seconds.</summary>
    public float punchLean = 0.45f, punchLeanReach = 0.35f;
    /// <summary>Within this long of a punch's start the spot is never given up (the lean of a flurry of
    /// punches must not walk the puncher), seconds.</summary>
    public float keepWhilePunching = 1f;

    IPunchTimer? fighting;
    bool planted;
    float centre, lost;

    /// <summary>True while the feet have their spots (held, or kept through a short hop).</summary>
    public bool IsPlanted => planted;

    /// <summary>The x a turn mirrors the figure about: the stance's centre while planted, else the hip.</summary>
    public float Pivot(float hipX) => planted ? centre : hipX;

    protected internal override void Start() => fighting = GetComponent<IPunchTimer>();

    protected internal override void FixedUpdate()
    {
        var hub = info;
        var h = hip;
        if (hub == null || h == null || h.IsDestroyed) { planted = false; return; }
        bool moving = movement != null && Time.GameTime - movement.lastMoveTime < afterMove;
        bool can = hub.isAlive && hub.isFallen > 0f && !hub.freeze && hub.isGrounded && hub.sinceGrounded <= 0f
                   && !(step != null && step.running) && !moving;
        if (!can)
        {
            // a walk, a fall or a long time in the air gives the spot up; a short hop off the ground
            // (a punch's jolt, a bump) keeps it
            if (planted) lost += Time.DeltaTime;
            if (moving || (step != null && step.running) || hub.isFallen <= 0f || !hub.isAlive || lost > keepSpot) planted = false;
            return;
        }
        lost = 0f;
        float hx = h.position.X;
        // a punch leans the body into the blow over the planted feet (the hip held only lightly, and
        // never let go of the spot); the hip comes back after it
        bool punching = fighting != null && fighting.sincePunch < punchLean;
        bool fighting_ = fighting != null && fighting.sincePunch < keepWhilePunching;
        if (!planted || (!fighting_ && MathF.Abs(hx - centre) > releaseDistance))
        {
            planted = true;
            centre = hx;
        }
        float lead = hub.facing * stanceWidth * 0.5f;
        PullFoot(leftFoot, centre + lead);
        PullFoot(rightFoot, centre - lead);
        // during a punch the hip may lean up to punchLeanReach off the centre freely, and is pulled back
        // beyond that (so a flurry into the air cannot lean it ever further)
        float hipSpot = punching ? centre + Math.Clamp(hx - centre, -punchLeanReach, punchLeanReach) : centre;
        Pull(h, hipSpot, hipSpring, punching ? 0f : hipDamping, maxHipAcceleration);
    }

    /// <summary>The pull on a foot acts at its sole (the lower leg's bottom end), so it is the sole that
    /// finds its spot however the shin leans.</summary>
    void PullFoot(RigidBody? rb, float x)
    {
        if (rb == null || rb.IsDestroyed) return;
        float r = rb.rotation;
        var sole = rb.position + new Vector2(MathF.Sin(r), -MathF.Cos(r)) * soleOffset;
        float a = footSpring * (x - sole.X) - footDamping * rb.GetPointVelocity(sole).X;
        a = Math.Clamp(a, -maxFootAcceleration, maxFootAcceleration);
        rb.AddForceAtPosition(new Vector2(a, 0f), sole, ForceMode.Acceleration);
    }

    static void Pull(RigidBody? rb, float x, float spring, float damping, float max)
    {
        if (rb == null || rb.IsDestroyed) return;
        float a = spring * (x - rb.position.X) - damping * rb.velocity.X;
        a = Math.Clamp(a, -max, max);
        rb.AddForce(new Vector2(a, 0f), ForceMode.Acceleration);
    }
}
