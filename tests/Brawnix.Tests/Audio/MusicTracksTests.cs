/*
 * Checks the game's music on two levels: the rendered clips, measured sample by sample for level,
 * dynamics and key, and the scores they are written in, whose chords, notes and drum lanes must
 * parse and fill their bars. The clip tests share one static array, which they only read. The key
 * test turns each clip into a 12-number profile with Chroma and compares the profiles pairwise
 * with Cosine. The remaining tests pin down how note and chord names are read.
 */
using Brawnix.Content;
using Brawnix.Platform.Audio;

namespace Brawnix.Tests.Audio;

public class MusicTracksTests
{
    static readonly AudioClip[] tracks = SoundBank.Music;

    [Fact]
    public void Every_track_is_a_minute_or_more_clean_and_ends_in_silence()
    {
        Assert.True(tracks.Length >= 3);
        Assert.Equal(tracks.Length, tracks.Select(t => t.name).Distinct().Count());
        foreach (var t in tracks)
        {
            Assert.Equal(Synth.DefaultRate, t.sampleRate);
            Assert.False(t.seamlessLoop);               // played once, then the next one
            Assert.True(t.Duration >= 60f, $"{t.name}: {t.Duration} s");
            Assert.All(t.samples, v => Assert.True(float.IsFinite(v)));
            Assert.InRange(t.Peak(), 0.5f, 0.8f);       // headroom left for the effects over it
            Assert.InRange(t.Rms(), 0.07f, 0.25f);      // full, not crushed flat
            Assert.InRange(t.samples.Average(), -0.002f, 0.002f);    // swings about zero: no offset eating headroom
            Assert.True(MathF.Abs(t.samples[0]) < 1e-3f && MathF.Abs(t.samples[^1]) < 1e-3f, $"{t.name} would click");
        }
    }

    [Fact]
    public void A_track_has_sections_of_different_strength_not_one_repeated_bar()
    {
        foreach (var t in tracks)
        {
            // loudness over 2-second stretches, leaving out the ring-out at the end
            var levels = new List<double>();
            int w = 2 * t.sampleRate;
            // A stretch that would run into the tail is dropped whole; otherwise the fading end
            // would give a very low minimum and the check below would pass for any track.
            for (int at = 0; at + w <= t.Length - (int)(MusicComposer.Tail * t.sampleRate); at += w)
            {
                double sum = 0;
                for (int i = at; i < at + w; i++) sum += t.samples[i] * (double)t.samples[i];
                levels.Add(Math.Sqrt(sum / w));
            }
            // With a quietest stretch of 0.10, the loudest must be above 0.14.
            Assert.True(levels.Max() > 1.4 * levels.Min(), $"{t.name}: loudness {levels.Min():0.000}..{levels.Max():0.000}");
        }
    }

    [Fact]
    public void The_tracks_are_in_different_keys()
    {
        // a pitch-class profile of each track: energy at every note from C3 to B6, folded into 12 classes
        var profiles = tracks.Select(Chroma).ToArray();
        // Starting b after a compares each pair once and never a track with itself, which would
        // score 1.
        for (int a = 0; a < profiles.Length; a++)
            for (int b = a + 1; b < profiles.Length; b++)
            {
                double sim = Cosine(profiles[a], profiles[b]);
                Assert.True(sim < 0.9, $"{tracks[a].name} and {tracks[b].name} have the same notes (similarity {sim:0.000})");
            }
    }

    [Fact]
    public void Every_section_of_every_score_fills_its_bars_with_real_notes_and_chords()
    {
        foreach (var score in MusicTracks.All)
            foreach (var sec in score.form)
            {
                string where = $"{score.name} {sec.name}";
                // The result is not needed: Parse throws a FormatException on a name it can't
                // read, and that fails the test.
                foreach (var c in sec.chords.Split(' ', StringSplitOptions.RemoveEmptyEntries)) MusicComposer.Chord.Parse(c);
                if (sec.lead != null)
                {
                    var tokens = sec.lead.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    // A lead has one token per eighth note, so a section of 4 bars needs exactly
                    // 32; "-" and "." take up an eighth but name no note.
                    Assert.True(tokens.Length == 8 * sec.bars, $"{where}: {tokens.Length} eighths for {sec.bars} bars");
                    foreach (var tok in tokens)
                        if (tok != "-" && tok != ".") Assert.InRange(MusicComposer.Chord.NoteNumber(tok), 55, 91);
                }
                if (sec.bass != null) Assert.Equal(16, sec.bass.Length);
                foreach (var g in new[] { sec.drums, sec.fill })
                    if (g != null) Assert.All(new[] { g.kick, g.snare, g.hat }, lane => Assert.True(lane.Length % 8 == 0, $"{where}: lane '{lane}'"));
            }
    }

    /// <summary>
    /// Middle C, C4, is 60 and an octave is 12, so F#5 is 60 + 12 + 6 = 78.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#5", 78)]
    [InlineData("Bb4", 70)]
    [InlineData("Eb6", 87)]
    public void Note_names_read_as_their_numbers(string name, int number)
        => Assert.Equal(number, MusicComposer.Chord.NoteNumber(name));

    /// <summary>
    /// Each chord note is moved into the octave that starts at 55, then sorted: the A, C, E and G
    /// of Am7 become G 55, A 57, C 60, E 64.
    /// </summary>
    [Theory]
    [InlineData("Em", new[] { 55, 59, 64 })]       // G3 B3 E4: the chord's notes in the octave from G3
    [InlineData("Bb", new[] { 58, 62, 65 })]
    [InlineData("Am7", new[] { 55, 57, 60, 64 })]
    public void Chords_are_voiced_close_above_the_lowest_note(string chord, int[] notes)
        => Assert.Equal(notes, MusicComposer.Chord.Parse(chord).Voicing(55));

    /// <summary>
    /// The three cases are an unknown root, an unsupported chord quality and a note without its
    /// octave.
    /// </summary>
    [Fact]
    public void A_broken_chord_or_note_name_is_refused()
    {
        Assert.Throws<FormatException>(() => MusicComposer.Chord.Parse("Hm"));
        Assert.Throws<FormatException>(() => MusicComposer.Chord.Parse("Cmaj9"));
        Assert.Throws<FormatException>(() => MusicComposer.Chord.NoteNumber("C"));
    }

    /// <summary>
    /// Measures the energy at single pitches with the Goertzel algorithm, over 40 windows spread
    /// across the clip, and sums it by pitch class. The clip must hold at least 4096 samples.
    /// </summary>
    static double[] Chroma(AudioClip clip)
    {
        var profile = new double[12];
        const int N = 4096;
        int windows = 40;
        for (int w = 0; w < windows; w++)
        {
            // The product is taken as a long so that it can't overflow on a long clip. The last
            // start is 39/40 of the way to Length - N, so a window never runs past the end.
            int at = (int)((long)(clip.Length - N) * w / windows);
            for (int midi = 48; midi < 96; midi++)
            {
                // Equal temperament from A4, note 69, at 440 Hz: note 57 gives 220 Hz.
                double f = 440 * Math.Pow(2, (midi - 69) / 12.0);
                double coeff = 2 * Math.Cos(2 * Math.PI * f / clip.sampleRate);
                double s1 = 0, s2 = 0;
                for (int i = 0; i < N; i++)
                {
                    double s0 = clip.samples[at + i] + coeff * s1 - s2;
                    s2 = s1; s1 = s0;
                }
                // The squared magnitude at f, from the last two filter states; the remainder folds
                // octaves together, so 48, 60, 72 and 84 all add to class 0.
                profile[midi % 12] += s1 * s1 + s2 * s2 - coeff * s1 * s2;
            }
        }
        return profile;
    }

    /// <summary>
    /// Dividing by both lengths leaves only the shape, so a louder track with the same notes still
    /// scores 1. An all-zero profile gives NaN, which fails the caller's "less than" check.
    /// </summary>
    static double Cosine(double[] a, double[] b)
    {
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < a.Length; i++) { ab += a[i] * b[i]; aa += a[i] * a[i]; bb += b[i] * b[i]; }
        return ab / Math.Sqrt(aa * bb);
    }
}
