using Brawnix.Data;
using Brawnix.Match;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Screens;

/// <summary>
/// The missions panel of the menu: one card per daily-mission slot (icon, description, reward,
/// progress and the collect button), read afresh from the save each time it opens; a finished
/// mission's card pays its coins once. The DAILY REWARD button opens the daily reward over it (marked
/// while a reward is due); BACK, Esc or the pad's B go back to the menu. More slots than fit scroll.
/// </summary>
public sealed class DailyMissionUI : GameUI
{
    public DailyMissionController? controller;
    /// <summary>One card per mission slot.</summary>
    public DailyMissionPrefab[] items = [];
    public Button btnBack = null!, btnDailyReward = null!;
    public UISprite sprRewardBadge = null!;
    public Label lbHeading = null!, lbNote = null!;
    public UIScrollView scrView = null!;
    /// <summary>The daily reward the DAILY REWARD button opens.</summary>
    public DailyRewardUI? dailyReward;
    Action onBack = null!;

    /// <summary>Cards in view at once; more scroll.</summary>
    const int CardsInView = 3;
    const float CardStep = DailyMissionPrefab.Height + 14f;

    public static DailyMissionUI Create(GameObject root, string name, DailyMissionController? missions, DailyRewardUI? reward, Action onBack)
    {
        MissionArt.Register(SpriteAtlas.Default);
        var holder = new GameObject(name, root);
        var panel = holder.AddComponent(new DailyMissionUI { controller = missions, dailyReward = reward, onBack = onBack });
        panel.Build(holder, missions?.todayMissions.Length ?? 0);
        panel.Hide();
        MenuCover.Register(panel.Panel);   // the demo fight behind the menu keeps quiet while it is up
        return panel;
    }

    void Build(GameObject holder, int slots)
    {
        var card = UIKit.Dialog(holder, "Panel", new Vector2(640, 392), new Vector2(940, 596), out Panel);
        var c = card.gameObject;
        lbHeading = UIBuild.Text(c, "lbHeading", "DAILY MISSIONS", new Vector2(0, -250), 48, UIFont.TitleBlack, UIKit.Go);
        var rows = new List<GameObject> { lbHeading.gameObject };

        var scrObj = new GameObject("scrView", c);
        scrObj.transform.LocalPosition = new Vector2(0, -30);
        scrView = scrObj.AddComponent<UIScrollView>();
        scrView.Size = new Vector2(DailyMissionPrefab.Width + 24f, CardsInView * CardStep);
        var content = scrView.Content;
        items = new DailyMissionPrefab[slots];
        for (int i = 0; i < slots; i++)
            items[i] = DailyMissionPrefab.Create(content, "Mission" + i, new Vector2(scrView.Size.X / 2f - 12f, CardStep / 2f + i * CardStep));
        rows.Add(scrObj);

        lbNote = UIBuild.Text(c, "lbNote", "New missions every day", new Vector2(0, 184), 24, UIFont.TextBold, UIKit.Dim);
        rows.Add(lbNote.gameObject);
        btnBack = UIKit.Button(c, "btnBack", new Vector2(-150, 244), new Vector2(240, 66), UIKit.Neutral, "BACK", UIKit.Caption, AtlasArt.ArrowLeft);
        btnBack.OnClick += HidePanel;
        btnDailyReward = UIKit.Button(c, "btnDailyReward", new Vector2(150, 244), new Vector2(300, 66), UIKit.Buy, "DAILY REWARD", UIKit.Caption, MissionArt.Gift);
        btnDailyReward.OnClick += OpenDailyReward;
        sprRewardBadge = UIBuild.Sprite(btnDailyReward.gameObject, "sprRewardBadge", AtlasArt.Badge, new Vector2(150f - 10f, -33f + 8f), new Vector2(30, 30), new Color(255, 70, 70));
        rows.Add(btnBack.gameObject);
        rows.Add(btnDailyReward.gameObject);

        var dialog = Panel.GetComponent<Platform.UI.Panel>()!;
        dialog.OnBack += HidePanel;
        dialog.DefaultFocus = btnBack;
        PanelShowTweener.Stage(Panel, c, rows.ToArray());
        if (dailyReward != null)
        {
            dailyReward.OnCollected += () => { if (IsShown) Refresh(); };
        }
    }

    /// <summary>Opens the panel with every card as saved now.</summary>
    public void ShowPanel() => Show();

    public override void Show()
    {
        base.Show();
        Refresh();
        scrView.Scroll = 0f;
        // keys start on the first card that can be collected, otherwise on BACK
        Button first = btnBack;
        foreach (var item in items)
            if (item.State == CollectState.Ready) { first = item.btnCollect; break; }
        Panel.GetComponent<Platform.UI.Panel>()!.DefaultFocus = first;
    }

    /// <summary>Reads every slot's mission again and the reward button's mark.</summary>
    public void Refresh()
    {
        for (int s = 0; s < items.Length; s++)
        {
            var m = controller != null && s < controller.todayMissions.Length ? controller.todayMissions[s] : null;
            items[s].gameObject.SetActive(m != null);
            if (m != null) items[s].SetItem(m, controller!);
        }
        btnDailyReward.gameObject.SetActive(dailyReward != null);
        sprRewardBadge.gameObject.SetActive(dailyReward is { Offered: true });
    }

    /// <summary>Collects slot <paramref name="slot"/>'s reward as its card's button does: true when paid.</summary>
    public bool CollectPrize(int slot)
    {
        if ((uint)slot >= (uint)items.Length) return false;
        if (!IsShown) Refresh();
        return items[slot].CollectPrize();
    }

    /// <summary>BACK: to the menu with the same arena behind.</summary>
    public void HidePanel()
    {
        if (dailyReward is { IsShown: true }) return;   // the reward over it backs out first
        Hide();
        onBack();
    }

    void OpenDailyReward()
    {
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        dailyReward?.ShowPanel();
    }
}
