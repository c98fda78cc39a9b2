namespace Brawnix.Content;

// The records of the content files that are not catalogue entries of their own folder (weapons,
// outfits and power-ups are read straight into WeaponTemplate, OutfitData and PowerUp). Field names
// are the files' keys. Points and sizes are [x, y] pairs in world units; colours are "#RRGGBB" or
// "#RRGGBBAA"; angles are degrees.

/// <summary>One arena: its identity, its group in the quick-play rotation, how it looks, its solid
/// blocks, where fighters start and guns fall, and its hazards.</summary>
public sealed class ArenaRecord
{
    /// <summary>Unique among the arenas; the match spawns an arena by it.</summary>
    public int id;
    /// <summary>Group key of the rotation: arenas with the same value form one group.</summary>
    public int group;
    /// <summary>Name of the arena's root object.</summary>
    public string name = "";
    public ArenaLook look = new();
    public List<BlockRecord> blocks = new();
    /// <summary>Spawn point i belongs to fighter slot i; each stands over a ground block.</summary>
    public List<float[]> spawns = new();
    /// <summary>Where the timed weapon drop lets guns fall.</summary>
    public List<float[]> drops = new();
    public List<HazardRecord> hazards = new();
    /// <summary>Shapes that are only seen: posts, signs, crystals, icicles.</summary>
    public List<DecorRecord> decor = new();
    public SlideInRecord slideIn = new();
}

/// <summary>A drawn shape of the arena with no collider: a box (<see cref="size"/>, <see cref="corner"/>),
/// a convex polygon (<see cref="points"/> around <see cref="at"/>) or a circle (diameter size[0]), in
/// <see cref="color"/>, shaded to <see cref="bottom"/> when given; behind the blocks, or in front of them
/// with <see cref="front"/> (still behind the fighters).</summary>
public sealed class DecorRecord
{
    public string shape = "box";
    public float[] at = Array.Empty<float>();
    public float[] size = Array.Empty<float>();
    public float[][]? points;
    public float angle;
    public float corner;
    public string color = "";
    public string? bottom;
    /// <summary>Circles: 0 crisp, 1 a soft glow.</summary>
    public float softness;
    public bool front;
}

public sealed class ArenaLook
{
    public SkyRecord sky = new();
    public BlockLook block = new();
    public TowerRow? towers;
}

/// <summary>The sky behind the arena: a vertical gradient meeting at the horizon (0 bottom … 1 top of the view).</summary>
public sealed class SkyRecord
{
    public string top = "", horizon = "", bottom = "";
    public float horizonHeight;
}

/// <summary>How every block is drawn: its face shading from <see cref="face"/> at the top to
/// <see cref="shadow"/> at the bottom, and a lighter lip <see cref="edge"/> along its top, at most
/// <see cref="lip"/> thick (and never more than 30 % of the block's height).</summary>
public sealed class BlockLook
{
    public string face = "", shadow = "", edge = "";
    public float lip;
}

/// <summary>Faint towers far behind the arena, for depth: each [centre x, width, top y], all standing
/// on <see cref="foot"/> (below the view).</summary>
public sealed class TowerRow
{
    public string tint = "";
    /// <summary>Colour at a tower's foot (the tint fading out).</summary>
    public string fade = "";
    public float corner;
    /// <summary>Height of every tower's foot, world units.</summary>
    public float foot;
    public List<float[]> list = new();
}

/// <summary>A solid, static part of the arena: a collider and its drawing.</summary>
public sealed class BlockRecord
{
    public string name = "";
    /// <summary>"box" (<see cref="size"/>, corners rounded by <see cref="corner"/>), "polygon" (the convex
    /// outline <see cref="points"/>, 3 to 8 corners around <see cref="at"/>: slopes, wedges, the underside
    /// of a floating island) or "circle" (diameter size[0]: a boulder, a rounded cap).</summary>
    public string shape = "box";
    public float[] at = Array.Empty<float>();
    /// <summary>Box: [width, height]; circle: [diameter, diameter]; polygon: not read (its outline gives it).</summary>
    public float[] size = Array.Empty<float>();
    /// <summary>Polygon: the corners [x, y] relative to <see cref="at"/>, convex, either winding.</summary>
    public float[][]? points;
    /// <summary>Turn of the block, degrees counter-clockwise (a tilted box is a ramp).</summary>
    public float angle;
    public float corner;
    /// <summary>Tag of the block's object: "Ground" for what fighters stand on.</summary>
    public string tag = "Ground";
    public float friction = 0.3f;
}

/// <summary>
/// A hazard placed in the arena, built by its <see cref="kind"/> (the name of the behaviour it gets):
///   "Saw"                  a spinning blade of diameter size[0] (size is [d, d]); <see cref="side"/>,
///                          <see cref="spin"/>, <see cref="fling"/>, and <see cref="travel"/> when it moves;
///   "LaserTurret"          a turret of <see cref="size"/> turned by <see cref="angle"/>, its beam
///                          reaching <see cref="reach"/>;
///   "TouchMeAndTakeDamage" a hot surface of <see cref="size"/> hurting with <see cref="damage"/> (stood on
///                          like ground);
///   "UnstablePlatf"        a platform of <see cref="size"/> that falls 0.8 s after it is first touched;
///   "BombCrate"            an exploding crate of <see cref="size"/> (its name contains "Bomb"), set off by
///                          hits or by its own <see cref="timer"/>.
/// Fields another kind does not read are left out of its entry.
/// </summary>
public sealed class HazardRecord
{
    public string kind = "";
    /// <summary>Name of the hazard's object; unique among the arena's blocks and hazards.</summary>
    public string name = "";
    /// <summary>Centre, world units (a moving saw's starting end).</summary>
    public float[] at = Array.Empty<float>();
    public float[] size = Array.Empty<float>();
    /// <summary>Saw: +1 spins counter-clockwise in the plane (clockwise on screen), −1 the other way, 0 at random.</summary>
    public int side;
    /// <summary>Saw: spin of the drawn blade, degrees per second.</summary>
    public float spin = 540f;
    /// <summary>Saw: strength of its fling, a force on a whole fighter by the ragdoll's push rule (scaled,
    /// then shared by each body's mass).</summary>
    public float fling = 1500f;
    /// <summary>Saw: the far end of its back-and-forth travel, relative to <see cref="at"/>; none: it stays.</summary>
    public float[]? travel;
    /// <summary>Laser turret: the way the beam points, degrees counter-clockwise from +x (screen left).</summary>
    public float angle;
    /// <summary>Laser turret: the ray's reach, world units.</summary>
    public float reach = 12f;
    /// <summary>Damaging surface: damage when a part comes into contact.</summary>
    public float damage = 10f;
    /// <summary>Crate: seconds until it goes off by itself; 0: only when something sets it off.</summary>
    public float timer;
}

/// <summary>The slide-in of the arena at a wave change.</summary>
public sealed class SlideInRecord
{
    public float seconds;
    /// <summary>An easing name: Linear, EaseIn, EaseOut, EaseInOut, BackIn, BackOut.</summary>
    public string ease = "";
}

/// <summary>The effects file: every particle preset, and which of them the arena uses as weather and
/// as backdrop effects with the backdrop's colour schemes.</summary>
public sealed class EffectsRecord
{
    public List<ParticlePreset> presets = new();
    /// <summary>Names of the weather presets (one of them or none plays in an arena).</summary>
    public List<string> weather = new();
    /// <summary>Names of the backdrop presets (one at a time shows behind the arena).</summary>
    public List<string> backdrops = new();
    /// <summary>Colour schemes of the backdrop: each a list of colours spread evenly over 0..1.</summary>
    public List<List<string>> backdropGradients = new();
}

/// <summary>
/// A particle system's settings. A field left out keeps the system's own default; the applier sets
/// the rest. Children are further systems on child objects (a flash and smoke with a blast).
/// </summary>
public sealed class ParticlePreset
{
    /// <summary>Name of the effect's object; unique among the presets of the file.</summary>
    public string name = "";
    /// <summary>Sorting layer: Background, Default, Top or Foreground.</summary>
    public string? layer;
    public int? order;
    /// <summary>Local position of the effect's object.</summary>
    public float[]? at;
    public bool? loop, prewarm, playOnAwake;
    public float? duration;
    /// <summary>Particles per second while emitting.</summary>
    public float? rate;
    public int? maxParticles;
    /// <summary>Each [time, count] or [time, min, max].</summary>
    public float[][]? bursts;
    /// <summary>Point, Cone, Circle or Box.</summary>
    public string? shape;
    public float? coneAngle, radius;
    /// <summary>[along the emitter's forward axis, across it].</summary>
    public float[]? boxSize;
    /// <summary>Direction of emission relative to the emitter, degrees (90 up, −90 down).</summary>
    public float? direction;
    /// <summary>[constant] or [min, max].</summary>
    public float[]? startSpeed, startLifetime, startSize, startRotation, startSpin;
    /// <summary>One colour, or two to pick between uniformly.</summary>
    public string[]? startColor;
    /// <summary>Instead of <see cref="startColor"/>: each particle takes a random point of this gradient.</summary>
    public GradientKey[]? startGradient;
    public float? gravity, drag, swayAmplitude, swayFrequency, softness, streakLength, ringWidth;
    public float[]? wind;
    /// <summary>World or Local.</summary>
    public string? space;
    /// <summary>Circle, Square, Streak, Leaf, Ring, Plus or Shard.</summary>
    public string? renderMode;
    public CurveRecord? sizeOverLifetime, alphaOverLifetime;
    public List<ParticlePreset>? children;
}

public sealed class GradientKey
{
    public float at;
    public string color = "";
}

/// <summary>A curve over a particle's life: exactly one of a straight line [from, to], a fade
/// [fade-in share, fade-out share], or keys [[time, value], …].</summary>
public sealed class CurveRecord
{
    public float[]? linear;
    public float[]? fadeInOut;
    public float[][]? keys;
}

/// <summary>The economy file: the daily reward cycle, the mission panel and the products sold for
/// money.</summary>
public sealed class EconomyRecord
{
    /// <summary>Coins of each reward day, in order; the cycle starts again after the last.</summary>
    public List<int> dailyRewards = new();
    /// <summary>Daily-mission slots (cards on the mission panel).</summary>
    public int missionSlots;
    /// <summary>Every product id the purchase service registers, in order.</summary>
    public List<string> products = new();
    public List<CoinPack> coinPacks = new();
}

/// <summary>A coin pack of the coin shop.</summary>
public sealed class CoinPack
{
    public int coin;
    /// <summary>Shown price, dollars.</summary>
    public float price;
    public string sku = "";
    public string packname = "";
}
