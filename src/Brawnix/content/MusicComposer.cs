using Brawnix.Platform.Audio;

namespace Brawnix.Content;

/// <summary>A drum groove of one bar, one character per sixteenth: 'x' a hit, 'o' a soft hit (a ghost
/// snare, an open hi-hat), '.' nothing. A lane of 32 characters spans two bars.</summary>
public sealed record Groove(string kick, string snare, string hat);

/// <summary>
/// One section of a track: its chords (one per bar, repeated when the section is longer), its drum
/// groove and the fill of its last bar, the bass figure of one bar (one character per sixteenth:
/// 'R' root, '3' third, '5' fifth, '7' seventh, '8' the root an octave up, '-' hold, '.' rest), the
/// lead melody (space-separated eighths: a note such as "F#5", '-' hold, '.' rest; null = no lead)
/// and which layers play.
/// </summary>
public sealed record Section(
    string name, int bars, string chords, Groove? drums, string? bass, string? lead,
    bool arp = false, bool crash = false, Groove? fill = null, float energy = 1f, bool ending = false);

/// <summary>How a track's lead sounds.</summary>
public enum LeadVoice { NasalSquare, TwinSaw, HollowReed }

/// <summary>A whole track: tempo, swing (share of a sixteenth the off-sixteenths are late), the
/// sounds of its lead and pad, and its sections in play order.</summary>
public sealed record Score(
    string name, int bpm, float swing, LeadVoice lead, Wave padWave, float padBrightness,
    string arpOrder, Section[] form);

/// <summary>
/// Turns a <see cref="Score"/> into a clip: drums (a pitched-down sine kick with a click, a noise
/// snare over a short tone, hi-hats, a crash at section starts), a bass line, a pad of detuned voices
/// per chord that dips under each kick, an optional sixteenth arpeggio over the chord, and the lead
/// with a dotted-eighth echo. The last section's last bar rings out on its chord. Deterministic: the
/// same score makes the same samples.
/// </summary>
public static class MusicComposer
{
    const int R = Synth.DefaultRate;
    /// <summary>Seconds of ring-out after the last bar.</summary>
    public const float Tail = 2.5f;

    /// <summary>Length of a score in seconds, ring-out included.</summary>
    public static float Seconds(Score s)
    {
        int bars = 0;
        foreach (var sec in s.form) bars += sec.bars;
        return bars * 16 * StepSeconds(s) + Tail;
    }

    static float StepSeconds(Score s) => 60f / s.bpm / 4f;

    public static AudioClip Render(Score s)
    {
        float step = StepSeconds(s);
        var mix = Synth.Buffer(Seconds(s), R);
        var pad = new float[mix.Length];
        var lead = new float[mix.Length];
        var kicks = new List<int>();
        uint seed = 1;
        foreach (char c in s.name) seed = seed * 31 + c;

        Span<float> pitches = stackalloc float[8];
        int barIndex = 0;
        for (int si = 0; si < s.form.Length; si++)
        {
            var sec = s.form[si];
            var chords = sec.chords.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (int b = 0; b < sec.bars; b++, barIndex++)
            {
                float t0 = barIndex * 16 * step;
                bool lastBar = b == sec.bars - 1;
                bool ringOut = sec.ending && lastBar;
                var chord = Chord.Parse(chords[b % chords.Length]);

                // pad: two slightly detuned voices per chord note in one close voicing
                var voicing = chord.Voicing(55);
                int n = 0;
                foreach (int note in voicing) { pitches[n++] = Synth.Note(note - 0.08f); pitches[n++] = Synth.Note(note + 0.08f); }
                float barLen = 16 * step;
                Synth.AddChord(pad, R, new Tone
                {
                    wave = s.padWave, lowPass = s.padBrightness, phase = 0.37f * barIndex,
                    envelope = ringOut ? new Envelope(0.02f, barLen * 0.5f, Tail + barLen * 0.5f, 2f) : new Envelope(0.06f, barLen - 0.06f, 0.35f, 2f),
                    gain = 0.06f * (sec.energy < 1f ? 0.85f : 1f), start = t0,
                }, pitches[..n]);

                // bass
                if (sec.bass != null)
                {
                    if (ringOut) Bass(mix, chord.root, 0, t0, barLen + 1.5f, 1f);
                    else
                    {
                        for (int k = 0; k < 16; k++)
                        {
                            char c = sec.bass[k % sec.bass.Length];
                            int interval = c switch { 'R' => 0, '3' => chord.third, '5' => 7, '7' => chord.seventh, '8' => 12, _ => -1 };
                            if (interval < 0) continue;
                            int held = 1;
                            while (k + held < 16 && sec.bass[(k + held) % sec.bass.Length] == '-') held++;
                            Bass(mix, chord.root, interval, t0 + StepTime(k, step, s.swing), held * step, sec.energy);
                        }
                    }
                }

                // arpeggio over the chord, an octave above the pad
                if (sec.arp && !ringOut)
                {
                    var arpNotes = chord.Voicing(67);
                    for (int k = 0; k < 16; k++)
                    {
                        int idx = s.arpOrder[k % s.arpOrder.Length] - '0';
                        int note = idx >= arpNotes.Length ? arpNotes[0] + 12 : arpNotes[idx];
                        float f = Synth.Note(note);
                        float accent = k % 4 == 0 ? 1f : 0.7f;
                        Synth.Add(pad, R, new Tone { wave = Wave.Square, duty = 0.3f, lowPass = 2600, from = f, to = f, envelope = Envelope.Pluck(step * 1.6f, 2.5f), gain = 0.05f * accent, start = t0 + StepTime(k, step, s.swing) });
                    }
                }

                // drums
                var groove = lastBar && sec.fill != null ? sec.fill : sec.drums;
                if (ringOut) { Kick(mix, t0, 1f); kicks.Add((int)(t0 * R)); Crash(mix, t0, seed++, 1.2f); }
                else if (groove != null)
                {
                    for (int k = 0; k < 16; k++)
                    {
                        float at = t0 + StepTime(k, step, s.swing);
                        char kc = Lane(groove.kick, b, k), sc = Lane(groove.snare, b, k), hc = Lane(groove.hat, b, k);
                        if (kc != '.') { Kick(mix, at, (kc == 'x' ? 1f : 0.6f) * sec.energy); kicks.Add((int)(at * R)); }
                        if (sc != '.') Snare(mix, at, seed++, (sc == 'x' ? 1f : 0.3f) * sec.energy);
                        if (hc == 'x') Hat(mix, at, seed++, (k % 4 == 2 ? 1f : k % 2 == 0 ? 0.75f : 0.5f) * sec.energy, 0.035f);
                        else if (hc == 'o') Hat(mix, at, seed++, 0.8f * sec.energy, 0.22f);
                    }
                }
                if (sec.crash && b == 0) Crash(mix, t0, seed++, 1f);
            }
        }

        // the lead: each note held through its '-' tokens, ended by a note or a rest
        barIndex = 0;
        foreach (var sec in s.form)
        {
            var melody = sec.lead?.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (melody != null) LeadLine(lead, s, melody, barIndex * 16 * step, sec.bars, step, sec.ending);
            barIndex += sec.bars;
        }

        // the pad and arpeggio dip under each kick: the groove breathes
        Duck(pad, kicks, 0.45f, 0.16f);
        Synth.Echo(lead, R, 3 * step, 0.28f);

        for (int i = 0; i < mix.Length; i++) mix[i] += pad[i] + lead[i];
        BlockDc(mix);
        Synth.Normalize(mix, 1f);
        Synth.SoftClip(mix, 1.4f);
        Synth.FadeOut(mix, R, 0.4f);
        Synth.Normalize(mix, 0.7f);
        mix[0] = 0f;
        return new AudioClip(s.name, mix, R);
    }

    static char Lane(string lane, int bar, int k) => lane.Length == 0 ? '.' : lane[(bar * 16 + k) % lane.Length];

    /// <summary>Start of sixteenth <paramref name="k"/> of a bar, the off-sixteenths pushed late by the swing.</summary>
    static float StepTime(int k, float step, float swing) => (k + (k % 2 == 1 ? swing : 0f)) * step;

    static void LeadLine(float[] dst, Score s, string[] melody, float t0, int bars, float step, bool ending)
    {
        int count = bars * 8;
        for (int e = 0; e < count; e++)
        {
            string tok = melody[e % melody.Length];
            if (tok == "-" || tok == ".") continue;
            int held = 1;
            while (e + held < count && melody[(e + held) % melody.Length] == "-") held++;
            float len = held * 2 * step;
            bool last = ending && e + held >= count;
            if (last) len += 1.2f;
            LeadNote(dst, s.lead, Chord.NoteNumber(tok), t0 + e * 2 * step, len);
        }
    }

    static void LeadNote(float[] dst, LeadVoice voice, int note, float start, float length)
    {
        float release = MathF.Min(0.25f, length * 0.5f);
        var env = new Envelope(0.008f, MathF.Max(0f, length - 0.008f - release * 0.5f), release + 0.08f, 2f);
        bool longNote = length > 0.35f;
        float vib = longNote ? 0.12f : 0f;
        switch (voice)
        {
            case LeadVoice.NasalSquare:
            {
                float f = Synth.Note(note);
                Synth.Add(dst, R, new Tone { wave = Wave.Square, duty = 0.25f, lowPass = 2400, from = f, to = f, vibratoHz = 5.5f, vibratoDepth = vib, envelope = env, gain = 0.07f, start = start });
                Synth.Add(dst, R, new Tone { wave = Wave.Sine, from = f * 2f, to = f * 2f, envelope = env, gain = 0.018f, start = start });
                break;
            }
            case LeadVoice.TwinSaw:
            {
                float a = Synth.Note(note - 0.1f), b = Synth.Note(note + 0.1f);
                Synth.Add(dst, R, new Tone { wave = Wave.Saw, lowPass = 2400, from = a, to = a, vibratoHz = 5f, vibratoDepth = vib, envelope = env, gain = 0.045f, start = start });
                Synth.Add(dst, R, new Tone { wave = Wave.Saw, lowPass = 2400, from = b, to = b, vibratoHz = 5f, vibratoDepth = vib, envelope = env, gain = 0.045f, start = start, phase = 0.4f });
                break;
            }
            default:
            {
                float f = Synth.Note(note);
                Synth.Add(dst, R, new Tone { wave = Wave.Triangle, from = f, to = f, vibratoHz = 4.5f, vibratoDepth = vib * 1.5f, envelope = env, gain = 0.1f, start = start });
                Synth.Add(dst, R, new Tone { wave = Wave.Square, duty = 0.125f, lowPass = 1800, from = f, to = f, vibratoHz = 4.5f, vibratoDepth = vib * 1.5f, envelope = env, gain = 0.03f, start = start });
                break;
            }
        }
    }

    static void Bass(float[] dst, int rootPc, int interval, float start, float length, float energy)
    {
        int note = 33 + ((rootPc - 33) % 12 + 12) % 12 + interval;   // A1..G#2, plus the figure's step
        float f = Synth.Note(note);
        var env = new Envelope(0.004f, MathF.Max(0f, length * 0.85f - 0.004f), 0.06f + length * 0.1f, 2f);
        Synth.Add(dst, R, new Tone { wave = Wave.Saw, lowPass = 520, from = f, to = f, envelope = env, gain = 0.28f * energy, start = start });
        Synth.Add(dst, R, new Tone { wave = Wave.Sine, from = f, to = f, envelope = env, gain = 0.2f * energy, start = start });
    }

    static void Kick(float[] dst, float at, float gain)
    {
        Synth.Add(dst, R, new Tone { wave = Wave.Sine, from = 150f, to = 46f, glide = 0.06f, envelope = new Envelope(0.001f, 0.03f, 0.22f, 2.5f), gain = 0.6f * gain, start = at });
        Synth.Add(dst, R, new NoiseBurst { seed = 7, filter = NoiseFilter.LowPass, from = 3500, to = 1500, envelope = Envelope.Pluck(0.012f), gain = 0.25f * gain, start = at });
    }

    static void Snare(float[] dst, float at, uint seed, float gain)
    {
        Synth.Add(dst, R, new Tone { wave = Wave.Triangle, from = 210f, to = 170f, glide = 0.05f, envelope = Envelope.Pluck(0.09f), gain = 0.3f * gain, start = at });
        Synth.Add(dst, R, new NoiseBurst { seed = seed, filter = NoiseFilter.BandPass, from = 4200, to = 2600, q = 0.8f, envelope = new Envelope(0.001f, 0.015f, 0.17f, 2.5f), gain = 1.1f * gain, start = at });
    }

    static void Hat(float[] dst, float at, uint seed, float gain, float length)
        => Synth.Add(dst, R, new NoiseBurst { seed = seed, filter = NoiseFilter.HighPass, from = 8500, to = 8500, envelope = new Envelope(0.001f, 0f, length, 2.5f), gain = 0.38f * gain, start = at });

    static void Crash(float[] dst, float at, uint seed, float gain)
        => Synth.Add(dst, R, new NoiseBurst { seed = seed, filter = NoiseFilter.HighPass, from = 6000, to = 4500, envelope = new Envelope(0.002f, 0.05f, 1.6f, 3f), gain = 0.3f * gain, start = at });

    /// <summary>Takes out the offset narrow square waves carry (a slow one-pole high-pass near 15 Hz),
    /// so the mix swings evenly about zero and keeps its full headroom.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static void BlockDc(float[] buf)
    {
        float pole = 1f - 2f * MathF.PI * 15f / R, x1 = 0f, y1 = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float x = buf[i];
            y1 = x - x1 + pole * y1;
            x1 = x;
            buf[i] = y1;
        }
    }

    /// <summary>Lowers <paramref name="buf"/> by <paramref name="depth"/> at each kick, recovering with
    /// a time constant of <paramref name="recover"/> seconds.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static void Duck(float[] buf, List<int> kicks, float depth, float recover)
    {
        kicks.Sort();
        int next = 0;
        float k = MathF.Exp(-1f / (recover * R));
        float dip = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            while (next < kicks.Count && kicks[next] <= i) { dip = depth; next++; }
            buf[i] *= 1f - dip;
            dip *= k;
        }
    }

    /// <summary>A chord by name: a root ("C", "F#", "Bb") and a kind ("" major, "m", "7", "m7",
    /// "maj7", "sus2", "sus4", "dim").</summary>
    public readonly struct Chord
    {
        /// <summary>Pitch class of the root, 0 = C.</summary>
        public readonly int root;
        /// <summary>Semitones above the root of each chord note.</summary>
        public readonly int[] intervals;
        public int third => intervals.Length > 1 ? intervals[1] : 4;
        public int seventh => intervals.Length > 3 ? intervals[3] : 10;

        Chord(int root, int[] intervals) { this.root = root; this.intervals = intervals; }

        public static Chord Parse(string name)
        {
            int i = 0;
            int pc = PitchClass(name, ref i);
            int[] iv = name[i..] switch
            {
                "" => [0, 4, 7],
                "m" => [0, 3, 7],
                "7" => [0, 4, 7, 10],
                "m7" => [0, 3, 7, 10],
                "maj7" => [0, 4, 7, 11],
                "sus2" => [0, 2, 7],
                "sus4" => [0, 5, 7],
                "dim" => [0, 3, 6],
                var k => throw new FormatException($"chord '{name}': unknown kind '{k}'"),
            };
            return new Chord(pc, iv);
        }

        /// <summary>The chord's notes, each placed in the octave from <paramref name="low"/> up
        /// (MIDI numbers), lowest first: neighbouring chords share or move to near notes.</summary>
        public int[] Voicing(int low)
        {
            var notes = new int[intervals.Length];
            for (int k = 0; k < intervals.Length; k++)
            {
                int pc = (root + intervals[k]) % 12;
                notes[k] = low + ((pc - low) % 12 + 12) % 12;
            }
            Array.Sort(notes);
            return notes;
        }

        /// <summary>A note name such as "C5", "F#4" or "Bb3" as a MIDI number (C4 = 60).</summary>
        public static int NoteNumber(string name)
        {
            int i = 0;
            int pc = PitchClass(name, ref i);
            if (!int.TryParse(name.AsSpan(i), out int octave)) throw new FormatException($"note '{name}': no octave");
            return 12 * (octave + 1) + pc;
        }

        static int PitchClass(string name, ref int i)
        {
            if (name.Length == 0) throw new FormatException("empty note name");
            int pc = char.ToUpperInvariant(name[0]) switch
            {
                'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
                _ => throw new FormatException($"'{name}': not a note"),
            };
            i = 1;
            if (i < name.Length && name[i] == '#') { pc++; i++; }
            else if (i < name.Length && name[i] == 'b') { pc--; i++; }
            return (pc + 12) % 12;
        }
    }
}
