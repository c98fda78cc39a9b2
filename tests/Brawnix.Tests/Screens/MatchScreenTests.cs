using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.UI;
using Brawnix.Screens;
using Game = Brawnix.Match.Game;

namespace Brawnix.Tests.Screens;

[Collection("Engine")]
public class MatchScreenTests
{
    [Fact]
    public void Play_opens_the_pre_game_Enter_starts_the_count_down_and_the_result_leads_back_to_the_menu()
    {
        using var w = new TestWorld();
        Brawnix.Data.PersistenData.SetWeaponLevel(0, 0);   // a weapon to choose: the list waits for the player
        Brawnix.Data.PersistenData.SaveRewardProgress(0);   // today's reward taken: nothing opens over the menu, no mark
        Boot.BuildGame(w.Scene, w.Engine);
        w.Frames(2);
        var title = w.Scene.FindObjectOfType<MenuUI>()!;
        var screen = w.Scene.FindObjectOfType<IngameUI>(includeInactive: true)!;
        var game = Game.instance!;
        var music = w.Scene.Services.Get<MusicBox>()!;
        Assert.Same(music, game.musicBox);
        Assert.Equal(music.baseVolume, music.volume);
        Assert.Equal("Level 1", title.lbLevelOutMenu.Text);
        Assert.False(screen.gameObject.activeSelf);

        UIInput.Tap(title.GetComponent<UIRoot>()!, title.btnPlay.transform.Position);
        w.Frames(2);                                     // PLAY starts the level once the frame's input is read
        Assert.False(title.IsShown);
        Assert.True(screen.panelPregame.activeSelf);
        Assert.Equal("Level 1", screen.lbCLevel.Text);

        // Enter presses the focused button: FIGHT!
        var roots = new List<UIRoot>();
        w.Scene.FindObjectsOfType(roots);
        Assert.True(UIInput.Navigate(roots, new UINavigation { Submit = true }));
        w.Frames(1);
        w.Frames(28);
        Assert.True(screen.panelPregame.activeSelf);      // half a second of real time before the fight starts
        w.Frames(4);
        Assert.False(screen.panelPregame.activeSelf);
        Assert.True(screen.panelInplay.activeSelf);
        Assert.Equal("3", screen.lbTime.Text);
        Assert.Equal(0.2f, music.volume);            // the music steps back for the count-down

        w.Seconds(3f);
        for (int i = 1; i < 4; i++) game.players[i]!.GetComponent<Brawnix.Stickman.CharacterHealth>()!.Die(game.players[0]);
        Assert.Equal("Level Completed!", screen.lbTime.Text);
        w.Seconds(2.6f);
        Assert.True(screen.panelPostGame.activeSelf);
        Assert.Equal(IngameUI.WinTitle, screen.lbWinOrLose.Text);
        Assert.Equal("Level 1 completed", screen.lbMissionLevel.Text);
        Assert.Equal(0.05f, music.volume);           // and further for the result

        screen.ToMenu();
        w.Frames(1);
        Assert.True(title.IsShown);
        Assert.Equal("Level 2", title.lbLevelOutMenu.Text);
        Assert.True(Brawnix.Data.PersistenData.Coin > 0);   // the result paid, and the menu shows it once it counted up
        w.Frames(CoinCounter.CountFrames);
        Assert.Equal(Brawnix.Data.PersistenData.Coin.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), w.Scene.FindObjectOfType<CoinCounter>()!.lbCoin.Text);
        Assert.Null(game.players[0]);
        Assert.Equal(music.baseVolume, music.volume);

        // a finished mission: the menu shows its badge a tenth of a second after it opens
        var mission = game.dailyMission!.todayMissions[0];
        mission.CurrentProgress = mission.Amount;
        game.LoadMenu(false);
        w.Frames(3);
        Assert.False(title.sprMissionBadge.gameObject.activeSelf);
        w.Frames(5);
        Assert.True(title.sprMissionBadge.gameObject.activeSelf);
    }

    [Fact]
    public void The_coin_counter_never_covers_the_result_card_whatever_the_balance()
    {
        using var w = new TestWorld();
        Brawnix.Data.PersistenData.SaveRewardProgress(0);
        Brawnix.Data.PersistenData.Coin = int.MaxValue;   // the widest number the counter shows
        Boot.BuildGame(w.Scene, w.Engine);
        w.Frames(CoinCounter.CountFrames + 2);
        var counter = w.Scene.FindObjectOfType<CoinCounter>()!;
        Assert.Equal("2,147,483,647", counter.lbCoin.Text);
        var screen = w.Scene.FindObjectOfType<IngameUI>(includeInactive: true)!;
        var pill = counter.coinTopRight.GetComponent<UISprite>()!.WorldRect;
        var card = screen.panelPostGame.FindChild("Card")!.GetComponent<UISprite>()!.WorldRect;
        Assert.True(pill.Bottom <= card.Top, $"counter {pill} over the result card {card}");
    }
}
