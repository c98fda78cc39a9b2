/*
 * Checks the static audio layer and the AudioSource component on machines with no sound device.
 * Every test first creates a CleanAudio, which resets AudioSystem on entry and again on disposal,
 * so the static mode, counters and last request do not leak between tests. One-shots are judged by
 * what AudioSystem records, since PlayOneShot returns false here even for a valid clip. Source
 * tests also build a TestWorld and step its clock, because without a device a source works out
 * from elapsed time whether it is still playing.
 */
using Brawnix.Platform;
using Brawnix.Platform.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Brawnix.Tests.Audio;

/// <summary>A clean audio layer for one test: nothing opened, counters at zero, before and after.</summary>
sealed class CleanAudio : IDisposable
{
    public CleanAudio() => AudioSystem.ResetForTests();
    public void Dispose() => AudioSystem.ResetForTests();

    /// <summary>A plain test tone, <paramref name="seconds"/> long.</summary>
    public static AudioClip Tone(float seconds = 0.5f)
    {
        var b = Synth.Buffer(seconds);
        // The three envelope times add up to the clip's length: for 0.5 s they are 0.01 + 0.44 +
        // 0.05. Pass more than 0.06 s, or the middle time is no longer positive.
        Synth.Add(b, Synth.DefaultRate, new Tone { from = 440f, to = 440f, envelope = new Envelope(0.01f, seconds - 0.06f, 0.05f), gain = 0.5f });
        return new AudioClip("test tone", b, Synth.DefaultRate);
    }
}

/// <summary>
/// AudioSystem is static, so these tests share the "Engine" collection with the other classes that
/// use it; xUnit does not run classes of one collection in parallel.
/// </summary>
[Collection("Engine")]
public class AudioSystemTests
{
    [Fact]
    public void Without_a_device_one_shots_are_counted_but_nothing_reaches_the_audio_library()
    {
        using var audio = new CleanAudio();
        var clip = CleanAudio.Tone();
        // The first pass runs with no Init call, the second after SetSilent. Nothing is reset in
        // between, so the counter ends at 2 × 300 = 600.
        foreach (var mode in new[] { "never opened", "silenced" })
        {
            if (mode == "silenced") AudioSystem.SetSilent("headless run");
            for (int i = 0; i < 300; i++)                       // more than the device has voices
                Assert.False(AudioSystem.PlayOneShot(clip, 1f, 0f, 0f));
            Assert.Null(clip.deviceCopy);                       // no device sound was ever made
        }
        Assert.Equal(600, AudioSystem.OneShotRequests);
        Assert.Equal(0, AudioSystem.OneShotsVoiced);
        Assert.Equal(AudioMode.Silent, AudioSystem.Mode);
        Assert.False(AudioSystem.PlayOneShot(null));
        Assert.Equal(600, AudioSystem.OneShotRequests);         // no clip, no request
    }

    [Fact]
    public void A_missing_device_is_found_once_at_start_up_and_logged_with_its_reason()
    {
        using var audio = new CleanAudio();
        var lines = new List<string>();
        void Grab(string l) => lines.Add(l);
        // Log.OnLine outlives the test, so the handler must come off in the finally block even
        // when an assertion fails.
        Log.OnLine += Grab;
        try
        {
            int probes = 0;
            void NoDevice() { probes++; throw new NoAudioHardwareException("OpenAL device could not be initialized"); }
            Assert.False(AudioSystem.Init(NoDevice));
            // The second call must answer from the remembered result: the probe count stays at 1
            // and the warning below is logged once, not twice.
            Assert.False(AudioSystem.Init(NoDevice));
            Assert.Equal(1, probes);
            Assert.Equal(AudioMode.Silent, AudioSystem.Mode);
            Assert.Contains("no audio device", AudioSystem.OffReason);
            Assert.Single(lines, l => l.Contains("[warn] audio off: no audio device (OpenAL device could not be initialized)"));
            Assert.False(AudioSystem.PlayOneShot(CleanAudio.Tone(), 1f));   // and playing afterwards is quiet and safe
        }
        finally { Log.OnLine -= Grab; }
    }

    [Fact]
    public void A_missing_audio_library_counts_as_no_device()
    {
        using var audio = new CleanAudio();
        // A failure to load the native library takes the same route as missing hardware: Init
        // returns false instead of throwing, and the exception's message ends up in OffReason.
        Assert.False(AudioSystem.Init(() => throw new DllNotFoundException("libopenal.so")));
        Assert.Equal(AudioMode.Silent, AudioSystem.Mode);
        Assert.Contains("libopenal.so", AudioSystem.OffReason);
    }

    /// <summary>
    /// Volume is held to 0..1, pitch and pan to −1..1. Infinities go to the end of the range on
    /// their side, while NaN, which has no side, becomes 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, -9f, 1f, 1f, -1f)]
    [InlineData(-1f, -2f, 2f, 0f, -1f, 1f)]
    [InlineData(float.NaN, float.NaN, float.NaN, 0f, 0f, 0f)]
    [InlineData(float.PositiveInfinity, float.NegativeInfinity, float.PositiveInfinity, 1f, -1f, 1f)]
    [InlineData(0.5f, 0.25f, -0.3f, 0.5f, 0.25f, -0.3f)]
    public void Out_of_range_volume_pitch_and_pan_are_brought_into_range(float v, float p, float pan, float ev, float ep, float epan)
    {
        using var audio = new CleanAudio();
        var clip = CleanAudio.Tone();
        // The result is ignored because nothing is voiced without a device; the request is still
        // recorded, with the values after clamping.
        AudioSystem.PlayOneShot(clip, v, p, pan);
        var last = AudioSystem.LastOneShot!.Value;
        Assert.Same(clip, last.Clip);
        Assert.Equal(ev, last.Volume);
        Assert.Equal(ep, last.Pitch);
        Assert.Equal(epan, last.Pan);
    }

    [Fact]
    public void A_source_without_a_device_keeps_time_as_if_it_played()
    {
        using var audio = new CleanAudio();
        using var world = new TestWorld();
        var source = world.Object("speaker").AddComponent<AudioSource>();
        source.clip = CleanAudio.Tone(0.5f);
        Assert.False(source.isPlaying);

        source.Play();
        Assert.True(source.isPlaying);
        // Two steps straddle the end of the 0.5 s clip: still playing at 0.4 s, over at 0.6 s.
        world.Seconds(0.4f);
        Assert.True(source.isPlaying);
        world.Seconds(0.2f);
        Assert.False(source.isPlaying);                 // 0.6 s later the 0.5 s clip is over

        source.pitch = 1f;                              // an octave up plays twice as fast
        source.Play();
        // At double speed the 0.5 s clip lasts 0.25 s, so 0.3 s is enough here although it would
        // not be at pitch 0.
        world.Seconds(0.3f);
        Assert.False(source.isPlaying);

        source.pitch = 0f;
        source.loop = true;
        source.Play();
        // Three seconds is six times the clip's length at normal speed, so only looping can keep
        // the source playing.
        world.Seconds(3f);
        Assert.True(source.isPlaying);                  // a loop plays until stopped
        source.Stop();
        Assert.False(source.isPlaying);

        // The source still loops, so time alone would not end it; the change to not playing comes
        // from the deactivation.
        source.Play();
        source.gameObject.SetActive(false);             // switching the object off stops it
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_source_keeps_its_settings_in_range_and_does_not_start_by_itself()
    {
        using var audio = new CleanAudio();
        using var world = new TestWorld();
        var source = world.Object("speaker").AddComponent<AudioSource>();
        source.clip = CleanAudio.Tone();
        world.Frames(2);
        Assert.False(source.isPlaying);

        source.volume = 5f; Assert.Equal(1f, source.volume);
        source.volume = -2f; Assert.Equal(0f, source.volume);
        source.pitch = 4f; Assert.Equal(1f, source.pitch);
        source.pan = -3f; Assert.Equal(-1f, source.pan);

        source.volume = 0.5f;
        // Source volume and scale are multiplied after the scale is limited to 1. Left at 3, the
        // product would be 1.5 and could not come out as 0.5.
        source.PlayOneShot(source.clip, 3f);            // the scale is clamped too: 0.5 × 1
        Assert.Equal(0.5f, AudioSystem.LastOneShot!.Value.Volume);

        var auto = world.Object("music").AddComponent<AudioSource>();
        // The clip and playOnAwake are set while the object is inactive, so both are in place when
        // activation starts the sound. No Play call is made.
        auto.gameObject.SetActive(false);
        auto.clip = CleanAudio.Tone();
        auto.playOnAwake = true;
        auto.gameObject.SetActive(true);
        Assert.True(auto.isPlaying);
    }
}
