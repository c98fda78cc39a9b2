using Brawnix.Match;
using Brawnix.Platform;
using Brawnix.Stickman;

namespace Brawnix.Screens;

/// <summary>
/// Plays the tutorial into one of its screens for a screenshot: the welcome page, the controls page a
/// moment into its count-down (hints in, the battle button still locked), the battle a few seconds in,
/// or the end card after the player has knocked out the three enemies. <see cref="Ready"/> turns true
/// once the state is reached and its entrances have played.
/// </summary>
public sealed class TutorialShots : Component
{
    public static readonly string[] Names = ["tutorial-first", "tutorial-second", "tutorial-battle", "tutorial-post"];

    public string screen = "tutorial-first";
    public bool Ready { get; private set; }
    int step;
    double stepAt = -1;

    protected internal override void Update()
    {
        var t = gameObject.scene.Services.Get<TutorialController>();
        if (t == null || Ready) return;
        double now = Time.RealTime;
        if (stepAt < 0) stepAt = now;
        switch (step)
        {
            case 0:
                if (now - stepAt < 1.4) return;   // the fighters land, the dialog slides in
                if (screen == "tutorial-first") { Ready = true; return; }
                t.ShowSecondPanel();
                Next(now);
                return;
            case 1:
                if (screen == "tutorial-second") { if (now - stepAt >= 2.6) Ready = true; return; }
                if (!t.toBattleButton.isEnabled) return;
                t.ToBattle();
                Next(now);
                return;
            case 2:
                if (now - stepAt < 3.0) return;
                if (screen == "tutorial-battle") { Ready = true; return; }
                var me = t.players[0];
                for (int i = 1; i < TutorialController.FighterCount; i++)
                    t.players[i]?.GetComponent<CharacterHealth>()?.TakeDamage(1_000f, me, false);
                Next(now);
                return;
            case 3:
                if (t.ended && now - stepAt >= TutorialController.EndDelay + 0.8) Ready = true;
                return;
        }
    }

    void Next(double now) { step++; stepAt = now; }
}
