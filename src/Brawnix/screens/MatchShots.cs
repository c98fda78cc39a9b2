using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Stickman;
using Game = Brawnix.Match.Game;

namespace Brawnix.Screens;

/// <summary>
/// Plays the gameplay scene into one of the match screens for a screenshot, the same way every
/// time for a seed: a save owning the second and fifth weapons (the fifth chosen) with a few
/// power-ups, then the pre-game, its free-trial dialog for the first locked weapon (or the sponsor
/// break of its video), the fight a few
/// seconds in, the pause over it, the result of a won or a lost level, or the shop opened from a won result. <see cref="Ready"/> turns
/// true a short while after the state is reached, once its entrances have played.
/// </summary>
public sealed class MatchShots : Component
{
    /// <summary>The screens this can play into.</summary>
    public static readonly string[] Names = ["pregame", "freetrial", "sponsor", "inplay", "paused", "result-win", "result-lose", "result-shop"];

    public string screen = "pregame";
    /// <summary>The coin balance the throw-away save starts with (the player's own, so a large balance
    /// can be looked at on the match screens); a negative one starts at 0.</summary>
    public int coins;
    public bool Ready { get; private set; }
    int step;
    double stepAt;
    int settledFrames = -1;

    /// <summary>Real seconds to wait after reaching the state (entrances and tweens play out).</summary>
    const double SettleSeconds = 0.8;

    /// <summary>The save the shots are taken with (into the open store; use a throw-away one).</summary>
    public static void PrepareSave(int coins = 0)
    {
        PersistenData.Coin = Math.Max(0, coins);
        var weapons = Storage.instance?.weapons;
        if (weapons != null)
            for (int i = 0; i < weapons.Count; i++) PersistenData.SetWeaponLevel(weapons[i].id, i == 1 ? 2 : i == 4 ? 0 : -1);
        PersistenData.UseWeapon(4);
        var powerUps = Storage.instance?.powerUps;
        if (powerUps != null)
            for (int i = 0; i < powerUps.Count; i++) powerUps[i].Amount = i + 1;
        Prefs.SetInt(StoredKeys.QuickPlayLevel, 2);
    }

    protected internal override void Update()
    {
        var game = Game.instance;
        var ui = gameObject.scene.FindObjectOfType<IngameUI>(includeInactive: true);
        if (game == null || ui == null || Ready) return;
        if (settledFrames >= 0)
        {
            if (Time.RealTime - stepAt >= SettleSeconds) Ready = true;
            return;
        }
        double now = Time.RealTime;
        switch (step)
        {
            case 0:
                if (!game.inMenu) return;
                PrepareSave(coins);
                game.gameSession.Level = 2;
                game.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
                Next(now);
                return;
            case 1:
                if (now - stepAt < 1.2) return;   // the fighters land and take their stance
                if (screen == "pregame") { Done(now); return; }
                if (screen is "freetrial" or "sponsor")
                {
                    var weapons = Storage.instance!.weapons;
                    int locked = weapons.FindIndex(w => PersistenData.GetWeaponLevel(w.id) < 0);
                    ui.UseWeapon(locked);
                    // the sponsor break of the free trial's video, a moment into its count-down
                    if (screen == "sponsor") ui.TryFreeWeaponAndStart();
                    Done(now);
                    return;
                }
                ui.StartPlayGame();
                Next(now);
                return;
            case 2:
                // the count-down and a few seconds of the fight
                if (now - stepAt < 6.0) return;
                if (screen == "inplay") { Done(now); return; }
                if (screen == "paused") { game.PauseGame(); Done(now); return; }
                var me = game.players[0];
                if (me == null) return;
                if (screen is "result-win" or "result-shop")
                {
                    for (int i = 1; i < Game.FighterCount; i++)
                        game.players[i]?.GetComponent<CharacterHealth>()?.TakeDamage(1_000f, me, false);
                }
                else
                {
                    game.alreadyShowRespawn = true;   // no revive offer: straight to the result
                    me.GetComponent<CharacterHealth>()?.Die(game.players[1]);
                }
                Next(now);
                return;
            case 3:
                if (!ui.panelPostGame.activeInHierarchy) return;
                Done(now);
                if (screen == "result-win") stepAt = now + 2.2;   // the first fireworks
                if (screen == "result-shop") ui.ToShop();          // the shop over the won result
                return;
        }
    }

    void Next(double now) { step++; stepAt = now; }

    void Done(double now) { settledFrames = 0; stepAt = now; }
}
