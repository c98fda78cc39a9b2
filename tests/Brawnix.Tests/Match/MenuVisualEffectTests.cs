/*
 * Exercises the demo fight that runs behind the main menu: which arena it shows, that its fighters
 * cannot be hurt, when its sound is muted, and that it cleans up after itself. The first test
 * builds the controller by hand with three arenas and a scripted shuffle, so the order is known.
 * The others build the whole game with Boot.BuildGame and fetch the controller from the scene
 * through DemoOf. Time moves only when a test asks for frames or seconds, so the checks between
 * those calls see the state exactly as the last call left it.
 */
using Brawnix.Arena;
using Brawnix.Content;
using Brawnix.Data;
using Brawnix.Match;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Screens;
using Brawnix.Stickman;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;
using Game = Brawnix.Match.Game;

namespace Brawnix.Tests.Match;

/// <summary>
/// xUnit runs tests of one collection one after another. These need that, because Game.instance,
/// Time, PersistenData and CameraShakeController.Instance are static and shared by all worlds.
/// </summary>
[Collection("Engine")]
public class MenuVisualEffectTests
{
    static MenuVisualEffectController DemoOf(Scene scene) => scene.FindObjectOfType<MenuVisualEffectController>(includeInactive: true)!;

    /// <summary>
    /// Counts guns in the scene, inactive ones included, because a forgotten gun may just be
    /// switched off. Guns already destroyed or on their way out of the scene are skipped.
    /// </summary>
    static int LiveWeapons(Scene scene)
    {
        var list = new List<Weapon>();
        scene.FindObjectsOfType(list, includeInactive: true);
        return list.Count(w => !w.gameObject.IsDestroyed && !scene.IsGoing(w.gameObject));
    }

    [Fact]
    public void Fresh_visits_walk_the_shuffled_arenas_in_turn_and_a_panel_visit_keeps_the_arena()
    {
        using var w = new TestWorld();
        PhysicsWorld.Attach(w.Engine);
        Catalogue.Create(w.Scene);
        var records = GameContent.Shipped.Arenas.Take(3).ToList();
        var fx = MenuVisualEffectController.Create(w.Scene, null, records);
        var (a, b, c) = (fx.allDemoMaps[0], fx.allDemoMaps[1], fx.allDemoMaps[2]);
        int shuffles = 0;
        // Replaces the random shuffle with a fixed order and counts its calls. The list is
        // rewritten in place, so the controller goes on to use b, a, c.
        fx.shuffle = list =>
        {
            shuffles++;
            list.Clear();
            list.AddRange([b, a, c]);
        };
        Assert.False(fx.visualObject.activeSelf);                 // nothing shows before the menu does

        var seen = new List<Map?>();
        // True is a fresh visit to the menu, false a return from one of its panels.
        foreach (bool start in new[] { true, false, true, true, false, true, true })
        {
            fx.ShowVisualMenu(start);
            w.Frames(2);
            seen.Add(fx.demoMap);
            // exactly the chosen arena stands behind the menu
            Assert.Equal(1, fx.allDemoMaps.Count(m => m.gameObject.activeInHierarchy));
            Assert.True(fx.demoMap!.gameObject.activeInHierarchy);
        }
        // Fresh visits step through b, a, c and start over at b; false repeats the last arena. So
        // true, false, true, true, false, true, true gives b, b, a, c, c, b, a. The fourth fresh
        // visit wraps round without a new shuffle.
        Assert.Equal(new Map?[] { b, b, a, c, c, b, a }, seen);
        Assert.Equal(1, shuffles);                                   // once per run

        // a first visit with start = false still picks the first arena
        using var w2 = new TestWorld();
        PhysicsWorld.Attach(w2.Engine);
        Catalogue.Create(w2.Scene);
        var fx2 = MenuVisualEffectController.Create(w2.Scene, null, records);
        // Leaves the list as it was handed over, so the arenas come in the order of allDemoMaps.
        fx2.shuffle = _ => { };
        fx2.ShowVisualMenu(false);
        Assert.Same(fx2.allDemoMaps[0], fx2.demoMap);
        // The visit with false used up the first arena, so the next fresh one must move on to the
        // second rather than show the first again.
        fx2.ShowVisualMenu(true);
        Assert.Same(fx2.allDemoMaps[1], fx2.demoMap);
    }

    [Fact]
    public void Demo_fighters_fight_armed_but_never_lose_health_and_show_no_bar()
    {
        using var w = new TestWorld(seed: 3);
        Boot.BuildGame(w.Scene, w.Engine);
        w.Frames(3);
        var fx = DemoOf(w.Scene);
        Assert.True(fx.IsShowing);
        Assert.Equal(4, fx.weaponCreated.Count);
        Assert.All(fx.weaponCreated, gun => Assert.Equal(MenuVisualEffectController.DemoWeaponLevel, gun.Level));
        Assert.All(fx.demoPlayers, p => Assert.True(p.GetComponent<CharacterFighting>()!.hasWeapon));
        // A copy of the list, so the shots counted at the end are those of the guns handed out at
        // the start, even if the controller changes its own list.
        var guns = fx.weaponCreated.ToList();

        // a head shot, a blast-sized hit and the killing floor, each after the spawn protection
        w.Seconds(1f);
        var victim = fx.demoPlayers[1];
        var health = victim.GetComponent<CharacterHealth>()!;
        health.TakeDamage(50f, fx.demoPlayers[0], isHeadShot: true);
        w.Seconds(0.2f);
        health.TakeDamage(CharacterHealth.KillOnTouchDamage, null, false);
        Assert.Equal(health.maxHealth, health.currentHealth);
        Assert.True(victim.isAlive);

        // Keeps the lowest share of health seen on any fighter over 1200 frames. Looking only at
        // the end would miss a loss that was made good again in between.
        float lowest = float.MaxValue;
        for (int f = 0; f < 60 * 20; f++)
        {
            w.Frames(1);
            foreach (var p in fx.demoPlayers)
            {
                var h = p.GetComponent<CharacterHealth>()!;
                lowest = MathF.Min(lowest, h.currentHealth / h.maxHealth);
                Assert.True(p.isAlive);
            }
        }
        // Exact equality is meant: a single lost point on one fighter in one frame would bring the
        // share below 1.
        Assert.Equal(1f, lowest);
        Assert.All(fx.demoPlayers, p => Assert.Equal(0f, p.GetComponent<CharacterHealth>()!.hpGroup!.transform.LocalScale.X));
        // they really fought: the guns they were handed were fired
        Assert.True(guns.Sum(g => g.ShotsFired) > 0, "nobody fired in 20 s");
        Assert.Equal(0, w.Engine.ExceptionCount);
    }

    [Fact]
    public void A_shown_panel_silences_the_demo_fight_without_touching_the_time_scale_and_the_camera_holds_still()
    {
        using var w = new TestWorld();
        PersistenData.Sound = true;
        Boot.BuildGame(w.Scene, w.Engine);
        w.Seconds(1f);
        var fx = DemoOf(w.Scene);
        var menu = w.Scene.FindObjectOfType<MenuUI>()!;
        var options = w.Scene.Services.Get<OptionsUI>()!;
        var fighter = fx.demoPlayers[0];
        var gate = BackdropSound.Of(w.Scene);
        // today's reward greets a first start over the menu: it covers the menu too
        var reward = w.Scene.FindObjectOfType<DailyRewardUI>(includeInactive: true)!;
        Assert.True(reward.IsShown);
        Assert.False(fx.CanPlaySound());
        // The reward has to go before the loop below, since it covers the menu as well and would
        // keep the sound off after each panel closes.
        reward.HidePanel();
        Assert.True(fx.CanPlaySound());
        Assert.True(gate.Allows);
        Assert.True(fighter.CanPlayOneShot());

        // Each way to open a panel is paired with the way that closes it: the shop and the daily
        // mission go through the menu's back handling, the options close themselves.
        foreach (var (open, close) in new (Action, Action)[]
                 {
                     (menu.OpenShop, () => menu.HandleBack()),
                     (menu.ShowDailyMission, () => menu.HandleBack()),
                     (menu.ShowOptions, options.ClickHide),
                 })
        {
            open();
            Assert.False(fx.CanPlaySound());
            Assert.False(gate.Allows);
            Assert.False(fighter.CanPlayOneShot());
            Assert.Equal(1f, Time.TimeScale);                        // the panels' own timers run on
            // Half a second with the panel open shows that the silence lasts and is not just a
            // reaction to the opening.
            w.Seconds(0.5f);
            Assert.False(fx.CanPlaySound());
            close();
            Assert.True(fx.CanPlaySound());
            Assert.True(fighter.CanPlayOneShot());
        }

        // any panel registered by whoever builds it counts, until it is gone
        var panel = new GameObject("SomePanel", null, w.Scene);
        MenuCover.Register(panel);
        Assert.False(fx.CanPlaySound());
        panel.SetActive(false);
        Assert.True(fx.CanPlaySound());
        // Shown again first, so that the next check passes because the panel is destroyed and not
        // because it is still hidden.
        panel.SetActive(true);
        GameObject.DestroyImmediate(panel);
        Assert.True(fx.CanPlaySound());

        // no shake while the fight shows behind the menu; a match shakes again
        var shake = CameraShakeController.Instance!;
        // Cleared so that the check reads only what the next AddShake does, not what is left of an
        // earlier shake.
        shake.Velocity = Vector2.Zero;
        shake.AddShake(new Vector2(0f, 1f));
        Assert.Equal(Vector2.Zero, shake.Velocity);
        // Starting a match hides the demo fight at once, with no frame in between. The same shake
        // that was swallowed above must now get through.
        Game.instance!.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
        Assert.False(fx.IsShowing);
        shake.AddShake(new Vector2(0f, 1f));
        Assert.NotEqual(Vector2.Zero, shake.Velocity);
    }

    [Fact]
    public void Many_visits_and_matches_leave_no_gun_and_no_object_behind()
    {
        using var w = new TestWorld(seed: 2);
        Boot.BuildGame(w.Scene, w.Engine);
        w.Frames(3);
        var fx = DemoOf(w.Scene);
        var game = Game.instance!;
        var fighters = fx.demoPlayers.ToArray();
        var handedOut = new List<Weapon>();
        // Both counts are taken at the end of visit 0 and not before the loop, so whatever the
        // first match and menu build once is already in them. Only growth from one visit to the
        // next shows up as a difference.
        int weaponsAfterFirst = -1, objectsAfterFirst = -1;

        for (int visit = 0; visit < 30; visit++)
        {
            game.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
            // hidden: guns gone, fighters held still out of the picture
            Assert.False(fx.IsShowing);
            // Checked before a frame runs: the guns must be gone by the time LoadGameplay returns.
            // The list handedOut holds those of all earlier visits and is empty on the first.
            Assert.Empty(fx.weaponCreated);
            Assert.All(handedOut, g => Assert.True(g.gameObject.IsDestroyed));
            w.Frames(2);
            // Visits 0, 3, 6 and so on pass false, the other 20 of the 30 pass true.
            game.LoadMenu(visit % 3 != 0);                       // fresh visits and panel returns mixed
            w.Frames(2);
            Assert.Equal(4, fx.weaponCreated.Count);
            handedOut.AddRange(fx.weaponCreated);
            // a panel closing restarts the fight there: the old guns go first
            var before = fx.weaponCreated.ToList();
            game.LoadMenu(false);
            Assert.All(before, g => Assert.True(g.gameObject.IsDestroyed));
            w.Frames(2);
            handedOut.AddRange(fx.weaponCreated);
            // Compares the sequences item by item, so the order of the fighters must stay the same
            // too.
            Assert.Equal(fighters, fx.demoPlayers);               // the same four for the whole run
            w.Seconds(1f);
            if (visit == 0)
            {
                weaponsAfterFirst = LiveWeapons(w.Scene);
                objectsAfterFirst = w.Scene.Roots.Count(o => !w.Scene.IsGoing(o));
            }
        }
        // One gun or root object left behind per visit would put the count 29 above the one from
        // visit 0.
        Assert.Equal(weaponsAfterFirst, LiveWeapons(w.Scene));
        Assert.Equal(objectsAfterFirst, w.Scene.Roots.Count(o => !w.Scene.IsGoing(o)));
        Assert.All(fighters, f => Assert.False(f.IsDestroyed));
        Assert.Equal(0, w.Engine.ExceptionCount);
    }
}
