using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Brawnix.Stickman;

/// <summary>
/// What the controllers drive: <see cref="Move"/> (one frame's or step's worth of walking, which also
/// sets the facing), <see cref="Jump"/> and <see cref="Sit"/>. Walking pushes every body of the
/// stickman, scaled by the outfit's speed bonus, plus a fixed push on one body; a jump replaces every
/// body's vertical speed by a fixed upward speed (split along a remembered wall's normal for a wall jump).
///
/// Units: <see cref="forceMultiplier"/> is an acceleration per second of frame (units/s³, times the
/// frame time it is the acceleration over the coming step); <see cref="jumpForceMultiplier"/> a speed,
/// units/s. The world's forward axis is +X.
/// </summary>
public sealed class CharacterMovement : Component
{
    /// <summary>Fixed walking push on <see cref="rigsToMove"/>, per second of frame (no outfit bonus).</summary>
    public const float FixedPush = 700f;

    /// <summary>A punch locks walking and turning for this long, seconds.</summary>
    public const float PunchLock = 0.25f;

    /// <summary>Set by the stickman template: the body that gets the fixed walking push.</summary>
    public RigidBody? rigsToMove;
    /// <summary>Every rigid body of the stickman, collected at start.</summary>
    public RigidBody[] rigidbodies = Array.Empty<RigidBody>();
    /// <summary>Set by the stickman template: the bodies <see cref="Sit"/> pushes down.</summary>
    public RigidBody[] rigsToDown = Array.Empty<RigidBody>();
    public float forceMultiplier;
    public float jumpForceMultiplier;
    /// <summary>Half of it seeds the artificial gravity at a jump, seconds.</summary>
    public float jumpTime = 0.5f;
    public CharacterStanding? standing;
    public CharacterInformation? info;
    /// <summary>Found on the same object at start.</summary>
    public CharacterRotation? rotation;

    /// <summary>Game time of the last walking push, seconds (the feet stay unplanted a moment after it).</summary>
    public double lastMoveTime = double.NegativeInfinity;

    IPunchTimer? fighting;
    static readonly List<RigidBody> scratch = new(16);

    protected internal override void Start()
    {
        scratch.Clear();
        gameObject.GetComponentsInChildren(scratch);
        rigidbodies = scratch.ToArray();
        scratch.Clear();
        rotation = GetComponent<CharacterRotation>();
        fighting = (info != null ? info.GetComponent<IPunchTimer>() : null) ?? GetComponent<IPunchTimer>();
    }

    /// <summary>Walks one frame's worth in the sign of <paramref name="direction"/> (0 counts as +1)
    /// and faces that way. Nothing happens within a quarter second of a punch, or for a direction that
    /// is not a number.</summary>
    public void Move(float direction)
    {
        if (!float.IsFinite(direction)) return;
        if (fighting != null && fighting.sincePunch < PunchLock) return;
        if (rotation != null) rotation.lookingRight = direction < 0f;
        lastMoveTime = Time.GameTime;
        float s = direction >= 0f ? 1f : -1f;
        float k = 1f + (info?.activeOutfit?.speedModifier ?? 0) / 100f;
        float dt = Time.DeltaTime;

        var each = new Vector2(s * forceMultiplier * dt * k, 0f);
        var bodies = rigidbodies;
        for (int i = 0; i < bodies.Length; i++)
        {
            var rb = bodies[i];
            if (rb != null && !rb.IsDestroyed) rb.AddForce(each, ForceMode.Acceleration);
        }
        if (rigsToMove != null && !rigsToMove.IsDestroyed)
            rigsToMove.AddForce(new Vector2(s * FixedPush * dt, 0f), ForceMode.Acceleration);
    }

    /// <summary>
    /// Jumps now (the controllers decide whether a jump may happen, see <see cref="JumpBookkeeping"/>).
    /// <paramref name="force"/> is the weak jump at 0.3 strength; with it, <paramref name="forceWallJump"/>
    /// splits that jump along the remembered wall normal, whether or not one is remembered.
    /// </summary>
    public void Jump(bool force, bool forceWallJump)
    {
        info?.PlayJump();
        if (standing != null) standing.gravity = jumpTime * 0.5f;
        if (info?.mainRig is { IsDestroyed: false } main) info.GetComponent<CharacterParticles>()?.PlayJumpEffect(main.position);

        float j = jumpForceMultiplier;
        var n = info?.wallNormal ?? Vector2.Zero;
        Vector2 first, second;
        if (force && forceWallJump) { first = n * (0.3f * j * 0.35f); second = new Vector2(0f, 0.3f * j * 0.85f); }
        else if (force) { first = Vector2.Zero; second = new Vector2(0f, 0.3f * j); }
        else if (n != Vector2.Zero) { first = n * (j * 0.35f); second = new Vector2(0f, j * 0.85f); }
        else { first = Vector2.Zero; second = new Vector2(0f, j); }
        var dv = first + second;

        var bodies = rigidbodies;
        for (int i = 0; i < bodies.Length; i++)
        {
            var rb = bodies[i];
            if (rb == null || rb.IsDestroyed) continue;
            var v = rb.velocity;
            rb.velocity = new Vector2(v.X, 0f);
            rb.AddForce(dv, ForceMode.VelocityChange);
        }
        if (info != null) info.wallNormal = Vector2.Zero;
        FighterEvents.Of(gameObject.scene).RaiseJumped(info);
    }

    /// <summary>Drops: the <see cref="rigsToDown"/> bodies get a downward speed of 0.85 × the jump speed.</summary>
    public void Sit()
    {
        var dv = new Vector2(0f, -jumpForceMultiplier * 0.85f);
        var bodies = rigsToDown;
        for (int i = 0; i < bodies.Length; i++)
            if (bodies[i] != null && !bodies[i].IsDestroyed) bodies[i].AddForce(dv, ForceMode.VelocityChange);
    }
}
