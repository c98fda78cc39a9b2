/*
 * Describes three pieces of fight music as data, with no playback here. Each score property lists
 * its sections in order, and a section pairs a bar count and one chord per bar with a groove, a
 * bass row and a lead line, which is null where no melody is written. Leads are written at eight
 * tokens per bar, so an 8-bar section needs 64, and most groove rows at sixteen characters per
 * bar. The grooves are static fields shared between sections, and All builds the scores from them
 * once and keeps the array.
 */
using Brawnix.Platform.Audio;

namespace Brawnix.Content;

/// <summary>
/// The fight music: three tracks in different keys, tempos and moods, each a minute or more and
/// built in sections (intro, verse, chorus, break, a return, an ending that rings out) so that it
/// never sounds like one short loop. Played one after another by the music player.
/// </summary>
public static class MusicTracks
{
    /// <summary>
    /// Static fields initialise in textual order, so building the array directly here would hand
    /// the scores grooves that are still null; the lambda waits until All is first read. The score
    /// properties make a new Score on each read, so this cache is what gives callers the same
    /// instances each time. A new track must be added to this list to be in All. An exception while
    /// building is cached too and thrown again on later reads.
    /// </summary>
    static readonly Lazy<Score[]> all = new(() => [Clash, Uprising, Iron]);

    /// <summary>The scores in play order (built on first use, after the grooves below exist).</summary>
    public static Score[] All => all.Value;

    // ---- E minor, 150 beats a minute: driving, straight eighths, a nasal square lead ----

    static Score Clash => new("music: clash", 150, 0f, LeadVoice.NasalSquare, Wave.Saw, 1400f, "0120", [
        new("intro", 4, "Em Em C D", ClashIntro, "R-------R-----R-", null, fill: ClashFill, energy: 0.8f),
        new("verse", 8, "Em C G D Em C D B", ClashVerse, "R-R-R-R-R-R-5-8-",
            "E5 - . E5 G5 - A5 - G5 - E5 - D5 - E5 - D5 - . D5 B4 - D5 - F#5 - - - E5 - D5 - " +
            "E5 - . E5 G5 - B5 - C6 - B5 - G5 - E5 - F#5 - A5 - F#5 - D5 - D#5 - - - F#5 - B4 -", crash: true, fill: ClashFill),
        new("chorus", 8, "C D Em Em C D B B", ClashChorus, "R-R-R-R-8-R-5-R-",
            "G5 - - - E5 - G5 - A5 - - - F#5 - A5 - B5 - - - - - A5 G5 E5 - - - - - . . " +
            "G5 - - - C6 - B5 - A5 - - - D6 - C6 - B5 - - - A5 - F#5 - D#5 - - - - - . .", arp: true, crash: true, fill: ClashFill),
        new("break", 4, "Am Am C B", ClashBreak, "R-------R-------", null, arp: true, crash: true, fill: ClashFill, energy: 0.85f),
        new("verse", 8, "Em C G D Em C D B", ClashVerse, "R-R-R-R-R-R-5-8-",
            "E5 - . E5 G5 - A5 - G5 - E5 - D5 - E5 - D5 - . D5 B4 - D5 - F#5 - - - E5 - D5 - " +
            "E5 - . E5 G5 - B5 - C6 - B5 - G5 - E5 - F#5 - A5 - F#5 - D5 - D#5 - - - F#5 - B4 -", crash: true, fill: ClashFill),
        new("chorus", 8, "C D Em Em C D B B", ClashChorus, "R-R-R-R-8-R-5-R-",
            "G5 - - - E5 - G5 - A5 - - - F#5 - A5 - B5 - - - - - A5 G5 E5 - - - - - . . " +
            "G5 - - - C6 - B5 - A5 - - - D6 - C6 - B5 - - - A5 - F#5 - D#5 - - - - - . .", arp: true, crash: true, fill: ClashFill),
        new("ending", 2, "C Em", ClashChorus, "R-R-R-R-8-R-5-R-", "G5 - - - A5 - B5 - E5 - - - - - - -", crash: true, ending: true),
    ]);

    /// <summary>
    /// Counting steps from 0, four to a beat, the first row strikes beats 1 and 3 (steps 0 and 8)
    /// and the third row the off-beats.
    /// </summary>
    static readonly Groove ClashIntro = new("x.......x.......", "................", "..x...x...x...x.");
    /// <summary>
    /// Used by both verses, so an edit changes both. The second row hits beats 2 and 4 (steps 4 and
    /// 12).
    /// </summary>
    static readonly Groove ClashVerse = new("x.....x.x.....x.", "....x.......x...", "x.x.x.x.x.x.x.x.");
    /// <summary>
    /// Also serves the ending. The third row doubles the verse's eighths to sixteenths, 0.1 s apart
    /// at 150 beats a minute.
    /// </summary>
    static readonly Groove ClashChorus = new("x...x...x...x...", "....x.......x..o", "xxxxxxxxxxxxxxxx");
    /// <summary>
    /// One first-row hit per bar and an empty second row thin the sound between chorus and verse.
    /// </summary>
    static readonly Groove ClashBreak = new("x...............", "................", "..o...o...o...o.");
    /// <summary>
    /// Passed as the fill of each section but the ending. The third row stops after half a bar
    /// while the second crowds towards the bar's end.
    /// </summary>
    static readonly Groove ClashFill = new("x.....x.x.......", "....x...x.x.xxxx", "x.x.x.x.........");

    // ---- D minor, 128 beats a minute: four on the floor, an off-beat bass, twin saw lead ----

    static Score Uprising => new("music: uprising", 128, 0f, LeadVoice.TwinSaw, Wave.Saw, 1800f, "01210312", [
        new("intro", 4, "Dm Bb F C", UpIntro, null, null, arp: true, fill: UpFill, energy: 0.75f),
        new("verse", 8, "Dm Bb F C Dm Bb C A", UpVerse, "..R-..R-..R-..8-",
            "A4 - D5 - F5 - E5 D5 F5 - - - D5 - . . C5 - F5 - A5 - G5 F5 G5 - - - E5 - . . " +
            "A4 - D5 - F5 - A5 - Bb5 - A5 - F5 - D5 - E5 - G5 - C6 - Bb5 - A5 - - - C#5 - E5 -", crash: true, fill: UpFill),
        new("chorus", 8, "Bb F C Dm Bb F C A", UpChorus, "R-.R..R-R-.R..8-",
            "D6 - - - C6 - Bb5 - C6 - - - A5 - F5 - G5 - - - E5 - G5 - A5 - - - - - F5 G5 " +
            "Bb5 - - - A5 - F5 - A5 - - - C6 - A5 - G5 - - - E5 - C5 - E5 - - - - - . .", arp: true, crash: true, fill: UpFill),
        new("break", 4, "Gm Bb C A", UpBreak, "R---------------", null, arp: true, crash: true, fill: UpFill, energy: 0.8f),
        new("verse", 8, "Dm Bb F C Dm Bb C A", UpVerse, "..R-..R-..R-..8-",
            "A4 - D5 - F5 - E5 D5 F5 - - - D5 - . . C5 - F5 - A5 - G5 F5 G5 - - - E5 - . . " +
            "A4 - D5 - F5 - A5 - Bb5 - A5 - F5 - D5 - E5 - G5 - C6 - Bb5 - A5 - - - C#5 - E5 -", arp: true, crash: true, fill: UpFill),
        new("chorus", 8, "Bb F C Dm Bb F C A", UpChorus, "R-.R..R-R-.R..8-",
            "D6 - - - C6 - Bb5 - C6 - - - A5 - F5 - G5 - - - E5 - G5 - A5 - - - - - F5 G5 " +
            "Bb5 - - - A5 - F5 - A5 - - - C6 - A5 - G5 - - - E5 - C5 - E5 - - - - - . .", arp: true, crash: true, fill: UpFill),
        new("ending", 2, "Bb Dm", UpChorus, "R-.R..R-R-.R..8-", "D6 - - - C6 - Bb5 - A5 - - - - - - -", crash: true, ending: true),
    ]);

    /// <summary>
    /// Has the verse's first and third rows already; only the second row is held back.
    /// </summary>
    static readonly Groove UpIntro = new("x...x...x...x...", "................", "..o...o...o...o.");
    /// <summary>
    /// The third row falls on steps 2, 6, 10 and 14, the same off-beats as the verse's bass notes.
    /// </summary>
    static readonly Groove UpVerse = new("x...x...x...x...", "....x.......x...", "..o...o...o...o.");
    /// <summary>
    /// Differs from the verse only in its third row, which adds hits on the beats and one on the
    /// last step.
    /// </summary>
    static readonly Groove UpChorus = new("x...x...x...x...", "....x.......x...", "x.o.x.o.x.o.x.ox");
    /// <summary>
    /// Rows may differ in length: the first and third are 32 steps, two bars, and the second is 16.
    /// The third row stays silent for the first bar and enters in the second.
    /// </summary>
    static readonly Groove UpBreak = new("x...............x.......x.......", "................", "................x.x.x.x.x.x.x.x.");
    /// <summary>
    /// Keeps the four beats going underneath while the second row plays all eight sixteenths of the
    /// last half bar.
    /// </summary>
    static readonly Groove UpFill = new("x...x...x...x...", "....x...xxxxxxxx", "..o...o.........");

    // ---- C minor, 96 beats a minute, half time and swung: heavy and menacing, a hollow reed lead ----

    static Score Iron => new("music: iron", 96, 0.16f, LeadVoice.HollowReed, Wave.Square, 900f, "0210", [
        new("intro", 2, "Cm Ab", IronIntro, "R---------------", null, fill: IronFill, energy: 0.8f),
        new("verse", 8, "Cm Ab Fm G Cm Ab Bb G", IronVerse, "R-----R-..R-5-R-",
            "C5 - - Eb5 - - G5 - Ab5 - G5 - Eb5 - C5 - F5 - - Ab5 - - C6 - B5 - - - G5 - D5 - " +
            "C5 - - Eb5 - - G5 - C6 - Bb5 - Ab5 - G5 - F5 - - D5 - - Bb4 - B4 - - - D5 - G5 -", crash: true, fill: IronFill),
        new("chorus", 8, "Ab Bb Cm Cm Ab Bb G G", IronChorus, "R-R-..R-R-..8-R-",
            "Eb6 - - - C6 - Ab5 - D6 - - - Bb5 - F5 - G5 - - - - - Eb5 F5 G5 - - - C6 - - - " +
            "Eb6 - - - C6 - Ab5 - D6 - - - F6 - D6 - D6 - - - B5 - G5 - B5 - - - - - . .", arp: true, crash: true, fill: IronFill),
        new("break", 4, "Fm Fm Ab G", IronBreak, "R---------------", null, arp: true, crash: true, fill: IronFill, energy: 0.85f),
        new("verse", 4, "Cm Ab Fm G", IronVerse, "R-----R-..R-5-R-",
            "C6 - - Eb6 - - G5 - Ab5 - G5 - Eb5 - C5 - F5 - - Ab5 - - C6 - B5 - - - G5 - D5 -", crash: true, fill: IronFill),
        new("chorus", 4, "Ab Bb Cm G", IronChorus, "R-R-..R-R-..8-R-",
            "Eb6 - - - C6 - Ab5 - D6 - - - Bb5 - F5 - G5 - - - - - Eb5 F5 D6 - - - B5 - G5 -", arp: true, crash: true, fill: IronFill),
        new("ending", 2, "Ab Cm", IronChorus, "R-R-..R-R-..8-R-", "Eb6 - - - D6 - B5 - C6 - - - - - - -", crash: true, ending: true),
    ]);

    static readonly Groove IronIntro = new("x...............", "................", "x.x.x.x.x.x.x.x.");
    /// <summary>
    /// The half-time feel comes from the second row's single hit on beat 3 (step 8), where the
    /// faster tracks hit beats 2 and 4.
    /// </summary>
    static readonly Groove IronVerse = new("x......x..x.....", "........x.......", "x.xxx.x.x.xxx.x.");
    /// <summary>
    /// Keeps the hit on beat 3 and adds "o" marks at steps 4 and 14 around it.
    /// </summary>
    static readonly Groove IronChorus = new("x......x..x...x.", "....o...x.....o.", "x.x.x.x.x.x.x.x.");
    /// <summary>
    /// The first row is only 8 steps, half a bar, against 16 for the others.
    /// </summary>
    static readonly Groove IronBreak = new("x.......", "................", "..o...o...o...o.");
    /// <summary>
    /// Repeats the verse's first row unchanged, so the pulse holds while the second row builds from
    /// beat 3.
    /// </summary>
    static readonly Groove IronFill = new("x......x..x.....", "........x.x.xxxx", "x.x.x.x.........");
}
