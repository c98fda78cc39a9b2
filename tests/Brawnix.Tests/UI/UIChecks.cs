using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.UI;

/// <summary>
/// Checks any screen can be put through, headless, on its widget state:
/// <see cref="Overlaps"/> (no two enabled buttons or shown labels cover each other unless one is inside
/// the other), <see cref="LabelsOutsideParent"/> (every label's text fits the widget it sits in), and
/// <see cref="WalkFocus"/> / <see cref="PressEveryButton"/> (menu keys reach every button of the
/// focus scope from the first one, and Enter presses each).
/// </summary>
public static class UIChecks
{
    /// <summary>Less than this much overlap (reference pixels) is touching, not covering.</summary>
    const float Slack = 0.5f;

    /// <summary>Pairs of enabled buttons (their hit widgets) or shown labels whose visible rectangles
    /// overlap while neither object holds the other. Only what lies in the focus scope counts (a
    /// dialog covers the screen under it on purpose). One line per pair; empty when the layout is clean.</summary>
    public static List<string> Overlaps(UIRoot root)
    {
        var items = new List<(GameObject o, UIRect r, string what)>();
        var scope = root.Focus.Scope?.gameObject ?? root.gameObject;
        Gather(scope, new UIRect(-1e5f, -1e5f, 2e5f, 2e5f), items);
        var found = new List<string>();
        for (int i = 0; i < items.Count; i++)
            for (int j = i + 1; j < items.Count; j++)
            {
                var a = items[i];
                var b = items[j];
                if (a.o == b.o || IsUnder(a.o, b.o) || IsUnder(b.o, a.o)) continue;
                var cut = Intersect(a.r, b.r);
                if (cut.Width > Slack && cut.Height > Slack)
                    found.Add($"{a.what} '{PathOf(a.o)}' {a.r} overlaps {b.what} '{PathOf(b.o)}' {b.r}");
            }
        return found;
    }

    /// <summary>Shown labels with text whose text does not fit their own rectangle, or whose rectangle
    /// leaves the widget of the nearest object above that has one. One line per label.</summary>
    public static List<string> LabelsOutsideParent(UIRoot root)
    {
        var labels = new List<Label>();
        root.gameObject.GetComponentsInChildren(labels);
        var found = new List<string>();
        foreach (var l in labels)
        {
            if (!l.isActiveAndEnabled || l.EffectiveAlpha < 0.05f || string.IsNullOrEmpty(l.VisibleText)) continue;
            var r = l.WorldRect;
            var scale = l.transform.LossyScale;
            var text = l.TextSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            if (text.X > r.Width + 1f || text.Y > r.Height + 1f)
                found.Add($"label '{PathOf(l.gameObject)}' text {text.X:0} x {text.Y:0} does not fit its {r.Width:0} x {r.Height:0}");
            Widget? parent = null;
            for (var p = l.gameObject.Parent; p != null && parent == null; p = p.Parent) parent = Widget.MainOf(p);
            if (parent == null) continue;
            var pr = parent.WorldRect;
            if (r.Left < pr.Left - 1f || r.Top < pr.Top - 1f || r.Right > pr.Right + 1f || r.Bottom > pr.Bottom + 1f)
                found.Add($"label '{PathOf(l.gameObject)}' {r} leaves its parent '{PathOf(parent.gameObject)}' {pr}");
        }
        return found;
    }

    /// <summary>What a walk of the focus found.</summary>
    public sealed class FocusWalk
    {
        /// <summary>Every focusable button of the scope at the start.</summary>
        public readonly List<Button> Focusables = new();
        /// <summary>The moves from the first focused button to each reached one.</summary>
        public readonly Dictionary<Button, List<FocusDirection>> Paths = new();
        /// <summary>Focusable buttons the moves never reach.</summary>
        public List<Button> Unreached => Focusables.Where(b => !Paths.ContainsKey(b)).ToList();
    }

    static readonly FocusDirection[] Directions = [FocusDirection.Up, FocusDirection.Down, FocusDirection.Left, FocusDirection.Right];

    /// <summary>Walks the focus from the first button over every button the arrows reach (the focus
    /// moves are only made, nothing is pressed). Switches the layer's focus on.</summary>
    public static FocusWalk WalkFocus(UIRoot root)
    {
        var focus = root.Focus;
        focus.Enabled = true;
        var walk = new FocusWalk();
        focus.Focusables(walk.Focusables);
        focus.Focus(null);
        if (!focus.FocusFirst()) return walk;
        var start = focus.Focused!;
        walk.Paths[start] = new List<FocusDirection>();
        var queue = new Queue<Button>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            foreach (var d in Directions)
            {
                focus.Focus(at);
                if (!focus.Move(d)) continue;
                var to = focus.Focused!;
                if (walk.Paths.ContainsKey(to)) continue;
                walk.Paths[to] = new List<FocusDirection>(walk.Paths[at]) { d };
                queue.Enqueue(to);
            }
        }
        focus.Focus(start);
        return walk;
    }

    /// <summary>
    /// Reaches each focusable button by menu keys alone (from the first button, by its path of moves)
    /// and presses it with Enter; <paramref name="restore"/> runs after each press (put the screen back
    /// as it was). Returns the names of the buttons that were pressed and clicked. Buttons the keys do
    /// not reach are not pressed: <see cref="FocusWalk.Unreached"/> names them.
    /// </summary>
    public static List<string> PressEveryButton(UIRoot root, Action? restore = null)
    {
        var walk = WalkFocus(root);
        var pressed = new List<string>();
        var focus = root.Focus;
        foreach (var (button, path) in walk.Paths.ToList())
        {
            focus.Focus(null);
            focus.FocusFirst();
            foreach (var d in path) focus.Move(d);
            if (focus.Focused != button) continue;   // the screen changed under the walk
            bool clicked = false;
            void OnClick() => clicked = true;
            button.OnClick += OnClick;
            var before = focus.Focused;
            var nav = new UINavigation { Submit = true };
            focus.Handle(nav);
            button.OnClick -= OnClick;
            if (clicked && before == button) pressed.Add(PathOf(button.gameObject));
            restore?.Invoke();
        }
        return pressed;
    }

    static void Gather(GameObject node, UIRect clip, List<(GameObject, UIRect, string)> into)
    {
        if (!node.activeInHierarchy) return;
        var comps = node.Components;
        foreach (var c in comps)
        {
            if (c is Button b && b.CanTakePointer && b.HitWidget is Widget hw && hw.EffectiveAlpha >= 0.05f)
                Add(node, Intersect(hw.WorldRect, clip), "button", into);
            else if (c is Label l && l.isActiveAndEnabled && l.EffectiveAlpha >= 0.05f && !string.IsNullOrEmpty(l.VisibleText)
                && node.GetComponent<Button>() == null)
                Add(node, Intersect(l.WorldRect, clip), "label", into);
        }
        var main = Widget.MainOf(node);
        var inner = main != null && main.ClipChildren ? Intersect(clip, main.WorldRect) : clip;
        foreach (var child in node.Children) Gather(child, inner, into);
    }

    static void Add(GameObject o, UIRect r, string what, List<(GameObject, UIRect, string)> into)
    {
        if (r.Width > Slack && r.Height > Slack) into.Add((o, r, what));
    }

    static UIRect Intersect(UIRect a, UIRect b)
    {
        float l = MathF.Max(a.Left, b.Left), t = MathF.Max(a.Top, b.Top);
        float r = MathF.Min(a.Right, b.Right), btm = MathF.Min(a.Bottom, b.Bottom);
        return r > l && btm > t ? new UIRect(l, t, r - l, btm - t) : new UIRect(l, t, 0, 0);
    }

    static bool IsUnder(GameObject o, GameObject ancestor)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    static string PathOf(GameObject o) => o.Parent == null ? o.name : PathOf(o.Parent) + "/" + o.name;
}
