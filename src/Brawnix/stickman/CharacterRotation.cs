using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Brawnix.Stickman;

/// <summary>
/// Facing, every frame. In the play plane a stickman cannot turn about the vertical; turning round is a
/// mirror instead: when <see cref="lookingRight"/> no longer matches the figure, every body of the
/// stickman is mirrored about the hip's vertical line (angles and spins change sign, motion relative to
/// the hip is mirrored, the hip's own motion kept) and every hinge's limits with it, so knees and elbows
/// bend the right way for the new side. The head slot is mirrored too: scale (1, 1) looking right,
/// (−1, 1) looking left.
///
/// Looking right means facing −X (the right of the picture); the figure is built facing +X.
/// </summary>
public sealed class CharacterRotation : Component
{
    /// <summary>The point the hip's turn aims at: 10 units from the hip along the world's forward axis
    /// (+X) when looking right, against it when looking left. In the plane the turn itself is the mirror.</summary>
    public Vector2 targetPosition;
    public bool lookingRight;
    /// <summary>Set by the stickman template: the hip.</summary>
    public RigidBody? hip;
    /// <summary>Set by the stickman template: the head's parent, mirrored with the facing.</summary>
    public Transform? headSlot;

    CharacterInformation? info;
    FootPlant? plant;
    HingeJoint[] hinges = Array.Empty<HingeJoint>();
    static readonly List<HingeJoint> scratch = new(16);

    protected internal override void Start()
    {
        info = GetComponent<CharacterInformation>();
        plant = GetComponent<FootPlant>();
        scratch.Clear();
        gameObject.GetComponentsInChildren(scratch, includeInactive: true);
        hinges = scratch.ToArray();
        scratch.Clear();
    }

    protected internal override void Update()
    {
        var hipPosition = hip != null && !hip.IsDestroyed ? hip.position : transform.Position;
        if (headSlot != null) headSlot.LocalScale = new Vector2(lookingRight ? 1f : -1f, 1f);
        targetPosition = hipPosition + new Vector2(lookingRight ? 10f : -10f, 0f);

        var hub = info;
        if (hub == null) return;
        int wanted = lookingRight ? -1 : 1;
        if (hub.facing != wanted) Mirror(hub, wanted);
    }

    /// <summary>Share of the body's speed away from its new facing that a turn keeps (the rest is stopped
    /// by the planted turn; motion inside the figure is mirrored whole).</summary>
    public const float TurnKeepsSpeed = 0.25f;

    /// <summary>Turns the figure to face <paramref name="sign"/> (+1 toward +X, −1 toward −X).</summary>
    public void Mirror(CharacterInformation hub, int sign)
    {
        hub.facing = sign;
        var pivot = hip != null && !hip.IsDestroyed ? hip : null;
        if (pivot == null) return;
        // planted feet keep their spots: the mirror is about the stance's centre, not the hip
        float px = plant != null ? plant.Pivot(pivot.position.X) : pivot.position.X;
        float pvx = pivot.velocity.X;
        // A fighter on its feet turning round mid-walk plants them: the body's speed away from the new
        // facing is mostly spent on the turn, so it walks back at once instead of sliding on for half a
        // second. In the air (thrown, jumping) a turn changes nothing of the flight.
        float basevx = hub.isGrounded && hub.isAlive && pvx * sign < 0f ? pvx * TurnKeepsSpeed : pvx;
        var bodies = hub.rigidbodies;
        for (int i = 0; i < bodies.Length; i++)
        {
            var rb = bodies[i];
            if (rb == null || rb.IsDestroyed || !rb.HasBody) continue;
            var p = rb.position;
            float angle = rb.rotation;
            // the body follows its object's transform at the next step; writing the transform keeps the
            // drawing in step this frame too
            var t = rb.transform;
            t.Position = new Vector2(2f * px - p.X, p.Y);
            t.Rotation = -angle;
            var v = rb.velocity;
            rb.velocity = new Vector2(basevx + pvx - v.X, v.Y);
            rb.angularVelocity = -rb.angularVelocity;
        }
        var h = hinges;
        for (int i = 0; i < h.Length; i++)
            if (h[i] != null && !h[i].IsDestroyed) h[i].Mirror();
    }
}
