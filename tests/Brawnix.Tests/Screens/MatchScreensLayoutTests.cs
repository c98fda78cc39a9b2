using Brawnix.Control;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Brawnix.Screens;
using Brawnix.Tests.UI;

namespace Brawnix.Tests.Screens;

/// <summary>
/// Every match screen, played into the way its screenshot is, checked on widget state at 1280 × 720:
/// no text under 23 px, every label inside the sprite or button it sits on, no two pressable buttons
/// of the screen in front on top of each other, every button face in a colour of the shared look, and
/// nothing of the in-play display under the controls.
/// </summary>
[Collection("Engine")]
public class MatchScreensLayoutTests
{
    public static TheoryData<string> Screens() { var d = new TheoryData<string>(); foreach (var n in MatchShots.Names) d.Add(n); return d; }

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_match_screen_keeps_its_texts_readable_inside_their_boxes_and_its_buttons_apart(string screen)
    {
        using var w = new TestWorld();
        Boot.BuildGame(w.Scene, w.Engine);
        var shots = new GameObject("MatchShots", scene: w.Scene).AddComponent(new MatchShots { screen = screen });
        for (int i = 0; i < 60 * 30 && !shots.Ready; i++) w.Frames(1);
        Assert.True(shots.Ready, screen + " was not reached");
        var ui = w.Scene.FindObjectOfType<IngameUI>()!;
        if (screen == "result-shop")
        {
            // the shop in front of the result: its own layer takes the pointer and the keys
            var shop = w.Scene.FindObjectOfType<MenuUI>(includeInactive: true)!.shopItem;
            Assert.True(shop.IsShown && ui.ShopOpen);
            var root = shop.GetComponent<UIRoot>()!;
            Assert.Empty(UIChecks.Overlaps(root));
            Assert.Empty(UIChecks.LabelsOutsideParent(root));
            Assert.Empty(UIChecks.WalkFocus(root).Unreached);
            Assert.Equal(0f, ui.panelPostGame.GetComponent<Panel>()!.EffectiveAlpha);   // the result does not show through
            return;
        }

        var labels = new List<Label>();
        ui.gameObject.GetComponentsInChildren(labels);
        foreach (var l in labels)
        {
            if (l.Text.Length == 0 || l.EffectiveAlpha < 0.05f || l.gameObject.name == "lbTime") continue;
            float px = l.FontSize * l.transform.LossyScale.Y;
            Assert.True(px >= 23f - 0.01f, $"{screen}: '{l.Text}' is {px:0.#} px");
            var parent = l.gameObject.Parent;
            var box = parent != null ? Widget.MainOf(parent) : null;
            if (box is UISprite or Label)
            {
                var r = l.WorldRect; var b = box.WorldRect;
                Assert.True(r.Left >= b.Left - 1f && r.Right <= b.Right + 1f && r.Top >= b.Top - 1f && r.Bottom <= b.Bottom + 1f,
                    $"{screen}: '{l.Text}' {r} leaves its box {parent!.name} {b}");
            }
        }

        // the buttons a player can press now: those of the dialog in front, or of the whole screen
        var front = new[] { ui.pause, ui.panelFreeWeapon }.FirstOrDefault(p => p.activeInHierarchy) ?? ui.gameObject;
        var buttons = new List<Button>();
        front.GetComponentsInChildren(buttons);
        buttons.RemoveAll(b => !b.CanTakePointer);
        if (screen != "inplay") Assert.NotEmpty(buttons);   // in play the controls are the buttons
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
                Assert.False(Overlap(buttons[i].HitWidget!.WorldRect, buttons[j].HitWidget!.WorldRect), $"{screen}: {buttons[i].gameObject.name} overlaps {buttons[j].gameObject.name}");

        // keys and pad reach every button the pointer can press, from the one focused first
        var focus = ui.GetComponent<UIRoot>()!.Focus;
        Assert.Equal(screen != "inplay", focus.Enabled);
        if (focus.Enabled)
        {
            var all = new List<Button>();
            focus.Focusables(all);
            Assert.Equal(buttons.OrderBy(b => b.GetHashCode()), all.OrderBy(b => b.GetHashCode()));
            Assert.NotNull(focus.Focused);
            var reached = new HashSet<Button> { focus.Focused! };
            var todo = new Queue<Button>(reached);
            while (todo.Count > 0)
            {
                var from = todo.Dequeue();
                foreach (var d in new[] { FocusDirection.Up, FocusDirection.Down, FocusDirection.Left, FocusDirection.Right })
                {
                    focus.Focus(from);
                    focus.Move(d);
                    if (focus.Focused is { } to && reached.Add(to)) todo.Enqueue(to);
                }
            }
            Assert.True(reached.SetEquals(all), $"{screen}: keys never reach {string.Join(", ", all.Except(reached).Select(b => b.gameObject.name))}");
        }

        // every plain button face on any root of the scene wears a colour of the shared look
        var everyButton = new List<Button>();
        w.Scene.FindObjectsOfType(everyButton, includeInactive: true);
        foreach (var b in everyButton)
            if (b.HitWidget is UISprite { SpriteName: AtlasArt.ButtonShape } face)
                Assert.True(UIKit.ButtonFaces.Contains(face.Color), $"{screen}: {b.gameObject.name} has its own colour {face.Color}");

        if (screen == "inplay")
        {
            var panel = w.Scene.FindObjectOfType<ControlPanel>()!;
            var controls = new List<Button>();
            panel.gameObject.GetComponentsInChildren(controls);
            var shown = new List<UISprite>();
            ui.panelInplay.GetComponentsInChildren(shown);
            foreach (var c in controls)
                foreach (var s in shown)
                    Assert.False(c.isActiveAndEnabled && Overlap(c.HitWidget!.WorldRect, s.WorldRect), $"{s.gameObject.name} lies under the control {c.gameObject.name}");
        }
    }

    static bool Overlap(UIRect a, UIRect b) => a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;
}
