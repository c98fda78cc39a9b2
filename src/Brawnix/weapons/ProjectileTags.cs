namespace Brawnix.Weapons;

/// <summary>The object tags projectiles react to.</summary>
public static class ProjectileTags
{
    /// <summary>Arena ground and walls: a bullet with ricochets left bounces off them.</summary>
    public const string Ground = "Ground";
    /// <summary>The arena's bounds: bounced off like ground.</summary>
    public const string GameBound = "GameBound";
    /// <summary>Hazards that remove a projectile touching them (no blast, no burst, no split).</summary>
    public const string KillOnTouch = "KillOnTouch";

    /// <summary>Collider kinds (<c>Collider.contactKind</c> bits): a gun, a projectile. Projectiles pass
    /// through both without touching.</summary>
    public const int WeaponKind = 1 << 0, ProjectileKind = 1 << 1;
}
