using Microsoft.Xna.Framework;

namespace Brawnix.Platform.UI;

/// <summary>A direction the focus moves in (arrows, d-pad, stick).</summary>
public enum FocusDirection { Up, Down, Left, Right }

/// <summary>One frame of menu keys: what was pressed (went down, or repeated) this frame.</summary>
public struct UINavigation
{
    public bool Up, Down, Left, Right, Submit, Back;

    /// <summary>A key or pad button that presses (Enter, Space, pad A) is held down now, pressed this
    /// frame or earlier.</summary>
    public bool SubmitHeld;

    public readonly bool Any => Up || Down || Left || Right || Submit || Back;
}

/// <summary>
/// The key and pad focus of one <see cref="UIRoot"/>. Arrows, d-pad and stick move it to the nearest
/// focusable button in that direction (by the rectangles' centres, preferring the ones in line);
/// Enter or pad A presses it; Esc or pad B is the screen's "back". A focusable button is enabled,
/// active, has a widget of some size that is not faded out, has <see cref="Button.focusable"/> set, and
/// lies in the focus scope: the topmost shown <see cref="Panel.Modal"/> panel (in draw order), or the
/// whole layer when no dialog is shown. The pointer coming over a button moves the focus there too.
/// A focused button inside a scroll view is scrolled into view. Off (<see cref="Enabled"/> false) until a
/// screen driven by menu keys switches it on, so a layer of in-play buttons never takes the arrows the
/// fighter walks with. Allocates nothing per frame.
/// </summary>
public sealed class UIFocus
{
    readonly UIRoot root;
    readonly ChildOrder order = new();
    readonly List<Button> scratch = new(32);
    Button? focused;
    /// <summary>A button asked for while it could not take the focus yet (still fading in with its
    /// panel's entrance): it takes the focus as soon as it can, unless something else took it first.</summary>
    Button? wanted;
    Panel? scope;

    internal UIFocus(UIRoot root) => this.root = root;

    /// <summary>How long a card shown over a fight holds its presses: about the time its entrance takes.</summary>
    public const float MidFightHold = 0.8f;

    double holdUntil = double.NegativeInfinity;
    bool awaitRelease;

    /// <summary>
    /// A card that pops up in the middle of a fight (the end of a battle, a revive offer) takes no press
    /// for <paramref name="seconds"/> of real time, and no key press until the press keys have been let go
    /// after that: Space and the pad's A are the jump too, and a player jumping or mashing as the card
    /// shows has not chosen its button. Clicks on its buttons wait out the same time.
    /// </summary>
    public void HoldPresses(float seconds = MidFightHold)
    {
        holdUntil = Time.RealTime + seconds;
        awaitRelease = true;
    }

    /// <summary>True while <see cref="HoldPresses"/> keeps clicks off the layer's buttons.</summary>
    public bool HoldsClicks => Time.RealTime < holdUntil;

    /// <summary>True while <see cref="HoldPresses"/> keeps Enter, Space and pad A off the focused button.</summary>
    public bool HoldsKeyPresses => awaitRelease;

    /// <summary>Every frame, keys or not (<see cref="Handle"/> does it too): the hold on key presses ends on the first frame after its time
    /// in which no press key is held down (a tap down and up within one frame is a fresh press).</summary>
    internal void Track(in UINavigation nav)
    {
        if (awaitRelease && !HoldsClicks && !nav.SubmitHeld) awaitRelease = false;
    }

    /// <summary>Keys and pad drive this layer (false by default).</summary>
    public bool Enabled { get; set; }

    /// <summary>Set by the last key or pad move, cleared when the pointer moves the focus: the outline
    /// shows only when keys drive the layer or always, per <see cref="OutlineAlways"/>.</summary>
    public bool DrivenByKeys { get; private set; }

    /// <summary>Draw the focus outline even when the mouse moved the focus.</summary>
    public bool OutlineAlways { get; set; } = true;

    /// <summary>Colour of the focus outline (a glow fading outwards).</summary>
    public Color OutlineColor { get; set; } = new(255, 214, 64);

    /// <summary>Outline thickness in reference pixels.</summary>
    public float OutlineWidth { get; set; } = 4f;

    /// <summary>Runs on "back" when the focus scope is the whole layer, or its panel has no handler.</summary>
    public event Action? OnBack;

    /// <summary>The focused button, or null. A button that stopped being focusable (hidden, disabled,
    /// outside a dialog that opened) reads as null.</summary>
    public Button? Focused
    {
        get
        {
            if (focused != null && !IsFocusable(focused)) SetFocused(null);
            return focused;
        }
    }

    /// <summary>The panel the focus keeps to now: the topmost shown modal panel, or null for the layer.</summary>
    public Panel? Scope
    {
        get
        {
            scope = null;
            FindScope(root.gameObject, 0);
            return scope;
        }
    }

    /// <summary>Focuses <paramref name="button"/> when it is focusable now; returns whether it is. A
    /// button that cannot take the focus yet (a dialog's button still fading in) gets it at the first
    /// <see cref="Refresh"/> it can, as long as nothing else was focused in between.</summary>
    public bool Focus(Button? button)
    {
        wanted = null;
        if (button == null) { SetFocused(null); return true; }
        if (!IsFocusable(button))
        {
            wanted = button;
            return false;
        }
        SetFocused(button);
        return true;
    }

    /// <summary>Every focusable button of the scope, in draw order, into <paramref name="into"/> (cleared first).</summary>
    public void Focusables(List<Button> into)
    {
        into.Clear();
        if (!root.isActiveAndEnabled) return;
        var s = Scope;
        Collect(s != null ? s.gameObject : root.gameObject, 0, s, into);
    }

    /// <summary>True when <paramref name="b"/> can take the focus now.</summary>
    public bool IsFocusable(Button b)
    {
        if (b == null || !b.focusable || !b.CanTakePointer) return false;
        if (!IsUnder(b.gameObject, root.gameObject)) return false;
        var w = b.HitWidget;
        if (w == null || !w.isActiveAndEnabled || w.Width <= 0f || w.Height <= 0f || w.EffectiveAlpha < 0.05f) return false;
        var s = Scope;
        return s == null || IsUnder(b.gameObject, s.gameObject);
    }

    /// <summary>Moves the focus one step; with nothing focused it takes the scope's first button
    /// instead. Returns true when the focus changed.</summary>
    public bool Move(FocusDirection direction)
    {
        DrivenByKeys = true;
        var current = Focused;
        if (current == null) return FocusFirst();
        Focusables(scratch);
        var cur = current.HitWidget!.WorldRect;
        var from = cur.Center;
        var d = direction switch
        {
            FocusDirection.Up => new Vector2(0, -1),
            FocusDirection.Down => new Vector2(0, 1),
            FocusDirection.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        bool vertical = d.X == 0f;
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < scratch.Count; i++)
        {
            var b = scratch[i];
            if (b == current) continue;
            var r = b.HitWidget!.WorldRect;
            var delta = r.Center - from;
            float along = Vector2.Dot(delta, d);
            // Its near edge must lie past the focused one's far edge (give or take a quarter of the focused
            // one's size): a button level with it, or overlapping it along the way, is beside it.
            float slack = 0.25f * (vertical ? cur.Height : cur.Width);
            float gap = vertical ? (d.Y > 0 ? r.Top - cur.Bottom : cur.Top - r.Bottom) : (d.X > 0 ? r.Left - cur.Right : cur.Left - r.Right);
            if (along < 1f || gap < -slack) continue;
            float across = MathF.Abs(delta.X * d.Y - delta.Y * d.X);
            // In line (sharing the focused one's row or column band), or no more than about 63° off it.
            bool inBand = vertical ? r.Right > cur.Left && r.Left < cur.Right : r.Bottom > cur.Top && r.Top < cur.Bottom;
            if (!inBand && across > 2f * along) continue;
            // Buttons in line win over nearer ones off to the side.
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        scratch.Clear();
        if (best == null) return false;
        SetFocused(best);
        return true;
    }

    /// <summary>Focuses the scope's default button, or its top-left one. Returns true when something was focused.</summary>
    public bool FocusFirst()
    {
        var s = Scope;
        if (s?.DefaultFocus != null && IsFocusable(s.DefaultFocus)) { SetFocused(s.DefaultFocus); return true; }
        Focusables(scratch);
        Button? best = null;
        float bestY = float.MaxValue, bestX = float.MaxValue;
        for (int i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i].HitWidget!.WorldRect.Center;
            // Top row first (within a few pixels counts as the same row), then leftmost.
            if (c.Y < bestY - 4f || (MathF.Abs(c.Y - bestY) <= 4f && c.X < bestX))
            {
                best = scratch[i];
                bestY = c.Y;
                bestX = c.X;
            }
        }
        scratch.Clear();
        SetFocused(best);
        return best != null;
    }

    /// <summary>Presses and clicks the focused button (Enter, pad A). Returns the button, or null.</summary>
    public Button? Press()
    {
        DrivenByKeys = true;
        var b = Focused;
        if (b == null) { FocusFirst(); return null; }
        return Press(b);
    }

    /// <summary>Presses and clicks <paramref name="b"/> as Enter would, when it is focusable; returns it or null.</summary>
    public Button? Press(Button b)
    {
        if (b == null || !IsFocusable(b)) return null;
        b.Press();
        b.Release(b.CanTakePointer);
        return b;
    }

    /// <summary>The screen's "back": the scope panel's handler, or the layer's. Returns true when one ran.</summary>
    public bool Back()
    {
        var s = Scope;
        if (s != null && s.HasBackHandler) { s.RaiseBack(); return true; }
        if (s == null)
        {
            // Without a dialog the topmost shown panel with a handler is the screen's.
            var p = TopPanelWithBack(root.gameObject, 0, null);
            if (p != null) { p.RaiseBack(); return true; }
        }
        if (OnBack == null) return false;
        try { OnBack(); }
        catch (Exception e) { Log.Error($"exception in UIFocus.OnBack: {e}"); }
        return true;
    }

    /// <summary>True when "back" would be handled on this layer now.</summary>
    public bool HandlesBack
    {
        get
        {
            var s = Scope;
            if (s != null && s.HasBackHandler) return true;
            if (s == null && TopPanelWithBack(root.gameObject, 0, null) != null) return true;
            return OnBack != null;
        }
    }

    /// <summary>Once a frame: a button asked for before it could take the focus takes it now if it can;
    /// and while keys drive the layer and the focused button went away (hidden, or left behind by a dialog
    /// that opened), the scope's first button takes the focus at once, so the next key already moves
    /// inside the dialog.</summary>
    public void Refresh()
    {
        if (!Enabled || !root.isActiveAndEnabled) return;
        if (wanted != null && Focused == null && IsFocusable(wanted)) SetFocused(wanted);
        if (!DrivenByKeys || Focused != null) return;
        // one still fading in is waited for rather than passed over for the top-left button
        if (wanted != null && wanted.CanTakePointer && wanted.focusable) return;
        FocusFirst();
    }

    /// <summary>One frame of menu keys. Returns true when anything was done with them.</summary>
    public bool Handle(in UINavigation nav)
    {
        Track(nav);
        if (!Enabled || !root.isActiveAndEnabled || !nav.Any) return false;
        bool done = false;
        if (nav.Up) done |= Move(FocusDirection.Up);
        if (nav.Down) done |= Move(FocusDirection.Down);
        if (nav.Left) done |= Move(FocusDirection.Left);
        if (nav.Right) done |= Move(FocusDirection.Right);
        if (nav.Submit && !awaitRelease) done |= Press() != null;
        if (nav.Back) done |= Back();
        return done;
    }

    /// <summary>The pointer came over <paramref name="b"/>: it takes the focus when it can.</summary>
    internal void PointerHover(Button b)
    {
        if (b == focused || !IsFocusable(b)) return;
        DrivenByKeys = false;
        SetFocused(b);
    }

    /// <summary>True when the outline should be drawn around the focused button now.</summary>
    internal bool ShowsOutline => Enabled && (OutlineAlways || DrivenByKeys) && Focused != null;

    void SetFocused(Button? b)
    {
        if (b != null) wanted = null;
        if (focused == b) return;
        if (focused != null) focused.IsFocused = false;
        focused = b;
        if (b == null) return;
        b.IsFocused = true;
        // A button inside a scroll view is brought into its window.
        for (var p = b.gameObject.Parent; p != null; p = p.Parent)
        {
            var comps = p.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UIScrollView sv && sv.isActiveAndEnabled && sv.Holds(b.gameObject) && b.HitWidget != null)
                    sv.ScrollIntoView(b.HitWidget);
        }
    }

    void FindScope(GameObject node, int level)
    {
        var children = order.Sorted(node, level);
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var comps = c.Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Panel p && p.Modal && p.isActiveAndEnabled) scope = p;   // later in draw order wins
            FindScope(c, level + 1);
        }
    }

    /// <summary>The last shown panel with a "back" handler in draw order, the node itself included.</summary>
    Panel? TopPanelWithBack(GameObject node, int level, Panel? found)
    {
        var comps = node.Components;
        for (int k = 0; k < comps.Count; k++)
            if (comps[k] is Panel p && p.HasBackHandler && p.isActiveAndEnabled) found = p;
        var children = order.Sorted(node, level);
        for (int i = 0; i < children.Count; i++) found = TopPanelWithBack(children[i], level + 1, found);
        return found;
    }

    void Collect(GameObject node, int level, Panel? s, List<Button> into)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Button b && IsFocusableIn(b, s)) into.Add(b);
        var children = order.Sorted(node, level);
        for (int i = 0; i < children.Count; i++) Collect(children[i], level + 1, s, into);
    }

    static bool IsFocusableIn(Button b, Panel? s)
    {
        if (!b.focusable || !b.CanTakePointer) return false;
        var w = b.HitWidget;
        return w != null && w.isActiveAndEnabled && w.Width > 0f && w.Height > 0f && w.EffectiveAlpha >= 0.05f;
    }

    static bool IsUnder(GameObject o, GameObject ancestor)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }
}
