using Brawnix.Data;
using Brawnix.Match;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;
using Calendar = Brawnix.Platform.Calendar;

namespace Brawnix.Screens;

/// <summary>
/// The daily reward: a repeating cycle of day cards, one of which is on offer on each calendar day
/// later than the last collection (skipped days do not reset the cycle; after the last card it starts
/// again). The offer is decided once per start (<see cref="CheckToShowDailyReward"/>) and shows by
/// itself over the menu; the player takes the day's coins (<see cref="Collect"/>) or twice as many
/// after a rewarded video watched to the end (<see cref="CollectX2"/>; a video closed early pays
/// nothing and the offer stays). Either way the saved record is today's date and the day taken, and an
/// offer pays once. Closed without collecting, it stays on offer (the missions panel opens it again)
/// and comes back at the next start. Opened when nothing is due, it shows the cycle and when the next
/// reward comes.
///
/// Lives on a UI layer of its own above the menu and its panels, below the coin counter (so the
/// balance is seen counting up) and the sponsor break.
/// </summary>
public sealed class DailyRewardUI : GameUI
{
    /// <summary>Coins per reward day, in cycle order.</summary>
    public int[] rewards = [];
    /// <summary>One card per reward day.</summary>
    public DailyRewardPrefab[] rewardItems = [];
    /// <summary>Index of the reward day on offer (or, with nothing on offer, of the next one).</summary>
    public int rewardDay;
    /// <summary>Where the ×2 video comes from; none: the ×2 is refused.</summary>
    public IPlumoBridge? bridge;
    /// <summary>Whether the start's offer opens by itself (a screenshot of another screen leaves it shut).</summary>
    public bool showAtStart = true;
    /// <summary>True while the start-up offer may open by itself now (the menu is up with nothing over it).</summary>
    public Func<bool>? canOpenNow;

    public Label lbTitle = null!, lbSub = null!, lbNote = null!;
    public Button btnCollect = null!, btnCollectX2 = null!, btnClose = null!, btnOk = null!;
    public Label lbCollect = null!, lbCollectX2 = null!;
    Platform.UI.Panel dialog = null!;

    /// <summary>True while a reward is on offer and not yet paid.</summary>
    public bool Offered { get; private set; }
    /// <summary>True while a ×2 video is playing (or its answer is on its way).</summary>
    public bool VideoPending { get; private set; }
    /// <summary>True when the start's offer was shown once (or closed): it does not open by itself again in this run.</summary>
    bool shownOnce;
    bool decided;

    /// <summary>After a reward was paid (the missions badge looks again).</summary>
    public event Action? OnCollected;
    /// <summary>After the panel closed, paid or not.</summary>
    public event Action? OnClosed;

    /// <summary>Builds the panel (hidden) on a UI layer of its own in <paramref name="scene"/>.</summary>
    public static DailyRewardUI Create(Scene scene, IReadOnlyList<int> rewards, IPlumoBridge? bridge)
    {
        MissionArt.Register(SpriteAtlas.Default);
        var root = new GameObject("DailyRewardUI", scene: scene);
        root.AddComponent<UIRoot>().SortOrder = 5;
        var ui = root.AddComponent(new DailyRewardUI { rewards = rewards.ToArray(), bridge = bridge });
        ui.Build(root);
        ui.Panel.SetActive(false);
        MenuCover.Register(ui.Panel);   // the demo fight behind the menu keeps quiet while it is up
        return ui;
    }

    void Build(GameObject root)
    {
        var card = UIKit.Dialog(root, "Panel", new Vector2(640, 392), new Vector2(1100, 540), out Panel);
        card.Color = new Color(UIKit.Card, 255);   // over the live menu: nothing of it shows through the card
        dialog = Panel.GetComponent<Platform.UI.Panel>()!;
        dialog.OnBack += HidePanel;
        var c = card.gameObject;
        lbTitle = UIBuild.Text(c, "lbTitle", "DAILY REWARD", new Vector2(0, -212), 52, UIFont.TitleBlack, UIKit.Go);
        UIBuild.Sprite(c, "Gift", MissionArt.Gift, new Vector2(-250, -216), new Vector2(54, 54), UIKit.Go);
        lbSub = UIBuild.Text(c, "lbSub", "", new Vector2(0, -158), 24, UIFont.TextBold, UIKit.Dim);
        btnClose = UIKit.Button(c, "btnClose", new Vector2(500, -212), new Vector2(68, 60), UIKit.Muted, "", 28);
        UIBuild.Sprite(btnClose.gameObject, "Icon", AtlasArt.Close, Vector2.Zero, new Vector2(30, 30), Color.White);
        btnClose.OnClick += () => { Click(); HidePanel(); };

        int n = rewards.Length;
        const float gap = 12f;
        float step = DailyRewardPrefab.Width + gap;
        var rows = new List<GameObject> { lbTitle.gameObject, lbSub.gameObject };
        rewardItems = new DailyRewardPrefab[n];
        for (int i = 0; i < n; i++)
        {
            rewardItems[i] = DailyRewardPrefab.Create(c, "Day" + (i + 1), new Vector2((i - (n - 1) / 2f) * step, -22));
            rows.Add(rewardItems[i].gameObject);
        }
        // more days than fit in a row: the cards shrink together
        float span = n * step - gap;
        if (span > 1040f)
            foreach (var item in rewardItems)
            {
                item.transform.LocalScale = new Vector2(1040f / span);
                item.transform.LocalPosition *= new Vector2(1040f / span, 1f);
            }

        btnCollect = UIKit.Button(c, "btnCollect", new Vector2(-166, 172), new Vector2(300, 80), UIKit.Go, "COLLECT", 34, out lbCollect);
        btnCollect.OnClick += () => Collect();
        btnCollectX2 = UIKit.Button(c, "btnCollectX2", new Vector2(166, 172), new Vector2(300, 80), UIKit.Bonus, "COLLECT \u00d72", 34, out lbCollectX2, AtlasArt.Video);
        btnCollectX2.OnClick += () => CollectX2();
        btnOk = UIKit.Button(c, "btnOk", new Vector2(0, 172), new Vector2(260, 80), UIKit.Go, "OK", 34);
        btnOk.OnClick += () => { Click(); HidePanel(); };
        lbNote = UIBuild.Text(c, "lbNote", "", new Vector2(0, 238), 24, UIFont.TextBold, UIKit.Refused);
        rows.Add(btnCollect.gameObject);
        rows.Add(btnCollectX2.gameObject);
        rows.Add(btnOk.gameObject);
        PanelShowTweener.Stage(Panel, c, rows.ToArray());
    }

    /// <summary>The offer of this start, once the first frame runs (the calendar and the save are in by then).</summary>
    protected internal override void Start()
    {
        if (!decided) CheckToShowDailyReward();
    }

    /// <summary>
    /// Decides whether a reward is due: when today is later than the day of the last collection, the
    /// day after the last one taken is on offer (the first card after the last, or on a fresh save).
    /// The offer opens by itself when the menu is up (<see cref="canOpenNow"/>), once per start. Call it
    /// again after the clock moved on to look again. Returns whether a reward is on offer.
    /// </summary>
    public bool CheckToShowDailyReward()
    {
        decided = true;
        shownOnce = false;
        DateTime today = Calendar.Today;
        Offered = rewards.Length > 0 && today > PersistenData.DailyRewardDay;
        rewardDay = Wrap(PersistenData.DailyRewardProgress + 1);
        if (Offered) OpenAtStartIfDue();
        return Offered;
    }

    /// <summary>Opens the start's offer if it is due, has not been shown in this run, and the menu is up.</summary>
    public void OpenAtStartIfDue()
    {
        if (!decided || !Offered || shownOnce || !showAtStart || IsShown) return;
        if (canOpenNow != null && !canOpenNow()) return;
        Show(rewardDay);
    }

    /// <summary>The day index <paramref name="day"/> within the cycle: past the last card (or a negative
    /// one, from an edited save) the cycle starts again at the first.</summary>
    int Wrap(int day) => day < 0 || day >= rewards.Length ? 0 : day;

    /// <summary>Shows the cycle with reward day <paramref name="day"/> on offer.</summary>
    public void Show(int day)
    {
        rewardDay = Wrap(day);
        for (int i = 0; i < rewardItems.Length; i++)
            rewardItems[i].SetItem(rewards[i], i + 1, rewardDay + 1, due: true);
        shownOnce = true;
        ShowButtons(offer: true);
        lbSub.Text = "Come back every day: the coins grow all week";
        Open();
    }

    /// <summary>Opens the panel from the menu: today's offer when one is due, otherwise the cycle with
    /// the next day marked.</summary>
    public void ShowPanel()
    {
        if (!decided) CheckToShowDailyReward();
        if (IsShown) return;
        if (Offered) { Show(rewardDay); return; }
        int next = Wrap(PersistenData.DailyRewardProgress + 1);
        for (int i = 0; i < rewardItems.Length; i++)
            rewardItems[i].SetItem(rewards[i], i + 1, next + 1, due: false);
        ShowButtons(offer: false);
        lbSub.Text = "Today's coins are in: come back tomorrow for more";
        Open();
    }

    void ShowButtons(bool offer)
    {
        btnCollect.gameObject.SetActive(offer);
        btnCollectX2.gameObject.SetActive(offer);
        btnOk.gameObject.SetActive(!offer);
        lbNote.Text = "";
        dialog.DefaultFocus = offer ? btnCollect : btnOk;
    }

    void Open()
    {
        base.Show();
        var focus = GetComponent<UIRoot>()!.Focus;
        focus.Enabled = true;
        focus.Focus(dialog.DefaultFocus);
    }

    /// <summary>Pays the day on offer and saves the record; false (and nothing paid) when nothing is on offer.</summary>
    public bool Collect()
    {
        if (!Offered || VideoPending) return false;
        Click();
        Pay(rewards[rewardDay]);
        return true;
    }

    /// <summary>Asks for a rewarded video; watched to the end, it pays twice the day's coins and saves
    /// the same record as <see cref="Collect"/>. Closed early, nothing is paid and the offer stays.
    /// False when nothing is on offer, a video is already playing, or no video can be shown (the panel
    /// says so).</summary>
    public bool CollectX2()
    {
        if (!Offered || VideoPending) return false;
        Click();
        int day = rewardDay;
        VideoPending = true;
        bool asked = bridge != null && bridge.ShowRewarded(() =>
        {
            VideoPending = false;
            // paid only while that very offer is still open: never twice, never for another day
            if (Offered && rewardDay == day) Pay(2 * rewards[day]);
        }, () =>
        {
            VideoPending = false;
            if (IsShown) lbNote.Text = "The video was closed early: no extra coins";
        });
        if (!asked)
        {
            VideoPending = false;
            lbNote.Text = "No video right now: try again in a moment";
            return false;
        }
        return true;
    }

    void Pay(int coins)
    {
        long sum = (long)PersistenData.Coin + Math.Max(0, coins);
        PersistenData.Coin = (int)Math.Min(sum, int.MaxValue);
        PersistenData.SaveRewardProgress(rewardDay);
        Offered = false;
        Sounds.Play(SoundId.CoinGain, 0.7f);
        OnCollected?.Invoke();
        HidePanel();
    }

    /// <summary>Closes the panel; an offer not collected stays open.</summary>
    public void HidePanel()
    {
        if (!IsShown) return;
        shownOnce = true;
        Hide();
        GetComponent<UIRoot>()!.Focus.Enabled = false;
        OnClosed?.Invoke();
    }

    static void Click() => Sounds.Play(SoundId.ButtonClick, 0.5f);
}
