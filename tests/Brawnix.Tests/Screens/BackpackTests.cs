/*
 * Runs the weapon backpack inside a match built by MatchKit and checks which weapons it offers,
 * when one can be taken and how it behaves under keys. Each test writes weapon levels to
 * PersistenData, attaches a BackpackUI to the game through the Backpack helper and then advances
 * the match frame by frame. The results are read from backPackWeapons, from the list items' active
 * flags and from the fighter's held weapon. Stored levels, Storage.instance and Input.Current are
 * static, so the class sits in the "Engine" collection, whose tests xUnit does not run in parallel
 * with each other.
 */
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Screens;
using Brawnix.Stickman;
using Brawnix.Tests.Match;

namespace Brawnix.Tests.Screens;

[Collection("Engine")]
public class BackpackTests
{
    /// <summary>
    /// The game reaches the backpack through its backpackUI field, so the tests call this before
    /// they start the match.
    /// </summary>
    static BackpackUI Backpack(MatchKit k)
    {
        var ui = BackpackUI.Create(k.W.Scene, k.Game, Storage.instance!.weapons);
        k.Game.backpackUI = ui;
        return ui;
    }

    /// <summary>
    /// Reads the item's own flag, so a hidden group around it does not matter. An id with no list
    /// item throws instead of returning false.
    /// </summary>
    static bool Shows(BackpackUI ui, int id) => Array.Find(ui.listItems, i => i.id == id)!.gameObject.activeSelf;

    [Fact]
    public void A_backpack_with_nothing_owned_hides_its_group_and_shows_only_owned_weapons()
    {
        using var k = new MatchKit(level: 30);
        var ui = Backpack(k);
        k.Fight();
        Assert.Empty(ui.backPackWeapons);
        Assert.False(ui.backPackGroup.activeSelf);

        // Level 0 already counts as owned: weapon 2 is stored at 0 and is still listed after the
        // new game starts.
        PersistenData.SetWeaponLevel(2, 0);
        PersistenData.SetWeaponLevel(5, 3);
        k.Game.StartNewGame();
        Assert.Equal([2, 5], ui.backPackWeapons);
        Assert.True(ui.backPackGroup.activeSelf);
        for (int id = 0; id < ui.listItems.Length; id++) Assert.Equal(id is 2 or 5, Shows(ui, id));
    }

    [Fact]
    public void A_weapon_taken_is_gone_for_the_wave_refused_while_held_still_and_back_after_the_wave_change()
    {
        using var k = new MatchKit(level: 30);
        PersistenData.SetWeaponLevel(2, 0);
        PersistenData.SetWeaponLevel(5, 3);
        var ui = Backpack(k);
        k.Play();
        k.Game.TouchToStartGame();
        k.W.Seconds(1.2f);                                  // the count-down: the fighters are held still
        Assert.True(k.Fighter(0).freeze);
        Assert.False(ui.EquipWeapon(5));
        Assert.Equal([2, 5], ui.backPackWeapons);

        // A whole count-down is run on top of the 1.2 seconds already spent, so the fighters are
        // free by now.
        k.W.Seconds(MatchKit.CountDownSeconds);
        ui.Open(byKeys: false);
        Assert.True(ui.EquipWeapon(5));
        var held = k.Fighter(0).GetComponent<CharacterFighting>()!.weapon;
        Assert.Equal(5, held!.id);
        Assert.Equal(3, held.Level);                        // at its stored level
        Assert.False(ui.show);                              // the open backpack closed
        Assert.False(Shows(ui, 5));
        Assert.False(ui.EquipWeapon(5));                    // once per wave
        Assert.Equal([2], ui.backPackWeapons);

        k.ClearWave();
        k.W.Seconds(1f + 0.8f + 0.1f);
        Assert.Equal([2, 5], ui.backPackWeapons);
        Assert.True(Shows(ui, 5));
    }

    [Fact]
    public void The_backpack_key_opens_it_holds_the_fighter_and_enter_takes_the_highlighted_weapon()
    {
        using var k = new MatchKit(level: 30);
        PersistenData.SetWeaponLevel(2, 0);
        PersistenData.SetWeaponLevel(5, 0);
        var ui = Backpack(k);
        k.Fight();
        Assert.True(k.Game.playerController.canControl);

        // The key is down for one frame and released for the next, so each call reads as one fresh
        // press and no input is left behind in the static snapshot.
        void Press(InputSnapshot s) { Brawnix.Platform.Input.Current = s; k.W.Frames(1); Brawnix.Platform.Input.Current = default; k.W.Frames(1); }
        Press(new InputSnapshot { Backpack = ActionState.PressedNow });
        Assert.True(ui.show);
        Assert.False(k.Game.playerController.canControl);   // choosing does not walk the fighter
        Press(new InputSnapshot { Right = ActionState.PressedNow });
        // highlighted is an index into listItems, not a weapon id. One step right is enough to
        // reach 5, since only 2 and 5 are owned.
        Assert.Equal(5, ui.listItems[ui.highlighted].id);
        Press(new InputSnapshot { Confirm = ActionState.PressedNow });
        Assert.Equal(5, k.Fighter(0).GetComponent<CharacterFighting>()!.weapon!.id);
        Assert.False(ui.show);
        Assert.True(k.Game.playerController.canControl);

        // opened by key and then paused: the controls come back with the resumed fight
        Press(new InputSnapshot { Backpack = ActionState.PressedNow });
        Assert.False(k.Game.playerController.canControl);
        k.Game.PauseGame();
        k.W.Frames(2);
        Assert.False(ui.show);
        k.Game.ResumeGame();
        k.W.Frames(2);
        Assert.True(k.Game.playerController.canControl);
    }
}
