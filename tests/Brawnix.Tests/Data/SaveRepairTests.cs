/*
 * Follows a save through several openings of one SQLite file: a world writes a sound save and
 * breaks an entry, a second world starts the game on it, and a third starts again. Between them
 * Rows reads the file directly and the contents are compared, which is done after the world
 * holding the store has closed. Each Damage supplies the break, the keys that may change, the
 * expected warning and a check of what the game reads. The same sound save also serves the test
 * without damage and the one that builds the whole menu.
 */
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Brawnix.Screens;
using Microsoft.Data.Sqlite;

namespace Brawnix.Tests.Data;

/// <summary>
/// Saves edited by hand or damaged, in a real store on disk: a start puts each broken entry right with
/// one warning, writes the repaired value back and leaves every other entry as it was, and the next start
/// reads the repaired save without a word.
/// </summary>
[Collection("Engine")]
public class SaveRepairTests
{
    static readonly DateTime Today = new(2026, 12, 18, 10, 0, 0);
    /// <summary>
    /// Passed to SaveRepair.Run as counts, so outfits 0 to 3 are valid and language 0 is the only
    /// one.
    /// </summary>
    const int Outfits = 4, Languages = 1;
    /// <summary>A catalogue of three weapons: a free one, one of 500 coins, one of 1000.</summary>
    static readonly List<WeaponTemplate> Weapons =
    [
        new() { id = 0, priceCoin = 0 },
        new() { id = 1, priceCoin = 500 },
        new() { id = 2, priceCoin = 1000 },
    ];

    /// <summary>A player's save of a few days' play, every entry sound.</summary>
    static void WriteSoundSave()
    {
        Prefs.SetInt(StoredKeys.UserCoin, 2500);
        Prefs.SetInt(StoredKeys.Sound, 0);
        Prefs.SetInt(StoredKeys.Language, 0);
        Prefs.SetInt(StoredKeys.TutorialCompleted, 1);
        Prefs.SetInt("Weapon0", 0);
        // Weapon2 is owned at level 3 and is the one in use. Weapon1 has no entry and so counts as
        // never bought, which the "weapon never bought" case relies on.
        Prefs.SetInt("Weapon2", 3);
        Prefs.SetInt("Outfit2", 0);
        Prefs.SetInt(StoredKeys.UsingOutfit, 2);
        Prefs.SetInt(StoredKeys.UsingWeapon, 2);
        Prefs.SetInt("PowerUpHeal", 4);
        Prefs.SetInt("PowerUpFreeze", 0);
        // This record puts the year first, while MissionDay below puts the day first.
        Prefs.SetString(StoredKeys.DailyRewardDay, "2026:12:17:2");
        Prefs.SetString(StoredKeys.MissionDay, "18:12:2026");
        (MissionType type, float amount, float progress)[] slots =
            { (MissionType.Kill, 20f, 7f), (MissionType.Shoot, 400f, 150f), (MissionType.Win, 8f, 2f) };
        // Each slot gets progress above zero, so a slot redrawn by a repair can be told from one
        // that was kept.
        for (int s = 0; s < slots.Length; s++)
        {
            Prefs.SetInt("DailyMissionType" + s, (int)slots[s].type);
            Prefs.SetFloat("DailyMissionAmount" + s, slots[s].amount);
            Prefs.SetFloat("DailyMissionProgress" + s, slots[s].progress);
            Prefs.SetInt("DailyMissionCollect" + s, 0);
        }
    }

    /// <summary>
    /// A damaged mission is replaced as a whole, so all four entries of its slot may change even
    /// when one was broken.
    /// </summary>
    static string[] Slot(int s) => ["DailyMissionType" + s, "DailyMissionAmount" + s, "DailyMissionProgress" + s, "DailyMissionCollect" + s];

    /// <summary>One damaged save: what is broken, the keys a start may rewrite, words of its warning, and
    /// what the game reads afterwards.</summary>
    public sealed record Damage(string Name, Action Break, string[] Rewritten, string Warning, Action<DailyMissionController> Reads)
    {
        /// <summary>
        /// Test runners label a theory case with this text, so a failure shows the short name and
        /// not the record's full list of members.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Checks a slot by what any valid draw must satisfy, since the type and target depend on the
    /// seed. It may be used for slot 1 or 2 but not 0, because slot 0 is expected to keep its
    /// progress of 7.
    /// </summary>
    static void RedrawnSlot(DailyMissionController c, int s)
    {
        var m = c.todayMissions[s];
        Assert.InRange(Prefs.GetInt("DailyMissionType" + s, -1), 0, Mission.TypeCount - 1);
        Assert.True(float.IsFinite(m.Amount) && m.Amount > 0f, $"target {m.Amount}");
        Assert.Equal(0f, m.CurrentProgress);
        Assert.False(m.Collected);
        Assert.DoesNotContain("NaN", m.Description);
        Assert.NotEqual("", m.Description);
        Assert.True(m.Reward > 0);
        // The new mission must also differ in type from the two that were kept.
        Assert.Equal(3, c.todayMissions.Select(x => x.type).Distinct().Count());
        // the sound slots keep their missions and progress
        Assert.Equal(7f, c.todayMissions[0].CurrentProgress);
    }

    /// <summary>
    /// The lambdas touch Prefs only when a test calls them inside an open world. Building this list
    /// reads and writes no save.
    /// </summary>
    public static TheoryData<Damage> Damages => new()
    {
        new("negative coins", () => Prefs.SetInt(StoredKeys.UserCoin, -500), [StoredKeys.UserCoin], "UserCoin -500",
            _ => Assert.Equal(0, PersistenData.Coin)),
        new("language out of range", () => Prefs.SetInt(StoredKeys.Language, 7), [StoredKeys.Language], "Language 7",
            _ => Assert.Equal(0, PersistenData.Language)),
        new("negative language", () => Prefs.SetInt(StoredKeys.Language, -1), [StoredKeys.Language], "Language -1",
            _ => Assert.Equal(0, PersistenData.Language)),
        new("outfit past the catalogue", () => Prefs.SetInt(StoredKeys.UsingOutfit, 99), [StoredKeys.UsingOutfit], "UsingOutfit 99",
            _ => Assert.Equal(0, PersistenData.UsingOutfit)),
        new("negative outfit", () => Prefs.SetInt(StoredKeys.UsingOutfit, -4), [StoredKeys.UsingOutfit], "UsingOutfit -4",
            _ => Assert.Equal(0, PersistenData.UsingOutfit)),
        new("weapon past the catalogue", () => Prefs.SetInt(StoredKeys.UsingWeapon, 50), [StoredKeys.UsingWeapon], "UsingWeapon 50",
            _ => Assert.Equal(-1, PersistenData.UsingWeapon)),
        new("weapon below none", () => Prefs.SetInt(StoredKeys.UsingWeapon, -9), [StoredKeys.UsingWeapon], "UsingWeapon -9",
            _ => Assert.Equal(-1, PersistenData.UsingWeapon)),
        new("weapon never bought", () => Prefs.SetInt(StoredKeys.UsingWeapon, 1), [StoredKeys.UsingWeapon], "UsingWeapon 1",
            _ => Assert.Equal(-1, PersistenData.UsingWeapon)),
        new("weapon level past every price", () => Prefs.SetInt("Weapon2", 5000), ["Weapon2"], "Weapon2 5000",
            _ =>
            {
                // The level is cut down, not reset: it ends at the last one whose upgrade price
                // for a weapon of 1000 coins is still below int.MaxValue. One level higher,
                // UpgradePrice already gives int.MaxValue.
                int level = PersistenData.GetWeaponLevel(2);
                Assert.True(level > 3, $"level {level}: upgrades lost");
                Assert.True(WeaponTemplate.UpgradePrice(1000, level) < int.MaxValue, $"level {level}");
                Assert.Equal(int.MaxValue, WeaponTemplate.UpgradePrice(1000, level + 1));
                Assert.Equal(2, PersistenData.UsingWeapon);          // still bought, still chosen
            }),
        new("weapon level below locked", () => Prefs.SetInt("Weapon1", -5), ["Weapon1"], "Weapon1 -5",
            _ => Assert.Equal(-1, PersistenData.GetWeaponLevel(1))),
        new("negative power-up stock", () => Prefs.SetInt("PowerUpImmortal", -2), ["PowerUpImmortal"], "PowerUpImmortal -2",
            _ => Assert.Equal(3, Prefs.GetInt("PowerUpImmortal", -9))),
        new("junk reward record", () => Prefs.SetString(StoredKeys.DailyRewardDay, "yesterday"), [StoredKeys.DailyRewardDay], "'yesterday'",
            _ =>
            {
                // No value could be recovered from the text, so the entry is deleted and the game
                // reads its "no reward yet" state: progress -1 and the date 1 January 1990.
                Assert.False(Prefs.HasKey(StoredKeys.DailyRewardDay));
                Assert.Equal(-1, PersistenData.DailyRewardProgress);
                Assert.Equal(new DateTime(1990, 1, 1), PersistenData.DailyRewardDay);
            }),
        new("NaN mission target", () => Prefs.SetFloat("DailyMissionAmount1", float.NaN), Slot(1), "daily mission 1 has target NaN",
            c => RedrawnSlot(c, 1)),
        new("infinite mission target", () => Prefs.SetFloat("DailyMissionAmount2", float.PositiveInfinity), Slot(2), "daily mission 2 has target",
            c => RedrawnSlot(c, 2)),
        new("mission type out of range", () => Prefs.SetInt("DailyMissionType1", 42), Slot(1), "daily mission 1 has type 42",
            c => RedrawnSlot(c, 1)),
        new("negative mission type", () => Prefs.SetInt("DailyMissionType2", -3), Slot(2), "daily mission 2 has type -3",
            c => RedrawnSlot(c, 2)),
        new("mission day in the future", () => Prefs.SetString(StoredKeys.MissionDay, "25:12:2027"), [StoredKeys.MissionDay], "2027-12-25 is in the future",
            c =>
            {
                // Only the date is wrong here, so it is pulled back to today and the missions keep
                // their progress.
                Assert.Equal("18:12:2026", Prefs.GetString(StoredKeys.MissionDay, null));
                Assert.Equal([7f, 150f, 2f], c.todayMissions.Select(m => m.CurrentProgress));   // the set is kept
                Assert.Equal(Today.Date, c.MissionDay);
            }),
    };

    /// <summary>A start as far as the save is concerned: the repair, then the day's missions.</summary>
    static DailyMissionController StartGame(TestWorld w)
    {
        // Runs before the controller is added, because adding it already reads the day's missions.
        SaveRepair.Run(Weapons, Outfits, Languages);
        return w.Object("DailyMissions").AddComponent(new DailyMissionController { todayMissions = new Mission[3] });
    }

    /// <summary>Every row of the store's file: key → kind and value as text.</summary>
    static Dictionary<string, string> Rows(string dir)
    {
        var path = Path.Combine(dir, SqliteKeyValueStore.FileName);
        // Without pooling, disposing the connection really closes the file. A pooled connection
        // could keep it open while the next world uses it or the directory is deleted.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM entries";
        using var r = cmd.ExecuteReader();
        // The text holds kind and value, so an entry that changes its kind but not its value still
        // shows as changed. The invariant culture gives the same text on every machine.
        var rows = new Dictionary<string, string>();
        while (r.Read()) rows[r.GetString(0)] = r.GetInt64(1) + ":" + Convert.ToString(r.GetValue(2), System.Globalization.CultureInfo.InvariantCulture);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_entry_is_logged_once_repaired_written_back_and_nothing_else_changes(Damage damage)
    {
        using var dir = new TempDir();
        using (var w = new TestWorld(1, Today, new SqliteKeyValueStore(dir.Path)))
        {
            WriteSoundSave();
            damage.Break();
        }
        // Taken after the break, so the comparison below shows what the start changed and not what
        // the damage did.
        var before = Rows(dir.Path);

        // The log is tapped before the world opens, so a warning given while the store is being
        // opened counts too.
        using (var log = new LogTap())
        using (var w = new TestWorld(1, Today, new SqliteKeyValueStore(dir.Path)))
        {
            var c = StartGame(w);
            var warned = log.Warnings("saved");
            Assert.Single(warned);
            Assert.Contains(damage.Warning, warned[0]);
            damage.Reads(c);
        }

        var after = Rows(dir.Path);
        // The union of both key sets also catches entries that were added or deleted; a missing
        // one reads as null.
        foreach (var key in before.Keys.Union(after.Keys).Where(k => !damage.Rewritten.Contains(k)))
            Assert.True(before.GetValueOrDefault(key) == after.GetValueOrDefault(key), $"{key}: {before.GetValueOrDefault(key)} → {after.GetValueOrDefault(key)}");
        // At least one permitted key must differ. Not all of them will: a redrawn slot may write
        // the same collected 0 it had before.
        Assert.Contains(damage.Rewritten, k => before.GetValueOrDefault(k) != after.GetValueOrDefault(k));

        // The next start reads the repaired save as it is, and has nothing to say.
        using (var log = new LogTap())
        using (var w = new TestWorld(2, Today.AddHours(1), new SqliteKeyValueStore(dir.Path)))
        {
            // One hour later is the same day, so the set must be kept. The other seed helps to
            // expose a second redraw, which would probably give different missions.
            var c = StartGame(w);
            Assert.Empty(log.Warnings("saved"));
            damage.Reads(c);
        }
        // The second start must write nothing either, so the repaired values have to pass the same
        // checks that rejected the broken ones.
        Assert.Equal(after, Rows(dir.Path));
    }

    [Fact]
    public void A_sound_save_is_read_without_a_word_or_a_write()
    {
        using var dir = new TempDir();
        using (var w = new TestWorld(1, Today, new SqliteKeyValueStore(dir.Path))) WriteSoundSave();
        var before = Rows(dir.Path);

        using (var log = new LogTap())
        using (var w = new TestWorld(1, Today, new SqliteKeyValueStore(dir.Path)))
        {
            // The result is 0 when nothing needed repair. The file comparison below also rules out
            // a silent write.
            Assert.Equal(0, SaveRepair.Run(Weapons, Outfits, Languages));
            Assert.Empty(log.Warnings("saved"));
        }
        Assert.Equal(before, Rows(dir.Path));
    }

    [Fact]
    public void The_menu_built_from_a_damaged_save_shows_the_repaired_values_and_fits_the_largest_balance()
    {
        Assert.True(Fonts.Load());                          // the counter measures its text with the real face
        using var dir = new TempDir();
        using (var w = new TestWorld(1, Today, new SqliteKeyValueStore(dir.Path)))
        {
            WriteSoundSave();
            // Three faults in separate areas of the save, each expected to give its own warning
            // when the game is built.
            Prefs.SetInt(StoredKeys.UserCoin, -500);
            Prefs.SetFloat("DailyMissionAmount1", float.NaN);
            Prefs.SetInt(StoredKeys.UsingOutfit, 1000);
        }

        using (var log = new LogTap())
        using (var w = new TestWorld(1, Today, new SqliteKeyValueStore(dir.Path)))
        {
            // Builds the real game, so the repair runs with the game's own catalogue and not with
            // the small one above. Outfit 1000 is meant to lie past that one as well.
            Boot.BuildGame(w.Scene, w.Engine);
            w.Seconds(0.5f);
            var coins = w.Scene.FindObjectOfType<CoinCounter>()!;
            Assert.Equal("0", coins.lbCoin.Text);
            var missions = w.Scene.FindObjectOfType<DailyMissionController>()!;
            Assert.All(missions.todayMissions, m => Assert.DoesNotContain("NaN", m.Description));
            Assert.Equal(0, PersistenData.UsingOutfit);
            Assert.Equal(3, log.Warnings("saved").Count);

            // The longest balance an int can hold: ten digits and three separators. It is set
            // after the build, so the counter has to grow into it while running.
            PersistenData.Coin = int.MaxValue;
            w.Seconds(1.5f);                                // the counter steps up to the new balance
            Assert.Equal("2,147,483,647", coins.lbCoin.Text);
            var panel = coins.coinTopRight.GetComponent<UISprite>()!.WorldRect;
            var text = coins.lbCoin.WorldRect;
            // Compares the laid-out rectangles, so the text must fit between the panel's edges on
            // both sides.
            Assert.True(panel.Left <= text.Left && text.Right <= panel.Right, $"text {text} out of its panel {panel}");
            Assert.True(panel.Right <= 1280f, $"panel {panel} off the screen");
        }
    }
}
