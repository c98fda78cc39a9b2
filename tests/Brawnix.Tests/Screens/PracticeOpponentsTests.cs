using Brawnix.AI;
using Brawnix.Control;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Brawnix.Screens;
using Brawnix.Stickman;

namespace Brawnix.Tests.Screens;

/// <summary>The practice arena with computer fighters: chosen on its help line, fighting at the arena's
/// own ladder level, and the player back on its feet after dying.</summary>
[Collection("Engine")]
public class PracticeOpponentsTests
{
    static void Click(SandboxFighters cast, string button)
    {
        var ui = cast.gameObject.scene.Find("SandboxUI")!;
        var b = ui.FindDescendant(button)!;
        UIInput.Tap(ui.GetComponent<UIRoot>()!, b.transform.Position);
    }

    [Fact]
    public void The_help_line_s_buttons_put_up_to_three_fighters_that_fight_back_at_the_arena_s_own_level()
    {
        using var w = new TestWorld();
        Prefs.SetInt(StoredKeys.QuickPlayLevel, 7);
        Sandbox.Build(w.Engine);
        w.Frames(2);
        var cast = w.Scene.FindObjectOfType<SandboxFighters>()!;
        Assert.Equal(3, cast.players.Length);                      // the player and the two dummies
        Assert.All(cast.players, p => Assert.Null(p!.GetComponent<AIController>()));

        for (int i = 0; i < 5; i++) Click(cast, "btnBotsMore");    // more clicks than there is room for
        for (int i = 0; i < 4; i++) Click(cast, "btnLevelMore");
        Click(cast, "btnLevelLess");
        w.Frames(1);

        Assert.Equal(4, cast.players.Length);
        Assert.Contains("3", cast.lbBots!.Text);
        Assert.Equal("LEVEL  30", cast.lbLevel!.Text);
        Assert.Equal(30, w.Scene.Services.Get<IFightLevel>()!.GameSessionLevel);
        Assert.Equal(7, Prefs.GetInt(StoredKeys.QuickPlayLevel, 0));   // the stored ladder is left alone
        for (int i = 1; i < 4; i++)
        {
            var ai = cast.players[i]!.GetComponent<AIController>()!;
            Assert.Same(cast.players, ai.listEnemy);                // everyone, the player included
        }

        // they fight: within a while someone has been hurt by someone
        w.Seconds(15f);
        float lost = 0f;
        foreach (var p in cast.players) lost += p!.GetComponent<CharacterHealth>()!.maxHealth - p.GetComponent<CharacterHealth>()!.currentHealth;
        int deaths = cast.players.Count(p => p!.kills > 0);
        Assert.True(lost > 0f || deaths > 0, "nobody was hurt in 15 s");

        Click(cast, "btnBotsLess");
        Click(cast, "btnBotsLess");
        Click(cast, "btnBotsLess");
        w.Frames(2);
        Assert.Equal(3, cast.players.Length);                      // back to the dummies
        Assert.All(cast.players.Skip(1), p => Assert.Null(p!.GetComponent<AIController>()));
        Assert.Equal(0, w.Engine.ExceptionCount);
    }

    [Fact]
    public void The_player_comes_back_two_seconds_after_dying_on_the_controls_and_in_every_roster()
    {
        using var w = new TestWorld();
        Sandbox.Build(w.Engine);
        w.Frames(2);
        var cast = w.Scene.FindObjectOfType<SandboxFighters>()!;
        cast.SetBotCount(2);
        w.Seconds(1f);
        var before = cast.players[0]!;
        before.GetComponent<CharacterHealth>()!.Die(null);

        w.Seconds(1.8f);
        Assert.Same(before, cast.players[0]);                      // still lying there
        w.Seconds(0.4f);
        var fresh = cast.players[0]!;
        Assert.NotSame(before, fresh);
        Assert.True(fresh.isAlive);
        Assert.Same(fresh, w.Scene.FindObjectOfType<Controller>()!.info);
        for (int i = 1; i < cast.players.Length; i++)
        {
            var ai = cast.players[i]!.GetComponent<AIController>()!;
            Assert.Same(fresh, ai.listEnemy[0]);
            Assert.Same(fresh, ai.damageInfos[0].attacker);        // its hits count again
        }
        Assert.Equal(0, w.Engine.ExceptionCount);
    }
}
