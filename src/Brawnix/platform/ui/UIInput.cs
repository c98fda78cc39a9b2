using Microsoft.Xna.Framework;

namespace Brawnix.Platform.UI;

/// <summary>The one pointer (the mouse, acting as a finger) for a frame: where it is in reference
/// pixels, whether it is held down, and whether it went down and up again since the last frame (a click
/// or tap shorter than a frame).</summary>
public readonly struct PointerState
{
    public readonly Vector2 Position;
    public readonly bool IsDown;
    public readonly bool Tapped;
    /// <summary>Mouse wheel movement since the last frame in notches (positive: turned away from the player).</summary>
    public readonly float Wheel;

    public PointerState(Vector2 position, bool isDown, bool tapped = false, float wheel = 0f)
    {
        Position = position;
        IsDown = isDown;
        Tapped = tapped;
        Wheel = float.IsFinite(wheel) ? wheel : 0f;
    }

    public PointerState(float x, float y, bool isDown, bool tapped = false, float wheel = 0f) : this(new Vector2(x, y), isDown, tapped, wheel) { }

    public override string ToString() => $"{Position} {(IsDown ? "down" : "up")}{(Tapped ? " tapped" : "")}";
}

/// <summary>
/// Hands the frame's pointer to the buttons of a UI layer. Call <see cref="Process"/> once per frame
/// with that frame's pointer (before the frame's game logic, so button handlers run on the game
/// thread like every other callback). The pointer state between frames lives on the <see cref="UIRoot"/>.
/// Allocates nothing per frame.
/// </summary>
public static class UIInput
{
    /// <summary>Identifier of the only pointer there is (the mouse).</summary>
    public const int TouchId = 0;

    static readonly Vector2 offLayout = new(-1e6f, -1e6f);

    [ThreadStatic] static List<UIRoot>? rootScratch;

    /// <summary>
    /// Dispatches one frame's pointer: hover changes, a press on the topmost enabled button under the
    /// pointer, drags to the held button, and on release the release and (over the same button) the
    /// click. A tap within the frame (down and up again, the pointer up now) presses, releases and clicks
    /// the button under it at once. Returns true when the pointer belongs to the UI this frame (over a button or a blocking
    /// widget, or holding a button), so the game should not also act on it.
    /// </summary>
    public static bool Process(UIRoot root, PointerState pointer)
    {
        if (root == null) return false;
        if (!root.isActiveAndEnabled)
        {
            Cancel(root);
            root.pointerWasDown = pointer.IsDown;
            root.PointerOverUI = false;
            return false;
        }

        Vector2 pos = pointer.Position;
        if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y)) pos = offLayout;
        Vector2 delta = root.pointerKnown ? pos - root.lastPointer : Vector2.Zero;
        // the focus follows the pointer only when it moves: a panel opening under a resting pointer, or
        // one that a dialog above gives the pointer back to, keeps the focus it had (the keys' player has
        // not touched the mouse)
        bool onLayout = pos != offLayout;
        bool moved = onLayout && (!root.pointerSeen || pos != root.lastSeenPointer);
        if (onLayout)
        {
            root.pointerSeen = true;
            root.lastSeenPointer = pos;
        }
        root.lastPointer = pos;
        root.pointerKnown = true;

        // A held button that was switched off, hidden or destroyed is let go (without a click).
        var held = root.pressed;
        if (held != null && (!held.CanTakePointer || !held.IsPressed))
        {
            root.pressed = null;
            held.Release(false);
            held = null;
        }

        var hit = HitTest(root, pos, out bool overUI);

        // While a button is held only that button can show as hovered.
        var hover = held != null && hit != held ? null : hit;
        if (root.hovered != hover)
        {
            var old = root.hovered;
            root.hovered = hover;
            old?.SetHovered(false);
            hover?.SetHovered(true);
        }
        if (hover != null && moved && root.Focus.Enabled) root.Focus.PointerHover(hover);

        if (pointer.Wheel != 0f)
        {
            var wheelView = ScrollViewAt(root, pos);
            if (wheelView != null)
            {
                wheelView.Wheel(pointer.Wheel);
                overUI = true;
            }
        }

        bool down = pointer.IsDown;
        if (!down && !root.pointerWasDown && pointer.Tapped)
        {
            // Down and up between two frames: the whole click now, as a key tap is a press and a release.
            if (hit != null && !root.Focus.HoldsClicks)
            {
                root.PressPosition = pos;
                hit.Press();
                hit.Release(hit.CanTakePointer);
            }
        }
        else if (down && !root.pointerWasDown)
        {
            root.PressPosition = pos;
            root.scrolling = false;
            // A press on a scroll view (on its content's cards or between them) may become a drag of it;
            // the scroll bar's handle drags itself.
            var sv = ScrollViewAt(root, pos);
            root.scrollCandidate = sv != null && (hit == null || sv.Holds(hit.gameObject)) ? sv : null;
            if (hit != null && !root.Focus.HoldsClicks)
            {
                root.pressed = hit;
                hit.Press();
            }
        }
        else if (down && root.pointerWasDown)
        {
            var sv = root.scrollCandidate;
            if (sv != null && !root.scrolling && sv.isActiveAndEnabled
                && Vector2.DistanceSquared(pos, root.PressPosition) > UIScrollView.DragDeadZone * UIScrollView.DragDeadZone)
            {
                // Past the dead zone the press was a drag, not a click on the card it began on.
                root.scrolling = true;
                if (held != null)
                {
                    root.pressed = null;
                    held.Release(false);
                    held = null;
                }
                sv.DragBy(pos - root.PressPosition);
            }
            else if (root.scrolling && sv != null && sv.isActiveAndEnabled)
            {
                if (delta != Vector2.Zero) sv.DragBy(delta);
            }
            else if (held != null && delta != Vector2.Zero) held.Drag(delta);
        }
        else if (!down && root.pointerWasDown && held != null)
        {
            root.pressed = null;
            bool click = held.CanTakePointer && hit == held;
            held.Release(click);
        }
        if (!down)
        {
            root.scrollCandidate = null;
            root.scrolling = false;
        }
        root.pointerWasDown = down;
        root.PointerOverUI = overUI || root.pressed != null || root.scrolling;
        return root.PointerOverUI;
    }

    /// <summary>
    /// Dispatches the pointer to several layers, top one (highest <see cref="UIRoot.SortOrder"/>) first;
    /// once a layer takes the pointer the layers below see it off their layout (they still see it go up,
    /// so their held buttons are released). Returns true when any layer took it.
    /// </summary>
    public static bool Process(IReadOnlyList<UIRoot> roots, PointerState pointer)
    {
        var order = rootScratch ??= new List<UIRoot>(4);
        order.Clear();
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            int j = order.Count;
            while (j > 0 && order[j - 1].SortOrder < r.SortOrder) j--;
            order.Insert(j, r);
        }
        bool taken = false;
        for (int i = 0; i < order.Count; i++)
        {
            var p = taken ? new PointerState(offLayout, pointer.IsDown) : pointer;
            if (Process(order[i], p)) taken = true;
        }
        order.Clear();
        return taken;
    }

    /// <summary>
    /// A whole tap at a reference point, as a player's finger would give it (move there, press, let go)
    /// in three pointer updates: the topmost enabled button there is pressed, released and clicked.
    /// Returns that button, or null when nothing pressable is there. For headless players and tests.
    /// </summary>
    public static Button? Tap(UIRoot root, Vector2 point)
    {
        Process(root, new PointerState(point, false));
        Process(root, new PointerState(point, true));
        var pressed = root.pressed;
        Process(root, new PointerState(point, false));
        return pressed;
    }

    /// <summary>Lets go of the layer's held button (release, no click) and clears its hover.</summary>
    public static void Cancel(UIRoot root)
    {
        var held = root.pressed;
        root.pressed = null;
        held?.Release(false);
        var hover = root.hovered;
        root.hovered = null;
        hover?.SetHovered(false);
        root.PointerOverUI = false;
        root.scrollCandidate = null;
        root.scrolling = false;
    }

    /// <summary>
    /// One frame of menu keys for several layers (call it every frame, keys or not): the topmost layer
    /// (highest sort order) whose focus is switched on takes them. Returns true when it did something
    /// with them.
    /// </summary>
    public static bool Navigate(IReadOnlyList<UIRoot> roots, in UINavigation nav)
    {
        UIRoot? top = null;
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (!r.isActiveAndEnabled || !r.Focus.Enabled) continue;
            if (top == null || r.SortOrder >= top.SortOrder) top = r;
        }
        if (top == null) return false;
        top.Focus.Refresh();
        if (nav.Any) return top.Focus.Handle(nav);
        top.Focus.Track(nav);
        return false;
    }

    /// <summary>"Back" (Esc) for several layers: the topmost layer with focus switched on that handles it.
    /// Returns true when one did.</summary>
    public static bool Back(IReadOnlyList<UIRoot> roots)
    {
        UIRoot? top = null;
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (!r.isActiveAndEnabled || !r.Focus.Enabled || !r.Focus.HandlesBack) continue;
            if (top == null || r.SortOrder >= top.SortOrder) top = r;
        }
        return top != null && top.Focus.Back();
    }

    /// <summary>The innermost, topmost scroll view under a reference point (none under a pointer-blocking
    /// widget that lies over it).</summary>
    public static UIScrollView? ScrollViewAt(UIRoot root, Vector2 point)
    {
        if (!root.gameObject.activeInHierarchy) return null;
        bool stop = false;
        return FindScroll(root, root.gameObject, point, 0, ref stop);
    }

    static UIScrollView? FindScroll(UIRoot root, GameObject node, Vector2 point, int level, ref bool stop)
    {
        var main = Widget.MainOf(node);
        bool inside = main == null || !main.ClipChildren || main.Contains(point);
        if (inside)
        {
            var children = root.inputOrder.Sorted(node, level);
            for (int i = children.Count - 1; i >= 0; i--)
            {
                var found = FindScroll(root, children[i], point, level + 1, ref stop);
                if (found != null || stop) return found;
            }
        }
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIScrollView sv && sv.isActiveAndEnabled && sv.Contains(point)) return sv;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Widget w && w.BlocksPointer && w.isActiveAndEnabled && w.Contains(point)) { stop = true; return null; }
        return null;
    }

    /// <summary>The button a click at a reference point would reach over several layers, the top one
    /// (highest <see cref="UIRoot.SortOrder"/>) first, as <see cref="Process(IReadOnlyList{UIRoot}, PointerState)"/>
    /// hands it out; null when a blocker or nothing pressable is there.</summary>
    public static Button? TopButtonAt(IReadOnlyList<UIRoot> roots, Vector2 point)
    {
        UIRoot? best = null;
        Button? found = null;
        var asked = new HashSet<UIRoot>();
        while (true)
        {
            best = null;
            for (int i = 0; i < roots.Count; i++)
                if (!asked.Contains(roots[i]) && roots[i].isActiveAndEnabled && (best == null || roots[i].SortOrder > best.SortOrder)) best = roots[i];
            if (best == null) return null;
            asked.Add(best);
            found = HitTest(best, point, out bool overUI);
            if (overUI) return found;
        }
    }

    /// <summary>The topmost enabled button under a reference point, or null (also when a pointer-blocking
    /// widget lies over it). <paramref name="overUI"/> tells whether a button or blocker was hit.</summary>
    public static Button? HitTest(UIRoot root, Vector2 point, out bool overUI)
    {
        overUI = false;
        if (!root.gameObject.activeInHierarchy) return null;
        var found = Visit(root, root.gameObject, point, 0, ref overUI);
        return found;
    }

    static Button? Visit(UIRoot root, GameObject node, Vector2 point, int level, ref bool hitSomething)
    {
        var main = Widget.MainOf(node);
        if (main != null && main.ClipChildren && !main.Contains(point)) return null;   // clipped away, and so is all under it
        var children = root.inputOrder.Sorted(node, level);
        // Topmost first: the last child drawn is the first asked. Deeper calls sort into the lists of
        // deeper levels, so this level's list stays valid while we walk it.
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var b = Visit(root, children[i], point, level + 1, ref hitSomething);
            if (hitSomething) return b;
        }

        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Button btn && btn.CanTakePointer && btn.Contains(point))
            {
                hitSomething = true;
                return btn;
            }
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Widget w && w.BlocksPointer && w.isActiveAndEnabled && w.Contains(point))
            {
                hitSomething = true;
                return null;
            }
        return null;
    }
}
