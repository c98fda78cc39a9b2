/*
 * Builds the whole game in one TestWorld, drives it from the menu through its side panels into a
 * match and on to the revive offer, and measures widget rectangles at each stop. Problems checks
 * everything under one object and returns readable findings, so a failed Assert.Empty prints what
 * is wrong. Shown and Cut compare widgets taken from different objects, here the backpack against
 * the match's controls. The stops share one world and depend on their order: each side panel is
 * hidden before the next opens, and the player dies only after the backpack has been measured.
 */
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Brawnix.Screens;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;
using Game = Brawnix.Match.Game;

namespace Brawnix.Tests.Screens;

/// <summary>
/// The menu, its side panels, the revive offer and a full backpack, on widget state: no text under 23
/// reference pixels, no two shown buttons, labels or cards covering each other unless one holds the other,
/// every label inside the widget it sits on, and every button face in a colour of the shared look.
/// </summary>
[Collection("Engine")]
public class MenuLayoutTests
{
    /// <summary>
    /// Gathers labels, pressable buttons and holder sprites into one list, then compares every
    /// pair. It returns all findings instead of stopping at the first. Unlike Shown it does not
    /// look at alpha, so a faded label still counts.
    /// </summary>
    static List<string> Problems(GameObject scope)
    {
        var items = new List<(GameObject o, UIRect r)>();
        var labels = new List<Label>();
        scope.GetComponentsInChildren(labels);
        var found = new List<string>();
        foreach (var l in labels)
        {
            if (!l.isActiveAndEnabled || string.IsNullOrEmpty(l.VisibleText)) continue;
            if (l.FontSize < 23) found.Add($"'{l.gameObject.name}' ({l.VisibleText}) at {l.FontSize} px");
            var r = l.WorldRect;
            items.Add((l.gameObject, r));
            // Climbs to the nearest ancestor that carries a widget and tests only that one; plain
            // objects between are passed over, and a label with no such ancestor is not tested.
            // One pixel of slack is allowed per side: with a parent's Left at 100, a label at 99.2
            // passes and one at 98.9 is reported.
            for (var p = l.gameObject.Parent; p != null; p = p.Parent)
            {
                var w = p.GetComponent<Widget>();
                if (w == null) continue;
                var pr = w.WorldRect;
                if (r.Left < pr.Left - 1f || r.Top < pr.Top - 1f || r.Right > pr.Right + 1f || r.Bottom > pr.Bottom + 1f)
                    found.Add($"'{l.gameObject.name}' ({l.VisibleText}) leaves '{p.name}'");
                break;
            }
        }
        var buttons = new List<Button>();
        scope.GetComponentsInChildren(buttons);
        foreach (var b in buttons)
            if (b.CanTakePointer && b.HitWidget is { } hw) items.Add((b.gameObject, hw.WorldRect));
        // No CanTakePointer test here, so a button that cannot be pressed right now must keep to
        // the shared colours too.
        foreach (var b in buttons)
            if (b.HitWidget is UISprite { SpriteName: AtlasArt.ButtonShape } face && !UIKit.ButtonFaces.Contains(face.Color))
                found.Add($"'{b.gameObject.name}' has its own colour {face.Color}");
        // and the sprites that hold other widgets (cards, rows, pills); bars and their tracks lie on
        // each other on purpose, so plain sprites do not count
        var sprites = new List<UISprite>();
        scope.GetComponentsInChildren(sprites);
        foreach (var sp in sprites)
            if (sp.isActiveAndEnabled && sp.gameObject.GetComponent<Button>() == null && HoldsWidgets(sp.gameObject))
                items.Add((sp.gameObject, sp.WorldRect));
        for (int i = 0; i < items.Count; i++)
            for (int j = i + 1; j < items.Count; j++)
            {
                var (a, ra) = items[i];
                var (c, rc) = items[j];
                // A label on its own button or card overlaps it by design, so pairs where one is
                // an ancestor of the other are skipped.
                if (Holds(a, c) || Holds(c, a)) continue;
                // Width and height of the shared area, negative when there is a gap: spans 0–100
                // and 90–200 give 10, 0–100 and 120–200 give -20. Both must pass 0.5, so widgets
                // that only touch are fine.
                float w = MathF.Min(ra.Right, rc.Right) - MathF.Max(ra.Left, rc.Left);
                float h = MathF.Min(ra.Bottom, rc.Bottom) - MathF.Max(ra.Top, rc.Top);
                if (w > 0.5f && h > 0.5f) found.Add($"'{a.name}' overlaps '{c.name}'");
            }
        return found;
    }

    /// <summary>Shown labels with text, and buttons that take the pointer, under <paramref name="scope"/>.</summary>
    static List<(GameObject o, UIRect r)> Shown(GameObject scope)
    {
        var found = new List<(GameObject, UIRect)>();
        var labels = new List<Label>();
        scope.GetComponentsInChildren(labels);
        foreach (var l in labels)
            if (l.isActiveAndEnabled && l.EffectiveAlpha > 0.05f && !string.IsNullOrEmpty(l.VisibleText)) found.Add((l.gameObject, l.WorldRect));
        var buttons = new List<Button>();
        scope.GetComponentsInChildren(buttons);
        foreach (var b in buttons)
            if (b.CanTakePointer && b.HitWidget is { } hw) found.Add((b.gameObject, hw.WorldRect));
        return found;
    }

    /// <summary>
    /// The same overlap test as in Problems but without the ancestor check, so pass only rectangles
    /// of widgets that do not hold each other.
    /// </summary>
    static bool Cut(UIRect a, UIRect b)
        => MathF.Min(a.Right, b.Right) - MathF.Max(a.Left, b.Left) > 0.5f && MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Top, b.Top) > 0.5f;

    /// <summary>
    /// Looks at direct children only; a widget deeper down does not make its grandparent a holder.
    /// </summary>
    static bool HoldsWidgets(GameObject o)
    {
        foreach (var c in o.Children) if (c.activeSelf && c.GetComponent<Widget>() != null) return true;
        return false;
    }

    /// <summary>
    /// The climb starts at inner itself, so an object counts as holding itself.
    /// </summary>
    static bool Holds(GameObject outer, GameObject inner)
    {
        for (var p = inner; p != null; p = p.Parent) if (p == outer) return true;
        return false;
    }

    [Fact]
    public void The_menu_its_panels_the_revive_offer_and_a_full_backpack_are_laid_out_cleanly()
    {
        Assert.True(Fonts.Load());                          // texts are measured with the real faces
        using var w = new TestWorld();
        PersistenData.Coin = 1_234_567;
        Boot.BuildGame(w.Scene, w.Engine);
        w.Seconds(1.5f);
        var menu = w.Scene.FindObjectOfType<MenuUI>()!;
        var coins = w.Scene.FindObjectOfType<CoinCounter>()!;
        Assert.Empty(Problems(menu.outmenu));
        Assert.Empty(Problems(coins.gameObject));
        var coinRect = coins.coinTopRight.GetComponent<UISprite>()!.WorldRect;
        var title = menu.lbTitle.WorldRect;
        Assert.True(coinRect.Right <= 1280f, $"coins {coinRect}");
        // Either is enough: the counter ends above the title, or it starts to the right of it.
        Assert.True(coinRect.Bottom <= title.Top || coinRect.Left >= title.Right, $"coins {coinRect} on the name {title}");
        foreach (var panel in new GameUI[] { menu.shopItem, menu.missionsPanel })
        {
            if (panel is ShopItemUI shop) shop.ShowShop(); else panel.Show();
            w.Seconds(1f);
            Assert.Empty(Problems(panel.Panel));
            panel.Hide();
        }

        var game = Game.instance!;
        game.AllowComputer = false;
        menu.PlayGame();
        // PlayGame starts the level a frame later, so this frame must run before the touch that
        // starts the fight.
        w.Frames(1);
        game.TouchToStartGame();
        w.Seconds(3f);
        var backpack = w.Scene.FindObjectOfType<BackpackUI>()!;
        var all = new List<int>();
        // Every weapon index in Storage, so the backpack is measured at its fullest.
        for (int i = 0; i < Storage.instance!.weapons.Count; i++) all.Add(i);
        backpack.InitBackPack(all);
        backpack.Open(byKeys: true);
        w.Seconds(0.5f);
        Assert.Empty(Problems(backpack.gameObject));
        // and it covers nothing of the match's own strips, names and buttons
        var ingame = w.Scene.FindObjectOfType<IngameUI>()!;
        var others = Shown(ingame.gameObject);
        others.AddRange(Shown(game.playerController.gameObject));
        // The button and the open panel are tested as two rectangles, so the space between them
        // may hold other widgets.
        foreach (var mine in new[] { backpack.btnBackpack.HitWidget!.WorldRect, backpack.sprPanel.WorldRect })
            foreach (var (o, r) in others)
                Assert.False(Cut(mine, r), $"the backpack {mine} covers '{o.name}' {r}");

        game.players[0]!.GetComponent<CharacterHealth>()!.Die(game.players[1]);
        w.Seconds(1f);
        var revive = w.Scene.FindObjectOfType<WatchVideoContinue>()!;
        Assert.True(revive.IsShown);
        Assert.False(backpack.layer.activeSelf);           // the backpack goes with the controls
        Assert.Empty(Problems(revive.panel));
        // The no-thanks button is only expected after this longer wait, so the layout is measured
        // again with it showing.
        w.Seconds(5f);
        Assert.True(revive.nothanksbutton.activeSelf);
        Assert.Empty(Problems(revive.panel));
    }
}
