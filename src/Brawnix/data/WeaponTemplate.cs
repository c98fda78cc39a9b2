namespace Brawnix.Data;

/// <summary>How a trigger pull fires.</summary>
public enum WeaponAttackType { Single = 0, Multiple = 1, Burst = 2, Double = 3, Active = 4 }

/// <summary>How a projectile is sent off: at a speed, or pushed by an impulse.</summary>
public enum BulletLaunchType { Velocity = 0, Force = 1 }

/// <summary>The projectile kinds: a plain bullet (ricochets off ground and bounds), a constant-speed
/// bouncer, a bouncing grenade, a grenade that sticks where it lands, a rocket, a shell that bursts
/// into ten fragments, and a shot that splits in two as it ages.</summary>
public enum ProjectileKind { Bullet, BounceBullet, Grenade, StickyGrenade, Missile, OctoBullet, SplitBullet }

/// <summary>
/// One weapon of the catalogue, as written in the weapons content file: identity and prices (what the
/// shop shows), its statistics and attack pattern (what a fired gun needs), and the gun's body, a
/// silhouette of simple parts and its shot sound (what <c>WeaponBuilder</c> turns into a scene object).
/// Field names are the content file's keys.
/// </summary>
public sealed class WeaponTemplate
{
    /// <summary>Catalogue identifier, equal to the weapon's position in the catalogue list.</summary>
    public int id;
    /// <summary>Display name.</summary>
    public string itemName = "";
    /// <summary>Coin price; 0 means not sold for coins.</summary>
    public int priceCoin;
    /// <summary>Real-money price, dollars; 0 means not sold that way.</summary>
    public float priceInapp;
    /// <summary>Store product identifier of the real-money sale (empty when not sold that way).</summary>
    public string sku = "";
    /// <summary>Icon sprite name.</summary>
    public string sprName = "";
    /// <summary>How an owned weapon goes up a level in the shop: false for its upgrade price in coins,
    /// true for watching a video to the end (no coins).</summary>
    public bool upgradeByVideo;

    /// <summary>Rounds at level 0.</summary>
    public int baseAmmo;
    /// <summary>Extra rounds per upgrade level.</summary>
    public int upgradeAmmo;
    /// <summary>Damage of one projectile at level 0 (× 1.05 per level).</summary>
    public float damage;
    /// <summary>Seconds between shots.</summary>
    public float shootCooldown;
    /// <summary>Impulse pushing the holder back on a shot.</summary>
    public float recoilForce;
    /// <summary>Largest random deflection of a shot, degrees.</summary>
    public float spread;
    public WeaponAttackType attackType;
    /// <summary>Name of the projectile template a shot makes (empty for a blast weapon).</summary>
    public string bullet = "";
    /// <summary>Lower bound of a projectile's life, seconds.</summary>
    public float bulletAliveTime;
    /// <summary>Particle preset played at the muzzle on each shot (empty: none).</summary>
    public string muzzleFlash = "";
    /// <summary>Projectiles of one fan shot (<see cref="WeaponAttackType.Multiple"/>).</summary>
    public int multipleShotCount;
    /// <summary>Projectiles of one burst (<see cref="WeaponAttackType.Burst"/>).</summary>
    public int burstShotCount;
    /// <summary>Seconds between the projectiles of a burst.</summary>
    public float burstDelay = 0.05f;
    public BulletLaunchType blType;
    /// <summary>Launch speed range for <see cref="BulletLaunchType.Velocity"/>, units/s.</summary>
    public float speedMin, speedMax;
    /// <summary>Launch impulse range for <see cref="BulletLaunchType.Force"/>.</summary>
    public float forceMin, forceMax;
    /// <summary>The blast of an <see cref="WeaponAttackType.Active"/> weapon (a flame or a beam); none otherwise.</summary>
    public ActiveBlast? active;
    /// <summary>The projectile a shot makes; left out, a plain bullet of the kind <see cref="bullet"/>
    /// names (a name that is no kind, such as "Rocket", is looked up in <see cref="ProjectileRecord.KindFor"/>).</summary>
    public ProjectileRecord? projectile;
    /// <summary>Length of a laser sight from the muzzle, units; 0 for none.</summary>
    public float laserSight;
    /// <summary>Distance a computer fighter holding this gun keeps from its opponent, world units (the
    /// view is 17.8 wide, so at most its half, 8.9).</summary>
    public float gunRange;

    /// <summary>How the shot sounds; none for a weapon that fires silently.</summary>
    public SoundRecipe? shotSound;
    /// <summary>The gun's body: mass, colliders, drawing and muzzle.</summary>
    public WeaponBody body = new();

    /// <summary>Coins for the next upgrade from level <paramref name="level"/>: × 1.25 per level, rounded
    /// to the nearest coin (a half to the even neighbour). A level so high that the price passes the
    /// largest balance (only from an edited save) asks that largest balance instead of wrapping round.</summary>
    public static int UpgradePrice(int priceCoin, int level)
    {
        float price = MathF.Round(priceCoin * MathF.Pow(1.25f, level), MidpointRounding.ToEven);
        if (float.IsNaN(price) || price <= 0f) return 0;
        return price >= int.MaxValue ? int.MaxValue : (int)price;
    }
}

/// <summary>The physical and drawn gun, in the gun's own frame: the pivot (origin) is where the hand
/// holds it, the barrel points along +X.</summary>
public sealed class WeaponBody
{
    public float mass;
    /// <summary>Linear drag, 1/s.</summary>
    public float drag;
    public List<WeaponCollider> colliders = new();
    /// <summary>Drawn in list order (later parts over earlier ones).</summary>
    public List<SilhouettePart> silhouette = new();
    /// <summary>Where projectiles appear; its forward axis is the barrel's.</summary>
    public float[] muzzle = Array.Empty<float>();
}

/// <summary>A box collider of a gun. Without a <see cref="name"/> it sits on the gun's root, offset to
/// <see cref="at"/> (it cannot turn); with one it is a child object of that name placed at
/// <see cref="at"/> and turned by <see cref="degrees"/>.</summary>
public sealed class WeaponCollider
{
    public string? name;
    public float[] at = Array.Empty<float>();
    public float degrees;
    public float[] size = Array.Empty<float>();
    public float friction = 0.6f;
}

/// <summary>One simple shape of a gun's drawing: a rounded box (centre, size, turn, corner radius), a
/// circle (centre, diameter as the size's width) or a polygon (its corners, in the gun's frame).</summary>
public sealed class SilhouettePart
{
    /// <summary>"box", "circle" or "polygon".</summary>
    public string shape = "box";
    public float[] at = Array.Empty<float>();
    public float degrees;
    public float[] size = Array.Empty<float>();
    public float corner;
    public float[][] points = Array.Empty<float[]>();
}

/// <summary>The short blast of an active weapon: a box-shaped trigger in front of the muzzle and the
/// particle preset it plays; with a <see cref="beam"/> colour it is a beam weapon's blast, drawn while it
/// is live as a line from the muzzle to the first thing in the way (at most to the box's far end).</summary>
public sealed class ActiveBlast
{
    public float[] at = Array.Empty<float>();
    public float[] size = Array.Empty<float>();
    public string effect = "";
    /// <summary>Colour of the drawn beam ("#RRGGBB" or "#RRGGBBAA"); empty: no beam (a flame).</summary>
    public string beam = "";
    /// <summary>Width of the drawn beam, units.</summary>
    public float beamWidth = 0.06f;
}

/// <summary>
/// A synthesised sound: a buffer <see cref="seconds"/> long, its layers added, an optional low-pass,
/// soft clipping by <see cref="drive"/>, then scaled to <see cref="peak"/>.
/// </summary>
public sealed class SoundRecipe
{
    public float seconds;
    public float peak;
    public float drive;
    /// <summary>Hz; 0 for none.</summary>
    public float lowPass;
    /// <summary>Largest random change of pitch each time it plays, in the units of the audio
    /// system's pitch (−1..1, an octave each way), so repeated shots do not sound identical.</summary>
    public float pitchJitter;
    public List<SoundLayer> layers = new();
}

/// <summary>One layer of a <see cref="SoundRecipe"/>: a "tone" (a wave gliding from one pitch to
/// another) or a "noise" burst (filtered noise whose cut-off glides). Envelope: attack, hold, release
/// seconds and an optional curve (3 when left out).</summary>
public sealed class SoundLayer
{
    /// <summary>"tone" or "noise".</summary>
    public string kind = "";
    /// <summary>Tone wave: "Sine", "Triangle", "Square" or "Saw".</summary>
    public string wave = "Sine";
    /// <summary>Noise filter: "None", "LowPass", "BandPass" or "HighPass".</summary>
    public string filter = "LowPass";
    /// <summary>Hz: a tone's pitch, a noise burst's cut-off.</summary>
    public float from, to;
    /// <summary>Seconds the glide from <see cref="from"/> to <see cref="to"/> takes (0: over the whole layer).</summary>
    public float glide;
    /// <summary>Filter resonance of a noise burst.</summary>
    public float q = 0.7f;
    /// <summary>Noise generator seed (each noise layer of the game its own, so no two sound alike).</summary>
    public uint seed = 1;
    public float[] envelope = Array.Empty<float>();
    public float gain = 0.5f;
    /// <summary>Seconds into the sound the layer begins.</summary>
    public float start;
}

/// <summary>
/// A projectile template: its kind, body, look, life and the kind's own values. Lengths in world units,
/// speeds in units/s (below 120: the physics moves no body more than 2 units a step), times in seconds.
/// </summary>
public sealed class ProjectileRecord
{
    public ProjectileKind kind;
    /// <summary>Radius of its round collider.</summary>
    public float radius = 0.06f;
    public float mass = 0.05f;
    /// <summary>Travel speed until a speed launch sets its own (a pushed rocket keeps this one).</summary>
    public float speed = 20f;
    /// <summary>Life time; 0 is unlimited (the weapon raises it to its own bound).</summary>
    public float aliveTime;
    /// <summary>Ricochets off ground and bounds (plain bullets and the kinds that use their collision).</summary>
    public int reflectCount;
    /// <summary>Contacts a bouncer or a grenade survives.</summary>
    public int bounceCount = 3;
    /// <summary>Bounciness of its collider, 0..1 (a bouncer 1, a grenade about 0.4).</summary>
    public float restitution;
    /// <summary>Split shot: degrees each copy turns away, and the generation it starts at.</summary>
    public float splitAngle = 15f;
    public int splitCount;
    /// <summary>Drawn as a rounded streak this long (at least its diameter) in this colour.</summary>
    public float length = 0.2f;
    public string color = "#FFE27A";
    /// <summary>Particle presets where it hits and where its life ends (empty: none).</summary>
    public string hitEffect = "";
    public string destroyEffect = "";
    /// <summary>The blast of a grenade, sticky grenade or rocket.</summary>
    public BlastRecord? explosion;
    /// <summary>The fragments of a bursting shell.</summary>
    public ProjectileRecord? fragment;

    /// <summary>The kind a weapon's projectile name stands for when the weapon gives no projectile record:
    /// the kind of that name, "Rocket" for a rocket; anything else a plain bullet.</summary>
    public static ProjectileKind KindFor(string bulletName)
        => Enum.TryParse<ProjectileKind>(bulletName, ignoreCase: false, out var k) ? k
            : bulletName == "Rocket" ? ProjectileKind.Missile : ProjectileKind.Bullet;

    /// <summary>The kinds that set off a blast.</summary>
    public static bool Explodes(ProjectileKind k) => k is ProjectileKind.Grenade or ProjectileKind.StickyGrenade or ProjectileKind.Missile;
}

/// <summary>A blast: its radius (units), its push (catalogue force units) and its particle preset.
/// Its damage is the projectile's.</summary>
public sealed class BlastRecord
{
    public float radius = 3f;
    public float force = 150f;
    public string effect = "";
}
