using Brawnix.Platform;
using Brawnix.Platform.Audio;
using Brawnix.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brawnix.Data;

/// <summary>Every sound effect of the game.</summary>
public enum SoundId
{
    /// <summary>A punch cutting the air.</summary>
    Swing,
    /// <summary>A stickman taking a hit: a thud with a slap on top.</summary>
    GetHit,
    /// <summary>A soft whoosh going up.</summary>
    Jump,
    /// <summary>Feet meeting the ground.</summary>
    Land,
    /// <summary>A weapon picked up: a bright two-note blip.</summary>
    Pickup,
    /// <summary>A stickman going down: a falling tone and two thuds.</summary>
    Die,
    /// <summary>A blast (crates, rockets).</summary>
    Explosion,
    /// <summary>A saw blade biting.</summary>
    SawHit,
    /// <summary>An on-screen button.</summary>
    ButtonClick,
    /// <summary>Coins added to the balance.</summary>
    CoinGain,
    Heal,
    /// <summary>The immortality shield going up.</summary>
    Immortal,
    /// <summary>The other fighters freezing.</summary>
    Freeze,
    /// <summary>The result jingle of a won level.</summary>
    Win,
    /// <summary>The result jingle of a lost level.</summary>
    Lose,
    /// <summary>A crumbling platform starting to give way: a creak and a trickle of grit.</summary>
    Crumble,
}

/// <summary>Where the sound player finds the clip of a sound (the synthesised sound bank). The game
/// registers one with its scene at start-up; without one, sounds are counted but none is voiced.</summary>
public interface ISoundClips
{
    AudioClip Get(SoundId id);
}

/// <summary>
/// Playing the game's sound effects: checks the stored sound option each time, places the sound
/// left or right by where it happens on screen, and varies the pitch of often-repeated sounds a
/// little so a flurry of punches does not sound mechanical. The variation has its own generator and
/// never draws from the game's random numbers. One per scene (see <see cref="Sounds"/>).
/// </summary>
public sealed class SoundPlayer
{
    /// <summary>Pitch variation per sound, ± octaves.</summary>
    static readonly float[] jitter = BuildJitter();

    uint jitterState = 0x2545F491u;

    /// <summary>Sound effects that passed the sound option (heard or, with no device, not).</summary>
    public long Played { get; private set; }

    /// <summary>The last sound that passed the sound option, with its volume and pan.</summary>
    public (SoundId id, float volume, float pan)? Last { get; private set; }

    /// <summary>The clip of the last <see cref="Play(AudioClip?, float, Vector2?, float)"/> that passed the sound option.</summary>
    public AudioClip? LastClip { get; private set; }

    /// <summary>Plays sound <paramref name="id"/> (see <see cref="Sounds.Play(SoundId, float, Vector2?)"/>),
    /// its clip taken from <paramref name="scene"/>'s <see cref="ISoundClips"/>.</summary>
    public bool Play(SoundId id, float volume, Vector2? worldPosition, Scene scene)
    {
        if (!Sounds.Enabled) return false;
        float pan = worldPosition.HasValue ? Sounds.PanFor(worldPosition.Value) : 0f;
        Played++;
        Last = (id, AudioSystem.ClampVolume(volume), pan);
        // with no device the clip is not even made: a headless run never pays for synthesis
        if (!AudioSystem.IsOn) return false;
        var clips = scene.Services.Get<ISoundClips>();
        if (clips == null) return false;
        return AudioSystem.PlayOneShot(clips.Get(id), volume, NextJitter(jitter[(int)id]), pan);
    }

    /// <summary>Plays a clip held by a game object (see <see cref="Sounds.Play(AudioClip?, float, Vector2?, float)"/>).</summary>
    public bool Play(AudioClip? clip, float volume, Vector2? worldPosition, float pitchJitter = 0f)
    {
        if (clip == null || !Sounds.Enabled) return false;
        float pan = worldPosition.HasValue ? Sounds.PanFor(worldPosition.Value) : 0f;
        Played++;
        LastClip = clip;
        return AudioSystem.PlayOneShot(clip, volume, NextJitter(pitchJitter), pan);
    }

    float NextJitter(float range)
    {
        if (range <= 0f) return 0f;
        uint x = jitterState;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        jitterState = x;
        float u = (x >> 8) * (2f / 16777216f) - 1f;   // −1..1
        return u * range;
    }

    static float[] BuildJitter()
    {
        var j = new float[Enum.GetValues<SoundId>().Length];
        j[(int)SoundId.Swing] = 0.08f;
        j[(int)SoundId.GetHit] = 0.07f;
        j[(int)SoundId.Jump] = 0.05f;
        j[(int)SoundId.Land] = 0.06f;
        j[(int)SoundId.SawHit] = 0.05f;
        j[(int)SoundId.Explosion] = 0.04f;
        j[(int)SoundId.Die] = 0.04f;
        return j;
    }
}

/// <summary>
/// The game's sound effects, played through the active scene's <see cref="SoundPlayer"/> (none: nothing
/// plays). The sound option and the pan are the same for every scene.
/// </summary>
public static class Sounds
{
    /// <summary>How far a sound at the screen's edge is placed to that side (0..1): a hint, not a jump.</summary>
    public const float PanWidth = 0.6f;

    static SoundPlayer? Registered => Scene.Active?.Services.Get<SoundPlayer>();

    /// <summary>Sound effects of the active scene that passed the sound option (heard or, with no device, not).</summary>
    public static long Played => Registered?.Played ?? 0;

    /// <summary>The active scene's last sound that passed the sound option, with its volume and pan.</summary>
    public static (SoundId id, float volume, float pan)? Last => Registered?.Last;

    /// <summary>The clip of the active scene's last <see cref="Play(AudioClip?, float, Vector2?, float)"/> that passed the sound option.</summary>
    public static AudioClip? LastClip => Registered?.LastClip;

    /// <summary>True when sound effects may play now: the store is open and its "Sound" option is on.
    /// Read each time a sound plays.</summary>
    public static bool Enabled => Prefs.IsOpen && PersistenData.Sound;

    /// <summary>
    /// Plays sound <paramref name="id"/> once at <paramref name="volume"/> (0..1) when the sound
    /// option is on; placed by <paramref name="worldPosition"/> when given (the middle of the screen
    /// otherwise). True when it was heard.
    /// </summary>
    public static bool Play(SoundId id, float volume = 1f, Vector2? worldPosition = null)
        => Scene.Active is { } scene && scene.Services.GetOrAdd<SoundPlayer>().Play(id, volume, worldPosition, scene);

    /// <summary>
    /// Plays a clip held by a game object (a weapon's shot sound, a hazard's hit sound) the same
    /// way: only while the sound option is on, placed by <paramref name="worldPosition"/>, its pitch
    /// varied by up to ± <paramref name="pitchJitter"/> octaves (a shot's recipe gives its own). A
    /// missing clip plays nothing. True when it was heard.
    /// </summary>
    public static bool Play(AudioClip? clip, float volume = 1f, Vector2? worldPosition = null, float pitchJitter = 0f)
        => Scene.Active is { } scene && scene.Services.GetOrAdd<SoundPlayer>().Play(clip, volume, worldPosition, pitchJitter);

    /// <summary>Pan for a world point: −<see cref="PanWidth"/> at the screen's left edge,
    /// +<see cref="PanWidth"/> at its right (the camera is mirrored: world −X is screen right).
    /// 0 with no camera.</summary>
    public static float PanFor(Vector2 world)
    {
        var cam = WorldCamera.main;
        if (cam == null || cam.HalfWidth <= 0f) return 0f;
        float across = (cam.Position.X - world.X) / cam.HalfWidth;
        if (!float.IsFinite(across)) return 0f;
        return Math.Clamp(across, -1f, 1f) * PanWidth;
    }
}
