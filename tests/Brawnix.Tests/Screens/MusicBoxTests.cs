/*
 * Checks how the music box picks, plays, pauses and glides its tracks, by running a test scene
 * frame by frame and reading back the box's index, audio source and volume. Each test makes a
 * Fixture; its Box method stores the music option, creates the box and runs its first two frames,
 * and Played then steps time and lists the indices it saw. The music option and the audio system's
 * switches are static, so the tests share the "Engine" collection, whose tests xUnit runs one
 * after another.
 */
using Brawnix.Data;
using Brawnix.Platform.Audio;
using Brawnix.Screens;
using Brawnix.Tests.Audio;

namespace Brawnix.Tests.Screens;

[Collection("Engine")]
public class MusicBoxTests
{
    /// <summary>A music box over three half-second tracks in a test scene with no sound device.</summary>
    sealed class Fixture : IDisposable
    {
        public readonly CleanAudio Audio = new();
        public readonly TestWorld World = new();
        public readonly AudioClip[] Tracks = [CleanAudio.Tone(0.5f), CleanAudio.Tone(0.5f), CleanAudio.Tone(0.5f)];
        public bool Paused;

        /// <summary>
        /// The option is stored before the box exists, and the seed goes in before any frame runs,
        /// because the first track is picked in those frames. Without a given task the tracks come
        /// as a finished one.
        /// </summary>
        public MusicBox Box(int seed = 1, bool musicOn = true, Task<AudioClip[]>? tracks = null, bool followTheGamesSound = false)
        {
            PersistenData.Music = musicOn;
            var box = MusicBox.Create(World.Scene, () => tracks ?? Task.FromResult(Tracks));
            box.random = new Random(seed);
            // Ties the pause to this fixture's flag; otherwise the box keeps its own check, which
            // follows AudioSystem.Paused.
            if (!followTheGamesSound) box.gamePaused = () => Paused;
            World.Frames(2);                                // the tracks are asked for on the second frame
            return box;
        }

        /// <summary>The tracks the box moved through over <paramref name="seconds"/>, by index, the
        /// one playing at the start included.</summary>
        public List<int> Played(MusicBox box, float seconds)
        {
            var seen = new List<int> { box.currentIndex };
            int frames = (int)(seconds * 60f);
            for (int i = 0; i < frames; i++)
            {
                World.Frames(1);
                // Compares with the last entry, not the whole list, so a track that comes round
                // again after the wrap is listed again.
                if (box.currentIndex != seen[^1]) seen.Add(box.currentIndex);
            }
            return seen;
        }

        public void Dispose() { World.Dispose(); Audio.Dispose(); }
    }

    [Fact]
    public void Tracks_play_once_each_in_list_order_from_a_random_one_wrapping_to_the_first()
    {
        using var f = new Fixture();
        var starts = new HashSet<int>();
        for (int seed = 0; seed < 12; seed++)
        {
            var box = f.Box(seed);
            Assert.True(box.musicSource.isPlaying);
            int start = box.currentIndex;
            starts.Add(start);
            var order = f.Played(box, 2.6f);                // five tracks' worth and a bit
            // Five changes fit in 2.6 s, which with the start makes six entries: from index 1 the
            // list is 1, 2, 0, 1, 2, 0.
            Assert.Equal(Enumerable.Range(0, 6).Select(k => (start + k) % 3), order);
            Assert.Same(f.Tracks[order[^1]], box.musicSource.clip);
            Assert.False(box.musicSource.loop);
            // All twelve seeds share one world, so the old box has to go before the next is made,
            // or two would play at once.
            Brawnix.Platform.GameObject.DestroyImmediate(box.gameObject);
            f.World.Frames(1);
        }
        Assert.Equal(3, starts.Count);                      // every track can be the first
    }

    [Theory]
    [InlineData("no device opened")]
    [InlineData("device switched off")]
    public void Without_a_sound_device_a_track_lasts_its_length_and_none_is_skipped_per_frame(string mode)
    {
        using var f = new Fixture();
        if (mode == "device switched off") AudioSystem.SetSilent("test");
        var box = f.Box();
        int first = box.currentIndex;
        Assert.Equal([first], f.Played(box, 0.45f));        // 27 frames inside a half-second track
        // Six more frames make 33, past the 30 of one track and far from the 60 of two, so exactly
        // one step is due.
        Assert.Equal([first, (first + 1) % 3], f.Played(box, 0.1f));
    }

    [Fact]
    public void A_paused_game_holds_the_track_and_it_plays_on_to_its_end_afterwards()
    {
        using var f = new Fixture();
        var box = f.Box();
        int first = box.currentIndex;
        f.World.Seconds(0.3f);
        f.Paused = true;
        Assert.Equal([first], f.Played(box, 3f));           // six tracks' length of pause: nothing moves on
        Assert.True(box.musicSource.isPaused);
        Assert.False(box.musicSource.isPlaying);

        f.Paused = false;
        // 18 frames before the pause and 9 after it make 27 of the track's 30, and the 6 that
        // follow carry it over the end. Had it restarted, it would still be on the first index
        // then.
        Assert.Equal([first], f.Played(box, 0.15f));        // the rest of the track is still to play
        Assert.True(box.musicSource.isPlaying);
        Assert.Equal([first, (first + 1) % 3], f.Played(box, 0.1f));
    }

    [Fact]
    public void A_match_paused_holds_the_music_with_its_other_sounds()
    {
        using var f = new Fixture();
        var box = f.Box(followTheGamesSound: true);
        int first = box.currentIndex;
        AudioSystem.Paused = true;
        // The flag is static, so it is cleared even when an assertion fails.
        try
        {
            Assert.Equal([first], f.Played(box, 2f));
            Assert.True(box.musicSource.isPaused);
        }
        finally { AudioSystem.Paused = false; }
        f.World.Frames(1);
        Assert.True(box.musicSource.isPlaying);
    }

    [Fact]
    public void ChangeVolume_sets_a_value_and_minus_one_restores_the_base_volume_under_the_players_own()
    {
        using var f = new Fixture();
        var box = f.Box();
        float channel = 1f;
        box.channelVolume = () => channel;
        Assert.Equal(box.baseVolume, box.musicSource.volume, 5);   // heard at once when it starts
        float Heard() { f.World.Seconds(MusicBox.GlideSeconds); return box.musicSource.volume; }

        // The order matters: the last -1 follows a value cut from 3 to 1, which shows that setting
        // a volume leaves the base volume as it was.
        var steps = new (float value, float volume)[]
        {
            (0.2f, 0.2f),                   // the count-down
            (0.05f, 0.05f),                 // the result
            (0f, 0f),
            (-1f, box.baseVolume),          // back to normal
            (3f, 1f),                       // a volume is at most 1
            (-1f, box.baseVolume),
        };
        foreach (var (value, volume) in steps)
        {
            box.ChangeVolume(value);
            Assert.Equal(volume, box.volume, 5);
            Assert.Equal(volume, Heard(), 5);
        }

        channel = 0.5f;                     // the player's music slider, read every frame
        Assert.Equal(0.5f * box.baseVolume, Heard(), 5);
    }

    [Fact]
    public void A_change_of_volume_glides_instead_of_jumping()
    {
        using var f = new Fixture();
        var box = f.Box();
        box.ChangeVolume(0.6f);
        f.World.Seconds(1f);
        box.ChangeVolume(0.2f);
        Assert.Equal(0.6f, box.musicSource.volume, 5);
        var heard = new List<float>();
        for (int i = 0; i < 12; i++) { f.World.Frames(1); heard.Add(box.musicSource.volume); }
        for (int i = 1; i < heard.Count; i++)
        {
            Assert.True(heard[i] <= heard[i - 1]);
            // A full-scale glide of 0.3 s is 18 frames, about 0.056 a frame, so 0.07 leaves room
            // for rounding but not for a double step. The 0.4 to cover takes 8 of the 12 frames.
            Assert.True(heard[i - 1] - heard[i] < 0.07f, $"a jump of {heard[i - 1] - heard[i]} in one frame");
        }
        Assert.Equal(0.2f, heard[^1], 5);   // 0.4 down in 0.12 s of a 0.3 s full-scale glide
    }

    [Fact]
    public void The_music_option_off_keeps_it_silent_and_on_again_starts_a_random_track()
    {
        using var f = new Fixture();
        var box = f.Box(musicOn: false);
        Assert.Equal(-1, box.currentIndex);
        Assert.Equal([-1], f.Played(box, 2f));
        Assert.False(box.musicSource.isPlaying);

        PersistenData.Music = true;
        // No frame runs between storing the option and this check, so the box has to react to the
        // change itself, not at its next update.
        Assert.True(box.musicSource.isPlaying);
        int first = box.currentIndex;
        Assert.InRange(first, 0, 2);

        f.World.Seconds(0.2f);
        PersistenData.Music = false;
        Assert.False(box.musicSource.isPlaying);
        Assert.Equal([first], f.Played(box, 2f));           // stopped, not moving on from track to track

        PersistenData.Music = true;
        Assert.True(box.musicSource.isPlaying);
    }

    [Fact]
    public void Tracks_still_being_made_start_once_they_are_done_without_holding_a_frame()
    {
        using var f = new Fixture();
        var making = new TaskCompletionSource<AudioClip[]>();
        var box = f.Box(tracks: making.Task);
        // These 60 frames run while the task is still pending; a box that blocked on it would hang
        // here.
        f.World.Seconds(1f);
        Assert.Equal(-1, box.currentIndex);
        Assert.False(box.musicSource.isPlaying);

        making.SetResult(f.Tracks);
        f.World.Frames(1);
        Assert.InRange(box.currentIndex, 0, 2);
        Assert.True(box.musicSource.isPlaying);
    }

    [Fact]
    public void The_tracks_are_asked_for_once_and_not_in_the_games_first_frame()
    {
        using var f = new Fixture();
        PersistenData.Music = true;
        int asked = 0;
        // Created directly, since the fixture's Box would already have run both frames; the
        // counter shows in which one the tracks are asked for.
        var box = MusicBox.Create(f.World.Scene, () => { asked++; return Task.FromResult(f.Tracks); });
        f.World.Frames(1);
        Assert.Equal(0, asked);                             // the first frame is the game's own
        f.World.Frames(1);
        Assert.Equal(1, asked);
        Assert.True(box.musicSource.isPlaying);
        // Longer than the 1.5 s of all three tracks, so the wrap to the first must reuse the
        // clips.
        f.World.Seconds(2f);
        Assert.Equal(1, asked);
    }

    [Fact]
    public void Tracks_that_failed_to_be_made_leave_the_game_silent_with_one_log_line()
    {
        using var f = new Fixture();
        var lines = new List<string>();
        void Grab(string l) => lines.Add(l);
        Brawnix.Platform.Log.OnLine += Grab;
        try
        {
            var box = f.Box(tracks: Task.FromException<AudioClip[]>(new InvalidOperationException("out of memory")));
            // Thirty frames with the failed task at hand: a box that reported it in each of them
            // would leave more than a single line.
            f.World.Seconds(0.5f);
            Assert.Equal(-1, box.currentIndex);
            Assert.Single(lines, l => l.Contains("music: the tracks could not be made (out of memory)"));
        }
        finally { Brawnix.Platform.Log.OnLine -= Grab; }
    }
}
