namespace Brawnix.Data;

/// <summary>How a trigger pull fires.</summary>
public enum WeaponAttackType { Single = 0, Multiple = 1, Burst = 2, Double = 3, Active = 4 }

/// <summary>How a projectile is sent off: at a speed, or pushed by an impulse.</summary>
public enum BulletLaunchType { Velocity = 0, Force = 1 }

/// <summary>What a projectile does in flight and when it meets something: a plain bullet (ricochets off
/// ground and bounds while it has <see cref="BulletTemplate.reflectCount"/> left), one that bounces at
/// constant speed, a grenade that bounces and then blows, a sticky grenade that stops where it lands and
/// blows after its life time, a missile that blows on contact, one that bursts into ten fragments at the
/// end of its life, and one that splits in two at the end of its life.</summary>
public enum BulletKind { Bullet = 0, BounceBullet = 1, Grenade = 2, StickyGrenade = 3, Missile = 4, OctoBullet = 5, SplitBullet = 6 }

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
    /// <summary>The projectile a shot makes: its kind and the values that kind needs (none: a plain
    /// <see cref="BulletKind.Bullet"/> with the projectile's defaults).</summary>
    public BulletTemplate? bulletPrefab;
    /// <summary>A beam from the muzzle along the barrel to whatever it meets: on an
    /// <see cref="WeaponAttackType.Active"/> weapon it is the blast (drawn and hurting while the blast is
    /// live), on any other a sight (always drawn while held, harmless). None: no beam.</summary>
    public LaserBeam? laser;
    /// <summary>Distance a computer fighter holding this gun keeps from its opponent, world units (the
    /// view is 17.8 wide, so at most its half, 8.9).</summary>
    public float gunRange;

    /// <summary>How the shot sounds; none for a weapon that fires silently.</summary>
    public SoundRecipe? shotSound;
    /// <summary>The gun's body: mass, colliders, drawing and muzzle.</summary>
    public WeaponBody body = new();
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

/// <summary>The short blast of a flame weapon: a box-shaped trigger in front of the muzzle and the
/// particle preset it plays.</summary>
public sealed class ActiveBlast
{
    public float[] at = Array.Empty<float>();
    public float[] size = Array.Empty<float>();
    public string effect = "";
}

/// <summary>A projectile template of the weapons content file, in world units and seconds. Which
/// fields count depends on <see cref="kind"/>; the others are left at 0.</summary>
public sealed class BulletTemplate
{
    public BulletKind kind;
    /// <summary>Radius of its round collider and of its drawing.</summary>
    public float radius = 0.05f;
    /// <summary>How it is drawn ("#RRGGBB" or "#RRGGBBAA"); empty: the shooter's gun colour.</summary>
    public string color = "";
    /// <summary>Mass: what a launch impulse (<see cref="BulletLaunchType.Force"/>) and blasts act on.</summary>
    public float mass = 0.1f;
    /// <summary>Life time, seconds; 0 or less means unlimited (the weapon raises it to its
    /// <c>bulletAliveTime</c>). A sticky grenade blows this long after it sticks.</summary>
    public float aliveTime;
    /// <summary>Ricochets off ground and bounds a plain bullet has (each takes a fifth of its damage).</summary>
    public int reflectCount;
    /// <summary>Contacts a bouncing bullet or a grenade makes before it ends.</summary>
    public int bounceCount;
    /// <summary>The blast of a grenade, sticky grenade or missile (its damage is the projectile's).</summary>
    public ExplosionTemplate? explode;
    /// <summary>Degrees between the two halves of a split bullet and its heading.</summary>
    public float splitAngle;
    /// <summary>Generation of a split bullet: 0 splits twice (2, then 4), 1 once, 2 or more never.</summary>
    public int splitcount;
    /// <summary>The fragments an <see cref="BulletKind.OctoBullet"/> bursts into (ten of them).</summary>
    public BulletTemplate? bulletPrefab;
}

/// <summary>A radial blast: everything within <see cref="radius"/> is pushed by up to <see cref="force"/>
/// (an impulse before the fighters' mass rule) and body parts are hurt by the projectile's damage,
/// falling off linearly to nothing at the rim.</summary>
public sealed class ExplosionTemplate
{
    public float radius;
    public float force;
}

/// <summary>A laser beam cast from the muzzle along the barrel up to <see cref="maxLaserDistance"/>,
/// drawn <see cref="width"/> wide in <see cref="color"/>.</summary>
public sealed class LaserBeam
{
    public float maxLaserDistance;
    public float width = 0.03f;
    public string color = "#FF3030C0";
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
