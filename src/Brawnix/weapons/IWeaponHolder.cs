using Brawnix.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Brawnix.Weapons;

/// <summary>What a gun and its projectiles know of a fighter: the colour its guns are drawn in, the
/// bodies a shot pushes back, whether it belongs to the menu's demo fight, and how to let go of a gun.
/// The stickman's hub implements it; nothing here reaches further into the holder. A projectile keeps
/// its shooter as this to credit hits to.</summary>
public interface IWeaponHolder
{
    /// <summary>The colour the holder's guns are drawn in.</summary>
    Color gunMatToShow { get; }

    /// <summary>The holder's main body: its object's layer is the fighter's layer (projectiles and a
    /// flame's blast take it), and a fan of shots kicks it back.</summary>
    RigidBody? MainBody { get; }

    /// <summary>The body a shot's recoil pushes back.</summary>
    RigidBody? HoldingBody { get; }

    /// <summary>True for a fighter of the menu's demo fight (its shots are quieter and gated).</summary>
    bool IsMenuVisual { get; }

    /// <summary>Lets the held gun go (a spent gun asks this of its holder).</summary>
    void DropWeapon();
}

/// <summary>Something a projectile, a blast or a flame can hurt: a fighter's body part.</summary>
public interface IHitTarget
{
    /// <summary>A hit of <paramref name="damage"/> credited to <paramref name="attacker"/> (none: nobody
    /// is credited), pushing with <paramref name="force"/> (half of it as an impulse when longer than 1).</summary>
    void TakeDamage(float damage, IWeaponHolder? attacker, Vector2 force);
}

/// <summary>Something a projectile, a blast or a flame sets off: an exploding crate.</summary>
public interface IExplodable
{
    /// <summary>Sets it off, its blast credited to <paramref name="by"/> (none: nobody is credited).</summary>
    void Blow(IWeaponHolder? by);
}
