using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Audio;

namespace Brawnix.Screens;

/// <summary>
/// The background music: plays its tracks one after another, each once, in list order from a random
/// one and wrapping from the last to the first, on the audio source of its object.
///
/// The stored music option rules it: off stops the music, on again starts a random track. The match
/// lowers the music under the count-down and the result by setting <see cref="volume"/>, and the
/// screens that follow restore it with <see cref="ChangeVolume"/>(−1); the heard loudness glides to
/// a new volume over <see cref="GlideSeconds"/> instead of jumping. A held source (the game is
/// paused) is not a finished one, and neither is a source playing without a sound device (it keeps
/// time as if it played), so no track is skipped by a pause or by a machine without sound.
///
/// The tracks may still be in the making when the box starts: it waits for them without holding up
/// a frame and starts once they are there.
/// </summary>
public sealed class MusicBox : Component, Match.IMusicBox
{
    /// <summary>The audio source on the same object, taken when the box starts.</summary>
    public AudioSource musicSource = null!;
    /// <summary>The tracks in play order.</summary>
    public AudioClip[] clips = [];
    /// <summary>Tracks still being made; they become <see cref="clips"/> when done.</summary>
    public Task<AudioClip[]>? pendingClips;
    /// <summary>Starts making the tracks; called on the box's second frame, so that making them
    /// does not compete with the game's own start-up for the first one.</summary>
    public Func<Task<AudioClip[]>>? makeTracks;
    /// <summary>The track playing (−1 before the first).</summary>
    public int currentIndex = -1;
    /// <summary>The normal music volume, 0..1.</summary>
    public float baseVolume = 0.6f;
    /// <summary>A further loudness factor on top of the volume, 0..1 (1 by default). The player's master
    /// and music sliders are not this: they apply through the source's music channel.</summary>
    public Func<float> channelVolume = () => 1f;
    /// <summary>True while the game is paused (the sound of a paused match stands still): the track
    /// is held where it is and goes on afterwards.</summary>
    public Func<bool> gamePaused = () => AudioSystem.Paused;
    /// <summary>Where the random first track comes from (its own generator: the music never draws
    /// from the fight's random numbers).</summary>
    public Random random = new();

    /// <summary>Seconds of real time a change of volume takes to be heard in full (a glide, not a jump).</summary>
    public const float GlideSeconds = 0.3f;

    float duck = 1f;
    float heard = -1f;        // the loudness the source plays at now, gliding to the wanted one
    bool subscribed;
    int framesPlayed;

    /// <summary>The music's loudness before the player's own volume, 0..1: the base volume, or what
    /// the count-down and the result lowered it to.</summary>
    public float volume
    {
        get => duck;
        set { duck = AudioSystem.ClampVolume(value); Apply(0f); }
    }

    /// <summary>Sets the volume to <paramref name="value"/> when it is 0 or more; a negative value
    /// (−1) restores <see cref="baseVolume"/>.</summary>
    public void ChangeVolume(float value) => volume = value >= 0f ? value : baseVolume;

    /// <summary>A music box on its own object in <paramref name="scene"/>, playing the tracks
    /// <paramref name="makeTracks"/> makes (null: none, the box stays quiet).</summary>
    public static MusicBox Create(Scene scene, Func<Task<AudioClip[]>>? makeTracks)
    {
        var go = new GameObject("MusicBox", null, scene);
        go.AddComponent<AudioSource>();
        var box = go.AddComponent(new MusicBox { makeTracks = makeTracks });
        scene.Services.Set(box);
        return box;
    }

    static bool MusicOn => Prefs.IsOpen && PersistenData.Music;

    protected internal override void Start()
    {
        musicSource = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        musicSource.loop = false;
        // the options' master and music sliders reach the track through the source's channel
        musicSource.channel = AudioChannel.Music;
        PersistenData.OnMusicChange += OnMusicChange;
        subscribed = true;
        TakeFinishedTracks();
        if (MusicOn) PlayRandom();
        volume = baseVolume;
    }

    protected internal override void Update()
    {
        if (musicSource == null) return;
        if (framesPlayed < 2 && ++framesPlayed == 2) AskForTracks();
        TakeFinishedTracks();
        if (gamePaused()) musicSource.Pause();
        else musicSource.UnPause();
        Apply(Time.UnscaledDeltaTime);
        if (clips.Length == 0 || !MusicOn) return;
        // held (paused) or timed without a device is not over: only a track that ended moves on
        if (musicSource.isPlaying || musicSource.isPaused) return;
        if (currentIndex < 0) PlayRandom();
        else PlayClip((currentIndex + 1) % clips.Length);
    }

    protected internal override void OnDestroy()
    {
        if (subscribed) PersistenData.OnMusicChange -= OnMusicChange;
        subscribed = false;
    }

    void OnMusicChange(bool on)
    {
        if (musicSource == null) return;
        if (on) PlayRandom();
        else musicSource.Stop();
    }

    void PlayRandom()
    {
        if (clips.Length == 0) return;      // the tracks are not made yet: the first frame after starts one
        PlayClip(random.Next(clips.Length));
    }

    void PlayClip(int i)
    {
        currentIndex = i;
        musicSource.clip = clips[i];
        musicSource.Play();
        if (gamePaused()) musicSource.Pause();
    }

    void AskForTracks()
    {
        if (pendingClips != null || clips.Length > 0 || makeTracks == null) return;
        try { pendingClips = makeTracks(); }
        catch (Exception e) { pendingClips = Task.FromException<AudioClip[]>(e); }
    }

    void TakeFinishedTracks()
    {
        var pending = pendingClips;
        if (pending == null || !pending.IsCompleted) return;
        pendingClips = null;
        if (pending.IsCompletedSuccessfully)
        {
            var list = new List<AudioClip>();
            foreach (var c in pending.Result) if (c != null && c.Length > 0) list.Add(c);
            clips = list.ToArray();
        }
        else Log.Warn("music: the tracks could not be made (" + pending.Exception?.GetBaseException().Message + "); the game plays without music");
    }

    /// <summary>Moves the source's loudness <paramref name="seconds"/> of glide toward the wanted one
    /// (the first time straight to it).</summary>
    void Apply(float seconds)
    {
        if (musicSource == null) return;
        float channel = channelVolume();
        float wanted = duck * (float.IsFinite(channel) ? Math.Clamp(channel, 0f, 1f) : 1f);
        if (heard < 0f) heard = wanted;
        else
        {
            float step = seconds / GlideSeconds;
            heard = heard < wanted ? MathF.Min(wanted, heard + step) : MathF.Max(wanted, heard - step);
        }
        musicSource.volume = heard;
    }
}
