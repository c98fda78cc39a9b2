using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.UI;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix.Arena;

/// <summary>
/// A spinning saw blade. Whatever body touches it is flung along the blade's edge, the way the edge
/// runs at the contact (over the top of a clockwise blade toward screen right, and so on round it), and
/// a fighter's part it touches takes <see cref="HitDamage"/> at every physics step of the contact (its
/// health counts one such hit in each 0.1 s). Each new contact bites with <see cref="SoundId.SawHit"/>.
///
/// Life: when created it picks its spin side if none was set, and gives the position tween on its
/// object (when there is one) a period of its own, 1–2 s each way, back and forth.
/// </summary>
public sealed class Saw : Component, IProjectileTouch
{
    /// <summary>Damage handed out at every physics step of contact with a body part.</summary>
    public const float HitDamage = 15f;
    /// <summary>Share of the scaled <see cref="torqueHit"/> that becomes the fling, before the mass share.</summary>
    public const float FlingShare = 0.25f;
    /// <summary>Volume of the bite.</summary>
    public const float HitVolume = 0.1f;
    /// <summary>Shortest and longest one-way travel of a moving saw, seconds.</summary>
    public const float MinTravel = 1f, MaxTravel = 2f;

    /// <summary>The drawn blade that spins.</summary>
    public Transform? rotator;
    /// <summary>+1 spins counter-clockwise in the plane (screen clockwise, the picture being
    /// mirrored), −1 the other way; 0 picks one at random when the saw is created.</summary>
    public int rotateSide;
    /// <summary>Spin of the drawn blade, degrees per second.</summary>
    public float rotateSpeed = 540f;
    /// <summary>Strength of the fling, a recorded force on a whole fighter: × the ragdoll's push scale,
    /// then shared by each body's mass (<see cref="RagdollTuning.FighterShare"/>). The practice saws'
    /// 1500 give each part of a fighter 1500 × 0.2 × 0.25 / 13 ≈ 5.8 units/s² along the edge.</summary>
    public float torqueHit = 1500f;

    protected internal override void Awake()
    {
        if (rotateSide == 0) rotateSide = GameRandom.Range(-1f, 1f) > 0f ? 1 : -1;
        var tween = GetComponent<TweenPosition>();
        if (tween != null)
        {
            tween.duration = GameRandom.Range(MinTravel, MaxTravel);
            tween.style = TweenStyle.PingPong;
        }
    }

    protected internal override void Update()
    {
        if (rotator != null) rotator.LocalRotation += MathHelper.ToRadians(rotateSpeed * Math.Sign(rotateSide) * Time.DeltaTime);
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Cut(collision);
        Sounds.Play(SoundId.SawHit, HitVolume, collision.point);
    }

    /// <summary>A bullet met the blade (it has no body to fling).</summary>
    public void TouchedByProjectile(IProjectile projectile)
    {
        if (isActiveAndEnabled) Sounds.Play(SoundId.SawHit, HitVolume, transform.Position);
    }

    protected internal override void OnCollisionStay(Collision collision) => Cut(collision);

    /// <summary>The fling along the blade's edge at the contact, for a body of <paramref name="mass"/>
    /// touching with <paramref name="normal"/> (pointing from the body toward the blade).</summary>
    public Vector2 Fling(Vector2 normal, float mass)
    {
        // The edge at the contact runs at right angles to the normal, in the blade's sense of spin:
        // for a counter-clockwise blade, (n.y, −n.x) with n pointing into the blade.
        var along = new Vector2(normal.Y, -normal.X);
        if (along.LengthSquared() < 1e-12f) return Vector2.Zero;
        along.Normalize();
        return along * (Math.Sign(rotateSide) * RagdollTuning.Push(torqueHit) * FlingShare * RagdollTuning.FighterShare(mass));
    }

    void Cut(Collision collision)
    {
        var body = collision.rigidbody;
        if (body == null || body.IsDestroyed) return;
        var f = Fling(collision.normal, body.mass);
        body.AddForce(f, ForceMode.Force);
        HazardForces.PartOf(collision.collider)?.TakeDamage(HitDamage, null, f);
    }
}
