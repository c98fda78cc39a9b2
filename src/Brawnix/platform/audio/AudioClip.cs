namespace Brawnix.Platform.Audio;

/// <summary>
/// A sound as plain data: mono samples in −1..1 at a sample rate, with a name for the log.
/// Made without any audio device (the game synthesises its clips at load time); the device-side
/// copy is made by <see cref="AudioSystem"/> the first time the clip plays, and only when a device is
/// open.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Sample rates the audio device accepts, Hz.</summary>
    public const int MinRate = 8000, MaxRate = 48000;

    public readonly string name;
    /// <summary>Samples per second, Hz.</summary>
    public readonly int sampleRate;
    /// <summary>Mono samples, nominally −1..1 (anything outside is clamped when the clip goes to the device).</summary>
    public readonly float[] samples;
    /// <summary>Made so that its last sample runs straight into its first (music meant to repeat).</summary>
    public readonly bool seamlessLoop;

    /// <summary>The device's copy (a sound effect), made on first play; null while none exists.</summary>
    internal IDisposable? deviceCopy;

    public AudioClip(string name, float[] samples, int sampleRate, bool seamlessLoop = false)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate < MinRate || sampleRate > MaxRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"clip '{name}': the sample rate must be {MinRate}..{MaxRate} Hz");
        this.name = name ?? "";
        this.samples = samples;
        this.sampleRate = sampleRate;
        this.seamlessLoop = seamlessLoop;
    }

    /// <summary>Number of samples.</summary>
    public int Length => samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Duration => samples.Length / (float)sampleRate;

    /// <summary>Largest |sample|.</summary>
    public float Peak()
    {
        float p = 0f;
        var s = samples;
        for (int i = 0; i < s.Length; i++)
        {
            float a = MathF.Abs(s[i]);
            if (a > p || float.IsNaN(a)) p = a;   // NaN stays visible to a check
        }
        return p;
    }

    /// <summary>Root mean square of the samples (loudness).</summary>
    public float Rms()
    {
        if (samples.Length == 0) return 0f;
        double sum = 0;
        foreach (float v in samples) sum += v * (double)v;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>The clip as 16-bit signed little-endian PCM, as the device takes it. Samples are clamped
    /// to −1..1 and anything that is not a number becomes silence; the byte count is always even.</summary>
    public byte[] ToPcm16()
    {
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            float v = samples[i];
            if (!float.IsFinite(v)) v = 0f;
            else if (v > 1f) v = 1f;
            else if (v < -1f) v = -1f;
            short s = (short)MathF.Round(v * 32767f);
            bytes[2 * i] = (byte)s;
            bytes[2 * i + 1] = (byte)(s >> 8);
        }
        return bytes;
    }

    public override string ToString() => $"{name} ({Duration:0.###} s at {sampleRate} Hz)";
}
