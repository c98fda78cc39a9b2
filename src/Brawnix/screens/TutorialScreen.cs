using Brawnix.Content;
using Brawnix.Data;
using Brawnix.Match;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Screens;

/// <summary>
/// The tutorial's screens over its arena: a dialog card that slides in with the welcome page and then
/// the controls page (one line per control, each popping in after the one before, naming the keys and
/// pad buttons the player has bound now), the "To Battle" button under them, the end card with the
/// reward popping in, and the pause card of the battle. Everything it shows is handed to the tutorial
/// controller, which runs the sequence.
/// </summary>
public sealed class TutorialScreen : Component
{
    public TutorialController tutorial = null!;
    public Button btnNext = null!, btnContinue = null!, btnResume = null!;
    public Label lbReward = null!;
    /// <summary>The controls page's lines: what the control does, its keys, its pad buttons.</summary>
    public readonly List<(Label action, Label keys, Label pad)> rows = new();
    UIRoot uiRoot = null!;

    public const string FirstTitle = "WELCOME, FIGHTER!", SecondTitle = "CONTROLS", PostTitle = "FIRST FIGHT DONE!";

    /// <summary>The controls the page explains, in order: a name, what it does, and its actions.</summary>
    public static readonly (string name, InputAction[] actions)[] Controls =
    [
        ("Walk", [InputAction.Left, InputAction.Right]),
        ("Jump, again in the air", [InputAction.Jump]),
        ("Attack, hold to keep firing", [InputAction.Attack]),
        ("Throw your weapon", [InputAction.Throw]),
        ("Heal, shield, freeze", [InputAction.PowerUp1, InputAction.PowerUp2, InputAction.PowerUp3]),
        ("Pause", [InputAction.Pause]),
    ];

    /// <summary>Builds the screens under a UI root of their own and hands them to <paramref name="tutorial"/>.</summary>
    public static TutorialScreen Create(Scene scene, TutorialController tutorial)
    {
        var root = new GameObject("TutorialUI", scene: scene);
        var ui = root.AddComponent<UIRoot>();
        ui.SortOrder = 3;
        // keys and the pad drive the pages and cards (in the battle none of their buttons shows)
        ui.Focus.Enabled = true;
        var screen = root.AddComponent(new TutorialScreen { tutorial = tutorial, uiRoot = ui });
        screen.Build(root);
        tutorial.OnSecondPage += screen.OnSecondPage;
        // Enter, Space or the pad's A press the page's button at once
        tutorial.OnBattleReady += () => ui.Focus.Focus(tutorial.toBattleButton);
        tutorial.OnBattleEnded += () =>
        {
            // the card pops up while the player may still be jumping (Space, pad A): it waits for a fresh press
            ui.Focus.HoldPresses();
            ui.Focus.Focus(screen.btnContinue);
        };
        tutorial.OnPauseChanged += p => { if (p) ui.Focus.Focus(screen.btnResume); };
        return screen;
    }

    void Build(GameObject root)
    {
        var start = new GameObject("panelStart", root);
        tutorial.panelStart = start;

        // the dialog card slides down into place; both pages live on it
        var dialog = UIKit.CardAt(start, "Dialog", new Vector2(620, 238), DialogSize);
        var slide = dialog.gameObject.AddComponent<TweenPosition>();
        slide.from = new Vector2(620, -260);
        slide.to = new Vector2(620, 238);
        slide.duration = 0.45f;
        slide.ease = Ease.BackOut;
        slide.Sample(0f);
        tutorial.dialogPanel = slide;

        BuildFirst(dialog.gameObject);
        BuildSecond(dialog.gameObject);
        BuildPost(root);
        BuildPause(root);
        Refresh(Platform.Input.Bindings);
    }

    void BuildFirst(GameObject card)
    {
        var page = new GameObject("panelFirst", card);
        var panel = CardPage(page);
        tutorial.panelFirst = page;
        UIBuild.Text(page, "lbTitle", FirstTitle, new Vector2(0, -150), UIKit.BigCaption, UIFont.TitleBlack, UIKit.Go);
        var body = UIBuild.Text(page, "lbBody",
            "Three stickmen share this rooftop with you, and everyone fights everyone. Punch, grab a gun, "
            + "and keep out of the gap between the roofs: a fall ends the fight.",
            new Vector2(0, -38), UIKit.Body, UIFont.TextBold, UIKit.Text);
        body.WrapWidth = 680f;
        var note = UIBuild.Text(page, "lbNote", "Win or lose, this first fight pays [FFC426]500 coins[-].",
            new Vector2(0, 72), UIKit.Body, UIFont.TextBold, UIKit.Dim);
        note.WrapWidth = 680f;
        btnNext = UIKit.Button(page, "btnNext", new Vector2(0, 148), new Vector2(260, 72), UIKit.Go, "NEXT", UIKit.Caption, AtlasArt.ArrowRight);
        btnNext.OnClick += () =>
        {
            Sounds.Play(SoundId.ButtonClick, 0.5f);
            tutorial.ShowSecondPanel();
        };
        panel.DefaultFocus = btnNext;
    }

    void BuildSecond(GameObject card)
    {
        var page = new GameObject("panelSecond", card);
        var panel = CardPage(page);
        tutorial.panelSecond = page;
        UIBuild.Text(page, "lbTitle", SecondTitle, new Vector2(0, -174), UIKit.Caption + 6, UIFont.TitleBlack, UIKit.Go);
        const float actionX = -360f, keysX = -50f, padX = 150f, top = -140f, gap = 40f;
        UIKit.LeftText(page, "lbKeysHead", "KEYS", new Vector2(keysX, top + 4f), 23, UIFont.TextBold, UIKit.Dim);
        UIKit.LeftText(page, "lbPadHead", "PAD", new Vector2(padX, top + 4f), 23, UIFont.TextBold, UIKit.Dim);
        var hints = new List<TweenScale>();
        for (int i = 0; i < Controls.Length; i++)
        {
            var line = new GameObject("Hint" + i, page);
            line.transform.LocalPosition = new Vector2(0, top + gap * (i + 1));
            var band = UIBuild.Sprite(line, "Band", AtlasArt.Panel, Vector2.Zero, new Vector2(748, 34), new Color(255, 255, 255, i % 2 == 0 ? 16 : 8));
            var action = UIKit.LeftText(line, "lbAction", Controls[i].name, new Vector2(actionX, 0), 24, UIFont.TextBold, UIKit.Text);
            var keys = UIKit.LeftText(line, "lbKeys", "", new Vector2(keysX, 0), 24, UIFont.Title, UIKit.Go);
            var pad = UIKit.LeftText(line, "lbPad", "", new Vector2(padX, 0), 24, UIFont.Title, UIKit.Buy);
            rows.Add((action, keys, pad));
            var pop = TweenScale.PopIn(line, 0.2f, 0.25f, realTime: false);
            hints.Add(pop);
        }
        tutorial.HintToShow = hints.ToArray();
        var button = UIKit.Button(page, "btnToBattle", new Vector2(0, 168), new Vector2(300, 66), TutorialController.LockedFace,
            TutorialController.CountDownText(TutorialController.LockSeconds), UIKit.Caption, out var caption);
        button.OnClick += () =>
        {
            Sounds.Play(SoundId.ButtonClick, 0.5f);
            tutorial.ToBattle();
        };
        tutorial.toBattleButton = button;
        tutorial.toBattleFace = button.GetComponent<UISprite>();
        tutorial.lbToBattle = caption;
        panel.DefaultFocus = button;
    }

    /// <summary>A page of the dialog: a modal panel over the card's own area.</summary>
    static Panel CardPage(GameObject page)
    {
        var panel = page.AddComponent<Panel>();
        panel.Size = DialogSize;
        panel.Pivot = new Vector2(0.5f, 0.5f);
        panel.Modal = true;
        return panel;
    }

    static readonly Vector2 DialogSize = new(780, 424);

    void BuildPost(GameObject root)
    {
        var card = UIKit.Dialog(root, "panelPost", new Vector2(640, 360), new Vector2(680, 440), out var post);
        tutorial.panelPost = post;
        var panel = post.GetComponent<Panel>()!;
        UIBuild.Text(card.gameObject, "lbTitle", PostTitle, new Vector2(0, -160), UIKit.BigCaption, UIFont.TitleBlack, UIKit.Go);
        var line = UIBuild.Text(card.gameObject, "lbNote", "Every level of the ladder you win pays more coins.\nLevel 1 is waiting.",
            new Vector2(0, -88), UIKit.Body, UIFont.TextBold, UIKit.Dim);
        line.WrapWidth = 600f;
        var box = UIBuild.Sprite(card.gameObject, "Reward", AtlasArt.Panel, new Vector2(0, 26), new Vector2(360, 110), UIKit.Ink);
        UIBuild.Sprite(box.gameObject, "Coin", GameArt.Coin, new Vector2(-92, 0), new Vector2(72, 72), Color.White);
        lbReward = UIBuild.Text(box.gameObject, "lbReward", "+" + TutorialController.RewardCoins, new Vector2(36, 2), 60, UIFont.TitleBlack, UIKit.Go);
        var pop = TweenScale.PopIn(box.gameObject, 0.3f, 0.4f, realTime: false);
        tutorial.dialogEndScore = pop;
        btnContinue = UIKit.Button(card.gameObject, "btnContinue", new Vector2(0, 150), new Vector2(300, 76), UIKit.Go, "CONTINUE", UIKit.Caption, AtlasArt.Play);
        btnContinue.OnClick += () =>
        {
            Sounds.Play(SoundId.ButtonClick, 0.5f);
            tutorial.CompleteTutorial();
        };
        panel.DefaultFocus = btnContinue;
        post.SetActive(false);
    }

    void BuildPause(GameObject root)
    {
        var card = UIKit.Dialog(root, "panelPause", new Vector2(640, 360), new Vector2(560, 280), out var pause);
        tutorial.panelPause = pause;
        var panel = pause.GetComponent<Panel>()!;
        panel.Depth = 20;
        UIBuild.Text(card.gameObject, "lbPause", "PAUSED", new Vector2(0, -60), 64, UIFont.TitleBlack, UIKit.Go);
        btnResume = UIKit.Button(card.gameObject, "btnResume", new Vector2(0, 64), new Vector2(260, 76), UIKit.Go, "RESUME", 32, AtlasArt.Play);
        btnResume.OnClick += () =>
        {
            Sounds.Play(SoundId.ButtonClick, 0.5f);
            tutorial.ResumeGame();
        };
        panel.DefaultFocus = btnResume;
        pause.SetActive(false);
    }

    protected internal override void Start() => uiRoot.Focus.Focus(btnNext);

    void OnSecondPage()
    {
        Refresh(Platform.Input.Bindings);
    }

    /// <summary>Every line of the controls page names what <paramref name="bindings"/> binds now.</summary>
    public void Refresh(InputBindings bindings)
    {
        for (int i = 0; i < rows.Count; i++)
        {
            var actions = Controls[i].actions;
            rows[i].keys.Text = KeysOf(bindings, actions);
            rows[i].pad.Text = PadOf(bindings, actions);
        }
    }

    /// <summary>The first key of each action, joined ("A / D"); a single action names each of its keys
    /// and then its mouse button, three at most ("W / Up / Space", "J / Left click"), so the key a
    /// player reaches for first (Space to jump) is there too; "—" when nothing is bound.</summary>
    public static string KeysOf(InputBindings b, InputAction[] actions)
    {
        const int MostNames = 3;
        var names = new List<string>(MostNames + 1);
        if (actions.Length == 1)
        {
            var keys = b[actions[0]].Keys;
            for (int i = 0; i < keys.Length && names.Count < MostNames; i++) names.Add(InputBindings.KeyName(keys[i]));
            if (b[actions[0]].Mouse.Length > 0 && names.Count < MostNames)
                names.Add(b[actions[0]].Mouse[0] == MouseButton.Left ? "Left click" : "Right click");
        }
        else
            foreach (var a in actions)
            {
                var k = b.KeyHint(a);
                if (k.Length > 0) names.Add(k);
            }
        return names.Count == 0 ? "—" : string.Join(" / ", names);
    }

    /// <summary>The first pad button of each action, joined, with a shared first word said once
    /// ("D-pad Left / Right"); "—" when none is bound.</summary>
    public static string PadOf(InputBindings b, InputAction[] actions)
    {
        var names = new List<string>(actions.Length);
        foreach (var a in actions)
        {
            var p = b.PadHint(a);
            if (p.Length > 0) names.Add(p);
        }
        if (names.Count == 0) return "—";
        if (names.Count > 1)
        {
            int space = names[0].IndexOf(' ');
            string prefix = space > 0 ? names[0][..(space + 1)] : "";
            if (prefix.Length > 0 && names.TrueForAll(n => n.StartsWith(prefix, StringComparison.Ordinal)))
                return prefix + string.Join(" / ", names.ConvertAll(n => n[prefix.Length..]));
        }
        return string.Join(" / ", names);
    }
}
