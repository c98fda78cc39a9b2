using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Audio;
using Brawnix.Tests.Audio;

namespace Brawnix.Tests.Data;

/// <summary>The desktop settings kept in the player's store: written, reopened and read back; values
/// the game never writes read as the defaults with one log line; the sliders reach the audio system.</summary>
[Collection("Engine")]
public class DesktopSettingsTests
{
    [Fact]
    public void Settings_survive_closing_the_game()
    {
        using var audio = new CleanAudio();
        using var dir = new TempDir();
        using (new TestWorld(store: new SqliteKeyValueStore(dir.Path)))
        {
            // a fresh save: full volume, a window, the on-screen buttons on auto
            Assert.Equal(1f, DesktopSettings.MasterVolume);
            Assert.False(DesktopSettings.FullScreen);
            Assert.Equal(OnScreenButtons.Auto, DesktopSettings.OnScreenButtons);

            DesktopSettings.MasterVolume = 0.7f;
            DesktopSettings.MusicVolume = 0.4f;
            DesktopSettings.EffectsVolume = 3f;   // a slider past its end stops at the end
            DesktopSettings.FullScreen = true;
            DesktopSettings.OnScreenButtons = OnScreenButtons.Never;
        }
        using var again = new TestWorld(store: new SqliteKeyValueStore(dir.Path));
        Assert.Equal(0.7f, DesktopSettings.MasterVolume);
        Assert.Equal(0.4f, DesktopSettings.MusicVolume);
        Assert.Equal(1f, DesktopSettings.EffectsVolume);
        Assert.True(DesktopSettings.FullScreen);
        Assert.Equal(OnScreenButtons.Never, DesktopSettings.OnScreenButtons);

        DesktopSettings.ApplyVolumes();
        DesktopSettings.ApplyWindowMode();
        Assert.Equal(0.7f, AudioSystem.MasterVolume);
        Assert.Equal(0.4f, AudioSystem.MusicVolume);
        Assert.True(WindowMode.FullScreen);
        WindowMode.Reset();
    }

    public static TheoryData<string, object> Junk => new()
    {
        { StoredKeys.MasterVolume, float.NaN },
        { StoredKeys.MusicVolume, -0.25f },
        { StoredKeys.EffectsVolume, 7.5f },
        { StoredKeys.MasterVolume, "loud" },        // another kind of entry
        { StoredKeys.FullScreen, 2 },
        { StoredKeys.OnScreenButtons, 9 },
        { StoredKeys.OnScreenButtons, -1 },
    };

    [Theory]
    [MemberData(nameof(Junk))]
    public void A_value_the_game_never_writes_reads_as_the_default_with_one_log_line(string key, object junk)
    {
        using var dir = new TempDir();
        using var log = new LogTap();
        using var w = new TestWorld(store: new SqliteKeyValueStore(dir.Path));
        switch (junk)
        {
            case float f: Prefs.SetFloat(key, f); break;
            case int i: Prefs.SetInt(key, i); break;
            case string s: Prefs.SetString(key, s); break;
        }

        for (int read = 0; read < 3; read++)   // a screen opened three times
        {
            Assert.Equal(1f, DesktopSettings.MasterVolume);
            Assert.Equal(1f, DesktopSettings.MusicVolume);
            Assert.Equal(1f, DesktopSettings.EffectsVolume);
            Assert.False(DesktopSettings.FullScreen);
            Assert.Equal(OnScreenButtons.Auto, DesktopSettings.OnScreenButtons);
        }
        Assert.Single(log.Warnings("'" + key + "'"));
        Assert.True(Prefs.HasKey(key));   // left alone: the next change replaces it
    }

    [Fact]
    public void Heard_volume_is_master_times_channel_times_the_sound_s_own_volume()
    {
        using var audio = new CleanAudio();
        using var w = new TestWorld();
        DesktopSettings.MasterVolume = 0.5f;
        DesktopSettings.MusicVolume = 0.8f;
        DesktopSettings.EffectsVolume = 0.25f;

        var music = w.Object("Music").AddComponent<AudioSource>();
        music.channel = AudioChannel.Music;
        music.volume = 0.2f;   // the count-down's ducking
        Assert.Equal(0.5f * 0.8f * 0.2f, music.heardVolume, 5);
        var effect = w.Object("Effect").AddComponent<AudioSource>();
        Assert.Equal(0.5f * 0.25f, effect.heardVolume, 5);

        // a one-shot follows master and effects
        AudioSystem.PlayOneShot(CleanAudio.Tone(0.1f), 0.6f);
        Assert.Equal(0.5f * 0.25f * 0.6f, AudioSystem.LastOneShot!.Value.Volume, 5);

        // the master at zero silences everything; the channels alone do not touch each other
        DesktopSettings.MasterVolume = 0f;
        Assert.Equal(0f, music.heardVolume);
        DesktopSettings.MasterVolume = 1f;
        DesktopSettings.EffectsVolume = 0f;
        Assert.Equal(0.8f * 0.2f, music.heardVolume, 5);
    }

    [Fact]
    public void The_music_box_plays_at_its_ducked_volume_times_master_and_music()
    {
        using var audio = new CleanAudio();
        using var w = new TestWorld();
        DesktopSettings.MasterVolume = 0.5f;
        DesktopSettings.MusicVolume = 0.6f;
        DesktopSettings.EffectsVolume = 0.1f;   // not the music's
        var box = Brawnix.Screens.MusicBox.Create(w.Scene, null);
        w.Frames(1);
        box.ChangeVolume(0.2f);                 // the count-down's ducking
        w.Seconds(1f);
        Assert.Equal(0.2f * 0.5f * 0.6f, box.musicSource.heardVolume, 4);
    }
}
