/*
 * Pins down how PersistenData keeps player progress in the Prefs key-value store: the values a
 * fresh save reads as, the key names and text format, the change events, and the handling of odd
 * stored data. Many tests write through PersistenData and read the raw key through Prefs, or the
 * reverse, so the stored form is checked along with the property. Both classes are static, so a
 * test first builds a TestWorld around a store and disposes it at the end. The SQLite cases of two
 * tests then open a second world on the same directory to show that the data outlives the first.
 */
using Brawnix.Content;
using Brawnix.Data;
using Brawnix.Platform;

namespace Brawnix.Tests.Data;

/// <summary>
/// PersistenData, its events and Prefs are shared static state. Test classes in the same xUnit
/// collection do not run in parallel, so another "Engine" class cannot swap the world during a
/// test.
/// </summary>
[Collection("Engine")]
public class PersistenDataTests
{
    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void A_fresh_save_reads_as_a_new_player(string kind)
    {
        // Declared before the world because usings are disposed in reverse order: the world goes
        // first, then the directory that holds its database file.
        using var dir = new TempDir();
        using var w = new TestWorld(store: SaveFixtures.Open(kind, dir));

        Assert.Equal(0, PersistenData.Coin);
        Assert.True(PersistenData.Sound);
        Assert.True(PersistenData.Music);
        Assert.Equal(0, PersistenData.Language);
        Assert.False(PersistenData.TutorialCompleted);
        Assert.Equal(0, PersistenData.UsingOutfit);
        // -1 stands for bare fists. It cannot be 0, because weapon ids start at 0, whereas outfit
        // 0 above is a real outfit.
        Assert.Equal(-1, PersistenData.UsingWeapon);
        // An id with no stored level must read as -1 (locked). Level 0 already means owned, so a
        // default of 0 would give the player every item.
        foreach (int id in new[] { 0, 1, 7, 12, 63, 64, 1000 })
        {
            Assert.Equal(-1, PersistenData.GetWeaponLevel(id));
            Assert.Equal(-1, PersistenData.GetOutfitLevel(id));
        }
        var storage = Catalogue.Create(w.Scene);
        Assert.All(storage.powerUps, p => Assert.Equal(3, p.Amount));
        // 1 January 1990 together with progress -1 is how "never collected" reads; a broken record
        // gives the same pair.
        Assert.Equal(new DateTime(1990, 1, 1), PersistenData.DailyRewardDay);
        Assert.Equal(-1, PersistenData.DailyRewardProgress);
    }

    [Theory]
    [InlineData("memory", 2027, 3, 5, 0, "2027:3:5:0")]
    [InlineData("sqlite", 2027, 3, 5, 0, "2027:3:5:0")]
    [InlineData("sqlite", 2026, 12, 18, 3, "2026:12:18:3")]
    public void The_daily_reward_record_is_written_logged_and_read_back(string kind, int y, int m, int d, int day, string expected)
    {
        using var dir = new TempDir();
        using var log = new LogTap();
        // The clock stands 30 seconds before midnight, so a record that rounded the time or moved
        // on to the next day would fail the date checks below.
        using (var w = new TestWorld(today: new DateTime(y, m, d, 23, 59, 30), store: SaveFixtures.Open(kind, dir)))
        {
            PersistenData.SaveRewardProgress(day);

            // The record is year:month:day:progress without zero padding, so 5 March 2027 with
            // progress 0 is "2027:3:5:0". Reading it through Prefs checks the text itself, not
            // just that PersistenData can parse its own output.
            Assert.Equal(expected, Prefs.GetString(StoredKeys.DailyRewardDay, null));
            Assert.Single(log.Infos(expected));
            Assert.Equal(new DateTime(y, m, d), PersistenData.DailyRewardDay);   // midnight, time of day dropped
            Assert.Equal(day, PersistenData.DailyRewardProgress);
        }
        // A memory store leaves nothing on disk to open again, so the rest applies to SQLite
        // alone.
        if (kind != "sqlite") return;

        // The record survives closing the game.
        using var again = new TestWorld(store: new SqliteKeyValueStore(dir.Path));
        Assert.Equal(expected, Prefs.GetString(StoredKeys.DailyRewardDay, null));
        Assert.Equal(new DateTime(y, m, d), PersistenData.DailyRewardDay);
        Assert.Equal(day, PersistenData.DailyRewardProgress);
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void Numbered_keys_are_plain_decimal_and_levels_round_trip(string kind)
    {
        using var dir = new TempDir();
        using (var w = new TestWorld(store: SaveFixtures.Open(kind, dir)))
        {
            PersistenData.SetWeaponLevel(7, 2);
            PersistenData.SetWeaponLevel(12, 0);
            PersistenData.SetWeaponLevel(100, 5);
            PersistenData.SetOutfitLevel(3, 0);

            // The fallback -9 is a value this test never stores. A missing key therefore cannot
            // pass for a real level, as it could with a fallback of 0 or -1.
            Assert.Equal(2, Prefs.GetInt("Weapon7", -9));
            Assert.Equal(0, Prefs.GetInt("Weapon12", -9));
            Assert.Equal(5, Prefs.GetInt("Weapon100", -9));
            Assert.Equal(0, Prefs.GetInt("Outfit3", -9));
            Assert.False(Prefs.HasKey("Weapon07"));
            Assert.False(Prefs.HasKey("Weapon1"));       // 12 is not "1" + "2" in some other key
            Assert.Equal(-1, PersistenData.GetWeaponLevel(1));
        }
        if (kind != "sqlite") return;

        using var again = new TestWorld(store: new SqliteKeyValueStore(dir.Path));
        // Level 0 must come back as 0 and not as the missing value -1, or an owned but never
        // upgraded item would be locked after a restart.
        Assert.Equal(2, PersistenData.GetWeaponLevel(7));
        Assert.Equal(0, PersistenData.GetWeaponLevel(12));
        Assert.Equal(0, PersistenData.GetOutfitLevel(3));
        PersistenData.SetWeaponLevel(7, -1);             // locked again
        Assert.Equal(-1, PersistenData.GetWeaponLevel(7));
    }

    [Theory]
    [InlineData(PowerUpType.Heal, "PowerUpHeal")]
    [InlineData(PowerUpType.Immortal, "PowerUpImmortal")]
    [InlineData(PowerUpType.Freeze, "PowerUpFreeze")]
    public void Power_up_stock_lives_under_its_type_name(PowerUpType type, string key)
    {
        using var w = new TestWorld();
        var storage = Catalogue.Create(w.Scene);
        // Indexing by the enum value relies on the catalogue listing power-ups in enum order, a
        // rule that Catalogue.Check enforces.
        var p = storage.powerUps[(int)type];

        Assert.Equal(key, p.PrefKey);
        Assert.Equal(3, p.Amount);
        p.Amount = 5;
        Assert.Equal(5, Prefs.GetInt(key, -9));
        // The other two still read 3, which shows that each type has its own key and that a write
        // does not spill over.
        Assert.All(storage.powerUps, other => Assert.Equal(other == p ? 5 : 3, other.Amount));
    }

    [Fact]
    public void UseWeapon_takes_owned_weapons_and_bare_fists_and_refuses_locked_ones()
    {
        using var w = new TestWorld();
        // Level 0 is the lowest level that counts as owned, so this is the boundary case for
        // UseWeapon.
        PersistenData.SetWeaponLevel(2, 0);
        PersistenData.SetWeaponLevel(4, 3);

        Assert.True(PersistenData.UseWeapon(2));
        Assert.Equal(2, PersistenData.UsingWeapon);

        // A refusal returns false and also leaves the earlier choice in place, which the next line
        // checks.
        Assert.False(PersistenData.UseWeapon(3));      // never bought
        Assert.Equal(2, PersistenData.UsingWeapon);

        Assert.True(PersistenData.UseWeapon(4));       // upgraded counts as owned
        Assert.Equal(4, PersistenData.UsingWeapon);

        PersistenData.SetWeaponLevel(4, -1);           // locked again after being chosen
        // Ownership is looked up again at each call, so even the weapon now in use is refused once
        // its level is -1.
        Assert.False(PersistenData.UseWeapon(4));

        // -1 passes without any stored level, since bare fists are not something to own.
        Assert.True(PersistenData.UseWeapon(-1));
        Assert.Equal(-1, PersistenData.UsingWeapon);
        Assert.Equal(-1, Prefs.GetInt(StoredKeys.UsingWeapon, -9));
    }

    [Fact]
    public void Change_events_follow_every_write_and_see_the_new_value()
    {
        using var w = new TestWorld();
        // Each entry pairs the event's argument with what the property returns inside the handler.
        // An event raised before the write would show up as (250, 0) instead of (250, 250).
        var coins = new List<(int arg, int readBack)>();
        var music = new List<(bool arg, bool readBack)>();
        var language = new List<(int arg, int readBack)>();
        // The delegates are kept in variables so that the finally block removes the very instances
        // that were added.
        Action<int> onCoin = v => coins.Add((v, PersistenData.Coin));
        Action<bool> onMusic = v => music.Add((v, PersistenData.Music));
        Action<int> onLanguage = v => language.Add((v, PersistenData.Language));
        PersistenData.OnCoinChange += onCoin;
        PersistenData.OnMusicChange += onMusic;
        PersistenData.OnLanguageChange += onLanguage;
        // The events are static and outlive this world. Without the finally, a failed assertion
        // would leave the handlers attached during later tests.
        try
        {
            PersistenData.Coin = 250;
            PersistenData.Coin = 250;                    // unchanged, still announced
            PersistenData.Coin = PersistenData.Coin - 100;
            PersistenData.Music = false;
            PersistenData.Music = false;
            PersistenData.Language = 2;
            PersistenData.Sound = false;                 // no event of its own
            PersistenData.TutorialCompleted = true;

            Assert.Equal([(250, 250), (250, 250), (150, 150)], coins);
            Assert.Equal([(false, false), (false, false)], music);
            Assert.Equal([(2, 2)], language);
            // Booleans are stored as integers, 0 for off and 1 for on.
            Assert.Equal(0, Prefs.GetInt(StoredKeys.Sound, -9));
            Assert.Equal(1, Prefs.GetInt(StoredKeys.TutorialCompleted, -9));
        }
        finally
        {
            PersistenData.OnCoinChange -= onCoin;
            PersistenData.OnMusicChange -= onMusic;
            PersistenData.OnLanguageChange -= onLanguage;
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void On_means_exactly_one(int stored)
    {
        using var w = new TestWorld();
        // Written straight to the keys, as the boolean properties take only true or false. Sound
        // and Music are on when nothing is stored, so reading false here shows that the stored 2
        // or -1 was used and compared with 1, not with "anything but 0".
        Prefs.SetInt(StoredKeys.Sound, stored);
        Prefs.SetInt(StoredKeys.Music, stored);
        Prefs.SetInt(StoredKeys.TutorialCompleted, stored);
        Assert.False(PersistenData.Sound);
        Assert.False(PersistenData.Music);
        Assert.False(PersistenData.TutorialCompleted);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("")]
    [InlineData("2026:12:18")]          // a field short
    [InlineData("2026:12:18:3:1")]      // a field too many
    [InlineData("2026:13:5:0")]         // no month 13
    [InlineData("2026:2:30:0")]         // no 30 February
    [InlineData("0:1:1:0")]             // no year 0
    [InlineData("2026:x:18:3")]
    [InlineData("2026:12:18:")]
    [InlineData("2026:12:18:99999999999")]
    [InlineData(" 2026:12:18:3")]
    public void A_broken_reward_record_reads_as_never_collected_and_touches_nothing_else(string text)
    {
        using var w = new TestWorld();
        using var log = new LogTap();
        PersistenData.Coin = 500;
        PersistenData.SetWeaponLevel(3, 2);
        Prefs.SetString(StoredKeys.DailyRewardDay, text);

        Assert.Equal(new DateTime(1990, 1, 1), PersistenData.DailyRewardDay);
        // Each read parses the text afresh and warns again: one warning after the date, two after
        // the progress.
        Assert.Single(log.Warnings("daily-reward record"));
        Assert.Equal(-1, PersistenData.DailyRewardProgress);
        Assert.Equal(2, log.Warnings("daily-reward record").Count);

        Assert.Equal(500, PersistenData.Coin);
        Assert.Equal(2, PersistenData.GetWeaponLevel(3));
        Assert.Equal(text, Prefs.GetString(StoredKeys.DailyRewardDay, null));   // left as found

        // The next collection replaces it with a good record.
        PersistenData.SaveRewardProgress(0);
        // The good record carries the date of the world's own calendar, not that of the machine
        // running the test.
        Assert.Equal(w.Calendar.Now.Date, PersistenData.DailyRewardDay);
        Assert.Equal(0, PersistenData.DailyRewardProgress);
    }

    [Fact]
    public void Values_read_every_frame_allocate_nothing()
    {
        using var dir = new TempDir();
        using var w = new TestWorld(store: new SqliteKeyValueStore(dir.Path));
        var storage = Catalogue.Create(w.Scene);
        var missions = w.Object("DailyMissions").AddComponent(new DailyMissionController());
        var freeze = storage.powerUps[(int)PowerUpType.Freeze];
        var mission = missions.todayMissions[2];
        // Summing the results keeps the reads in use. On a fresh save the coins, sound, two locked
        // levels and freeze stock give 0 + 1 - 1 - 1 + 3 = 2 per pass, before the mission values
        // are added.
        int sink = 0;
        void ReadAll()
        {
            sink += PersistenData.Coin + (PersistenData.Sound ? 1 : 0) + PersistenData.GetWeaponLevel(12)
                  + PersistenData.GetOutfitLevel(3) + freeze.Amount + (mission.IsDone ? 1 : 0) + (int)mission.CurrentProgress;
        }
        ReadAll();                                        // keys are built on first use
        // The counter covers the current thread alone, so work on other threads does not disturb
        // it. The 600 passes also expose an allocation that happens just now and then.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) ReadAll();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.NotEqual(0, sink);
    }
}
