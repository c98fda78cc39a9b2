/*
 * Checks the sound synthesiser and the clip type by measuring the samples they produce, with no
 * audio device involved. Most tests make a buffer with Synth.Buffer, have Synth.Add write a Tone
 * or NoiseBurst into it, and then look at pitch, level or silence in chosen stretches. Pitch is
 * measured by MeasuredHz, which counts zero crossings. The buffer and the voice must be given the
 * same rate, or times and pitches shift. The last tests cover AudioClip: the rates it accepts and
 * its conversion to 16-bit bytes.
 */
using Brawnix.Platform.Audio;

namespace Brawnix.Tests.Audio;

public class SynthTests
{
    const int Rate = 22050;

    /// <summary>Rising zero crossings per second in samples [from, to): the frequency of a clean tone.</summary>
    static float MeasuredHz(float[] s, int from, int to)
    {
        // A clean tone rises through zero once per cycle. For 441 Hz over 17640 samples that is
        // about 353 crossings, and 353 × 22050 / 17640 = 441.25. One crossing more or less shifts
        // the result by Rate / (to − from), so short windows are coarse.
        int crossings = 0;
        for (int i = from + 1; i < to; i++) if (s[i - 1] < 0f && s[i] >= 0f) crossings++;
        return crossings * Rate / (float)(to - from);
    }

    [Theory]
    [InlineData(Wave.Sine, 441f)]
    [InlineData(Wave.Triangle, 220f)]
    [InlineData(Wave.Square, 1000f)]
    [InlineData(Wave.Saw, 330f)]
    public void A_steady_tone_sounds_at_its_pitch_for_its_envelope(Wave wave, float hz)
    {
        var b = Synth.Buffer(1.2f, Rate);
        Synth.Add(b, Rate, new Tone { wave = wave, from = hz, to = hz, envelope = new Envelope(0.01f, 0.9f, 0.05f), gain = 0.5f });
        // The window from 0.1 s to 0.9 s lies inside the steady part of the envelope, which runs
        // from 0.01 s to 0.91 s.
        Assert.InRange(MeasuredHz(b, Rate / 10, Rate * 9 / 10), hz * 0.98f, hz * 1.02f);
        // nothing after the envelope's 0.96 s
        for (int i = (int)(0.97f * Rate); i < b.Length; i++) Assert.Equal(0f, b[i]);
        Assert.InRange(b.Max(MathF.Abs), 0.4f, 0.6f);
    }

    [Fact]
    public void A_glide_starts_at_one_pitch_and_settles_on_the_other()
    {
        var b = Synth.Buffer(1f, Rate);
        Synth.Add(b, Rate, new Tone { from = 200f, to = 800f, glide = 0.5f, envelope = new Envelope(0.005f, 0.95f, 0.04f), gain = 0.5f });
        // In a 50 ms window one crossing is worth 20 Hz and the pitch is already rising, hence the
        // wide band. The later window is 0.3 s long, about 3.3 Hz per crossing, and can be held
        // much tighter.
        Assert.InRange(MeasuredHz(b, 0, Rate / 20), 150f, 260f);               // first 50 ms near 200 Hz
        Assert.InRange(MeasuredHz(b, Rate * 6 / 10, Rate * 9 / 10), 780f, 820f); // after the glide: 800 Hz
    }

    [Fact]
    public void Envelopes_rise_without_a_click_and_always_end_in_exact_silence()
    {
        var e = new Envelope(0.01f, 0.1f, 0.2f, 3f);
        Assert.Equal(0f, e.Gain(0f));
        // 0.05 s falls in the full-level stretch between 0.01 s and 0.11 s; the whole envelope
        // lasts 0.31 s.
        Assert.Equal(1f, e.Gain(0.05f));
        Assert.Equal(0f, e.Gain(e.Length));
        Assert.Equal(0f, e.Gain(-1f));
        // no jump anywhere bigger than a smooth curve allows at 1 ms resolution
        float prev = 0f;
        for (float t = 0f; t <= e.Length + 0.01f; t += 0.001f)
        {
            float g = e.Gain(t);
            Assert.InRange(g, 0f, 1f);
            // A straight 10 ms rise moves 0.1 per 1 ms step, so 0.2 leaves room for a curve up to
            // twice as steep but not for a sudden start.
            Assert.True(MathF.Abs(g - prev) < 0.2f, $"jump at {t}");
            prev = g;
        }
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_and_different_for_another()
    {
        // Each call fills a new buffer, so equal results depend on the seed and not on samples
        // left by an earlier burst.
        float[] Burst(uint seed)
        {
            var b = Synth.Buffer(0.1f, Rate);
            Synth.Add(b, Rate, new NoiseBurst { seed = seed, filter = NoiseFilter.BandPass, from = 3000, to = 500, envelope = Envelope.Pluck(0.09f), gain = 1f });
            return b;
        }
        Assert.Equal(Burst(7), Burst(7));
        Assert.NotEqual(Burst(7), Burst(8));
        // Equality alone would also hold for two silent buffers.
        Assert.True(Burst(7).Max(MathF.Abs) > 0.05f);
    }

    [Theory]
    [InlineData(NoiseFilter.LowPass, 400f, true)]
    [InlineData(NoiseFilter.HighPass, 6000f, false)]
    public void The_noise_filter_keeps_its_side_of_the_spectrum(NoiseFilter filter, float cutoff, bool lowSide)
    {
        var b = Synth.Buffer(0.5f, Rate);
        Synth.Add(b, Rate, new NoiseBurst { seed = 3, filter = filter, from = cutoff, to = cutoff, envelope = new Envelope(0.001f, 0.45f, 0.04f), gain = 1f });
        // zero crossings give the dominant frequency of noise too: low-passed noise crosses far less often
        float hz = MeasuredHz(b, 0, b.Length);
        // A rising crossing needs one sample below zero and one at or above it, so no signal can
        // measure higher than half the rate, 22050 / 2 = 11025.
        if (lowSide) Assert.InRange(hz, 50f, 800f);
        else Assert.InRange(hz, 4000f, 11025f);
    }

    [Fact]
    public void A_voice_written_with_wrap_rings_on_into_the_start_and_without_wrap_it_is_cut()
    {
        var wrapped = Synth.Buffer(1f, Rate);
        var cut = Synth.Buffer(1f, Rate);
        // The voice lasts 0.41 s from 0.8 s, so it runs 0.21 s past the end of the 1 s buffer. Its
        // full-level part reaches 0.11 s into the start, which is why the first tenth of a second
        // must be loud when wrapped.
        var tone = new Tone { from = 300f, to = 300f, envelope = new Envelope(0.01f, 0.3f, 0.1f), gain = 0.5f, start = 0.8f };
        Synth.Add(wrapped, Rate, tone, wrap: true);
        Synth.Add(cut, Rate, tone);
        Assert.True(wrapped.Take(Rate / 10).Max(MathF.Abs) > 0.3f);
        Assert.All(cut.Take(Rate / 2), v => Assert.Equal(0f, v));
        // the wrapped tone runs straight through the end of the buffer into its start
        float step = MathF.Abs(wrapped[0] - wrapped[^1]);
        // The steepest step of a sine is 2π × frequency / rate × amplitude, here about 0.043; the
        // extra 0.001 allows for rounding.
        Assert.True(step < 2f * MathF.PI * 300f / Rate * 0.5f + 1e-3f, $"seam step {step}");
    }

    [Fact]
    public void Rounding_peaks_never_leaves_the_full_scale_range()
    {
        var b = new float[] { -5f, -1f, -0.2f, 0f, 0.2f, 1f, 5f };
        // SoftClip works in place, so the indexes below still match the inputs listed here.
        Synth.SoftClip(b, 2.5f);
        Assert.All(b, v => Assert.InRange(v, -1f, 1f));
        Assert.Equal(1f, b[5], 4);           // full scale stays full scale
        Assert.True(b[4] > 0.2f);            // quiet parts come up (a fuller sound)
    }

    /// <summary>
    /// 7999 and 48001 lie just outside 8000 to 48000 Hz, the range SoundEffect accepts. The
    /// constructor refuses them, so a bad rate shows up when the clip is made and not when it is
    /// played.
    /// </summary>
    [Theory]
    [InlineData(7999)]
    [InlineData(48001)]
    [InlineData(0)]
    public void A_clip_at_a_rate_the_device_cannot_take_is_refused(int rate)
        => Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("bad", new float[10], rate));

    [Fact]
    public void Pcm_for_the_device_is_little_endian_clamped_and_has_no_junk()
    {
        var clip = new AudioClip("t", [0.5f, -0.5f, 2f, -2f, float.NaN, float.PositiveInfinity, 0f], 22050);
        var pcm = clip.ToPcm16();
        Assert.Equal(14, pcm.Length);   // even: 2 bytes per sample
        // Low byte first; the cast to short restores the sign, so bytes 00 C0 read as −16384.
        short At(int i) => (short)(pcm[2 * i] | pcm[2 * i + 1] << 8);
        Assert.Equal(16384, At(0));
        Assert.Equal(-16384, At(1));
        Assert.Equal(32767, At(2));
        // Full scale is ±32767, so −2 is clamped to −1 and gives −32767, not −32768. NaN and
        // infinity become silence instead of full scale.
        Assert.Equal(-32767, At(3));
        Assert.Equal(0, At(4));
        Assert.Equal(0, At(5));
        // Peak lets NaN through where ToPcm16 hides it, so a range check on the peak fails for a
        // clip with a broken sample.
        Assert.True(float.IsNaN(new AudioClip("n", [0.1f, float.NaN], 22050).Peak()));
    }
}
