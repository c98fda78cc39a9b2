using Microsoft.Xna.Framework.Audio;

namespace Brawnix.Platform.Audio;

/// <summary>
/// A sound player on an object: one clip at a time, with its own volume, pitch and pan, playing
/// once or looping (background music), plus fire-and-forget one-shots through the shared voices.
///
/// Life: created silent (it plays by itself only when <see cref="playOnAwake"/> is set, each time it
/// is enabled); disabling the component or its object stops it; destroying it frees its device sound.
///
/// Without a device it keeps time as if it played: <see cref="isPlaying"/> stays true for the clip's
/// length in real seconds (always, while looping), so a music player that waits for the end of a
/// track behaves the same with and without sound.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    /// <summary>Repeat the clip until stopped; read when <see cref="Play"/> is called.</summary>
    public bool loop;
    /// <summary>Start playing each time the component is enabled.</summary>
    public bool playOnAwake;

    /// <summary>Which slider besides the master one this source follows (music players set
    /// <see cref="AudioChannel.Music"/>); takes effect at once.</summary>
    public AudioChannel channel
    {
        get => channelValue;
        set { channelValue = value; Apply(); }
    }

    float volumeValue = 1f, pitchValue, panValue;
    AudioChannel channelValue = AudioChannel.Effects;

    SoundEffectInstance? instance;
    AudioClip? instanceClip;
    int instanceGeneration;

    // time keeping for silent playback (and for a device that refused the sound)
    bool timedPlaying;
    bool timedLoop;
    double timedStart;
    double timedLength;
    // held by Pause: the clip neither plays nor counts as over
    bool held;
    double heldAt;

    /// <summary>Loudness 0..1 (clamped); takes effect at once, also while playing.</summary>
    public float volume
    {
        get => volumeValue;
        set { volumeValue = AudioSystem.ClampVolume(value); Apply(); }
    }

    /// <summary>What the device plays: <see cref="volume"/> × the master slider × this channel's slider.</summary>
    public float heardVolume => AudioSystem.HeardVolume(channelValue, volumeValue);

    /// <summary>Pitch shift in octaves, −1..+1 (clamped); takes effect at once.</summary>
    public float pitch
    {
        get => pitchValue;
        set { pitchValue = AudioSystem.ClampPitch(value); Apply(); }
    }

    /// <summary>Placement −1 (left) .. +1 (right) (clamped); takes effect at once.</summary>
    public float pan
    {
        get => panValue;
        set { panValue = AudioSystem.ClampPan(value); Apply(); }
    }

    /// <summary>True while the clip is playing (silently timed when there is no device); false while
    /// it is held by <see cref="Pause"/>.</summary>
    public bool isPlaying
    {
        get
        {
            if (held) return false;
            var inst = LiveInstance();
            if (inst != null)
            {
                try { return inst.State == SoundState.Playing; }
                catch (Exception e) { AudioSystem.WarnOnce("state", e); return false; }
            }
            if (!timedPlaying) return false;
            if (timedLoop) return true;
            double elapsed = Time.RealTime - timedStart;
            return elapsed >= 0 && elapsed < timedLength;
        }
    }

    /// <summary>Plays <see cref="clip"/> from its start (restarting it if it was playing).</summary>
    public void Play()
    {
        var c = clip;
        if (c == null || c.Length == 0) { Stop(); return; }

        held = false;
        timedPlaying = true;
        timedLoop = loop;
        timedStart = Time.RealTime;
        timedLength = c.Duration / Math.Pow(2.0, pitchValue);   // a higher pitch plays faster

        if (AudioSystem.Mode != AudioMode.Device) { ReleaseDevice(); return; }
        var inst = LiveInstance();
        if (inst == null || instanceClip != c)
        {
            ReleaseDevice();
            inst = AudioSystem.CreateInstance(c, this);
            if (inst == null) return;
            instance = inst;
            instanceClip = c;
            instanceGeneration = AudioSystem.Generation;
        }
        try
        {
            if (inst.State != SoundState.Stopped) inst.Stop();
            inst.IsLooped = loop;
            inst.Volume = heardVolume;
            inst.Pitch = pitchValue;
            inst.Pan = panValue;
            inst.Play();
            timedPlaying = false;      // the device keeps time now
        }
        catch (Exception e)
        {
            AudioSystem.WarnOnce("source play", e);
        }
    }

    /// <summary>True while a clip that was playing is held by <see cref="Pause"/>: it is neither
    /// playing nor over, and <see cref="UnPause"/> lets it go on from where it was.</summary>
    public bool isPaused => held;

    /// <summary>Holds the playing clip where it is (nothing happens when none is playing).</summary>
    public void Pause()
    {
        if (held || !isPlaying) return;
        held = true;
        heldAt = Time.RealTime;
        var inst = LiveInstance();
        if (inst == null) return;
        try { inst.Pause(); }
        catch (Exception e) { AudioSystem.WarnOnce("source pause", e); }
    }

    /// <summary>Lets a clip held by <see cref="Pause"/> play on from where it was.</summary>
    public void UnPause()
    {
        if (!held) return;
        held = false;
        timedStart += Time.RealTime - heldAt;     // the silent clock stood still too
        var inst = LiveInstance();
        if (inst == null) return;
        try { if (inst.State == SoundState.Paused) inst.Resume(); }
        catch (Exception e) { AudioSystem.WarnOnce("source resume", e); }
    }

    /// <summary>Stops the clip.</summary>
    public void Stop()
    {
        held = false;
        timedPlaying = false;
        var inst = LiveInstance();
        if (inst == null) return;
        try { inst.Stop(); }
        catch (Exception e) { AudioSystem.WarnOnce("source stop", e); }
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever this source plays, at this
    /// source's volume × <paramref name="volumeScale"/>, pitch and pan. True when it was heard.</summary>
    public bool PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
        => AudioSystem.PlayOneShot(oneShot, volumeValue * AudioSystem.ClampVolume(volumeScale), pitchValue, panValue);

    /// <summary>A slider moved (the audio system calls this for sources on the device).</summary>
    internal void ApplyVolume() => Apply();

    void Apply()
    {
        var inst = LiveInstance();
        if (inst == null) return;
        try
        {
            inst.Volume = heardVolume;
            inst.Pitch = pitchValue;
            inst.Pan = panValue;
        }
        catch (Exception e) { AudioSystem.WarnOnce("source settings", e); }
    }

    /// <summary>The device instance if it still belongs to the open device.</summary>
    SoundEffectInstance? LiveInstance()
    {
        var inst = instance;
        if (inst == null) return null;
        if (instanceGeneration != AudioSystem.Generation || inst.IsDisposed) { instance = null; instanceClip = null; return null; }
        return inst;
    }

    /// <summary>Frees the device instance (the audio system calls this when the device's sounds go).</summary>
    internal void ReleaseDevice()
    {
        var inst = instance;
        instance = null;
        instanceClip = null;
        if (inst == null) return;
        try { if (!inst.IsDisposed) inst.Dispose(); }
        catch (Exception e) { AudioSystem.WarnOnce("source release", e); }
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        ReleaseDevice();
        AudioSystem.Forget(this);
    }
}
