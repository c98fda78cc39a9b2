/*
 * Plays matches frame by frame on a manual clock and checks what the game does to the menu, waves,
 * weapons, arenas and time scale. A test builds a MatchKit, calls Play and TouchToStartGame (or
 * Fight, which does both and runs the count-down), then kills fighters by slot and steps time
 * before reading results. Slot 0 is the player and slots 1 to 3 are enemies. What a player would
 * see is read from the kit's Ui, the rest from Game and its session. Time scale, input and
 * preferences are static state, so the test classes share the "Engine" collection, which keeps
 * xUnit from running them in parallel.
 */
using Brawnix.Data;
using Brawnix.Arena;
using Brawnix.Match;
using Brawnix.Platform;
using Brawnix.Stickman;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;
using Game = Brawnix.Match.Game;

namespace Brawnix.Tests.Match;

[Collection("Engine")]
public class GameMenuTests
{
    [Fact]
    public void The_menu_shows_the_next_level_and_keeps_its_backdrop_unless_it_starts_afresh()
    {
        // Stored levels count from 0 while the caption counts from 1, so stored level 4 is
        // announced as "Level 5".
        using var k = new MatchKit(level: 4);
        Assert.True(k.Ui.menuShown);
        Assert.False(k.Ui.ingameShown);
        Assert.Equal("Level 5", k.Ui.LevelCaption);
        Assert.Equal(0, Prefs.GetInt(StoredKeys.OutfitPrefix + "0", -1));   // the starter outfit is owned

        // With 1000 backdrops to draw from, the pick must land in 0 to 999. The -1 written to the
        // Ui below lies outside that range, so finding it unchanged proves that LoadMenu(false)
        // sent no picture to the screen.
        k.Game.bgSprites = 1000;
        k.Game.LoadMenu(true);
        int first = k.Ui.picture;
        k.Ui.picture = -1;
        k.Game.LoadMenu(false);
        Assert.Equal(-1, k.Ui.picture);              // no new picture was shown
        Assert.Equal(first, k.Game.shownBackground);
        k.Game.LoadMenu(true);
        Assert.InRange(k.Ui.picture, 0, 999);
    }

    [Fact]
    public void Levels_are_fought_in_every_arena_but_the_practice_one()
    {
        var all = Brawnix.Content.GameContent.Shipped.Arenas;
        var pool = Game.QuickPlayArenas(all);
        Assert.Equal(all.Count - 1, pool.Count);
        Assert.DoesNotContain(pool, a => a.id == Brawnix.Content.PracticeStage.ArenaId);
        var practiceOnly = all.Where(a => a.id == Brawnix.Content.PracticeStage.ArenaId).ToList();
        // Assert.Same compares references: when filtering out the practice arena would leave
        // nothing, the list passed in is itself returned, not an empty list or a copy.
        Assert.Same(practiceOnly, Game.QuickPlayArenas(practiceOnly));   // with nothing else, the practice arena is played
    }

    [Fact]
    public void Spawn_points_above_two_and_a_half_are_lowered_and_the_fighters_placed_on_them()
    {
        // Slots 2 and 3 get heights of 4 and 6.5, both over the 2.5 limit, while slots 0 and 1
        // keep the practice arena's points. Only the height is cut: (3.3, 6.5) becomes (3.3, 2.5).
        using var k = new MatchKit(arena: a =>
        {
            a.spawns[2] = [-3.6f, 4f];
            a.spawns[3] = [3.3f, 6.5f];
        });
        k.Play();
        var spawns = k.Game.playingMap!.spawnPosition;
        Assert.Equal(new Vector2(-3.6f, 2.5f), spawns[2].Position);
        Assert.Equal(new Vector2(3.3f, 2.5f), spawns[3].Position);
        // A fresh QuietArena gives the untouched coordinates to compare with, because each call
        // clones the spawn arrays.
        var practice = MatchKit.QuietArena().spawns[0];
        Assert.Equal(new Vector2(practice[0], practice[1]), spawns[0].Position);    // lower points stay
        for (int i = 0; i < 4; i++) Assert.Equal(spawns[i].Position, k.Fighter(i).tweener!.transform.Position);
        Assert.Equal("You", k.Fighter(0).gameObject.name);
        Assert.Equal("Enemy 4", k.Fighter(3).gameObject.name);
    }

    [Fact]
    public void Fighters_stand_still_behind_the_pre_game_and_the_count_down_and_are_released_at_Fight()
    {
        using var k = new MatchKit();
        k.Play();
        Assert.True(k.Ui.preGameShown);
        // The bodies first get time to settle on the ground. After that the position must stay
        // exactly equal for three more seconds, with no tolerance.
        k.W.Seconds(Game.SettleSeconds + 0.5f);
        var before = k.Fighter(1).mainRig!.position;
        k.W.Seconds(3f);
        for (int i = 0; i < 4; i++) Assert.True(k.Fighter(i).freeze, $"fighter {i} moves behind the pre-game");
        Assert.Equal(before, k.Fighter(1).mainRig!.position);
        Assert.False(k.Game.playerController.canControl);

        k.Game.TouchToStartGame();
        // The count-down lasts 3 × 0.75 + 0.5 = 2.75 s. At 2.65 s "Fight!" has been on screen
        // since about 2.25 s, yet the fighters are still frozen; the next 0.15 s crosses the end
        // and releases them together with the controls.
        k.W.Seconds(MatchKit.CountDownSeconds - 0.1f);
        Assert.Equal(["3", "2", "1", "Fight!"], k.Ui.centreHistory);
        Assert.True(k.Fighter(0).freeze);
        Assert.False(k.Game.playerController.canControl);
        k.W.Seconds(0.15f);
        for (int i = 0; i < 4; i++) Assert.False(k.Fighter(i).freeze);
        Assert.True(k.Game.playerController.canControl);
    }
}

[Collection("Engine")]
public class GameFightTests
{
    // level 30: a wave of three kills (300 points at most) stays below the target of 432, so waves change
    const int LongLevel = 30;

    /// <summary>
    /// The level bar shows points as a share of the level's target, so with a target of 432 the
    /// player's kill fills 100 / 432 ≈ 0.2315 and an assist 40 / 432 ≈ 0.0926. Only the first case
    /// moves the Kill mission.
    /// </summary>
    [Theory]
    [InlineData(0, 100f, 1f)]    // the player's kill
    [InlineData(2, 40f, 0f)]     // another enemy's
    [InlineData(-1, 40f, 0f)]    // nobody's
    public void An_enemy_death_earns_by_who_is_credited(int killer, float points, float killMission)
    {
        using var k = new MatchKit(level: LongLevel);
        k.Fight();
        k.Kill(1, killer);
        Assert.Equal(points, k.Game.gameSession.currentLevelPoint);
        Assert.Equal(points / k.Game.gameSession.GetLevelTarget(), k.Ui.levelFill, 4);
        Assert.Equal(killMission, k.Mission(MissionType.Kill));
    }

    [Fact]
    public void Enemies_dying_after_the_player_earn_nothing()
    {
        using var k = new MatchKit(level: LongLevel);
        k.Fight();
        // The player must die first: the enemy's death that follows is credited to slot 0, which
        // would otherwise earn 100 points.
        k.Kill(0, 1);
        k.Kill(1, 0);
        Assert.Equal(0f, k.Game.gameSession.currentLevelPoint);
    }

    [Fact]
    public void The_first_level_is_won_by_its_first_wave_and_logged_as_level_1()
    {
        using var k = new MatchKit(level: 0);
        k.Fight();
        // None of the three deaths is credited to the player, so each brings 40 points. That 3 ×
        // 40 = 120 is enough for level 0 shows that a first level can be won without a single kill
        // of one's own.
        k.Kill(1, 2);
        k.Kill(2, -1);
        k.Kill(3, 1);    // 120 points, all assists
        Assert.Equal(Game.WinText, k.Ui.centreText);
        Assert.Equal("Level Completed!", Game.WinText);
        Assert.Equal(1f, k.Mission(MissionType.Win));
        // The win text comes at once, the post-game screen later. Null means that no result has
        // been shown yet, as distinct from false, which means a loss.
        Assert.Null(k.Ui.postGameWin);
        k.W.Seconds(2.6f);
        Assert.True(k.Ui.postGameWin);
        // The screen reports the level just played (0) although the session has already moved on
        // to 1. The logged event counts from 1, hence "level_1".
        Assert.Equal(0, k.Ui.postGameLevel);
        Assert.Equal(1, k.Game.gameSession.Level);
        Assert.Equal(["level_1"], k.Ui.events);
        Assert.False(k.Game.inGameplay);
    }

    [Fact]
    public void The_revive_is_offered_once_per_wave_and_again_after_a_wave_change()
    {
        using var k = new MatchKit(level: LongLevel);
        k.Fight();
        k.Kill(0, 1);
        // The offer comes about half a second after the death: not yet at 0.4 s, but there by 0.55
        // s.
        k.W.Seconds(0.4f);
        Assert.False(k.Ui.panelShown);
        k.W.Seconds(0.15f);
        Assert.True(k.Ui.panelShown);
        for (int i = 0; i < 4; i++) Assert.True(k.Fighter(i).freeze);
        k.Ui.Revive();
        Assert.True(k.Fighter(0).isAlive);
        for (int i = 0; i < 4; i++) Assert.False(k.Fighter(i).freeze);
        Assert.True(k.Game.playerController.canControl);

        // the wave changes: the offer is back
        k.ClearWave();
        // From the last kill to the next fight: 1 s before the arena changes, 0.8 s of sliding in,
        // the 2.75 s count-down and 0.1 s of margin, 4.65 s in all.
        k.W.Seconds(1f + 0.8f + MatchKit.CountDownSeconds + 0.1f);
        Assert.True(k.Fighter(1).isAlive);
        k.Kill(0, 2);
        k.W.Seconds(0.55f);
        Assert.True(k.Ui.panelShown);
        k.Ui.Revive();

        // a second death in the same wave ends the level without an offer
        k.W.Seconds(1f);
        // The flag is cleared by hand so that finding it false after the next death can only mean
        // that no new offer was made.
        k.Ui.panelShown = false;
        k.Kill(0, 3);
        k.W.Seconds(0.55f);
        Assert.False(k.Ui.panelShown);
        Assert.Equal(Game.LoseText, k.Ui.centreText);
        k.W.Seconds(2.6f);
        Assert.False(k.Ui.postGameWin);
        // A loss leaves the stored level where it was, so the same level is played again.
        Assert.Equal(LongLevel, k.Game.gameSession.Level);
    }

    [Fact]
    public void A_declined_revive_loses_the_level_and_a_fall_out_of_the_arena_gets_no_offer()
    {
        using var k = new MatchKit(level: LongLevel);
        k.Fight();
        k.Kill(0, 1);
        k.W.Seconds(0.55f);
        k.Ui.Decline();
        Assert.Equal(Game.LoseText, k.Ui.centreText);
        k.W.Seconds(2.6f);
        Assert.False(k.Ui.postGameWin);

        k.Game.StartNewGame();
        k.Game.TouchToStartGame();
        k.W.Seconds(MatchKit.CountDownSeconds + 0.05f);
        // Kinematic bodies are not moved by gravity or forces, so the fighter stays at the height
        // set below instead of being pulled back or falling on before the death is checked.
        foreach (var rb in k.Fighter(0).rigidbodies) rb.isKinematic = true;
        k.Fighter(0).tweener!.transform.Position = new Vector2(0f, -7.2f);   // in the pit, at the killing floor
        k.W.Frames(2);
        k.Kill(0, -1);
        k.W.Seconds(0.55f);
        Assert.False(k.Ui.panelShown);
        Assert.Equal(Game.LoseText, k.Ui.centreText);
    }

    [Fact]
    public void A_free_trial_weapon_comes_back_at_every_wave_of_its_level_only()
    {
        using var k = new MatchKit(level: LongLevel);
        k.Play();
        // The trial weapon is chosen on the pre-game screen, before the count-down, which is why
        // this test calls Play and TouchToStartGame separately instead of Fight. An ID of -1 means
        // that no trial is running.
        k.Game.FreePlayingWeaponID = 2;
        k.Game.TouchToStartGame();
        k.W.Seconds(MatchKit.CountDownSeconds + 0.05f);
        var held = k.Fighter(0).GetComponent<CharacterFighting>()!;
        Assert.Equal(2, held.weapon!.id);
        Assert.Equal(k.Game.gameSession.GetPickUpWeaponLevel(2f), held.weapon.Level);

        k.ClearWave();
        k.W.Seconds(1f + 0.8f + MatchKit.CountDownSeconds + 0.1f);
        Assert.Equal(2, held.weapon!.id);

        k.Game.StartNewGame();
        Assert.Equal(-1, k.Game.FreePlayingWeaponID);
        k.Game.TouchToStartGame();
        k.W.Seconds(MatchKit.CountDownSeconds + 0.05f);
        Assert.False(k.Fighter(0).GetComponent<CharacterFighting>()!.hasWeapon);
    }

    [Fact]
    public void Every_weapon_is_gone_at_a_wave_change_and_the_equipped_one_comes_back()
    {
        using var k = new MatchKit(level: LongLevel);
        Catalogue(k, equip: 1);
        k.Fight();
        // Three kinds of weapon are in play before the change: one lying loose, one held by an
        // enemy and the player's equipped one. The timed drops are copied to an array because the
        // game goes on changing its own list.
        var loose = k.Game.SpawnWeapon(3, null, new Vector2(0f, 0f), false, 0)!;
        var enemyGun = k.Game.SpawnWeapon(4, k.Fighter(2), Vector2.Zero, true, 0)!;
        var mine = k.Fighter(0).GetComponent<CharacterFighting>()!.weapon!;
        Assert.Equal(1, mine.id);
        var dropped = k.Game.previousSpawn.ToArray();
        Assert.NotEmpty(dropped);

        k.ClearWave();
        // 1.2 s is just past the arena change at 1 s and well before the next fight, so the old
        // weapons must be gone and the equipped one not yet handed out again.
        k.W.Seconds(1.2f);
        Assert.True(Gone(loose) && Gone(enemyGun) && Gone(mine));
        Assert.All(dropped, w => Assert.True(Gone(w)));
        Assert.Empty(k.Game.weaponCreated);
        k.W.Seconds(0.8f + MatchKit.CountDownSeconds);
        Assert.Equal(1, k.Fighter(0).GetComponent<CharacterFighting>()!.weapon!.id);
    }

    [Fact]
    public void Timed_drops_fill_every_drop_point_every_18_seconds_and_unclaimed_ones_vanish()
    {
        // drop points over open ground, where no fighter stands to catch a gun
        using var k = new MatchKit(level: LongLevel, arena: a => a.drops = [[1f, 3.5f], [5.2f, 3.5f], [-5f, 3.5f]]);
        k.Fight();
        var drops = k.Game.playingMap!.dropPosition;
        var first = k.Game.previousSpawn.ToArray();
        Assert.Equal(drops.Length, first.Length);
        for (int i = 0; i < first.Length; i++)
        {
            Assert.Equal(0, first[i].Level);
            Assert.InRange(first[i].transform.Position.X - drops[i].Position.X, -0.5f, 0.5f);   // falling, tumbling
        }
        // The player takes the first gun directly, so exactly one of the three is claimed when the
        // next drop comes.
        k.Fighter(0).GetComponent<CharacterFighting>()!.PickupWeapon(first[0], true);

        // Fight has already run 0.05 s past the release, so this stops at about 17.55 s, before
        // the 18 s drop. The 0.6 s step further down reaches about 18.15 s, just after it.
        k.W.Seconds(17.5f);
        Assert.All(first, w => Assert.False(Gone(w)));
        // a gun that falls on a fighter is picked up too; only the unclaimed ones vanish
        var claimed = Array.ConvertAll(first, w => w.owner != null);
        // Guards the set-up: had another fighter caught a gun, the later counts would be wrong for
        // a reason unrelated to the drop timer, so the message names each holder.
        Assert.True(claimed.SequenceEqual([true, false, false]), string.Join(", ", Array.ConvertAll(first, w => $"{w.transform.Position} held by {(w.owner as Component)?.name}")));
        k.W.Seconds(0.6f);
        Assert.False(Gone(first[0]));                    // the player's stays
        Assert.Same(first[0], k.Fighter(0).GetComponent<CharacterFighting>()!.weapon);
        // the unclaimed ones left (a gun put away may fall again as one of the new drop), and every
        // drop point has a new level-0 gun over it
        var loose = new List<Weapon>();
        k.W.Scene.FindObjectsOfType(loose);
        loose.RemoveAll(w => w.owner != null);
        Assert.Equal(drops.Length, loose.Count);
        Assert.Equal(drops.Length, k.Game.previousSpawn.Count);
        for (int i = 0; i < drops.Length; i++)
        {
            // New guns are listed in the order of the drop points, so index i pairs a gun with its
            // point. They have fallen for only about 0.15 s, which is why less than one unit of
            // drop in height is allowed.
            var w = k.Game.previousSpawn[i];
            Assert.Equal(0, w.Level);
            Assert.InRange(w.transform.Position.X - drops[i].Position.X, -0.5f, 0.5f);
            Assert.True(w.transform.Position.Y > drops[i].Position.Y - 1f);
        }
        // Two rounds of one gun per point have fallen by now: 2 × 3 = 6.
        Assert.Equal(2 * drops.Length, k.Game.weaponsDropped);
    }

    [Fact]
    public void Without_drop_points_no_guns_fall_but_crates_and_starting_weapons_still_come()
    {
        using var k = new MatchKit(level: LongLevel, arena: a => a.drops.Clear());
        Catalogue(k, equip: 5);
        // Set to 100 so that the crates expected below do not hang on a random draw.
        k.Game.crateWaveChance = 100f;
        k.Fight();
        Assert.Equal(5, k.Fighter(0).GetComponent<CharacterFighting>()!.weapon!.id);
        k.W.Seconds(5.1f);
        Assert.Single(k.Game.createdBox);
        k.W.Seconds(1.5f);
        Assert.Equal(2, k.Game.createdBox.Count);
        Assert.Equal(0, k.Game.weaponsDropped);

        // crates start inside the side walls and below the roof
        var half = Brawnix.Arena.CreateEdge.MeasureView(null);
        // Tries drop positions from -10 to 9, well out to both sides. After clamping, a crate's
        // centre must keep 0.4 from the side edges of the view, and its top must stay under the
        // roof at 1.25 times half the view's height.
        for (int x = -10; x < 10; x++)
        {
            var at = CrateDrop.Clamp(new Vector2(x, Game.CrateDropHeight), Game.CrateHalfSize, k.Game.edges!);
            Assert.InRange(at.X, -half.X + 0.4f, half.X - 0.4f);
            Assert.True(at.Y + 0.4f < 1.25f * half.Y, $"a crate at {at} touches the roof");
        }
    }

    [Fact]
    public void A_pause_holds_the_count_down_and_resuming_does_not_hand_the_controls_over_early()
    {
        using var k = new MatchKit();
        k.Play();
        k.Game.TouchToStartGame();
        k.W.Frames(5);
        k.Game.PauseGame();
        Assert.True(k.Ui.paused);
        Assert.Equal(0f, Time.TimeScale);
        // Five seconds is longer than the whole count-down, so one that ignored the pause would
        // have reached "Fight!" by now. Still showing just "3" proves that it stood still.
        k.W.Seconds(5f);
        Assert.Equal(["3"], k.Ui.centreHistory);
        k.Game.ResumeGame();
        Assert.False(k.Ui.paused);
        Assert.False(k.Game.playerController.canControl);
        k.W.Seconds(MatchKit.CountDownSeconds);
        Assert.Equal(["3", "2", "1", "Fight!"], k.Ui.centreHistory);
        Assert.True(k.Game.playerController.canControl);
    }

    [Fact]
    public void The_pause_key_and_losing_the_window_pause_a_fight_and_coming_back_waits_for_the_player()
    {
        using var k = new MatchKit();
        k.Fight();
        // WindowFocused has to be set in each snapshot, since its default of false would itself
        // count as losing the window and pause the game.
        Frame(k, new InputSnapshot { WindowFocused = true, Pause = ActionState.PressedNow });
        Assert.True(k.Game.paused);
        Assert.False(k.Game.playerController.gameObject.activeSelf);   // the controls leave the screen
        Assert.True(Brawnix.Platform.Audio.AudioSystem.Paused);
        Frame(k, new InputSnapshot { WindowFocused = true, Pause = ActionState.PressedNow });
        Assert.False(k.Game.paused);
        Assert.True(k.Game.playerController.canControl);
        Assert.False(Brawnix.Platform.Audio.AudioSystem.Paused);

        Frame(k, new InputSnapshot { WindowFocused = false });
        Assert.True(k.Game.paused);
        // Half a minute's patience is not needed: 30 focused frames are enough to show that focus
        // alone does not resume the fight, unlike a second press of the pause key.
        for (int i = 0; i < 30; i++) Frame(k, new InputSnapshot { WindowFocused = true });
        Assert.True(k.Game.paused);                 // back in the window: still paused
        Assert.True(k.Ui.paused);
        k.Game.ResumeGame();
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Puts the snapshot in place and runs a single frame with it, so a PressedNow is seen once.
    /// The snapshot stays current until the next one replaces it.
    /// </summary>
    static void Frame(MatchKit k, InputSnapshot input)
    {
        Brawnix.Platform.Input.Current = input;
        k.W.Frames(1);
    }

    [Fact]
    public void The_slow_motion_lasts_one_real_second_and_its_end_does_not_undo_a_pause()
    {
        using var k = new MatchKit(level: LongLevel);
        k.Fight();
        k.ClearWave();
        k.W.Frames(1);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal(Time.SlowStep, Time.FixedDeltaTime);
        Assert.Contains(k.Ui.centreText, Game.Taunts);
        // One frame of slow motion has already run, so the count starts at 1. The cap of 200 makes
        // a slow motion that never ends fail the range check instead of hanging the test.
        int frames = 1;
        while (Time.FixedDeltaTime != Time.NormalStep && frames < 200) { k.W.Frames(1); frames++; }
        Assert.InRange(frames, 59, 61);    // 60 frames of the 60 Hz real clock

        // again, with a pause in the middle of the slow motion
        k.W.Seconds(0.8f + MatchKit.CountDownSeconds + 0.1f);
        k.ClearWave();
        // The pause falls 0.5 s into the slow motion and lasts past its end at 1 s. The end
        // restores the step and the match's own scale to normal, but the engine's time scale must
        // stay 0 until ResumeGame.
        k.W.Seconds(0.5f);
        k.Game.PauseGame();
        k.W.Seconds(1f);
        Assert.Equal(Time.NormalStep, Time.FixedDeltaTime);
        Assert.Equal(1f, k.Game.matchTimeScale);
        Assert.Equal(0f, Time.TimeScale);     // still paused
        k.Game.ResumeGame();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_next_arena_slides_in_with_the_fighters_main_bodies_landing_on_its_spawn_points()
    {
        using var k = new MatchKit(level: LongLevel);
        k.Fight();
        var oldArena = k.Game.playingMap!;
        k.ClearWave();
        k.W.Seconds(1.05f);
        var arena = k.Game.playingMap!;
        Assert.NotSame(oldArena, arena);
        Assert.True(oldArena.IsDestroyed);
        Assert.True(arena.transform.Position.X < -50f, $"the arena starts its slide off to the side, not at {arena.transform.Position}");
        float lastX = arena.transform.Position.X;
        // 12 × 4 = 48 frames cover 0.8 s at 60 Hz, the length of the slide. The arena may pause
        // but never move back, and the 0.2 s afterwards lets it come to rest exactly at the
        // origin.
        for (int f = 0; f < 12; f++)
        {
            k.W.Frames(4);
            Assert.True(arena.transform.Position.X >= lastX);
            lastX = arena.transform.Position.X;
        }
        k.W.Seconds(0.2f);
        Assert.Equal(Vector2.Zero, arena.transform.Position);
        for (int i = 0; i < 4; i++)
        {
            Assert.True(k.Fighter(i).isAlive);
            // The main body is measured, not the fighter's root object, since the body is what has
            // to arrive on the spawn point. A small tolerance allows for physics.
            Assert.True(Vector2.Distance(arena.spawnPosition[i].Position, k.Fighter(i).mainRig!.position) < 0.01f,
                $"fighter {i}'s main body at {k.Fighter(i).mainRig!.position}, its spawn point at {arena.spawnPosition[i].Position}");
        }
        Assert.Equal(1, k.Fighter(0).waves);
    }

    [Fact]
    public void The_run_mission_counts_only_the_players_stickman()
    {
        using var k = new MatchKit(level: LongLevel);
        k.Fight();
        // The player is frozen so that its own movement cannot add to the mission while an enemy
        // runs. The enemy's speed is set anew before each frame, as physics may slow it in
        // between.
        k.Fighter(0).Freeze(true);
        float before = k.Mission(MissionType.Run);
        for (int i = 0; i < 10; i++)
        {
            k.Fighter(1).mainRig!.velocity = new Vector2(8f, 0f);
            k.W.Frames(1);
        }
        Assert.Equal(before, k.Mission(MissionType.Run));
        k.Fighter(0).DeFreeze();
        k.Fighter(0).mainRig!.velocity = new Vector2(8f, 0f);
        k.W.Frames(1);
        Assert.True(k.Mission(MissionType.Run) > before);
    }

    /// <summary>Out of the fight: destroyed, or switched off and put away for a later drop.</summary>
    static bool Gone(Weapon w) => w.IsDestroyed || !w.gameObject.activeInHierarchy;

    /// <summary>Owns every catalogue weapon and equips <paramref name="equip"/>.</summary>
    static void Catalogue(MatchKit k, int equip)
    {
        // Saving level 0 is what makes a weapon owned, and list positions serve as weapon IDs.
        // Callers do this before Fight so that the player starts with the chosen weapon; the
        // assert stops a test whose equipping was refused.
        var list = Storage.instance!.weapons;
        for (int i = 0; i < list.Count; i++) PersistenData.SetWeaponLevel(i, 0);
        Assert.True(PersistenData.UseWeapon(equip));
    }
}
