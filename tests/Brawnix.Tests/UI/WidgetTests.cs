/*
 * Checks values that widgets and grids derive from their place in the object tree, without drawing
 * anything. Each test builds a small tree of GameObjects in its own Scene, sets fields on the
 * components, reads the results back and clears the scene. Most results are computed on reading,
 * while a grid places its children when Reposition is called. xUnit runs the tests of one
 * collection one after another, which keeps the shared state from being changed by two tests at
 * once.
 */
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.UI;

[Collection("Engine")]   // shares the active scene and the sprite atlas with the engine tests
public class WidgetTests
{
    /// <summary>
    /// NaN needs its own row: it fails both range comparisons, so a clamp built from those alone
    /// would hand it through unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_and_alpha_stay_within_0_and_1(float set, float expected)
    {
        var scene = new Scene();
        var o = new GameObject("bar", null, scene);
        var s = o.AddComponent<UISprite>();
        s.FillAmount = set;
        s.Alpha = set;
        Assert.Equal(expected, s.FillAmount);
        Assert.Equal(expected, s.Alpha);
        scene.Clear();
    }

    [Fact]
    public void World_rectangle_uses_pivot_parent_position_and_scale()
    {
        var scene = new Scene();
        var root = new GameObject("ui", null, scene);
        root.AddComponent<UIRoot>();
        var panel = new GameObject("panel", root);
        panel.transform.LocalPosition = new Vector2(200, 100);
        panel.transform.LocalScale = new Vector2(0.5f, 0.5f);
        var icon = new GameObject("icon", panel).AddComponent<UISprite>();
        icon.transform.LocalPosition = new Vector2(100, 40);
        icon.Size = new Vector2(80, 60);
        icon.Pivot = new Vector2(1f, 0f);   // top-right corner at the position
        // Position 200 + 0.5·100 = 250, 100 + 0.5·40 = 120; size 40 × 30, right edge at 250.
        Assert.Equal(new UIRect(210, 120, 40, 30), icon.WorldRect);
        Assert.True(icon.Contains(new Vector2(211, 121)));
        // One pixel past the right edge at 250.
        Assert.False(icon.Contains(new Vector2(251, 121)));
        // The root is found two levels up, past a panel that carries no widget but whose position
        // and scale still count.
        Assert.Same(root.GetComponent<UIRoot>(), icon.Root);
        scene.Clear();
    }

    [Fact]
    public void Alpha_multiplies_down_the_tree()
    {
        var scene = new Scene();
        var panelObj = new GameObject("panel", null, scene);
        var panel = panelObj.AddComponent<Panel>();
        panel.Alpha = 0.5f;
        var group = new GameObject("group", panelObj);   // no widget: passes alpha through
        var card = new GameObject("card", group);
        var cardSprite = card.AddComponent<UISprite>();
        cardSprite.Alpha = 0.5f;
        var caption = card.AddComponent<Label>();   // second widget on the card: its own alpha only
        caption.Alpha = 0.2f;
        var price = new GameObject("price", card).AddComponent<Label>();
        // 0.5 of the panel times the card's own 0.5.
        Assert.Equal(0.25f, cardSprite.EffectiveAlpha, 5);
        // 0.5 · 0.2: the sprite beside it on the same object is left out, otherwise this would be
        // 0.05.
        Assert.Equal(0.1f, caption.EffectiveAlpha, 5);
        // The price inherits through the card's first widget, the sprite. Inheriting through the
        // caption would give 0.1.
        Assert.Equal(0.25f, price.EffectiveAlpha, 5);
        scene.Clear();
    }

    [Fact]
    public void Panels_show_and_hide_their_object()
    {
        var scene = new Scene();
        var panel = new GameObject("panelPostGame", null, scene).AddComponent<Panel>();
        var child = new GameObject("btn", panel.gameObject).AddComponent<Button>();
        panel.Hide();
        Assert.False(panel.IsShown);
        // The button itself was never switched off; it follows the active state of the object
        // above it.
        Assert.False(child.isActiveAndEnabled);
        panel.Show();
        Assert.True(panel.IsShown && child.isActiveAndEnabled);
        scene.Clear();
    }

    [Fact]
    public void Siblings_are_ordered_by_depth_then_child_order()
    {
        var scene = new Scene();
        var parent = new GameObject("p", null, scene);
        // A null depth adds no widget at all, which is a different case from a widget with depth
        // 0.
        void Child(string name, int? depth, bool active = true)
        {
            var o = new GameObject(name, parent);
            if (depth is int d) o.AddComponent<UISprite>().Depth = d;
            o.SetActive(active);
        }
        Child("a", 5);
        Child("b", 1);
        Child("plain", null);      // no widget: depth 0
        Child("c", 1);
        Child("hidden", -3, active: false);
        Child("d", -1);
        // Equal depths keep the order of creation, so b stays before c, and the inactive child is
        // left out although its depth of -3 would put it first.
        var order = new ChildOrder().Sorted(parent, 0);
        Assert.Equal(["d", "plain", "b", "c", "a"], order.Select(o => o.name));
        scene.Clear();
    }
}

[Collection("Engine")]   // shares the active scene with the engine tests
public class GridTests
{
    /// <summary>
    /// Five of the six items are active. With two per line they fill three rows, and centring
    /// shifts them by half the span: -(2 - 1) · 50 = -50 across and -(3 - 1) · 50 = -100 down. The
    /// last, half-filled row keeps the left column instead of being centred itself. A limit of 0
    /// means a single endless line, and the vertical arrangement fills a column before it starts
    /// the next.
    /// </summary>
    [Theory]
    [InlineData(UIGrid.Arrangement.Horizontal, 2, true, "-50,-100 50,-100 -50,0 50,0 -50,100")]
    [InlineData(UIGrid.Arrangement.Horizontal, 0, false, "0,0 100,0 200,0 300,0 400,0")]
    [InlineData(UIGrid.Arrangement.Vertical, 3, false, "0,0 0,100 0,200 100,0 100,100")]
    public void Active_children_take_cells_in_order(UIGrid.Arrangement arrangement, int perLine, bool centered, string expected)
    {
        var scene = new Scene();
        var g = new GameObject("gridPowerUps", null, scene).AddComponent<UIGrid>();
        g.arrangement = arrangement;
        g.maxPerLine = perLine;
        g.centered = centered;
        g.cellWidth = g.cellHeight = 100;
        var items = new List<GameObject>();
        for (int i = 0; i < 6; i++) items.Add(new GameObject("item" + i, g.gameObject));
        items[2].SetActive(false);   // a hidden item leaves no gap
        // Positions are given out here, so the item has to be hidden before this call.
        g.Reposition();
        var got = string.Join(" ", items.Where(o => o.activeSelf).Select(o => $"{o.transform.LocalPosition.X},{o.transform.LocalPosition.Y}"));
        Assert.Equal(expected, got);
        scene.Clear();
    }
}
