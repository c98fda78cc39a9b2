using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix.Stickman;

/// <summary>
/// One damageable body part of a stickman (on the part's own object, beside its rigid body). Every
/// bullet, blast, hazard and fist that hits the stickman calls <see cref="TakeDamage"/> on the part it
/// hit. Touching a kill-on-touch object (the bottom screen edge, lethal hazards) kills outright, and
/// touching a gun nobody holds picks it up.
///
/// Life: at its first frame it finds the stickman's fighting and health components and its own body,
/// and caps that body's spin at 30 rad/s.
/// </summary>
public sealed class CharacterPart : Component, IHitTarget
{
    /// <summary>Tag of objects that kill a stickman part touching them.</summary>
    public const string KillOnTouch = "KillOnTouch";

    /// <summary>Largest spin of a damageable part, rad/s.</summary>
    public const float MaxPartSpin = 30f;

    /// <summary>Hits with a force at most this long do not push the part, force units.</summary>
    public const float PushThreshold = 1f;

    public CharacterFighting? fighting;
    public RigidBody? rig;
    public CharacterHealth? health;
    /// <summary>Set by the stickman template: true on the head only (its hits count extra).</summary>
    public bool isHead;

    CharacterParticles? particles;
    bool found;

    protected internal override void Start()
    {
        Find();
        if (rig != null) rig.maxAngularVelocity = MaxPartSpin;
    }

    void Find()
    {
        if (found) return;
        found = true;
        fighting ??= GetComponentInParent<CharacterFighting>();
        health ??= GetComponentInParent<CharacterHealth>();
        rig ??= GetComponent<RigidBody>();
        particles ??= GetComponentInParent<CharacterParticles>();
    }

    /// <summary>
    /// A hit of <paramref name="damage"/> by <paramref name="attacker"/> (none for hazards), pushing the
    /// part with <paramref name="force"/> (force units; half of it becomes an impulse). The push and the
    /// spray happen even when the health ignores the hit (a dead, immortal or just-hit stickman is still
    /// knocked about).
    /// </summary>
    public void TakeDamage(float damage, CharacterInformation? attacker, Vector2 force)
    {
        Find();
        health?.TakeDamage(damage, attacker, isHead);
        if (!(force.Length() > PushThreshold)) return;
        if (rig != null && !rig.IsDestroyed) rig.AddForce(force * 0.5f, ForceMode.Impulse);
        particles?.PlayTakeDamageEffect(rig != null ? rig.position : transform.Position, force);
    }

    void IHitTarget.TakeDamage(float damage, IWeaponHolder? attacker, Vector2 force)
        => TakeDamage(damage, attacker as CharacterInformation, force);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Find();
        var hp = health;
        if (hp == null || hp.info == null || !hp.info.isAlive) return;

        var other = collision.gameObject;
        if (other.CompareTag(KillOnTouch))
        {
            hp.TakeDamage(CharacterHealth.KillOnTouchDamage, null, false);
            if (particles != null && FalloutTurn(other.name, out var euler))
                particles.PlayFalloutEffect(collision.point, euler);
            return;
        }

        var body = collision.rigidbody;
        if (body == null || fighting == null || fighting.hasWeapon) return;
        var weapon = body.GetComponent<Weapon>();
        if (weapon != null && !weapon.IsDestroyed && weapon.owner == null) fighting.PickupWeapon(weapon, false);
    }

    /// <summary>The turn (Euler degrees) of the fall-out blast for a screen edge, by the edge's name; other
    /// names play no blast.</summary>
    public static bool FalloutTurn(string edgeName, out Vector3 euler)
    {
        switch (edgeName)
        {
            case "Left": euler = new Vector3(180f, 0f, 0f); return true;
            case "Right": euler = Vector3.Zero; return true;
            case "Top": euler = new Vector3(90f, 0f, 0f); return true;
            case "Bottom": euler = new Vector3(-90f, 0f, 0f); return true;
            default: euler = Vector3.Zero; return false;
        }
    }
}
