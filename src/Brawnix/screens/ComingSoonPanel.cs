/*
 * Builds a menu dialog with a heading, a note and a BACK button, plus three mission rows when a
 * mission controller is given. Create builds it, hides it and registers it with MenuCover; each
 * Show then refills the rows from the controller before the dialog appears. The panel does not
 * close itself: BACK and the dialog's own back event both just call the onBack callback, so the
 * caller must do the hiding.
 */
using System.Globalization;
using Brawnix.Data;
using Brawnix.Match;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Screens;

/// <summary>
/// A side panel of the menu for what is not built yet: a heading, one line saying it is coming, and a
/// BACK button. The missions panel also lists today's missions with their progress. Comes in with the
/// usual staged entrance; BACK (or Esc on the menu) closes it.
/// </summary>
public sealed class ComingSoonPanel : GameUI
{
    public Label lbHeading = null!, lbNote = null!;
    public Button btnBack = null!;
    public DailyMissionController? dailyMission;
    public readonly List<Label> lbMissions = new();
    public readonly List<UISprite> sprMissionBars = new();
    Action onBack = null!;

    public static ComingSoonPanel Create(GameObject root, string name, string heading, string note, Action onBack, DailyMissionController? missions = null)
    {
        var holder = new GameObject(name, root);
        var panel = holder.AddComponent(new ComingSoonPanel { onBack = onBack, dailyMission = missions });
        // Build comes before the steps below because it assigns Panel, which MenuCover.Register is
        // given.
        panel.Build(holder, heading, note, missions != null);
        panel.Hide();
        MenuCover.Register(panel.Panel);   // the demo fight behind keeps quiet while it is up
        return panel;
    }

    void Build(GameObject holder, string heading, string note, bool withMissions)
    {
        float height = withMissions ? 520f : 330f;
        var card = UIKit.Dialog(holder, "Panel", new Vector2(640, 380), new Vector2(760, height), out Panel);
        float top = -height / 2f;
        lbHeading = UIBuild.Text(card.gameObject, "lbHeading", heading, new Vector2(0, top + 56), 44, UIFont.Title, UIKit.Go);
        // Collects the parts from top to bottom for the staged entrance set up at the end of
        // Build.
        var rows = new List<GameObject> { lbHeading.gameObject };
        if (withMissions)
        {
            for (int i = 0; i < 3; i++)
            {
                // Rows are 80 high and 92 apart, leaving gaps of 12; at height 520 their centres
                // lie at -120, -28 and 64, clear of the note at 136.
                var row = UIBuild.Sprite(card.gameObject, "Mission" + i, AtlasArt.Panel, new Vector2(0, top + 140 + i * 92), new Vector2(680, 80), new Color(255, 255, 255, 18));
                var lb = UIBuild.Text(row.gameObject, "lbMission", "", new Vector2(0, -14), 24, UIFont.TextBold, UIKit.Text);
                lbMissions.Add(lb);
                UIBuild.Sprite(row.gameObject, "Track", AtlasArt.Bar, new Vector2(0, 22), new Vector2(600, 14), new Color(255, 255, 255, 40));
                var fill = UIBuild.Sprite(row.gameObject, "Fill", AtlasArt.Bar, new Vector2(0, 22), new Vector2(600, 14), UIKit.Buy);
                fill.Type = UISpriteType.Sliced;
                fill.FillAmount = 0f;
                sprMissionBars.Add(fill);
                rows.Add(row.gameObject);
            }
        }
        lbNote = UIBuild.Text(card.gameObject, "lbNote", note, new Vector2(0, height / 2f - 124), 26, UIFont.TextBold, UIKit.Dim);
        rows.Add(lbNote.gameObject);
        btnBack = UIKit.Button(card.gameObject, "btnBack", new Vector2(0, height / 2f - 60), new Vector2(240, 66), UIKit.Neutral, "BACK", UIKit.Caption, AtlasArt.ArrowLeft);
        btnBack.OnClick += () => onBack();
        // Esc or the pad's B backs out of the panel too
        var dialog = Panel.GetComponent<Platform.UI.Panel>()!;
        dialog.OnBack += () => onBack();
        dialog.DefaultFocus = btnBack;
        rows.Add(btnBack.gameObject);
        PanelShowTweener.Stage(Panel, card.gameObject, rows.ToArray());
    }

    public override void Show()
    {
        // The rows are filled only here, so progress made while the panel is open appears at the
        // next Show.
        ShowMissions();
        base.Show();
    }

    void ShowMissions()
    {
        for (int i = 0; i < lbMissions.Count; i++)
        {
            // Null covers a missing controller, a list shorter than the three rows and an empty
            // entry; such a row keeps its background but loses its text and fill.
            var m = dailyMission != null && i < dailyMission.todayMissions.Length ? dailyMission.todayMissions[i] : null;
            if (m == null) { lbMissions[i].Text = ""; sprMissionBars[i].FillAmount = 0f; continue; }
            float amount = m.Amount;
            // Capped at the target so the bar cannot overfill: 7 of 5 counts as 5.
            float progress = Math.Min(m.CurrentProgress, amount);
            lbMissions[i].Text = m.Description + "  [FFC426]" + m.Reward.ToString("N0", CultureInfo.InvariantCulture) + "[-]";
            // Float division keeps the fraction, so 3 of 4 fills 0.75; a target of zero gives an
            // empty bar instead of dividing by zero.
            sprMissionBars[i].FillAmount = amount > 0f ? progress / amount : 0f;
        }
    }
}
