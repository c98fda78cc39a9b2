using Microsoft.Xna.Framework.Audio;

namespace Brawnix.Platform.Audio;

/// <summary>Whether sounds reach a device.</summary>
public enum AudioMode
{
    /// <summary>Nothing has opened a device (headless runs and tests stay here): everything is silent.</summary>
    Unopened,
    /// <summary>Switched off: no device was found, or silence was asked for.</summary>
    Silent,
    /// <summary>A device is open and sounds are heard.</summary>
    Device,
}

/// <summary>Which volume slider a sound follows besides the master one.</summary>
public enum AudioChannel
{
    /// <summary>Sound effects (every one-shot, and sources left on this channel).</summary>
    Effects,
    /// <summary>Background music.</summary>
    Music,
}

/// <summary>What the last one-shot request was, after its values were brought into range.</summary>
public readonly record struct OneShotRequest(AudioClip Clip, float Volume, float Pitch, float Pan);

/// <summary>
/// The game's sound output. <see cref="Init"/> opens the device once at start-up; when there is
/// none it logs "audio off" with the reason and the game runs silently from then on. Until
/// <see cref="Init"/> is called nothing touches the audio library at all, so the headless runner and
/// the tests never open a device.
///
/// One-shots share a fixed set of voices: a voice that last played the same clip is reused, and
/// when all of them are busy the one started longest ago is cut short. Nothing here throws at the
/// caller: a failing device, a full voice table or a bad value are logged (once) and the sound is
/// simply not heard. Call from the game thread only.
/// </summary>
public static class AudioSystem
{
    /// <summary>Voices shared by all one-shots. Far below the device's 256, leaving room for sources.</summary>
    public const int OneShotVoices = 32;

    /// <summary>Pitch range in octaves (−1 = half speed, +1 = double speed).</summary>
    public const float MinPitch = -1f, MaxPitch = 1f;

    struct Voice
    {
        public SoundEffectInstance? instance;
        public AudioClip? clip;
        public long order;          // when it was last started, in one-shots played
    }

    static readonly Voice[] voices = new Voice[OneShotVoices];
    static readonly List<AudioClip> clipsOnDevice = new();
    static readonly List<AudioSource> sourcesOnDevice = new();
    static readonly HashSet<string> warned = new();
    static bool probed;
    static long order;

    public static AudioMode Mode { get; private set; } = AudioMode.Unopened;

    /// <summary>True when sounds are heard.</summary>
    public static bool IsOn => Mode == AudioMode.Device;

    /// <summary>Why there is no sound (null while a device is open or none was asked for).</summary>
    public static string? OffReason { get; private set; }

    /// <summary>Changes whenever the device's sounds are thrown away; a source holding an older
    /// one makes a new one.</summary>
    internal static int Generation { get; private set; }

    /// <summary>One-shots asked for (with a clip), whether heard or not.</summary>
    public static long OneShotRequests { get; private set; }

    /// <summary>One-shots that started on a device voice.</summary>
    public static long OneShotsVoiced { get; private set; }

    /// <summary>One-shots the device refused or that failed.</summary>
    public static long OneShotsDropped { get; private set; }

    /// <summary>The last one-shot asked for, with its values in range; null before the first.</summary>
    public static OneShotRequest? LastOneShot { get; private set; }

    /// <summary>Opens the audio device, once: later calls return the first answer. With no device
    /// (or no audio library) the reason is logged as "audio off: …" and the game stays silent.</summary>
    public static bool Init() => Init(OpenDevice);

    /// <summary><see cref="Init()"/> with the device check given (tests stand in a missing device).</summary>
    internal static bool Init(Action openDevice)
    {
        if (probed) return Mode == AudioMode.Device;
        probed = true;
        try
        {
            openDevice();
            Mode = AudioMode.Device;
            OffReason = null;
            Log.Info("audio on");
            return true;
        }
        catch (Exception e)
        {
            Mode = AudioMode.Silent;
            OffReason = Describe(e);
            Log.Warn("audio off: " + OffReason);
            return false;
        }
    }

    static void OpenDevice()
    {
        SoundEffect.Initialize();
        // a device that opens but cannot take a sound counts as none
        using var probe = new SoundEffect(new byte[64], Synth.DefaultRate, AudioChannels.Mono);
    }

    static string Describe(Exception e) => e switch
    {
        NoAudioHardwareException => "no audio device (" + e.Message + ")",
        DllNotFoundException => "the audio library could not be loaded (" + e.Message + ")",
        TypeInitializationException { InnerException: { } inner } => Describe(inner),
        _ => e.GetType().Name + ": " + e.Message,
    };

    /// <summary>Turns sound off for the rest of the run (headless runs call this before anything plays).</summary>
    public static void SetSilent(string reason)
    {
        ReleaseDevice();
        probed = true;
        Mode = AudioMode.Silent;
        OffReason = reason;
    }

    /// <summary>Stops and frees every sound on the device (at exit). Sound stays available: the next
    /// play makes what it needs again.</summary>
    public static void Shutdown() => ReleaseDevice();

    static float master = 1f, music = 1f, effects = 1f;

    /// <summary>The player's master volume 0..1 (clamped): multiplies every sound.</summary>
    public static float MasterVolume { get => master; set { master = ClampVolume(value); ApplyVolumes(); } }

    /// <summary>The music slider 0..1 (clamped): multiplies sources on <see cref="AudioChannel.Music"/>.</summary>
    public static float MusicVolume { get => music; set { music = ClampVolume(value); ApplyVolumes(); } }

    /// <summary>The effects slider 0..1 (clamped): multiplies one-shots and effect sources.</summary>
    public static float EffectsVolume { get => effects; set { effects = ClampVolume(value); ApplyVolumes(); } }

    /// <summary>The sliders' share of a sound on <paramref name="channel"/>: master × that channel's slider.</summary>
    public static float ChannelGain(AudioChannel channel) => master * (channel == AudioChannel.Music ? music : effects);

    /// <summary>What the device is asked to play for a sound of <paramref name="volume"/> on
    /// <paramref name="channel"/>: the sound's own volume (which carries any ducking) × master × channel.</summary>
    public static float HeardVolume(AudioChannel channel, float volume) => ClampVolume(volume) * ChannelGain(channel);

    /// <summary>A slider moved: playing sources take the new volume at once.</summary>
    static void ApplyVolumes()
    {
        for (int i = 0; i < sourcesOnDevice.Count; i++) sourcesOnDevice[i].ApplyVolume();
    }

    /// <summary>Brings a volume into 0..1 (not a number = silent).</summary>
    public static float ClampVolume(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    /// <summary>Brings a pitch into −1..+1 octaves (not a number = unchanged).</summary>
    public static float ClampPitch(float p) => float.IsNaN(p) ? 0f : Math.Clamp(p, MinPitch, MaxPitch);

    /// <summary>Brings a pan into −1 (left) .. +1 (right) (not a number = centre).</summary>
    public static float ClampPan(float p) => float.IsNaN(p) ? 0f : Math.Clamp(p, -1f, 1f);

    static bool paused;

    /// <summary>While true the sound stands still: playing one-shots are held where they are and new
    /// ones are not started (a paused game). Setting it back lets the held ones play on.</summary>
    public static bool Paused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            if (Mode != AudioMode.Device) return;
            for (int i = 0; i < voices.Length; i++)
            {
                var inst = voices[i].instance;
                if (inst == null || inst.IsDisposed) continue;
                try
                {
                    if (value && inst.State == SoundState.Playing) inst.Pause();
                    else if (!value && inst.State == SoundState.Paused) inst.Resume();
                }
                catch (Exception e) { WarnOnce("pause", e); }
            }
        }
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once, at <paramref name="volume"/> (0..1), shifted by
    /// <paramref name="pitch"/> octaves and placed at <paramref name="pan"/> (−1 left .. +1 right);
    /// values out of range are clamped. True when the sound started on a device voice. Never throws.
    /// </summary>
    public static bool PlayOneShot(AudioClip? clip, float volume = 1f, float pitch = 0f, float pan = 0f)
    {
        if (clip == null) return false;
        volume = ClampVolume(volume);
        pitch = ClampPitch(pitch);
        pan = ClampPan(pan);
        volume = HeardVolume(AudioChannel.Effects, volume);
        OneShotRequests++;
        LastOneShot = new OneShotRequest(clip, volume, pitch, pan);
        if (Mode != AudioMode.Device || paused || volume <= 0f || clip.Length == 0) return false;

        try
        {
            var effect = EffectFor(clip);
            if (effect == null) { OneShotsDropped++; return false; }
            int slot = PickVoice(clip);
            ref var voice = ref voices[slot];
            if (voice.clip != clip || voice.instance == null || voice.instance.IsDisposed)
            {
                voice.instance?.Dispose();
                voice.instance = null;
                voice.clip = null;
                voice.instance = effect.CreateInstance();
                voice.clip = clip;
            }
            else if (voice.instance.State != SoundState.Stopped)
            {
                voice.instance.Stop();
            }
            var inst = voice.instance;
            inst.Volume = volume;
            inst.Pitch = pitch;
            inst.Pan = pan;
            inst.Play();
            voice.order = ++order;
            OneShotsVoiced++;
            return true;
        }
        catch (InstancePlayLimitException e)
        {
            OneShotsDropped++;
            WarnOnce("voices", e);
            return false;
        }
        catch (NoAudioHardwareException e)
        {
            OneShotsDropped++;
            SetSilent(Describe(e));
            Log.Warn("audio off: " + OffReason);
            return false;
        }
        catch (Exception e)
        {
            OneShotsDropped++;
            WarnOnce("play", e);
            return false;
        }
    }

    /// <summary>The voice for a new one-shot of <paramref name="clip"/>: a finished voice that played
    /// the same clip, else an unused one, else any finished one, else the one started longest ago.</summary>
    static int PickVoice(AudioClip clip)
    {
        int unused = -1, finished = -1, oldest = -1;
        for (int i = 0; i < voices.Length; i++)
        {
            var inst = voices[i].instance;
            if (inst == null || inst.IsDisposed) { if (unused < 0) unused = i; continue; }
            bool done = inst.State == SoundState.Stopped;
            if (done && voices[i].clip == clip) return i;
            if (done && finished < 0) finished = i;
            if (oldest < 0 || voices[i].order < voices[oldest].order) oldest = i;
        }
        if (unused >= 0) return unused;
        if (finished >= 0) return finished;
        return oldest;
    }

    /// <summary>The device's copy of a clip, made on first use; null when it cannot be made.</summary>
    internal static SoundEffect? EffectFor(AudioClip clip)
    {
        if (Mode != AudioMode.Device || clip.Length == 0) return null;
        if (clip.deviceCopy is SoundEffect have && !have.IsDisposed) return have;
        var effect = new SoundEffect(clip.ToPcm16(), clip.sampleRate, AudioChannels.Mono) { Name = clip.name };
        clip.deviceCopy = effect;
        clipsOnDevice.Add(clip);
        return effect;
    }

    /// <summary>A playable instance of <paramref name="clip"/> for a source, or null when there is no
    /// device or it fails (the source then plays silently).</summary>
    internal static SoundEffectInstance? CreateInstance(AudioClip clip, AudioSource owner)
    {
        if (Mode != AudioMode.Device) return null;
        try
        {
            var effect = EffectFor(clip);
            if (effect == null) return null;
            var inst = effect.CreateInstance();
            if (!sourcesOnDevice.Contains(owner)) sourcesOnDevice.Add(owner);
            return inst;
        }
        catch (Exception e)
        {
            WarnOnce("source", e);
            return null;
        }
    }

    internal static void Forget(AudioSource source) => sourcesOnDevice.Remove(source);

    /// <summary>Logs the first failure of each kind (a game loop repeating it would flood the log).</summary>
    internal static void WarnOnce(string what, Exception e)
    {
        if (warned.Add(what + ":" + e.GetType().Name)) Log.Warn($"audio: {what} failed: {e.GetType().Name}: {e.Message}");
    }

    static void ReleaseDevice()
    {
        Generation++;
        for (int i = sourcesOnDevice.Count - 1; i >= 0; i--) sourcesOnDevice[i].ReleaseDevice();
        sourcesOnDevice.Clear();
        for (int i = 0; i < voices.Length; i++)
        {
            try { voices[i].instance?.Dispose(); }
            catch (Exception e) { WarnOnce("release", e); }
            voices[i] = default;
        }
        foreach (var clip in clipsOnDevice)
        {
            try { clip.deviceCopy?.Dispose(); }
            catch (Exception e) { WarnOnce("release", e); }
            clip.deviceCopy = null;
        }
        clipsOnDevice.Clear();
    }

    /// <summary>Back to a fresh process: nothing opened, counters at zero.</summary>
    internal static void ResetForTests()
    {
        ReleaseDevice();
        probed = false;
        Mode = AudioMode.Unopened;
        OffReason = null;
        OneShotRequests = OneShotsVoiced = OneShotsDropped = 0;
        master = music = effects = 1f;
        LastOneShot = null;
        order = 0;
        warned.Clear();
    }
}
