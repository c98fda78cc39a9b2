using Microsoft.Xna.Framework;

namespace Brawnix.Platform.UI;

/// <summary>
/// The root of one 2D layer. Everything below its object is laid out in the 1280 × 720 reference
/// layout and drawn scaled into the letterboxed 16:9 view. Its own object should sit at position
/// (0, 0) with scale 1. Several roots are drawn in <see cref="SortOrder"/> (higher on top).
/// The root also keeps the pointer state of <see cref="UIInput"/> for its layer.
/// </summary>
public sealed class UIRoot : Component
{
    public const int ReferenceWidth = Letterbox.ReferenceWidth;
    public const int ReferenceHeight = Letterbox.ReferenceHeight;

    /// <summary>Draw and input order among roots: higher is drawn later and gets the pointer first.</summary>
    public int SortOrder;

    /// <summary>The letterboxed area (window pixels) this layer was last drawn into; used to map
    /// window points to reference points. Starts as a 1280 × 720 window.</summary>
    public Rectangle Viewport = new(0, 0, ReferenceWidth, ReferenceHeight);

    public Vector2 ReferenceSize => new(ReferenceWidth, ReferenceHeight);

    /// <summary>Window pixels per reference pixel for <see cref="Viewport"/>.</summary>
    public Vector2 Scale => Letterbox.Scale(Viewport);

    public Vector2 ScreenToReference(Vector2 screenPixels) => Letterbox.ToReference(screenPixels, Viewport);

    public Vector2 ReferenceToScreen(Vector2 referencePixels) => Letterbox.ToScreen(referencePixels, Viewport);

    // ---- pointer state kept between frames by UIInput ----

    internal Button? pressed;          // the button that took the press, until release
    internal Button? hovered;          // topmost enabled button under the pointer
    internal bool pointerWasDown;
    internal bool pointerKnown;        // a first pointer position has been seen
    internal Vector2 lastPointer;
    internal bool pointerSeen;         // the pointer has been seen on this layer's layout (not off it under a layer above)
    internal Vector2 lastSeenPointer;  // where it was last seen there
    internal readonly ChildOrder inputOrder = new();
    internal UIScrollView? scrollCandidate;   // the scroll view a press started on
    internal bool scrolling;                  // that press has become a drag of its content

    UIFocus? focus;

    /// <summary>The key and pad focus of this layer.</summary>
    public UIFocus Focus => focus ??= new UIFocus(this);

    /// <summary>The scroll view whose content the pointer is dragging now, if any.</summary>
    public UIScrollView? DraggedScrollView => scrolling ? scrollCandidate : null;

    /// <summary>The button held down by the pointer, if any.</summary>
    public Button? PressedButton => pressed;

    /// <summary>The topmost enabled button under the pointer, if any.</summary>
    public Button? HoveredButton => hovered;

    /// <summary>True when, at the last <see cref="UIInput.Process"/>, the pointer was over a button or a
    /// pointer-blocking widget, or held a button: the game should not treat that pointer as its own.</summary>
    public bool PointerOverUI { get; internal set; }

    /// <summary>The pointer at the last <see cref="UIInput.Process"/>, in reference pixels.</summary>
    public Vector2 PointerPosition => lastPointer;

    /// <summary>Where the current (or last) press started, in reference pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    protected internal override void OnDisable()
    {
        // A layer switched off lets go of its button, so nothing stays held down.
        UIInput.Cancel(this);
    }
}
