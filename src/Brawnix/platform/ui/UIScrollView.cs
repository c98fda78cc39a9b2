using Microsoft.Xna.Framework;

namespace Brawnix.Platform.UI;

/// <summary>
/// A window onto content taller (or wider) than itself: its rectangle is the visible part, and
/// <see cref="Content"/> (a child object made on first use) holds what scrolls, laid out from the
/// window's top-left corner downwards (a grid with pivot (0, 0) fits it). Nothing of the content is
/// drawn or pressable outside the window.
///
/// Scrolled by the mouse wheel over it, by dragging anywhere on it (a press that moves less than
/// <see cref="DragDeadZone"/> stays a click on whatever card it started on; past it, the card is let
/// go without a click and the content follows the pointer), by the scroll bar's handle, and by the
/// focus moving onto a button inside it (<see cref="ScrollIntoView"/>). The scroll position is always
/// kept within 0 and <see cref="MaxScroll"/>. Allocates nothing per frame.
/// </summary>
public sealed class UIScrollView : Widget
{
    /// <summary>Pointer travel (reference pixels) before a press becomes a drag of the content.</summary>
    public const float DragDeadZone = 8f;

    /// <summary>Scrolls up and down (false: left and right).</summary>
    public bool vertical = true;

    /// <summary>Reference pixels per wheel notch.</summary>
    public float wheelStep = 60f;

    /// <summary>Space kept around a widget scrolled into view.</summary>
    public float intoViewMargin = 8f;

    /// <summary>Shows a bar along the right (or bottom) edge while the content overflows.</summary>
    public bool showScrollBar = true;

    public float scrollBarThickness = 10f;
    public Color scrollBarTrackColor = new(255, 255, 255, 36);
    public Color scrollBarHandleColor = new(255, 255, 255, 150);

    GameObject? content;
    UISprite? track, handle;
    Vector2 contentSize;
    float scroll;

    public UIScrollView()
    {
        ClipChildren = true;
        Width = 400f;
        Height = 300f;
    }

    /// <summary>The object whose children scroll.</summary>
    public GameObject Content
    {
        get
        {
            if (content == null || content.IsDestroyed)
            {
                content = new GameObject("Content", gameObject);
                Place();
            }
            return content;
        }
    }

    /// <summary>How far the content is scrolled along the scroll axis (0 shows its start).</summary>
    public float Scroll
    {
        get => scroll;
        set
        {
            Measure();
            scroll = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, MaxScroll);
            Place();
        }
    }

    /// <summary>The farthest scroll: how much longer the content is than the window (0 when it fits).</summary>
    public float MaxScroll => MathF.Max(0f, Along(contentSize) - Along(Size));

    /// <summary>The content's extent at the last measurement (local reference pixels).</summary>
    public Vector2 ContentSize => contentSize;

    /// <summary>The scroll bar's handle (null until the content first overflows).</summary>
    public UISprite? ScrollBarHandle => handle;

    public void ScrollBy(float delta) => Scroll = scroll + delta;

    /// <summary>One wheel movement: positive notches scroll towards the start.</summary>
    public void Wheel(float notches) => ScrollBy(-notches * wheelStep);

    /// <summary>The content follows a pointer that moved by <paramref name="delta"/> reference pixels.</summary>
    public void DragBy(Vector2 delta)
    {
        var s = transform.LossyScale;
        float d = vertical ? delta.Y / NonZero(s.Y) : delta.X / NonZero(s.X);
        ScrollBy(-d);
    }

    /// <summary>Scrolls the least that shows all of <paramref name="widget"/> (a widget inside the content)
    /// with <see cref="intoViewMargin"/> around it; nothing moves when it is already in view.</summary>
    public void ScrollIntoView(Widget widget)
    {
        if (widget == null || content == null) return;
        Measure();
        var r = LocalRect(widget.WorldRect);
        float start = vertical ? r.Top : r.Left, end = vertical ? r.Bottom : r.Right;
        float view = Along(Size);
        float s = scroll;
        if (end - start + 2f * intoViewMargin >= view) s = start - intoViewMargin;
        else if (start - intoViewMargin < s) s = start - intoViewMargin;
        else if (end + intoViewMargin > s + view) s = end + intoViewMargin - view;
        Scroll = s;
    }

    /// <summary>True when <paramref name="o"/> is the content or inside it.</summary>
    public bool Holds(GameObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == content) return true;
        return false;
    }

    protected internal override void LateUpdate()
    {
        Measure();
        scroll = Math.Clamp(scroll, 0f, MaxScroll);   // content that shrank pulls the scroll back
        Place();
    }

    /// <summary>Measures the content's extent from every shown widget inside it.</summary>
    void Measure()
    {
        if (content == null) { contentSize = Vector2.Zero; return; }
        float right = 0f, bottom = 0f;
        Extent(content, ref right, ref bottom);
        contentSize = new Vector2(right, bottom);
    }

    void Extent(GameObject node, ref float right, ref float bottom)
    {
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.activeSelf || c.IsDestroyed) continue;
            var comps = c.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not Widget w || !w.enabled) continue;
                var r = LocalRect(w.WorldRect);
                right = MathF.Max(right, r.Right);
                bottom = MathF.Max(bottom, r.Bottom);
            }
            Extent(c, ref right, ref bottom);
        }
    }

    /// <summary>A reference rectangle in the content's own unscaled frame, with the content's origin
    /// (its top-left) at (0, 0) and the scroll taken out.</summary>
    UIRect LocalRect(UIRect world)
    {
        var origin = content!.transform.Position;
        var s = content.transform.LossyScale;
        float sx = NonZero(s.X), sy = NonZero(s.Y);
        return new UIRect((world.X - origin.X) / sx, (world.Y - origin.Y) / sy, world.Width / sx, world.Height / sy);
    }

    void Place()
    {
        var topLeft = new Vector2(-Pivot.X * Width, -Pivot.Y * Height);
        if (content != null)
            content.transform.LocalPosition = topLeft - (vertical ? new Vector2(0f, scroll) : new Vector2(scroll, 0f));
        PlaceScrollBar(topLeft);
    }

    void PlaceScrollBar(Vector2 topLeft)
    {
        float max = MaxScroll;
        bool show = showScrollBar && max > 0.5f;
        if (!show)
        {
            if (track != null && track.gameObject.activeSelf) track.gameObject.SetActive(false);
            return;
        }
        if (track == null) BuildScrollBar();
        if (!track!.gameObject.activeSelf) track.gameObject.SetActive(true);
        float view = Along(Size), length = Along(contentSize);
        float t = scrollBarThickness;
        track.Pivot = Vector2.Zero;
        track.Depth = 1000;   // over the content
        if (vertical)
        {
            track.transform.LocalPosition = topLeft + new Vector2(Width - t, 0f);
            track.Size = new Vector2(t, Height);
        }
        else
        {
            track.transform.LocalPosition = topLeft + new Vector2(0f, Height - t);
            track.Size = new Vector2(Width, t);
        }
        float handleLength = MathF.Max(MathF.Min(24f, view), view * view / MathF.Max(view, length));
        float at = (view - handleLength) * (max > 0f ? scroll / max : 0f);
        handle!.Pivot = Vector2.Zero;
        handle.transform.LocalPosition = vertical ? new Vector2(0f, at) : new Vector2(at, 0f);
        handle.Size = vertical ? new Vector2(t, handleLength) : new Vector2(handleLength, t);
        track.Color = scrollBarTrackColor;
        handle.Color = scrollBarHandleColor;
    }

    void BuildScrollBar()
    {
        var trackObject = new GameObject("ScrollBar", gameObject);
        track = trackObject.AddComponent<UISprite>();
        track.SpriteName = AtlasArt.White;
        var handleObject = new GameObject("Handle", trackObject);
        handle = handleObject.AddComponent<UISprite>();
        handle.SpriteName = AtlasArt.White;
        var grip = handleObject.AddComponent<Button>();
        grip.focusable = false;
        grip.hoverScale = 1f;
        grip.pressedScale = 1f;
        grip.OnDrag += delta =>
        {
            // The handle moves with the pointer: the content moves as many times farther as it is longer.
            var s = transform.LossyScale;
            float d = vertical ? delta.Y / NonZero(s.Y) : delta.X / NonZero(s.X);
            float view = Along(Size), handleLength = vertical ? handle.Height : handle.Width;
            float room = view - handleLength;
            if (room > 0f) ScrollBy(d * MaxScroll / room);
        };
    }

    float Along(Vector2 v) => vertical ? v.Y : v.X;

    static float NonZero(float v) => MathF.Abs(v) > 1e-6f ? MathF.Abs(v) : 1f;
}
