/*
 * Drives the player's controller and its on-screen panel without physics, feeding key snapshots
 * one frame at a time, pressing buttons with a simulated mouse or calling the controller directly.
 * Results are read from the controller's flags, the button sprites and small test components on
 * the fighters that record attacks, drops, heals and aim targets. A test assigns the fighter
 * first, through Match4 or SetControl, and then calls ShowController; leaving that second call out
 * tests the switched-off state. Coins, stock, input and the time scale are static, so a test sets
 * the ones it depends on.
 */
using Brawnix.Control;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;
using static Brawnix.Tests.Control.ControlRig;

namespace Brawnix.Tests.Control;

/// <summary>
/// Sharing the collection keeps these tests from running beside other engine tests, which would
/// overwrite the same static input, coins and time scale.
/// </summary>
[Collection("Engine")]
public class ControllerTests
{
    /// <summary>
    /// Covers the three ways a walk button goes down: the mouse, a key, and the press and release
    /// methods called directly.
    /// </summary>
    [Fact]
    public void Walk_buttons_turn_yellow_while_down_and_a_right_press_clears_left()
    {
        using var rig = new ControlRig();
        var player = rig.Match4();
        rig.C.ShowController();
        var step = player.GetComponent<CharacterStep>()!;
        var rotation = player.GetComponent<CharacterRotation>()!;

        // The mouse on the left button.
        rig.MouseDown(rig.Panel.btnLeft);
        // The press sets flag and tint by itself, before any frame has run; whether the fighter
        // walks is read after the next frame.
        Assert.True(rig.C.leftDown);
        Assert.Equal(Controller.DownTint, rig.C.LeftButton!.Color);
        Assert.Equal(Color.White, rig.C.RightButton!.Color);
        rig.Frame();
        Assert.True(step.running);
        Assert.False(rotation.lookingRight);   // walking left faces left
        rig.MouseUp(rig.Panel.btnLeft);
        Assert.False(rig.C.leftDown);
        Assert.Equal(Color.White, rig.C.LeftButton.Color);
        rig.Frame();
        Assert.False(step.running);

        // Left held on the keyboard, then right pressed as well: walking right.
        rig.Frame(Holding(InputAction.Left));
        Assert.True(rig.C.leftDown);
        rig.Frame(Holding(InputAction.Left, InputAction.Right));
        // Left still reads as held in this snapshot, yet its flag must be cleared: the key that
        // joined last wins, and the two flags are not down together.
        Assert.False(rig.C.leftDown);
        Assert.True(rig.C.rightDown);
        Assert.Equal(Color.White, rig.C.LeftButton.Color);
        Assert.Equal(Controller.DownTint, rig.C.RightButton.Color);
        Assert.True(step.running);
        Assert.True(rotation.lookingRight);

        // The buttons themselves: a right press clears left, so letting right go stops walking.
        rig.Frame();
        // The empty frame before this let go of the keys, so the flags now depend on these three
        // calls alone. If the right press left the left flag standing, the fighter would still be
        // walking left after the release.
        rig.C.LeftPress();
        rig.C.RightPress();
        rig.C.RightRelease();
        Assert.False(rig.C.leftDown);
        Assert.False(rig.C.rightDown);
        Assert.Equal(Color.White, rig.C.LeftButton.Color);
        Assert.Equal(Color.White, rig.C.RightButton.Color);
        rig.Frame();
        Assert.False(step.running);
    }

    /// <summary>
    /// The two rows mirror each other. The last value is the facing expected while the held key
    /// walks: false for left, true for right.
    /// </summary>
    [Theory]
    [InlineData(InputAction.Left, InputAction.Right, false)]
    [InlineData(InputAction.Right, InputAction.Left, true)]
    public void Letting_go_of_the_other_walk_key_resumes_the_one_still_held(InputAction held, InputAction other, bool heldFacesRight)
    {
        using var rig = new ControlRig();
        var player = rig.Match4();
        rig.C.ShowController();
        var step = player.GetComponent<CharacterStep>()!;
        var rotation = player.GetComponent<CharacterRotation>()!;
        // Local functions rather than variables, so that every assertion reads the controller's
        // flag as it is at that moment.
        bool HeldDown() => held == InputAction.Left ? rig.C.leftDown : rig.C.rightDown;
        bool OtherDown() => held == InputAction.Left ? rig.C.rightDown : rig.C.leftDown;

        rig.Frame(Holding(held));
        rig.Frame(Holding(held, other));
        Assert.True(OtherDown());
        Assert.False(HeldDown());
        Assert.Equal(!heldFacesRight, rotation.lookingRight);

        // The other key let go: the held key presses its button again, in the same frame.
        rig.Frame(Holding(held));
        Assert.True(HeldDown());
        Assert.False(OtherDown());
        var (heldSprite, otherSprite) = held == InputAction.Left ? (rig.C.LeftButton!, rig.C.RightButton!) : (rig.C.RightButton!, rig.C.LeftButton!);
        Assert.Equal(Controller.DownTint, heldSprite.Color);
        Assert.Equal(Color.White, otherSprite.Color);
        // The flag and tint return in the frame that drops the other key; walking and facing are
        // read one frame later, once the resumed press has been acted on.
        rig.Frame(Holding(held));
        Assert.True(step.running);
        Assert.Equal(heldFacesRight, rotation.lookingRight);

        // A tap of the other key inside one frame leaves the held direction walking.
        var tap = Holding(held);
        tap[other] = ActionState.Tapped;
        rig.Frame(tap);
        Assert.True(HeldDown());
        Assert.False(OtherDown());

        // The on-screen button of the other direction, pressed and let go with the mouse while the key is
        // held: the key takes its button back once the mouse lets go.
        var otherButton = held == InputAction.Left ? rig.Panel.btnRight : rig.Panel.btnLeft;
        rig.MouseDown(otherButton);
        rig.Frame(Holding(held));
        // The key is held throughout this frame as well, but it must not take over while the mouse
        // is still down on the other button.
        Assert.True(OtherDown());
        rig.MouseUp(otherButton);
        // Releasing the mouse only lets the other button go; it takes a frame with the key held to
        // press the key's own button again.
        rig.Frame(Holding(held));
        Assert.True(HeldDown());

        // Both keys let go: nothing walks.
        rig.Frame();
        Assert.False(HeldDown());
        Assert.False(OtherDown());
    }

    /// <summary>
    /// Flags and tints belong to the buttons and follow the keys even when control is off; moving
    /// and turning the fighter need ShowController first.
    /// </summary>
    [Fact]
    public void Switched_off_the_walk_flags_follow_the_buttons_but_nothing_walks()
    {
        using var rig = new ControlRig();
        var player = rig.Match4();   // assigned, not yet shown
        rig.Frame(Holding(InputAction.Right));
        Assert.True(rig.C.rightDown);
        Assert.Equal(Controller.DownTint, rig.C.RightButton!.Color);
        Assert.False(player.GetComponent<CharacterStep>()!.running);
        // Walking right would have turned this true, so it shows that facing was left alone too.
        Assert.False(player.GetComponent<CharacterRotation>()!.lookingRight);
    }

    /// <summary>
    /// The key is not released between hiding and showing, so no fresh key press arrives that could
    /// restart the walk.
    /// </summary>
    [Fact]
    public void A_key_still_held_when_the_controls_come_back_walks_again()
    {
        using var rig = new ControlRig();
        rig.Match4();
        rig.C.ShowController();
        rig.Frame(Holding(InputAction.Left));
        rig.C.HideController(false);
        rig.C.ShowController();
        // Showing the controls clears the walk flags even though the key is down; the next frame
        // finds it held and presses the button again.
        Assert.False(rig.C.leftDown);
        rig.Frame(Holding(InputAction.Left));
        Assert.True(rig.C.leftDown);
    }

    /// <summary>
    /// ShowController is not called here, so the shrinking must not depend on the controls being
    /// switched on.
    /// </summary>
    [Fact]
    public void The_attack_button_shrinks_to_eight_tenths_while_held_by_mouse_or_key()
    {
        using var rig = new ControlRig();
        rig.Match4();
        var scale = rig.Panel.btnAttack.transform;
        rig.MouseDown(rig.Panel.btnAttack);
        Assert.True(rig.C.holdAttack);
        Assert.Equal(new Vector2(0.8f, 0.8f), scale.LocalScale);
        rig.MouseUp(rig.Panel.btnAttack);
        Assert.False(rig.C.holdAttack);
        Assert.Equal(Vector2.One, scale.LocalScale);

        // The mouse changes the scale during the press itself, while a key is noticed only when a
        // frame runs.
        rig.Frame(Holding(InputAction.Attack));
        Assert.Equal(new Vector2(0.8f, 0.8f), scale.LocalScale);
        rig.Frame();
        Assert.Equal(Vector2.One, scale.LocalScale);
    }

    [Theory]
    [InlineData(true, true, 12, 12)]    // a gun in a match: one Shoot unit per step, cooling down or not
    [InlineData(false, true, 12, 0)]    // fists: attacks, but no shots to count
    [InlineData(true, false, 12, 0)]    // the tutorial counts no missions
    public void Holding_attack_attacks_every_physics_step_and_counts_shots_with_a_gun(bool gun, bool inMatch, int expectedAttacks, int expectedShoot)
    {
        using var rig = new ControlRig();
        var missions = rig.World.Object("Missions").AddComponent<DailyMissionController>();
        // The goal of 10000 is far above the 12 shots fired, so the mission stays open and its
        // progress can be compared as a plain count.
        var shoot = new Mission(0, MissionType.Shoot) { Amount = 10000f };
        missions.todayMissions = [shoot];
        rig.Match.dailyMission = missions;
        var player = rig.Fighter("Player", Vector2.Zero);
        var tutorial = rig.World.Object("Tutorial").AddComponent<TestTutorial>();
        tutorial.players[0] = player;
        // The overload decides the mode: a match brings the daily missions along, a tutorial
        // roster does not. The missions object exists in both cases, so a wrongly counted tutorial
        // shot would show up.
        if (inMatch) { rig.Match.players[0] = player; rig.C.SetControl(player, rig.Match); }
        else rig.C.SetControl(player, tutorial);
        rig.C.ShowController();
        var fighting = player.GetComponent<TestFighting>()!;
        fighting.gun = gun;

        // One frame runs one physics step here, so 12 frames with the key held give 12 attacks.
        // The test fighting has no cooldown and counts every call.
        rig.Frames(12, Holding(InputAction.Attack));
        Assert.Equal(expectedAttacks, fighting.attacks);
        Assert.Equal(expectedShoot, shoot.CurrentProgress);

        // Let go: no more attacks.
        rig.Frames(5);
        Assert.Equal(expectedAttacks, fighting.attacks);
    }

    /// <summary>
    /// Runs the same inputs through two different locks: first a living fighter with the controls
    /// off, then the controls on with a dead fighter.
    /// </summary>
    [Fact]
    public void Attacks_jumps_and_power_ups_do_nothing_while_switched_off_or_dead_but_a_throw_still_drops()
    {
        using var rig = new ControlRig();
        var player = rig.Match4();
        var fighting = player.GetComponent<TestFighting>()!;
        fighting.gun = true;
        var heal = Entry(PowerUpType.Heal);
        heal.Amount = 2;

        rig.Frames(3, Holding(InputAction.Attack));
        rig.Frame(Pressing(InputAction.PowerUp1));
        rig.Frame(Pressing(InputAction.Jump));
        Assert.Equal(0, fighting.attacks);
        Assert.Equal(2, heal.Amount);
        // A jump resets this timer to 0, so a value above 1 after the key press shows that none
        // took place; the unchanged jumpTick shows that no air jump was spent.
        Assert.True(player.sinceJumped > 1f);   // never jumped
        Assert.Equal(0, player.jumpTick);
        // Throwing is exempt from the lock. The drop also clears the gun, so the second half of
        // the test runs with bare fists.
        rig.Frame(Pressing(InputAction.Throw));
        Assert.Equal(1, fighting.drops);

        rig.C.ShowController();
        player.isAlive = false;
        rig.Frames(3, Holding(InputAction.Attack));
        rig.Frame(Pressing(InputAction.PowerUp1));
        Assert.Equal(0, fighting.attacks);
        Assert.Equal(2, heal.Amount);
    }

    /// <summary>
    /// The controls stay switched off throughout, so icon and ammunition text must follow the
    /// fighter on every frame regardless of control.
    /// </summary>
    [Fact]
    public void The_attack_button_shows_the_fist_or_the_held_guns_own_icon_and_the_rounds_left()
    {
        using var rig = new ControlRig();
        var player = rig.Match4();
        var fighting = player.GetComponent<TestFighting>()!;
        rig.Frame();
        Assert.Equal("∞", rig.C.lbAmountAmmo!.Text);
        Assert.Equal(Brawnix.Content.GameArt.Fist, rig.Panel.sprAttackIcon.SpriteName);
        // The name comes from the shipped catalogue, so the atlas is expected to hold a picture
        // for it, unlike the made-up name further down.
        var shotgun = Brawnix.Content.GameContent.Shipped.Weapons[2].sprName;
        fighting.gun = true;
        fighting.ammo = 12;
        fighting.icon = shotgun;
        rig.Frame();
        Assert.Equal("12", rig.C.lbAmountAmmo.Text);
        Assert.Equal(shotgun, rig.Panel.sprAttackIcon.SpriteName);
        fighting.icon = "no_such_icon";   // a gun the atlas has no picture of shows the generic gun
        fighting.ammo = 0;
        rig.Frame();
        // A held gun with no rounds shows 0; the infinity sign is kept for bare fists.
        Assert.Equal("0", rig.C.lbAmountAmmo.Text);
        Assert.Equal(Brawnix.Content.GameArt.Gun, rig.Panel.sprAttackIcon.SpriteName);
        rig.Frame(Pressing(InputAction.Throw));   // switched off, a throw still works
        // A second frame lets the panel read the fighter again after the drop, in whatever order
        // the throw frame handled the two.
        rig.Frame();
        Assert.Equal("∞", rig.C.lbAmountAmmo.Text);
        Assert.Equal(Brawnix.Content.GameArt.Fist, rig.Panel.sprAttackIcon.SpriteName);
    }

    /// <summary>
    /// The rows fix the prices at 150 for a heal, 200 for immortality and 250 for a freeze. For
    /// example, immortality with no stock and 1000 coins leaves 800 coins and a stock of 0: a
    /// bought use never passes through the stock.
    /// </summary>
    [Theory]
    // stock, coins → stock after, coins after, used
    [InlineData(PowerUpType.Heal, 2, 500, 1, 500, true)]    // stock first, coins untouched
    [InlineData(PowerUpType.Heal, 0, 150, 0, 0, true)]      // exactly the price: balance 0, stock stays 0
    [InlineData(PowerUpType.Heal, 0, 149, 0, 149, false)]   // one coin short: nothing at all
    [InlineData(PowerUpType.Heal, -4, 40, -4, 40, false)]   // a broken stock counts as none
    [InlineData(PowerUpType.Immortal, 0, 1000, 0, 800, true)]
    [InlineData(PowerUpType.Immortal, 1, 0, 0, 0, true)]
    [InlineData(PowerUpType.Freeze, 0, 250, 0, 0, true)]
    [InlineData(PowerUpType.Freeze, 0, 0, 0, 0, false)]
    public void Power_ups_use_stock_first_else_cost_exactly_their_price_else_nothing(PowerUpType type, int stock, int coins, int stockAfter, int coinsAfter, bool used)
    {
        using var rig = new ControlRig();
        var player = rig.Match4();
        rig.C.ShowController();
        var entry = Entry(type);
        entry.Amount = stock;
        PersistenData.Coin = coins;
        var health = player.GetComponent<TestHealth>()!;
        var enemy = rig.Match.players[1]!;
        int coinEvents = 0;
        void OnCoin(int _) => coinEvents++;
        // Subscribed after the starting balance is set, so that assignment is not counted. The
        // event is static, and without the removal in the finally block this handler would go on
        // being called in later tests.
        PersistenData.OnCoinChange += OnCoin;
        try
        {
            rig.Frame(Pressing(type switch
            {
                PowerUpType.Heal => InputAction.PowerUp1,
                PowerUpType.Immortal => InputAction.PowerUp2,
                _ => InputAction.PowerUp3,
            }));
        }
        finally { PersistenData.OnCoinChange -= OnCoin; }

        Assert.Equal(stockAfter, entry.Amount);
        Assert.Equal(coinsAfter, PersistenData.Coin);
        // Paying must raise the coin event once, and a use from stock or a refused use not at all.
        Assert.Equal(coins != coinsAfter ? 1 : 0, coinEvents);
        Assert.Equal(used ? 1 : 0, rig.Match.countsShown);
        // The effect is read where it lands: the caster's health, which starts at 30 of 100, the
        // caster's protection, or the freeze flag of the first enemy.
        bool effect = type switch
        {
            PowerUpType.Heal => health.current == health.max,
            PowerUpType.Immortal => !health.CanTakeDamage,
            _ => enemy.freeze,
        };
        Assert.Equal(used, effect);
    }

    /// <summary>
    /// Practice lifts both the cost and the need to own anything: the freeze row has neither stock
    /// nor coins and would be refused in a normal match.
    /// </summary>
    [Theory]
    [InlineData(PowerUpType.Heal, 2, 500)]
    [InlineData(PowerUpType.Freeze, 0, 0)]      // nothing owned and no coins: practice still works
    public void Practice_power_ups_are_free_and_spend_neither_stock_nor_coins(PowerUpType type, int stock, int coins)
    {
        using var rig = new ControlRig();
        var player = rig.Match4();
        rig.C.practice = true;
        rig.C.ShowController();
        var entry = Entry(type);
        entry.Amount = stock;
        PersistenData.Coin = coins;
        rig.Frame(Pressing(type == PowerUpType.Heal ? InputAction.PowerUp1 : InputAction.PowerUp3));
        Assert.Equal(stock, entry.Amount);
        Assert.Equal(coins, PersistenData.Coin);
        if (type == PowerUpType.Heal) Assert.Equal(player.GetComponent<TestHealth>()!.max, player.GetComponent<TestHealth>()!.current);
        else Assert.True(rig.Match.players[1]!.freeze);
    }

    /// <summary>
    /// Being assigned through a tutorial roster is enough to make uses free; the practice flag is
    /// not set here.
    /// </summary>
    [Fact]
    public void In_the_tutorial_power_ups_keep_their_stock()
    {
        using var rig = new ControlRig();
        var player = rig.Fighter("Player", Vector2.Zero);
        var tutorial = rig.World.Object("Tutorial").AddComponent<TestTutorial>();
        tutorial.players[0] = player;
        rig.C.SetControl(player, tutorial);
        rig.C.ShowController();
        var heal = Entry(PowerUpType.Heal);
        heal.Amount = 2;
        rig.C.UseHealthPowerUp();
        Assert.Equal(2, heal.Amount);
        // Health starts at 30, so 100 shows that the heal took effect although the stock stayed at
        // 2.
        Assert.Equal(100f, player.GetComponent<TestHealth>()!.current);
    }

    /// <summary>
    /// Valid ids are 0 to 2, and the test tries the nearest value on either side of that range.
    /// </summary>
    [Fact]
    public void Power_up_ids_outside_the_three_apply_nothing_and_only_refresh_the_counts()
    {
        using var rig = new ControlRig();
        var player = rig.Match4();
        rig.C.ShowController();
        rig.C.UsePowerUp(3, false);
        rig.C.UsePowerUp(-1, false);
        Assert.Equal(2, rig.Match.countsShown);
        // A new rig starts with 3 heals in stock and a fighter at 30 health; both must be
        // untouched.
        Assert.Equal(3, Entry(PowerUpType.Heal).Amount);
        Assert.Equal(30f, player.GetComponent<TestHealth>()!.current);
    }

    [Fact]
    public void Freeze_spares_the_caster_holds_everyone_else_even_the_dead_for_three_seconds()
    {
        using var rig = new ControlRig();
        var player = rig.Match4();
        // Killed before the freeze is cast, so the loop below covers a dead fighter along with the
        // living ones.
        rig.Match.players[2]!.isAlive = false;
        rig.C.ShowController();
        rig.C.UseFreezePowerUp();

        Assert.False(player.freeze);
        // A frozen fighter is held by making its main body kinematic, so flag and body are checked
        // as a pair, here and again after the release.
        Assert.False(player.mainRig!.isKinematic);
        for (int i = 1; i < 4; i++)
        {
            var f = rig.Match.players[i]!;
            Assert.True(f.freeze, $"fighter {i} is frozen");
            Assert.True(f.mainRig!.isKinematic);
            Assert.True(f.mainRig.GetComponent<Brawnix.Platform.Physics.Collider>()!.enabled);   // frozen with colliders on
        }
        // The two steps bracket the duration: still frozen at 2.9 seconds, released by 3.05.
        rig.World.Seconds(2.9f);
        Assert.True(rig.Match.players[3]!.freeze);
        rig.World.Seconds(0.15f);
        for (int i = 1; i < 4; i++)
        {
            Assert.False(rig.Match.players[i]!.freeze);
            Assert.False(rig.Match.players[i]!.mainRig!.isKinematic);
        }
    }

    /// <summary>
    /// The time left is replaced, not added to. At 3.5 seconds the first freeze alone would have
    /// ended, and 3.1 seconds after the second cast the fighter is free, where a sum of both would
    /// hold on longer.
    /// </summary>
    [Fact]
    public void A_second_freeze_restarts_the_three_seconds()
    {
        using var rig = new ControlRig();
        rig.Match4();
        rig.C.ShowController();
        var enemy = rig.Match.players[1]!;
        rig.C.UseFreezePowerUp();
        rig.World.Seconds(2f);
        rig.C.UseFreezePowerUp();
        rig.World.Seconds(1.5f);     // 3.5 s after the first
        Assert.True(enemy.freeze);
        rig.World.Seconds(1.6f);     // 3.1 s after the second
        Assert.False(enemy.freeze);
        // Two uses from the starting stock of 3 leave 1, so recasting during a freeze is charged
        // like any other use.
        Assert.Equal(1, Entry(PowerUpType.Freeze).Amount);
    }

    /// <summary>
    /// The release must depend neither on a routine of the hidden controls nor on real time: only
    /// running game time counts towards the three seconds.
    /// </summary>
    [Fact]
    public void Pausing_during_a_freeze_still_releases_the_fighters_when_their_time_is_up()
    {
        using var rig = new ControlRig();
        rig.Match4();
        rig.C.ShowController();
        var enemy = rig.Match.players[1]!;
        rig.C.UseFreezePowerUp();
        rig.World.Seconds(1f);

        // The pause hides the controls (which stops their routines) and stops game time.
        rig.C.HideController(true);
        // With the scale at 0, the 5 seconds that follow add nothing to the freeze, which still
        // has 2 of its 3 seconds to go.
        Time.TimeScale = 0f;
        rig.World.Seconds(5f);
        Assert.True(enemy.freeze);
        Time.TimeScale = 1f;
        rig.C.ShowController();
        // One second before the pause and 1.9 after it make 2.9, still frozen; the next 0.2 bring
        // it to 3.1 and the release.
        rig.World.Seconds(1.9f);
        Assert.True(enemy.freeze);
        rig.World.Seconds(0.2f);
        Assert.False(enemy.freeze);
    }

    [Fact]
    public void Without_a_match_the_freeze_takes_the_tutorial_fighters_found_in_the_scene()
    {
        using var rig = new ControlRig();
        var player = rig.Fighter("Player", Vector2.Zero);
        var enemy = rig.Fighter("Enemy", new Vector2(2f, 0f));
        var tutorial = rig.World.Object("Tutorial").AddComponent<TestTutorial>();
        tutorial.players[0] = player;
        tutorial.players[1] = enemy;
        // The cast picks the tutorial overload, since a bare null would fit the match overload as
        // well. With no roster given, the controller has to find the tutorial component in the
        // scene by itself.
        rig.C.SetControl(player, (ITutorialRoster?)null);
        rig.C.ShowController();
        rig.C.UseFreezePowerUp();
        Assert.True(enemy.freeze);
        Assert.False(player.freeze);
    }

    /// <summary>
    /// Distance decides first, slot order second, and the dead do not count.
    /// </summary>
    [Fact]
    public void Aims_at_the_nearest_living_opponent_the_earlier_one_on_a_tie()
    {
        using var rig = new ControlRig();
        // Enemy 1 and enemy 2 stand 3 units away on either side; enemy 3 farther.
        var player = rig.Match4(e1: -3f, e2: 3f, e3: 6f);
        rig.C.ShowController();
        var aim = player.GetComponent<TestAim>()!;
        rig.Frame();
        // Both enemies are exactly 3 units away, so the one in the lower slot is chosen. The
        // target is the position of its main body.
        Assert.Equal(new Vector2(-3f, 0f), aim.target);

        // The tie goes to enemy 2 once enemy 1 is dead; a dead nearer one is skipped.
        rig.Match.players[1]!.isAlive = false;
        rig.Frame();
        Assert.Equal(new Vector2(3f, 0f), aim.target);

        // The list holds the player himself at distance 0 and a dead enemy at 3; both must be
        // passed over for the living one at 6.
        Assert.Same(rig.Match.players[3], Controller.NearestTarget(player, [player, rig.Match.players[1], rig.Match.players[3]]));
    }

    [Fact]
    public void With_nobody_to_aim_at_the_stickman_aims_ten_units_straight_ahead()
    {
        using var rig = new ControlRig();
        // The two living enemies stand beyond the aiming range and the near one is about to die,
        // which leaves no valid target.
        var player = rig.Match4(e1: 1000f, e2: -2000f, e3: 5f);
        rig.Match.players[3]!.isAlive = false;   // the only one in range is dead
        rig.C.ShowController();
        var aim = player.GetComponent<TestAim>()!;
        var rotation = player.GetComponent<CharacterRotation>()!;
        rotation.lookingRight = false;
        rig.Frame();
        // World X grows toward the left of the picture, so a fighter facing left looks along +X.
        // The anchor is at (0, 1), which puts the target at (10, 1), and at (-10, 1) after the
        // turn.
        Assert.Equal(aim.anchor + new Vector2(10f, 0f), aim.target);
        rotation.lookingRight = true;
        rig.Frame();
        Assert.Equal(aim.anchor + new Vector2(-10f, 0f), aim.target);
    }

    [Fact]
    public void Hide_show_and_revive()
    {
        using var rig = new ControlRig();
        var player = rig.Match4();
        rig.C.ShowController();
        // Attack is held when the controls go away, so hiding has to let go of it; otherwise the
        // fighter would come back attacking.
        rig.C.OnHoldButtonAttack();
        rig.C.HideController(true);
        // Passing true also deactivates the controls' object, while passing false, as further
        // down, takes control away and leaves the object active.
        Assert.False(rig.C.gameObject.activeSelf);
        Assert.False(rig.C.canControl);
        Assert.False(rig.C.holdAttack);

        // A press made while hidden must not survive: showing the controls resets both the flag
        // and the tint.
        rig.C.LeftPress();
        rig.C.ShowController();
        Assert.True(rig.C.gameObject.activeSelf);
        Assert.True(rig.C.canControl);
        Assert.False(rig.C.leftDown);
        Assert.Equal(Color.White, rig.C.LeftButton!.Color);

        rig.C.HideController(false);
        Assert.True(rig.C.gameObject.activeSelf);
        var health = player.GetComponent<TestHealth>()!;
        rig.C.Revive();
        // Revive hands -1 to the respawn, which the test health takes as a request for full
        // health, as it does any value that is not positive.
        Assert.Equal(-1f, health.respawnedWith);
        Assert.False(health.CanTakeDamage);
        Assert.True(rig.C.canControl);
        // Protection is on right after the revive and must have run out 5.1 seconds later. Revive
        // also gave control back without a separate ShowController call.
        rig.World.Seconds(5.1f);
        Assert.True(health.CanTakeDamage);
    }

    /// <summary>
    /// Tests the wiring rather than the rules: Click also asserts that the tap landed on the
    /// intended button, so one covered by another would fail here.
    /// </summary>
    [Fact]
    public void Each_on_screen_button_reaches_its_operation()
    {
        using var rig = new ControlRig();
        var player = rig.Match4();
        rig.C.ShowController();
        var fighting = player.GetComponent<TestFighting>()!;
        fighting.gun = true;
        Entry(PowerUpType.Heal).Amount = 1;
        Entry(PowerUpType.Immortal).Amount = 1;
        Entry(PowerUpType.Freeze).Amount = 1;

        rig.Click(rig.Panel.btnThrow);
        Assert.Equal(1, fighting.drops);
        rig.Click(rig.Panel.btnPowerUps[0]);
        // The three buttons are indexed in the order heal, immortality, freeze; with one of each
        // in stock, a button wired to the wrong power-up cannot go unnoticed.
        rig.Click(rig.Panel.btnPowerUps[1]);
        rig.Click(rig.Panel.btnPowerUps[2]);
        Assert.Equal(0, Entry(PowerUpType.Heal).Amount);
        Assert.Equal(0, Entry(PowerUpType.Immortal).Amount);
        Assert.Equal(0, Entry(PowerUpType.Freeze).Amount);
        Assert.True(rig.Match.players[1]!.freeze);

        player.sinceGrounded = 0.5f;   // in the air with an air jump left
        player.jumpTick = 1;
        rig.Click(rig.Panel.btnJump);
        // Half a second after leaving the ground is too late for a ground jump, so the single air
        // jump is spent. No frame has run since the tap, hence a jump timer of exactly 0.
        Assert.Equal(0, player.jumpTick);
        Assert.Equal(0f, player.sinceJumped);
    }

    [Fact]
    public void The_panel_shows_the_stock_or_the_price_and_dims_what_cannot_be_had()
    {
        using var rig = new ControlRig();
        rig.Match4();
        Entry(PowerUpType.Heal).Amount = 3;
        Entry(PowerUpType.Immortal).Amount = 0;
        Entry(PowerUpType.Freeze).Amount = 0;
        PersistenData.Coin = 220;   // enough for immortality (200), not for freeze (250)
        // The panel rereads stock and coins as frames run, and does so here although the controls
        // are not switched on.
        rig.Frame();
        Assert.Equal("x3", rig.Panel.PowerUpText(0));
        Assert.False(rig.Panel.ShowsPrice(0));
        Assert.Equal("200", rig.Panel.PowerUpText(1));
        Assert.True(rig.Panel.ShowsPrice(1));
        Assert.Equal("250", rig.Panel.PowerUpText(2));

        var freezeIcon = rig.Panel.btnPowerUps[2].gameObject.FindChild("Icon")!.GetComponent<Brawnix.Platform.UI.UISprite>()!;
        var immoIcon = rig.Panel.btnPowerUps[1].gameObject.FindChild("Icon")!.GetComponent<Brawnix.Platform.UI.UISprite>()!;
        // Dimming is judged by the icon's alpha: below 1 when there is no stock and the price is
        // out of reach, exactly 1 when either would do.
        Assert.True(freezeIcon.Alpha < 1f);
        Assert.Equal(1f, immoIcon.Alpha);

        // The second round changes values on a live panel: the count must follow from x3 to x2,
        // and 300 coins now cover the freeze price of 250.
        Entry(PowerUpType.Heal).Amount = 2;
        PersistenData.Coin = 300;
        rig.Frame();
        Assert.Equal("x2", rig.Panel.PowerUpText(0));
        Assert.Equal(1f, freezeIcon.Alpha);
    }

    [Fact]
    public void The_key_caps_name_the_bound_keys()
    {
        using var rig = new ControlRig();
        // The caption sits two levels down, in the lbKey child of KeyCap; if either object is
        // renamed, the lookup fails with a null reference.
        string Cap(Brawnix.Platform.UI.Button b) => b.gameObject.FindChild("KeyCap")!.FindChild("lbKey")!.GetComponent<Brawnix.Platform.UI.Label>()!.Text;
        // No frame is run before this, so the captions have to be in place once the panel is
        // created.
        Assert.Equal("A", Cap(rig.Panel.btnLeft));
        Assert.Equal("D", Cap(rig.Panel.btnRight));
        Assert.Equal("W", Cap(rig.Panel.btnJump));
        Assert.Equal("J", Cap(rig.Panel.btnAttack));
        Assert.Equal("K", Cap(rig.Panel.btnThrow));
        Assert.Equal(["1", "2", "3"], rig.Panel.btnPowerUps.Select(Cap));
    }

    [Fact]
    public void A_running_control_panel_allocates_nothing_per_frame()
    {
        using var rig = new ControlRig();
        var player = rig.Match4();
        rig.C.ShowController();
        var fighting = player.GetComponent<TestFighting>()!;
        fighting.gun = true;
        // The round count stays at 7, so the ammunition label has no reason to build a new string
        // during the measurement.
        fighting.ammo = 7;
        // Built once outside the measured loop, because the params array behind Holding is an
        // allocation of its own.
        var walking = Holding(InputAction.Left, InputAction.Attack);
        // Thirty frames of warm-up let methods compile and buffers grow before anything is
        // counted.
        rig.Frames(30, walking);
        long Run()
        {
            // The counter covers only the current thread, so background work elsewhere in the
            // process does not disturb the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.Frames(100, walking);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // A per-frame cost shows in every run of 100 frames; the best of three keeps a one-off of the
        // runtime's own (a method compiled again while the machine is busy) from failing the test.
        long allocated = Math.Min(Run(), Math.Min(Run(), Run()));
        Assert.True(allocated == 0, $"{allocated} bytes over 100 frames");
    }
}
