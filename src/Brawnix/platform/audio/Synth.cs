namespace Brawnix.Platform.Audio;

/// <summary>Oscillator shapes. Square and saw are band-limited at their edges so high notes stay clean.</summary>
public enum Wave { Sine, Triangle, Square, Saw }

/// <summary>Which output of the noise filter a burst uses.</summary>
public enum NoiseFilter { None, LowPass, BandPass, HighPass }

/// <summary>
/// Loudness over a sound's life, in seconds: a rise over <see cref="attack"/>, full level for
/// <see cref="hold"/>, then a fall to exactly zero over <see cref="release"/> shaped by
/// <see cref="curve"/> (1 = straight line, 3 ≈ a natural ring-out). A sound always ends in silence.
/// </summary>
public readonly struct Envelope
{
    public readonly float attack, hold, release, curve;

    public Envelope(float attack, float hold, float release, float curve = 3f)
    {
        this.attack = MathF.Max(0f, attack);
        this.hold = MathF.Max(0f, hold);
        this.release = MathF.Max(0f, release);
        this.curve = curve > 0f ? curve : 1f;
    }

    /// <summary>A struck sound: 2 ms rise, then the ring-out.</summary>
    public static Envelope Pluck(float release, float curve = 3f) => new(0.002f, 0f, release, curve);

    /// <summary>Seconds from the start to silence.</summary>
    public float Length => attack + hold + release;

    /// <summary>Level 0..1 at <paramref name="t"/> seconds after the start.</summary>
    public float Gain(float t)
    {
        if (t < 0f) return 0f;
        if (t < attack) { float u = t / attack; return u * u * (3f - 2f * u); }   // smooth rise, no click
        t -= attack;
        if (t < hold) return 1f;
        t -= hold;
        if (t >= release) return 0f;
        float left = 1f - t / release;
        return curve switch
        {
            1f => left,
            2f => left * left,
            3f => left * left * left,
            _ => MathF.Pow(left, curve),
        };
    }
}

/// <summary>A pitched voice: a wave whose pitch glides from <see cref="from"/> to <see cref="to"/> Hz.</summary>
public struct Tone
{
    public Wave wave = Wave.Sine;
    /// <summary>Pitch at the start and after the glide, Hz.</summary>
    public float from = 440f, to = 440f;
    /// <summary>Seconds the glide takes (exponential, so it sounds even); 0 = the whole sound.</summary>
    public float glide;
    /// <summary>Share of each cycle a square spends high, 0..1 (0.5 = hollow, 0.125 = thin and nasal).</summary>
    public float duty = 0.5f;
    /// <summary>Pitch wobble: rate in Hz and depth in semitones (0 = none).</summary>
    public float vibratoHz, vibratoDepth;
    /// <summary>Frequency modulation (a second sine bending this one, bell- and chime-like tones):
    /// the modulator runs at <see cref="fmRatio"/> × the pitch with strength <see cref="fmIndex"/>,
    /// which falls with a time constant of <see cref="fmDecay"/> seconds (0 = steady).</summary>
    public float fmRatio, fmIndex, fmDecay;
    /// <summary>Gentle low-pass on this voice, Hz (0 = none): softens square and saw waves.</summary>
    public float lowPass;
    public Envelope envelope = Envelope.Pluck(0.2f);
    /// <summary>Peak level, 0..1 before mixing.</summary>
    public float gain = 0.5f;
    /// <summary>Seconds into the buffer where the voice begins (0 or later).</summary>
    public float start;
    /// <summary>Starting phase, 0..1 of a cycle.</summary>
    public float phase;

    public Tone() { }
}

/// <summary>Filtered white noise: whooshes, hits, shots, crackles. The filter's centre glides from
/// <see cref="from"/> to <see cref="to"/> Hz over the sound.</summary>
public struct NoiseBurst
{
    /// <summary>Same seed, same noise: clips come out identical on every run.</summary>
    public uint seed = 1;
    public NoiseFilter filter = NoiseFilter.LowPass;
    public float from = 2000f, to = 2000f;
    /// <summary>Seconds the filter glide takes; 0 = the whole sound.</summary>
    public float glide;
    /// <summary>Filter resonance (0.7 = plain, 2..5 = a whistling band).</summary>
    public float q = 0.7f;
    public Envelope envelope = Envelope.Pluck(0.1f);
    public float gain = 0.5f;
    /// <summary>Seconds into the buffer where the burst begins (0 or later).</summary>
    public float start;

    public NoiseBurst() { }
}

/// <summary>
/// Small sound generators that add voices into a buffer of mono samples. Everything is
/// deterministic (noise comes from a seeded generator of its own, never from the game's), so a
/// clip is the same on every run. A voice written with wrap on continues from the buffer's start
/// when it runs past the end: that is how loops are made seamless.
/// </summary>
// The per-sample loops are compiled fully optimised at their first call (ahead-of-time code cannot
// inline the maths library's calls into them, and the music is made once, at start-up, in long loops).
public static class Synth
{
    /// <summary>The rate the game's clips are made at, Hz: plenty for effects, cheap to make.</summary>
    public const int DefaultRate = 22050;

    /// <summary>A silent buffer <paramref name="seconds"/> long.</summary>
    public static float[] Buffer(float seconds, int rate = DefaultRate)
        => new float[Math.Max(1, (int)MathF.Ceiling(seconds * rate))];

    /// <summary>Frequency of a note, Hz (MIDI numbering: 69 = A 440 Hz, 60 = middle C).</summary>
    public static float Note(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>Adds a pitched voice.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void Add(float[] dst, int rate, in Tone t, bool wrap = false)
    {
        float len = t.envelope.Length;
        int n = (int)MathF.Ceiling(len * rate);
        int i0 = (int)MathF.Round(MathF.Max(0f, t.start) * rate);
        if (n <= 0 || dst.Length == 0) return;
        float dtSec = 1f / rate;
        float glide = t.glide > 0f ? t.glide : len;
        float ratio = t.from > 0f && t.to > 0f ? t.to / t.from : 1f;
        // the glide is exponential: the pitch is multiplied by the same step every sample
        float glideStep = ratio == 1f ? 1f : MathF.Pow(ratio, 1f / (glide * rate));
        int glideSamples = ratio == 1f ? 0 : (int)(glide * rate);
        float pitch = ratio == 1f ? t.to : t.from;
        float phase = t.phase - MathF.Floor(t.phase);
        float modPhase = 0f;
        float lpState = 0f;
        float lpA = t.lowPass > 0f ? OnePoleCoefficient(t.lowPass, rate) : 1f;
        float duty = Math.Clamp(t.duty, 0.02f, 0.98f);
        float nyquist = rate * 0.45f;

        for (int i = 0; i < n; i++)
        {
            float time = i * dtSec;
            int at = i0 + i;
            if (at >= dst.Length) { if (!wrap) break; at %= dst.Length; }

            if (i < glideSamples) pitch *= glideStep;
            else pitch = t.to;
            float f = pitch;
            if (t.vibratoDepth != 0f) f *= MathF.Pow(2f, t.vibratoDepth / 12f * MathF.Sin(2f * MathF.PI * t.vibratoHz * time));
            if (f > nyquist) f = nyquist;
            float dp = f * dtSec;

            float p = phase;
            if (t.fmIndex != 0f)
            {
                float index = t.fmDecay > 0f ? t.fmIndex * MathF.Exp(-time / t.fmDecay) : t.fmIndex;
                p += index * MathF.Sin(2f * MathF.PI * modPhase) / (2f * MathF.PI);
                p -= MathF.Floor(p);
                modPhase += f * t.fmRatio * dtSec;
                modPhase -= MathF.Floor(modPhase);
            }

            float v = t.wave switch
            {
                Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                Wave.Square => Square(p, dp, duty),
                Wave.Saw => 2f * p - 1f - PolyBlep(p, dp),
                _ => MathF.Sin(2f * MathF.PI * p),
            };
            if (t.lowPass > 0f) { lpState += lpA * (v - lpState); v = lpState; }

            dst[at] += v * t.gain * t.envelope.Gain(time);
            phase += dp;
            phase -= MathF.Floor(phase);
        }
    }

    /// <summary>
    /// Adds a held chord: one oscillator of <paramref name="t"/>'s wave per pitch in
    /// <paramref name="pitches"/> (Hz), sharing the tone's envelope, low-pass, gain (per note) and
    /// start; glides, vibrato and FM are not used. Costs about as much as a few single tones, not one
    /// per note: pads of many detuned voices stay cheap to make.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void AddChord(float[] dst, int rate, in Tone t, ReadOnlySpan<float> pitches, bool wrap = false)
    {
        const int MaxNotes = 16;
        int notes = Math.Min(pitches.Length, MaxNotes);
        float len = t.envelope.Length;
        int n = (int)MathF.Ceiling(len * rate);
        int i0 = (int)MathF.Round(MathF.Max(0f, t.start) * rate);
        if (n <= 0 || notes == 0 || dst.Length == 0) return;
        Span<float> phase = stackalloc float[MaxNotes];
        Span<float> step = stackalloc float[MaxNotes];
        for (int k = 0; k < notes; k++)
        {
            phase[k] = (t.phase + 0.618034f * k) % 1f;     // spread starting phases: no shared click
            step[k] = MathF.Min(pitches[k], rate * 0.45f) / rate;
        }
        float lpA = t.lowPass > 0f ? OnePoleCoefficient(t.lowPass, rate) : 1f;
        float duty = Math.Clamp(t.duty, 0.02f, 0.98f);
        float lp = 0f, dtSec = 1f / rate;

        for (int i = 0; i < n; i++)
        {
            int at = i0 + i;
            if (at >= dst.Length) { if (!wrap) break; at %= dst.Length; }
            float v = 0f;
            for (int k = 0; k < notes; k++)
            {
                float p = phase[k], dp = step[k];
                v += t.wave switch
                {
                    Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                    Wave.Square => Square(p, dp, duty),
                    Wave.Saw => 2f * p - 1f - PolyBlep(p, dp),
                    _ => MathF.Sin(2f * MathF.PI * p),
                };
                p += dp;
                phase[k] = p >= 1f ? p - 1f : p;
            }
            if (t.lowPass > 0f) { lp += lpA * (v - lp); v = lp; }
            dst[at] += v * t.gain * t.envelope.Gain(i * dtSec);
        }
    }

    /// <summary>Adds a burst of filtered noise.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void Add(float[] dst, int rate, in NoiseBurst b, bool wrap = false)
    {
        float len = b.envelope.Length;
        int n = (int)MathF.Ceiling(len * rate);
        int i0 = (int)MathF.Round(MathF.Max(0f, b.start) * rate);
        if (n <= 0 || dst.Length == 0) return;
        float dtSec = 1f / rate;
        float glide = b.glide > 0f ? b.glide : len;
        float from = Math.Clamp(b.from, 20f, rate * 0.45f), to = Math.Clamp(b.to, 20f, rate * 0.45f);
        float ratio = to / from;
        float k = 1f / MathF.Max(0.3f, b.q);
        var noise = new NoiseSource(b.seed);
        var filter = new StateVariableFilter();
        float g = 0f;

        for (int i = 0; i < n; i++)
        {
            float time = i * dtSec;
            int at = i0 + i;
            if (at >= dst.Length) { if (!wrap) break; at %= dst.Length; }

            // the filter's tuning changes slowly: recompute it every 16 samples
            if ((i & 15) == 0)
            {
                float fc = time < glide ? from * MathF.Pow(ratio, time / glide) : to;
                g = MathF.Tan(MathF.PI * fc / rate);
            }
            float x = noise.Next();
            float v = x;
            if (b.filter != NoiseFilter.None)
            {
                filter.Process(x, g, k, out float lp, out float bp, out float hp);
                v = b.filter switch { NoiseFilter.LowPass => lp, NoiseFilter.BandPass => bp, _ => hp };
            }
            dst[at] += v * b.gain * b.envelope.Gain(time);
        }
    }

    // ---- whole-buffer shaping ----

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/> (a silent buffer stays silent).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void Normalize(float[] buf, float peak)
    {
        float m = 0f;
        for (int i = 0; i < buf.Length; i++) m = MathF.Max(m, MathF.Abs(buf[i]));
        if (m <= 1e-9f) return;
        float s = peak / m;
        for (int i = 0; i < buf.Length; i++) buf[i] *= s;
    }

    /// <summary>Rounds off peaks (tanh saturation): a punchier, thicker sound that can never clip
    /// hard. <paramref name="drive"/> 1 is gentle, 3 is strong; the output stays within ±1.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void SoftClip(float[] buf, float drive)
    {
        if (drive <= 0f) return;
        // scaled so that full scale stays full scale; anything louder than full scale saturates there
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buf.Length; i++) buf[i] = Math.Clamp(MathF.Tanh(buf[i] * drive) * norm, -1f, 1f);
    }

    /// <summary>One-pole low-pass over the whole buffer, Hz (takes the edge off).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void LowPass(float[] buf, int rate, float hz)
    {
        float a = OnePoleCoefficient(hz, rate), y = 0f;
        for (int i = 0; i < buf.Length; i++) { y += a * (buf[i] - y); buf[i] = y; }
    }

    /// <summary>Repeats that fade by <paramref name="feedback"/> each time, <paramref name="delay"/>
    /// seconds apart (a small room or a sparkle tail). The buffer must be long enough for the tail.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void Echo(float[] buf, int rate, float delay, float feedback)
    {
        int d = Math.Max(1, (int)(delay * rate));
        for (int i = d; i < buf.Length; i++) buf[i] += buf[i - d] * feedback;
    }

    /// <summary>Fades the last <paramref name="seconds"/> to exact silence (an echo's tail ends cleanly).</summary>
    public static void FadeOut(float[] buf, int rate, float seconds)
    {
        int n = Math.Min(buf.Length, Math.Max(1, (int)(seconds * rate)));
        for (int i = 0; i < n; i++)
        {
            float u = i / (float)n;            // 0 at the very end, 1 where the fade begins
            buf[buf.Length - 1 - i] *= u * u;
        }
    }

    // ---- building blocks ----

    static float OnePoleCoefficient(float hz, int rate)
        => 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(hz, rate * 0.45f) / rate);

    static float Square(float p, float dp, float duty)
    {
        float v = p < duty ? 1f : -1f;
        v += PolyBlep(p, dp);
        float q = p - duty; if (q < 0f) q += 1f;
        v -= PolyBlep(q, dp);
        return v;
    }

    /// <summary>Smooths the jump of a square or saw edge over one sample either side (removes the
    /// harsh aliasing a raw edge makes).</summary>
    static float PolyBlep(float p, float dp)
    {
        if (dp <= 0f) return 0f;
        if (p < dp) { float t = p / dp; return t + t - t * t - 1f; }
        if (p > 1f - dp) { float t = (p - 1f) / dp; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>White noise in −1..1 from a 32-bit xorshift generator.</summary>
    struct NoiseSource
    {
        uint state;
        public NoiseSource(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            uint x = state;
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            state = x;
            return (x >> 8) * (2f / 16777216f) - 1f;
        }
    }

    /// <summary>A state-variable filter (trapezoidal form): stable while its tuning glides.
    /// g = tan(π·fc/rate), k = 1/Q.</summary>
    struct StateVariableFilter
    {
        float ic1, ic2;

        public void Process(float x, float g, float k, out float lp, out float bp, out float hp)
        {
            float a1 = 1f / (1f + g * (g + k));
            float a2 = g * a1;
            float a3 = g * a2;
            float v3 = x - ic2;
            float v1 = a1 * ic1 + a2 * v3;
            float v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2f * v1 - ic1;
            ic2 = 2f * v2 - ic2;
            lp = v2; bp = v1; hp = x - k * v1 - v2;
        }
    }
}
