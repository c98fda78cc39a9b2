using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using Brawnix.Content;
using Brawnix.Data;
using Brawnix.Platform.Audio;
using Xunit.Abstractions;

namespace Brawnix.Tests.Audio;

/// <summary>A fact that needs the game's audio library (Linux, where the library can be pointed
/// at a file instead of a sound card).</summary>
public sealed class NeedsAudioLibraryFactAttribute : FactAttribute
{
    public NeedsAudioLibraryFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the recorded-output audio check runs on Linux only";
        else if (!File.Exists(Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native", "libopenal.so"))
                 && !File.Exists(Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libopenal.so")))
            Skip = "the audio library is not beside the tests: recorded-output check skipped";
    }
}

/// <summary>
/// Real sound through the real audio library: its "wave" driver records everything the game plays
/// into a WAV file instead of a sound card, so the test can measure what came out.
/// </summary>
[Collection("Engine")]
public class DeviceOutputTests
{
    readonly ITestOutputHelper output;
    public DeviceOutputTests(ITestOutputHelper output) => this.output = output;

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    static extern int UnsetEnv(string name);

    [DllImport("libc", EntryPoint = "getenv")]
    static extern IntPtr GetEnv(string name);

    /// <summary>Sets a variable in the process's native environment (the audio library reads it
    /// there; the managed copy is not enough) and gives back how to undo it.</summary>
    static Action SetNative(string name, string value)
    {
        var had = GetEnv(name);
        string? old = had == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(had);
        SetEnv(name, value, 1);
        return () => { if (old == null) UnsetEnv(name); else SetEnv(name, old, 1); };
    }

    [NeedsAudioLibraryFact]
    public void Two_clips_played_on_a_device_come_out_as_real_sound()
    {
        using var dir = new TempDir();
        string wav = Path.Combine(dir.Path, "out.wav");
        string conf = Path.Combine(dir.Path, "alsoft.conf");
        File.WriteAllText(conf, $"drivers=wave\n[wave]\nfile={wav}\n");
        var undo = new[] { SetNative("ALSOFT_CONF", conf), SetNative("ALSOFT_DRIVERS", "wave") };
        using var audio = new CleanAudio();
        try
        {
            Assert.True(AudioSystem.Init(), "the recording device did not open: " + AudioSystem.OffReason);
            Assert.Equal(AudioMode.Device, AudioSystem.Mode);

            using var world = new TestWorld();
            // a one-shot with every value out of range (clamped, not thrown) ...
            Assert.True(AudioSystem.PlayOneShot(SoundBank.Get(SoundId.GetHit), 5f, 3f, -9f));
            // ... and a clip on a source
            var source = world.Object("speaker").AddComponent<AudioSource>();
            source.clip = SoundBank.Get(SoundId.CoinGain);
            source.volume = 0.8f;
            source.Play();
            Assert.True(source.isPlaying);
            Thread.Sleep(1300);
            Assert.False(source.isPlaying);             // the device says the 0.75 s clip is over

            // far more one-shots than the device has voices: the voices are reused, nothing throws
            var click = SoundBank.Get(SoundId.ButtonClick);
            int heard = 0;
            for (int i = 0; i < 300; i++) if (AudioSystem.PlayOneShot(click, 0.05f)) heard++;
            Assert.Equal(300, heard);
            Assert.Equal(301, AudioSystem.OneShotsVoiced);

            // a sound effect by name is voiced only once the scene has the sound bank to take it from
            Assert.False(Sounds.Play(SoundId.Jump));
            world.Scene.Services.Set(SoundBank.Clips);
            Assert.True(Sounds.Play(SoundId.Jump));
            Assert.Equal(302, AudioSystem.OneShotsVoiced);
            Thread.Sleep(300);

            // the music on a device: a held track is not over (nothing is skipped however long the
            // pause), it plays its rest when let go, and only then does the next one start (the audio
            // library opens once per process, so this shares the device with the checks above)
            bool paused = false;
            PersistenData.Music = true;
            var box = Brawnix.Screens.MusicBox.Create(world.Scene, () => Task.FromResult(new[] { CleanAudio.Tone(0.6f), CleanAudio.Tone(0.6f), CleanAudio.Tone(0.6f) }));
            box.gamePaused = () => paused;
            world.Frames(2);
            int first = box.currentIndex;
            Assert.True(box.musicSource.isPlaying);
            paused = true;
            world.Frames(1);
            Thread.Sleep(900);                          // longer than the whole track
            world.Frames(3);
            Assert.True(box.musicSource.isPaused);
            Assert.Equal(first, box.currentIndex);
            paused = false;
            world.Frames(1);
            Assert.True(box.musicSource.isPlaying);     // the device plays the rest
            Assert.Equal(first, box.currentIndex);
            Thread.Sleep(900);
            world.Frames(1);
            Assert.Equal((first + 1) % 3, box.currentIndex);
        }
        finally
        {
            AudioSystem.ResetForTests();
            CloseAudioLibrary();
            foreach (var u in undo) u();
        }

        Assert.True(File.Exists(wav), "the recording device wrote no file");
        var rec = WavFile.Read(wav);
        output.WriteLine($"recorded {rec.Seconds:0.00} s, {rec.Channels} channels at {rec.Rate} Hz: rms {rec.Rms:0.0000}, peak {rec.Peak:0.0000}, loudest 50 ms rms {rec.LoudestRms(0.05f):0.0000}");
        Assert.True(rec.Seconds > 1.2f, $"only {rec.Seconds} s recorded");
        Assert.InRange(rec.Peak, 0.05f, 1f);
        Assert.True(rec.LoudestRms(0.05f) > 0.02f, $"no real sound came out (rms {rec.LoudestRms(0.05f)})");
    }

    /// <summary>Closes the audio library's device so the recording is finished; its shut-down is not
    /// public, so a test reaches it by name (a missing one leaves the file as written so far).</summary>
    static void CloseAudioLibrary()
        => typeof(Microsoft.Xna.Framework.Audio.SoundEffect).GetMethod("Shutdown", BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)?.Invoke(null, null);

    [Fact]
    public async Task The_headless_runner_never_opens_an_audio_device()
    {
        using var dir = new TempDir();
        string wav = Path.Combine(dir.Path, "out.wav");
        string conf = Path.Combine(dir.Path, "alsoft.conf");
        File.WriteAllText(conf, $"drivers=wave\n[wave]\nfile={wav}\n");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "brawnix.dll"), "sim", "--scenario", "punch", "--seconds", "3", "--data-dir", dir.Path })
            psi.ArgumentList.Add(a);
        // anything that opened a device would open the recorder and leave a file behind
        psi.Environment["ALSOFT_CONF"] = conf;
        psi.Environment["ALSOFT_DRIVERS"] = "wave";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await p.WaitForExitAsync(timeout.Token);
        string err = await stderr, outText = await stdout;
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {err}");
        Assert.Contains("\"scenario\"", outText);
        Assert.False(File.Exists(wav), "the headless run opened an audio device");
    }
}

/// <summary>A recorded WAV file (plain or extensible format, 16-bit or float samples) as floats.</summary>
sealed class WavFile
{
    public int Channels, Rate;
    public float[] Samples = [];   // interleaved

    public float Seconds => Samples.Length / (float)Math.Max(1, Channels * Rate);
    public float Peak => Samples.Length == 0 ? 0f : Samples.Max(MathF.Abs);
    public float Rms => Samples.Length == 0 ? 0f : MathF.Sqrt(Samples.Average(v => v * v));

    /// <summary>The highest RMS over windows of <paramref name="seconds"/>.</summary>
    public float LoudestRms(float seconds)
    {
        int w = Math.Max(1, (int)(seconds * Rate) * Channels);
        float best = 0f;
        for (int s = 0; s + w <= Samples.Length; s += w)
        {
            double sum = 0;
            for (int i = s; i < s + w; i++) sum += Samples[i] * (double)Samples[i];
            best = MathF.Max(best, (float)Math.Sqrt(sum / w));
        }
        return best;
    }

    public static WavFile Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12 || bytes[0] != 'R' || bytes[8] != 'W') throw new InvalidDataException("not a WAV file");
        var wav = new WavFile();
        int format = 0, bits = 0, pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            int size = BitConverter.ToInt32(bytes, pos + 4);
            int body = pos + 8;
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(bytes, body);
                wav.Channels = BitConverter.ToUInt16(bytes, body + 2);
                wav.Rate = BitConverter.ToInt32(bytes, body + 4);
                bits = BitConverter.ToUInt16(bytes, body + 14);
                if (format == 0xFFFE) format = BitConverter.ToUInt16(bytes, body + 24);   // the sub-format's tag
            }
            else if (id == "data")
            {
                // a recording still open (or cut short) may carry a size that is not the real one
                int end = size <= 0 || body + (long)size > bytes.Length ? bytes.Length : body + size;
                int step = bits / 8;
                var list = new List<float>((end - body) / Math.Max(1, step));
                for (int i = body; i + step <= end; i += step)
                    list.Add(format == 3 && bits == 32 ? BitConverter.ToSingle(bytes, i)
                           : bits == 16 ? BitConverter.ToInt16(bytes, i) / 32768f
                           : throw new InvalidDataException($"unexpected sample format {format}/{bits}"));
                wav.Samples = list.ToArray();
                break;
            }
            pos = body + Math.Max(0, size) + (size & 1);
        }
        return wav;
    }
}
