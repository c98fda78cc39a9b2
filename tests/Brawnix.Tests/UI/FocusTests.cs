using Brawnix.Platform;
using Brawnix.Platform.UI;
using Brawnix.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.UI;

[Collection("Engine")]
public class FocusTests
{
    /// <summary>
    /// A 3 × 3 grid of buttons named by row and column ("r0c0" top-left), 200 apart, with r1c1 disabled
    /// and r0c2 hidden, plus a wide "wide" button under the grid's middle and right columns and a small
    /// "side" one level with it, a little lower:
    ///   r0c0  r0c1  (r0c2)
    ///   r1c0 [r1c1]  r1c2
    ///   r2c0  r2c1   r2c2
    ///         [  wide   ]   side
    /// </summary>
    sealed class Screen : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly UIRoot Root;
        public readonly Dictionary<string, Button> Buttons = new();
        public readonly List<string> Clicks = new();

        public Screen()
        {
            Root = World.Object("ui").AddComponent<UIRoot>();
            Root.Focus.Enabled = true;
            for (int r = 0; r < 3; r++)
                for (int c = 0; c < 3; c++)
                    Add($"r{r}c{c}", new Vector2(300 + 200 * c, 150 + 150 * r), new Vector2(160, 100));
            Buttons["r1c1"].isEnabled = false;
            Buttons["r0c2"].gameObject.SetActive(false);
            Add("wide", new Vector2(600, 600), new Vector2(360, 80));
            Add("side", new Vector2(1000, 610), new Vector2(100, 60));
        }

        public Button Add(string name, Vector2 at, Vector2 size, GameObject? parent = null)
        {
            var o = World.Object(name, parent ?? Root.gameObject);
            o.transform.LocalPosition = at;
            o.AddComponent<UISprite>().Size = size;
            var b = o.AddComponent<Button>();
            b.OnClick += () => Clicks.Add(name);
            Buttons[name] = b;
            return b;
        }

        public string? Focused => Root.Focus.Focused?.gameObject.name;

        public void Dispose() => World.Dispose();
    }

    [Theory]
    [InlineData("r0c0", FocusDirection.Right, "r0c1")]
    [InlineData("r0c1", FocusDirection.Right, "r1c2")]    // r0c2 hidden: the nearest one to the right
    [InlineData("r0c1", FocusDirection.Down, "r2c1")]     // r1c1 disabled: skipped
    [InlineData("r1c0", FocusDirection.Right, "r1c2")]
    [InlineData("r2c1", FocusDirection.Down, "wide")]
    [InlineData("r2c2", FocusDirection.Down, "wide")]
    [InlineData("wide", FocusDirection.Up, "r2c1")]       // in line with its centre (600) beats the one beside
    [InlineData("r2c0", FocusDirection.Left, "r2c0")]     // nothing further: the focus stays
    [InlineData("wide", FocusDirection.Down, "wide")]     // "side" is a little lower but beside it, not below
    [InlineData("wide", FocusDirection.Right, "side")]
    [InlineData("side", FocusDirection.Up, "r2c2")]
    [InlineData("r0c0", FocusDirection.Up, "r0c0")]
    [InlineData("r1c2", FocusDirection.Left, "r1c0")]
    public void Arrows_move_the_focus_to_the_nearest_button_in_that_direction(string from, FocusDirection d, string to)
    {
        using var s = new Screen();
        Assert.True(s.Root.Focus.Focus(s.Buttons[from]));
        bool moved = s.Root.Focus.Move(d);
        Assert.Equal(to, s.Focused);
        Assert.Equal(from != to, moved);
        Assert.True(s.Buttons[to].IsFocused);
        Assert.Equal(from == to, s.Buttons[from].IsFocused);
    }

    [Fact]
    public void A_held_card_takes_no_key_or_click_until_its_time_is_out_and_the_press_keys_were_let_go()
    {
        using var s = new Screen();
        var roots = new[] { s.Root };
        var b = s.Buttons["r0c0"];
        s.Root.Focus.Focus(b);
        s.Root.Focus.HoldPresses(0.5f);
        var repeat = new UINavigation { Submit = true, SubmitHeld = true };   // a jump key held from the fight, repeating
        var tap = new UINavigation { Submit = true };                         // down and up within the frame

        UIInput.Navigate(roots, repeat);
        UIInput.Navigate(roots, default);                 // let go inside the hold time: still held
        UIInput.Navigate(roots, tap);                     // a masher's next tap
        UIInput.Process(s.Root, new PointerState(b.Center, false, tapped: true));
        UIInput.Process(s.Root, new PointerState(b.Center, true));
        UIInput.Process(s.Root, new PointerState(b.Center, false));
        Assert.Empty(s.Clicks);

        s.World.Seconds(0.6f);
        UIInput.Navigate(roots, repeat);                  // time out, the key never let go since: nothing
        Assert.Empty(s.Clicks);
        UIInput.Process(s.Root, new PointerState(b.Center, false, tapped: true));   // clicks are back
        Assert.Equal(["r0c0"], s.Clicks);
        UIInput.Navigate(roots, default);                 // let go: the next press presses
        UIInput.Navigate(roots, tap);
        Assert.Equal(["r0c0", "r0c0"], s.Clicks);
        UIInput.Navigate(roots, repeat);                  // and the hold is gone for good
        Assert.Equal(3, s.Clicks.Count);
    }

    [Fact]
    public void A_button_asked_for_while_its_dialog_fades_in_takes_the_focus_once_it_shows()
    {
        using var s = new Screen();
        var roots = new[] { s.Root };
        var dialog = s.World.Object("dialog", s.Root.gameObject);
        var fade = dialog.AddComponent<Panel>();
        var ok = s.Add("ok", new Vector2(640, 360), new Vector2(200, 80), dialog);
        fade.Alpha = 0f;
        Assert.False(s.Root.Focus.Focus(ok));
        UIInput.Navigate(roots, default);
        Assert.Null(s.Focused);                    // still invisible: nothing to press
        fade.Alpha = 1f;
        UIInput.Navigate(roots, default);
        Assert.Equal("ok", s.Focused);
        UIInput.Navigate(roots, new UINavigation { Submit = true });   // the first Enter already presses it
        Assert.Equal(["ok"], s.Clicks);

        // asked for and then passed over, or hidden before it showed: it takes nothing later
        fade.Alpha = 0f;
        Assert.False(s.Root.Focus.Focus(ok));
        Assert.True(s.Root.Focus.Focus(s.Buttons["r0c0"]));
        fade.Alpha = 1f;
        UIInput.Navigate(roots, default);
        Assert.Equal("r0c0", s.Focused);
        fade.Alpha = 0f;
        Assert.False(s.Root.Focus.Focus(ok));
        dialog.SetActive(false);
        UIInput.Navigate(roots, default);
        dialog.SetActive(true);
        fade.Alpha = 1f;
        UIInput.Navigate(roots, default);
        Assert.Equal("r0c0", s.Focused);
    }

    [Fact]
    public void Enter_presses_the_focused_button_and_the_first_key_focuses_the_top_left_one()
    {
        using var s = new Screen();
        Assert.Null(s.Focused);
        UIInput.Navigate([s.Root], new UINavigation { Submit = true });   // nothing focused yet: only focuses
        Assert.Equal("r0c0", s.Focused);
        Assert.Empty(s.Clicks);
        UIInput.Navigate([s.Root], new UINavigation { Right = true });
        UIInput.Navigate([s.Root], new UINavigation { Submit = true });
        Assert.Equal(["r0c1"], s.Clicks);
        Assert.False(s.Buttons["r0c1"].IsPressed);

        // A disabled or hidden button can be neither focused nor pressed.
        Assert.False(s.Root.Focus.Focus(s.Buttons["r1c1"]));
        Assert.Null(s.Root.Focus.Press(s.Buttons["r0c2"]));
        // The focused button hidden afterwards reads as no focus.
        s.Buttons["r0c1"].gameObject.SetActive(false);
        Assert.Null(s.Focused);
        Assert.False(s.Buttons["r0c1"].IsFocused);
    }

    [Fact]
    public void A_button_asked_for_while_it_fades_in_takes_the_focus_once_it_shows()
    {
        // a dialog's default button is asked for on the frame the dialog opens, while its entrance still
        // has it faded out: the first key must not be spent finding it
        using var s = new Screen();
        var face = s.Buttons["r2c2"].HitWidget!;
        face.Alpha = 0f;
        s.Root.Focus.Focus(s.Buttons["r0c0"]);
        UIInput.Navigate([s.Root], new UINavigation { Right = true });   // keys drive the layer
        Assert.False(s.Root.Focus.Focus(s.Buttons["r2c2"]));
        s.Buttons["r0c1"].gameObject.SetActive(false);                    // the panel that had the focus goes
        UIInput.Navigate([s.Root], default);
        Assert.Null(s.Focused);                                          // waited for, not passed over for the top-left one
        face.Alpha = 1f;
        UIInput.Navigate([s.Root], default);
        Assert.Equal("r2c2", s.Focused);
        UIInput.Navigate([s.Root], new UINavigation { Submit = true });
        Assert.Equal(["r2c2"], s.Clicks);

        // the pointer (or a key) got there first: the late one does not take the focus away
        face.Alpha = 0f;
        UIInput.Navigate([s.Root], default);
        Assert.False(s.Root.Focus.Focus(s.Buttons["r2c2"]));
        Assert.True(s.Root.Focus.Focus(s.Buttons["r0c0"]));
        face.Alpha = 1f;
        UIInput.Navigate([s.Root], default);
        Assert.Equal("r0c0", s.Focused);
    }

    [Fact]
    public void A_layer_with_focus_off_takes_no_menu_keys()
    {
        using var s = new Screen();
        s.Root.Focus.Enabled = false;
        Assert.False(UIInput.Navigate([s.Root], new UINavigation { Submit = true, Down = true }));
        Assert.Null(s.Focused);
        Assert.Empty(s.Clicks);
    }

    [Fact]
    public void Pointer_over_a_button_moves_the_focus_there()
    {
        using var s = new Screen();
        s.Root.Focus.Focus(s.Buttons["r0c0"]);
        UIInput.Process(s.Root, new PointerState(s.Buttons["r2c2"].Center, false));
        Assert.Equal("r2c2", s.Focused);
        Assert.False(s.Root.Focus.DrivenByKeys);
        Assert.True(s.Buttons["r2c2"].LookScale > 1f);

        // a button that shows up under a resting pointer (a panel opening there) lights up, but the
        // focus stays where the keys had it until the pointer moves
        s.Root.Focus.Focus(s.Buttons["r0c0"]);
        var spot = s.Buttons["r0c2"].transform.Position;
        UIInput.Process(s.Root, new PointerState(spot, false));
        s.Buttons["r0c2"].gameObject.SetActive(true);
        UIInput.Process(s.Root, new PointerState(spot, false));
        Assert.True(s.Buttons["r0c2"].IsHovered);
        Assert.Equal("r0c0", s.Focused);
        UIInput.Process(s.Root, new PointerState(spot + new Vector2(3f, 0f), false));
        Assert.Equal("r0c2", s.Focused);

        // a layer above took the pointer for a while (a dialog over this one) and gives it back where it
        // rested: the keys' focus stays
        s.Root.Focus.Focus(s.Buttons["r0c0"]);
        var above = s.World.Object("above").AddComponent<UIRoot>();
        above.SortOrder = 5;
        var blocker = s.World.Object("blocker", above.gameObject).AddComponent<UISprite>();
        blocker.Size = new Vector2(1280, 720);
        blocker.transform.LocalPosition = new Vector2(640, 360);
        blocker.BlocksPointer = true;
        UIInput.Process([s.Root, above], new PointerState(spot + new Vector2(3f, 0f), false));
        blocker.gameObject.SetActive(false);
        UIInput.Process([s.Root, above], new PointerState(spot + new Vector2(3f, 0f), false));
        Assert.Equal("r0c0", s.Focused);
    }

    /// <summary>The screen's grid, plus a dialog built before it (so it comes first in child order) that
    /// only its depth puts on top: a full-screen modal panel with "yes" and "no".</summary>
    static (Panel dialog, Button yes, Button no) AddDialog(Screen s, List<string> backs)
    {
        var dialogObject = s.World.Object("dialog", s.Root.gameObject);
        var dialog = dialogObject.AddComponent<Panel>();
        dialog.Modal = true;
        dialog.Depth = 10;
        dialog.OnBack += () => backs.Add("dialog");
        var yes = s.Add("yes", new Vector2(500, 300), new Vector2(150, 80), dialogObject);
        var no = s.Add("no", new Vector2(700, 300), new Vector2(150, 80), dialogObject);
        // Move the dialog first among the root's children: creation order must not matter.
        var others = s.Root.gameObject.Children.Where(c => c != dialogObject).ToList();
        foreach (var o in others) { o.SetParent(null); o.SetParent(s.Root.gameObject); }
        return (dialog, yes, no);
    }

    [Fact]
    public void Only_the_topmost_dialog_takes_focus_and_the_pointer_while_it_is_shown()
    {
        using var s = new Screen();
        var backs = new List<string>();
        var screenPanel = s.Root.gameObject.AddComponent<Panel>();
        screenPanel.OnBack += () => backs.Add("screen");
        var (dialog, yes, _) = AddDialog(s, backs);
        Assert.Equal("dialog", s.Root.gameObject.Children[0].name);
        s.Root.Focus.Focus(s.Buttons["r0c0"]);   // refused: outside the dialog
        Assert.Null(s.Focused);

        var list = new List<Button>();
        s.Root.Focus.Focusables(list);
        Assert.Equal(["yes", "no"], list.Select(b => b.gameObject.name));
        s.Root.Focus.FocusFirst();
        Assert.Equal("yes", s.Focused);
        s.Root.Focus.Move(FocusDirection.Down);   // the screen's r1c1.. below are out of reach
        Assert.Equal("yes", s.Focused);
        // r0c1 lies under the dialog: a tap there does not reach it.
        Assert.Null(UIInput.Tap(s.Root, s.Buttons["r0c1"].Center));
        Assert.Same(yes, UIInput.Tap(s.Root, yes.Center));
        Assert.True(s.Root.Focus.Back());
        Assert.Equal(["dialog"], backs);

        dialog.Hide();
        Assert.Null(s.Focused);   // the dialog's button went with it
        var roots = new List<UIRoot> { s.Root };
        UIInput.Navigate(roots, default);   // keys drive the layer: the screen's first button takes over at once
        Assert.Equal("r0c0", s.Focused);
        dialog.Show();
        UIInput.Navigate(roots, default);
        Assert.Equal("yes", s.Focused);
        UIInput.Navigate(roots, new UINavigation { Right = true });
        Assert.Equal("no", s.Focused);
        dialog.Hide();
        UIInput.Navigate(roots, default);
        Assert.True(UIInput.Back([s.Root]));
        Assert.Equal(["dialog", "screen"], backs);
    }

    [Fact]
    public void Walking_the_focus_reaches_and_presses_every_enabled_button()
    {
        using var s = new Screen();
        var walk = UIChecks.WalkFocus(s.Root);
        Assert.Empty(walk.Unreached);
        Assert.Equal(9, walk.Focusables.Count);   // nine cells less the disabled and the hidden one, plus "wide" and "side"
        var pressed = UIChecks.PressEveryButton(s.Root);
        Assert.Equal(walk.Focusables.Select(b => "ui/" + b.gameObject.name).OrderBy(n => n), pressed.OrderBy(n => n));
        Assert.Equal(9, s.Clicks.Count);
    }

    [Fact]
    public void Layout_checks_find_overlaps_and_labels_that_do_not_fit()
    {
        using var s = new Screen();
        Assert.Empty(UIChecks.Overlaps(s.Root));
        Assert.Empty(UIChecks.LabelsOutsideParent(s.Root));

        // A button laid over another, and a fixed-size label too small for its text that sticks out of its card.
        s.Add("stray", new Vector2(350, 160), new Vector2(100, 60));
        Assert.True(Fonts.Load());
        var card = s.Buttons["r2c0"].gameObject;   // 220..380 × 400..500
        var labelObject = s.World.Object("caption", card);
        labelObject.transform.LocalPosition = new Vector2(0, 60);   // 490..530: hangs out of the card's bottom
        var label = labelObject.AddComponent<Label>();
        label.FontSize = 30;
        label.Text = "A caption far too long for this card";
        label.AutoSize = false;
        label.Size = new Vector2(150, 40);
        var overlaps = UIChecks.Overlaps(s.Root);
        Assert.Single(overlaps);
        Assert.Contains("stray", overlaps[0]);
        Assert.Contains("r0c0", overlaps[0]);
        var labels = UIChecks.LabelsOutsideParent(s.Root);
        Assert.Contains(labels, l => l.Contains("does not fit"));
        Assert.Contains(labels, l => l.Contains("leaves its parent"));
    }
}

[Collection("Engine")]
public class WidgetsDemoTests
{
    [Fact]
    public void The_widgets_demo_is_laid_out_cleanly_and_keys_reach_and_press_every_button()
    {
        using var w = new TestWorld();
        var demo = new Brawnix.Scenarios.WidgetsScenario { measureBlur = false };
        demo.Setup(new SimContext { Engine = w.Engine, DataDir = Path.GetTempPath(), Seed = 1, Seconds = 5 });
        w.Frames(2);
        var roots = new List<UIRoot>();
        w.Scene.FindObjectsOfType(roots);
        var root = roots.Single(r => r.gameObject.name == "Widgets UI");
        Assert.Empty(UIChecks.Overlaps(root));
        Assert.Empty(UIChecks.LabelsOutsideParent(root));

        var walk = UIChecks.WalkFocus(root);
        Assert.Empty(walk.Unreached.Select(b => b.gameObject.name));
        Assert.Equal(16, walk.Focusables.Count);   // twelve cards and four buttons; the dialog is closed

        // Each press is undone before the next: a dialog opened is closed, and the card count is put
        // back by the demo's own add and remove buttons.
        var panels = new List<Panel>();
        root.gameObject.GetComponentsInChildren(panels, includeInactive: true);
        var dialog = panels.Single(p => p.Modal);
        var content = root.gameObject.GetComponentInChildren<UIScrollView>()!.Content;
        int Cards() => content.Children.Count(c => !c.IsDestroyed);
        int cards = Cards();
        Button Named(string name) => walk.Focusables.Single(b => b.gameObject.name == name);
        Assert.True(ScreenBlur.Of(w.Scene).enabled);
        var pressed = UIChecks.PressEveryButton(root, () =>
        {
            dialog.Hide();
            while (Cards() < cards) root.Focus.Press(Named("Add"));
            while (Cards() > cards) { root.Focus.Press(Named("Remove")); w.Frames(1); }
            w.Frames(1);
        });
        // The card "Remove" took away is replaced by a new one, so at most that one is not pressed.
        Assert.True(pressed.Count >= walk.Focusables.Count - 1, string.Join(", ", pressed));
        foreach (var name in new[] { "Add", "Remove", "Blur", "Dialog" })
            Assert.Contains(pressed, p => p.EndsWith("/" + name));
        Assert.False(ScreenBlur.Of(w.Scene).enabled);   // "Blur" was pressed once
    }
}
