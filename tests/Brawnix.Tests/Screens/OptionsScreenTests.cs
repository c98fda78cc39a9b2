/*
 * Drives the options screen and its controls page as a player would, with taps, keys and pad
 * focus, then checks the widgets, the stored settings and the live input and audio state. Rig
 * opens the options in a test world, and its Click and Press feed input to them. The test of
 * closing into the match menu uses a MatchKit instead, since it needs a game behind the screen.
 * CheckLayout measures the labels and buttons that Collect finds in a panel. Bindings, current
 * input and window mode are static, so Press clears its key again and Rig's Dispose puts the other
 * two back.
 */
using Brawnix.Data;
using Brawnix.Match;
using Brawnix.Platform;
using Brawnix.Platform.Audio;
using Brawnix.Platform.UI;
using Brawnix.Screens;
using Brawnix.Tests.Audio;
using Brawnix.Tests.Data;
using Brawnix.Tests.Match;
using Brawnix.Tests.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Brawnix.Tests.Screens;

/// <summary>The options screen and its controls page, pressed through the widget layer and read back
/// from widget state and the store.</summary>
[Collection("Engine")]
public class OptionsScreenTests
{
    sealed class Rig : IDisposable
    {
        public readonly TestWorld W;
        public readonly OptionsUI Ui;
        public readonly UIRoot Root;
        /// <summary>
        /// A copy, because the controls page changes it; the shared defaults must stay as they are
        /// for the page's reset and for later tests.
        /// </summary>
        public readonly InputBindings Bindings = DefaultBindings.Everyday.Clone();
        public int closed;

        public Rig(IKeyValueStore? store = null)
        {
            Fonts.Load();
            W = new TestWorld(store: store);
            Input.UseBindings(Bindings);
            Ui = OptionsUI.Create(W.Scene);
            Ui.controls.defaults = DefaultBindings.Everyday;
            Ui.onClosed = () => closed++;
            Root = Ui.GetComponent<UIRoot>()!;
            Ui.ClickShow();
            W.Frames(1);
        }

        /// <summary>A click on <paramref name="b"/> that must reach it (nothing covers it).</summary>
        public void Click(Button b) => Assert.Same(b, UIInput.Tap(Root, b.Center));

        /// <summary>One frame in which <paramref name="key"/> went down.</summary>
        public void Press(Keys key)
        {
            // The snapshot is cleared after the frame, or the same key would count as newly
            // pressed in the next one too.
            Input.Current = new InputSnapshot { KeyPressed = key, KeysOrPadUsed = true };
            W.Frames(1);
            Input.Current = default;
        }

        public void Dispose()
        {
            Input.UseBindings(DefaultBindings.Everyday);
            WindowMode.Reset();
            W.Dispose();
        }
    }

    [Fact]
    public void The_switches_show_one_face_each_and_write_the_store()
    {
        using var log = new LogTap();
        using var r = new Rig();
        var ui = r.Ui;
        Assert.True(ui.soundOn.activeSelf && !ui.soundOff.activeSelf);
        Assert.True(ui.musicOn.activeSelf && !ui.musicOff.activeSelf);
        Assert.Equal("English", ui.lbLanguage.Text);
        Assert.Equal("Window", ui.lbFullScreen.Text);
        Assert.Equal("Auto", ui.lbOnScreen.Text);

        r.Click(ui.btnSound);
        Assert.False(PersistenData.Sound);
        Assert.True(!ui.soundOn.activeSelf && ui.soundOff.activeSelf);
        r.Click(ui.btnMusic);
        Assert.False(PersistenData.Music);
        Assert.True(!ui.musicOn.activeSelf && ui.musicOff.activeSelf);
        r.Click(ui.btnMusic);
        Assert.True(PersistenData.Music);

        r.Click(ui.btnFullScreen);
        Assert.True(DesktopSettings.FullScreen);
        Assert.True(WindowMode.FullScreen);   // the window is asked at once
        Assert.Equal("Full screen", ui.lbFullScreen.Text);

        // Three choices in a ring: the first click leaves Auto for Always, and two more come back
        // to Auto.
        r.Click(ui.btnOnScreen);
        Assert.Equal(OnScreenButtons.Always, DesktopSettings.OnScreenButtons);
        r.Click(ui.btnOnScreen);
        r.Click(ui.btnOnScreen);
        Assert.Equal(OnScreenButtons.Auto, DesktopSettings.OnScreenButtons);
        Assert.Equal("Auto", ui.lbOnScreen.Text);

        r.Click(ui.btnRestore);
        Assert.Single(log.Infos("im restoring"));

        // one language only: the button stays on it
        r.Click(ui.btnLanguage);
        Assert.Equal(0, PersistenData.Language);
        Assert.Equal("English", ui.lbLanguage.Text);
    }

    [Fact]
    public void Language_cycling_wraps_and_a_stored_index_outside_the_list_shows_the_first()
    {
        using var log = new LogTap();
        using var r = new Rig();
        var ui = r.Ui;
        // Replaces the one-entry list so that there is something to cycle through; from index 0
        // four clicks give 1, 2, 0, 1.
        ui.allLanguages = ["One", "Two", "Three"];
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            r.Click(ui.btnLanguage);
            seen.Add(ui.lbLanguage.Text + PersistenData.Language);
        }
        Assert.Equal(["Two1", "Three2", "One0", "Two1"], seen);

        PersistenData.Language = 7;
        // Refreshed twice to show that the bad index is reported once, not on each redraw.
        ui.Refresh();
        ui.Refresh();
        Assert.Equal("One", ui.lbLanguage.Text);
        Assert.Single(log.Warnings("saved language 7"));
        // The click counts on from the entry shown, index 0, and so gives 1; counting from the
        // stored 7 would give (7 + 1) % 3 = 2.
        r.Click(ui.btnLanguage);
        Assert.Equal(1, PersistenData.Language);
    }

    [Fact]
    public void Volume_sliders_step_follow_the_pointer_and_reach_the_audio_system()
    {
        using var audio = new CleanAudio();
        using var r = new Rig();
        var master = r.Ui.sliders[0];
        for (int i = 0; i < 3; i++) r.Click(master.btnMinus);
        Assert.Equal(0.7f, DesktopSettings.MasterVolume, 5);
        Assert.Equal(0.7f, AudioSystem.MasterVolume, 5);
        Assert.Equal("70%", master.lbValue.Text);
        Assert.Equal(0.7f, master.fill.FillAmount, 5);
        // Steps of 0.1 from 0.7 would reach 1.2 after five clicks, so the last two must have no
        // effect.
        for (int i = 0; i < 5; i++) r.Click(master.btnPlus);
        Assert.Equal(1f, DesktopSettings.MasterVolume);   // stops at the end

        var music = r.Ui.sliders[1];
        var bar = music.btnBar.HitWidget!.WorldRect;
        // The value comes from where the bar is hit: a quarter of its width from the left edge
        // gives 0.25, not rounded to the buttons' steps of 0.1.
        UIInput.Tap(r.Root, new Vector2(bar.X + bar.Width * 0.25f, bar.Center.Y));
        Assert.Equal(0.25f, DesktopSettings.MusicVolume, 5);
        Assert.Equal(0.25f, AudioSystem.MusicVolume, 5);
    }

    [Fact]
    public void Closing_goes_back_to_the_match_controller_s_menu_with_the_coin_counter()
    {
        using var kit = new MatchKit();
        var ui = OptionsUI.Create(kit.W.Scene);
        // The game and its coin counter are handed over before the screen is shown, because
        // closing has to bring the menu and the counter back.
        ui.game = kit.Game;
        ui.shopcoin = kit.Game.shopcoin;
        ui.ClickShow();
        Assert.False(kit.Ui.coinShown);
        Assert.True(ui.IsShown);
        Assert.True(ui.HandleEscape());   // Esc closes it like the close button
        Assert.False(ui.IsShown);
        Assert.True(kit.Ui.coinShown);
        Assert.True(kit.Game.inMenu);
        Assert.False(ui.HandleEscape());  // closed: Esc is not the screen's any more
    }

    [Fact]
    public void The_controls_page_binds_refuses_cancels_and_resets()
    {
        // Declared before the rig so that it is disposed after it: using variables are released in
        // reverse order, and the rig's store lies in this directory.
        using var dir = new TempDir();
        using var r = new Rig(new SqliteKeyValueStore(dir.Path));
        var page = r.Ui.controls;
        r.Click(r.Ui.btnControls);
        Assert.True(page.IsShown);
        // The slots are indexed by the action's place in Rebindable and then by column; column 0
        // holds the action's first key.
        var jump = page.slots[Array.IndexOf(GameActions.Rebindable, InputAction.Jump), 0];
        Assert.Equal("W", jump.label.Text);

        r.Click(jump.button);
        Assert.Same(jump, page.Waiting);
        W(r);   // the frame of the click itself binds nothing
        // A key in use elsewhere is refused without ending the wait, and the old binding stays, so
        // the player can go straight on to another key.
        r.Press(Keys.K);
        Assert.Equal("K is already bound to Throw weapon.", page.lbMessage.Text);
        Assert.Same(jump, page.Waiting);       // still waiting for an acceptable key
        Assert.Equal(Keys.W, r.Bindings[InputAction.Jump].Keys[0]);

        Assert.True(r.Ui.HandleEscape());      // Esc cancels the wait, the page stays
        Assert.Null(page.Waiting);
        Assert.True(page.IsShown);
        Assert.Equal("W", jump.label.Text);

        r.Click(jump.button);
        W(r);
        r.Press(Keys.P);
        Assert.Null(page.Waiting);
        Assert.Equal("P", jump.label.Text);
        Assert.Equal(Keys.P, Input.Bindings[InputAction.Jump].Keys[0]);
        // Only the first of the three keys is replaced; the whole list is stored, so Up and Space
        // must still be in it.
        Assert.Equal("P,Up,Space", Prefs.GetString(StoredKeys.KeysPrefix + "Jump", null));

        // the pause action's Esc is fixed
        var esc = page.slots[Array.IndexOf(GameActions.Rebindable, InputAction.Pause), 0];
        r.Click(esc.button);
        Assert.Null(page.Waiting);
        Assert.Equal("Esc", esc.label.Text);

        r.Click(page.btnReset);
        Assert.Equal("W", jump.label.Text);
        Assert.Equal(DefaultBindings.Everyday[InputAction.Jump].Keys, Input.Bindings[InputAction.Jump].Keys);
        // Reset removes the stored entry instead of writing the defaults into it.
        Assert.False(Prefs.HasKey(StoredKeys.KeysPrefix + "Jump"));

        // a slot left waiting gives up on its own and keeps its key (a pad player has no Esc)
        r.Click(jump.button);
        r.W.Seconds(ControlsUI.WaitSeconds + 0.5f);
        Assert.Null(page.Waiting);
        Assert.Equal("W", jump.label.Text);

        Assert.True(r.Ui.HandleEscape());      // Esc with nothing waiting: back to the options page
        Assert.False(page.IsShown);
        Assert.True(r.Ui.IsShown);
    }

    /// <summary>
    /// Runs a frame without setting a key, for use between the click that starts a wait and the key
    /// that is to be bound.
    /// </summary>
    static void W(Rig r) => r.W.Frames(1);

    [Fact]
    public void Keys_and_pad_reach_and_press_every_button_of_both_pages()
    {
        using var r = new Rig();
        Assert.True(r.Root.Focus.Enabled);   // the options drive the layer while they are up
        Assert.Empty(UIChecks.Overlaps(r.Root));
        Assert.Empty(UIChecks.LabelsOutsideParent(r.Root));
        var walk = UIChecks.WalkFocus(r.Root);
        Assert.Empty(walk.Unreached);
        Assert.Contains(r.Ui.btnControls, walk.Focusables);
        Assert.DoesNotContain(r.Ui.sliders[0].btnBar, walk.Focusables);   // the minus and plus buttons stand for the bar
        // A press can open the controls page or close the options, so the callback brings the
        // options page back for the next button. Equal counts then mean that as many buttons were
        // pressed as the focus can reach.
        var pressed = UIChecks.PressEveryButton(r.Root, () =>
        {
            r.Ui.controls.Hide();
            if (!r.Ui.IsShown) r.Ui.ClickShow();
        });
        Assert.Equal(walk.Focusables.Count, pressed.Count);

        r.Click(r.Ui.btnControls);
        Assert.Empty(UIChecks.Overlaps(r.Root));
        Assert.Empty(UIChecks.LabelsOutsideParent(r.Root));
        walk = UIChecks.WalkFocus(r.Root);
        Assert.Empty(walk.Unreached);
        Assert.All(r.Ui.controls.slots.Cast<ControlsUI.Slot>(), s => Assert.Contains(s.button, walk.Focusables));
        Assert.DoesNotContain(r.Ui.btnSound, walk.Focusables);   // the page is a dialog over the options

        // Enter on a slot makes it wait; while it waits the arrows and Enter are keys to bind, not menu keys
        var slot = r.Ui.controls.slots[0, 2];
        r.Root.Focus.Focus(slot.button);
        r.Root.Focus.Press();
        Assert.Same(slot, r.Ui.controls.Waiting);
        Assert.False(r.Root.Focus.Enabled);
        W(r);
        r.Press(Keys.Down);
        Assert.Null(r.Ui.controls.Waiting);
        Assert.Equal("Down", slot.label.Text);
        Assert.True(r.Root.Focus.Enabled);

        // pad B (the layer's back) leaves the page, then the options
        Assert.True(r.Root.Focus.Back());
        Assert.False(r.Ui.controls.IsShown);
        Assert.True(r.Root.Focus.Back());
        Assert.False(r.Ui.IsShown);
        Assert.False(r.Root.Focus.Enabled);   // a hidden options layer takes no menu keys
        // At least one rather than exactly one, since the round of presses above may have closed
        // the screen too.
        Assert.True(r.closed > 0);
    }

    [Fact]
    public void Both_pages_keep_text_large_enough_inside_its_parent_buttons_apart_and_in_the_shared_colours()
    {
        using var r = new Rig();
        CheckLayout(r.Ui.Panel);
        r.Click(r.Ui.btnControls);
        // a long name in every slot: the widest the page has to show
        foreach (var slot in r.Ui.controls.slots) slot.label.Text = slot.kind == BindingKind.Key ? "Backspace" : "D-pad Right";
        // Measured with the long names in place, so a slot with room for only its default key
        // fails here.
        CheckLayout(r.Ui.controls.Panel);
    }

    /// <summary>
    /// Checks what is visible in a panel: text at least 23 px and inside the 1280 by 720 screen,
    /// labels no wider than what holds them, buttons apart and in the shared colours. The panel
    /// must hold at least one label, or the checks would pass on an empty page.
    /// </summary>
    static void CheckLayout(GameObject panel)
    {
        var labels = new List<Label>();
        var buttons = new List<Button>();
        Collect(panel, labels, buttons);
        Assert.NotEmpty(labels);
        foreach (var l in labels)
        {
            if (l.Text.Length == 0) continue;
            Assert.True(l.FontSize >= 23, $"{l.gameObject.name} '{l.Text}' is {l.FontSize} px");
            var parent = l.gameObject.Parent != null ? Widget.MainOf(l.gameObject.Parent) : null;
            var lr = l.WorldRect;
            Assert.True(lr.X >= 0 && lr.Y >= 0 && lr.X + lr.Width <= 1280 && lr.Y + lr.Height <= 720, $"'{l.Text}' leaves the screen");
            // Some labels have no box to be measured against: those with no parent widget,
            // straight on a Panel, or in a parent 1200 or more wide. For the rest the check is
            // sideways only.
            if (parent == null || parent is Panel || parent.WorldRect.Width >= 1200) continue;
            var pr = parent.WorldRect;
            Assert.True(lr.X >= pr.X && lr.X + lr.Width <= pr.X + pr.Width, $"'{l.Text}' ({lr}) is wider than its {parent.gameObject.name} ({pr})");
        }
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var a = buttons[i].HitWidget!.WorldRect;
                var b = buttons[j].HitWidget!.WorldRect;
                // Strict comparisons let buttons share an edge: with one from 0 to 100 and the
                // next starting at 100, 100 < 100 is false and there is no overlap.
                bool overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"{buttons[i].gameObject.name} overlaps {buttons[j].gameObject.name}");
            }
        // the pages wear the same button colours as every other screen
        foreach (var b in buttons)
            if (b.HitWidget is UISprite { SpriteName: AtlasArt.ButtonShape } face)
                Assert.True(UIKit.ButtonFaces.Contains(face.Color), $"{b.gameObject.name} has its own colour {face.Color}");
    }

    static void Collect(GameObject o, List<Label> labels, List<Button> buttons)
    {
        // An inactive object ends the walk for its whole branch, so its children are left out even
        // when they are active themselves.
        if (!o.activeSelf) return;
        foreach (var c in o.Components)
        {
            if (c is Label l) labels.Add(l);
            if (c is Button b && b.isEnabled) buttons.Add(b);
        }
        foreach (var child in o.Children) Collect(child, labels, buttons);
    }
}
