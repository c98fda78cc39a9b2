using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Weapons;

namespace Brawnix.Arena;

/// <summary>
/// An exploding crate (its object's name contains "Bomb", so the arena's slide-in leaves it free). A
/// hit by a projectile, a flame or a blast, or its own timer when it has one, <see cref="Blow"/>s it: its
/// collider goes off first (so its own blast never finds it again), the blast on its child object is
/// credited to whoever set the crate off (a timer or a hazard credits nobody), taken off the crate and
/// set off, and the crate is gone. Crates in reach of the blast go off in the same moment, each credited
/// to the same shooter.
///
/// The blast is the weapons' own (<see cref="Explosion"/>): the same push rule, fall-off, chain, credit,
/// camera kick, effects and sound as a grenade's.
///
/// Life: when it starts, the crate's damage becomes <see cref="CrateDamage"/> and its blast gets
/// <see cref="BlastRadius"/>, <see cref="BlastForce"/> and that damage, whatever its record said.
/// </summary>
public sealed class BombCrate : Component, IExplodable
{
    public const float CrateDamage = 75f;
    public const float BlastRadius = 6f;
    /// <summary>The blast's push, recorded (× the ragdoll's push scale: an impulse of 14 at the centre on
    /// every body in reach). Over a fighter's thirteen bodies that is the push the crate always gave a
    /// whole fighter (momentum 180 at the centre), now dealt body by body like every other blast, so the
    /// light limbs fly further than the torso.</summary>
    public const float BlastForce = 70f;
    /// <summary>Seconds a blast's object stays after the crate is gone (its smoke and sound).</summary>
    public const float BlastLinger = 4f;

    /// <summary>The blast among the crate's descendants, found when it starts.</summary>
    public Explosion? explode;
    public float damage = CrateDamage;
    /// <summary>Set from the crate's arena record (a timer above 0): the crate goes off by itself when <see cref="explodeAfter"/> runs out.</summary>
    public bool auto;
    /// <summary>Seconds left on the timer.</summary>
    public float explodeAfter;

    bool blown, armed;

    public bool Blown => blown;

    // the blast's particles are made with the crate (at a level's start, or on the match's shelf)
    protected internal override void Awake() => GetComponentInChildren<Explosion>(includeInactive: true)?.ReserveEffects();

    protected internal override void Start() => Arm();

    void Arm()
    {
        armed = true;
        damage = CrateDamage;
        explode ??= GetComponentInChildren<Explosion>(includeInactive: true);
        if (explode == null) return;
        explode.radius = BlastRadius;
        explode.force = BlastForce;
        explode.damage = CrateDamage;
    }

    protected internal override void Update()
    {
        if (!auto || blown) return;
        explodeAfter -= Time.DeltaTime;
        if (explodeAfter <= 0f) Blow(null);
    }

    /// <summary>Sets the crate off, crediting <paramref name="shooter"/> (a fighter; none: nobody). A crate
    /// that has gone off does nothing more.</summary>
    public void Blow(IWeaponHolder? shooter)
    {
        if (blown || IsDestroyed) return;
        blown = true;
        if (!armed) Arm();   // set off before its first frame (a chain in the frame it was dropped)
        var own = GetComponent<Collider>();
        if (own != null) own.enabled = false;

        var blast = explode;
        if (blast != null && !blast.IsDestroyed)
        {
            blast.SetDamager(shooter, damage);
            blast.gameObject.SetParent(null, keepWorldPosition: true);
            blast.Explode();
            GameObject.Destroy(blast.gameObject, BlastLinger);
        }
        GameObject.Destroy(gameObject);
    }
}
