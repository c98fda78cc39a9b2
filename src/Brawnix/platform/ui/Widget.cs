using Microsoft.Xna.Framework;

namespace Brawnix.Platform.UI;

/// <summary>Anything with an alpha that an alpha tween can fade (widgets, and world drawings that opt in).</summary>
public interface IAlphaTarget
{
    /// <summary>Opacity 0..1.</summary>
    float Alpha { get; set; }
}

/// <summary>
/// A rectangle of the 2D layer: a component on an object under a <see cref="UIRoot"/>. Its transform's
/// local position is in reference pixels (1280 × 720 layout, origin top-left, y down) relative to the
/// parent object, and marks the widget's <see cref="Pivot"/> point. Showing and hiding is the object's
/// active flag; nesting is the object tree.
///
/// Draw order: a parent before its children; siblings by <see cref="Depth"/> (lower first), equal depths
/// in child order. Clicks go to the last-drawn (topmost) button under the pointer.
/// Alpha multiplies down the tree: the first widget on an object passes its alpha to the object's
/// descendants; further widgets on the same object fade only themselves.
/// </summary>
public abstract class Widget : Component, IAlphaTarget
{
    float width = 100f, height = 100f;
    Vector2 pivot = new(0.5f, 0.5f);
    float alpha = 1f;

    /// <summary>Width in reference pixels before the transform's scale (never negative).</summary>
    public virtual float Width { get => width; set => width = NonNegative(value); }

    /// <summary>Height in reference pixels before the transform's scale (never negative).</summary>
    public virtual float Height { get => height; set => height = NonNegative(value); }

    public Vector2 Size
    {
        get => new(Width, Height);
        set { Width = value.X; Height = value.Y; }
    }

    /// <summary>Which point of the rectangle sits at the transform's position: (0, 0) top-left,
    /// (0.5, 0.5) centre (the default), (1, 1) bottom-right. Each part is kept within 0..1.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => pivot = new Vector2(Unit(value.X), Unit(value.Y));
    }

    /// <summary>Draw order among siblings: higher draws later, on top.</summary>
    public int Depth { get; set; }

    /// <summary>Opacity 0..1 (kept in range; not-a-number reads as 0).</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Unit(value);
    }

    /// <summary>Tint (sprites) or text colour (labels); its alpha multiplies <see cref="Alpha"/>.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>When true the widget swallows the pointer like a button that does nothing, so buttons
    /// under it (a dialog over the menu) are not reached.</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>When true nothing of the object's children is drawn outside this widget's rectangle,
    /// and the pointer reaches them only inside it (a scroll view's window onto its content).</summary>
    public bool ClipChildren { get; set; }

    /// <summary>The rectangle in reference pixels, after the positions and scales of every parent.</summary>
    public UIRect WorldRect
    {
        get
        {
            var t = transform;
            Vector2 pos = t.Position;
            Vector2 scale = t.LossyScale;
            float w = Width * scale.X, h = Height * scale.Y;
            return new UIRect(pos.X - pivot.X * w, pos.Y - pivot.Y * h, w, h);
        }
    }

    /// <summary>True when a reference-pixel point lies inside <see cref="WorldRect"/>.</summary>
    public bool Contains(Vector2 referencePoint) => WorldRect.Contains(referencePoint);

    /// <summary>Own alpha times the alpha passed down by every ancestor object.</summary>
    public float EffectiveAlpha
    {
        get
        {
            float a = alpha;
            for (var o = gameObject.Parent; o != null; o = o.Parent)
            {
                var w = MainOf(o);
                if (w != null) a *= w.alpha;
            }
            return a;
        }
    }

    /// <summary>The UI root above this widget, or null when it is not under one.</summary>
    public UIRoot? Root => gameObject.GetComponentInParent<UIRoot>();

    /// <summary>Copies the shared widget settings (size, pivot, depth, alpha, colour, pointer blocking);
    /// used when a widget is cloned from a template such as a sample label.</summary>
    protected void CopyWidgetFrom(Widget source)
    {
        width = source.width;
        height = source.height;
        pivot = source.pivot;
        Depth = source.Depth;
        alpha = source.alpha;
        Color = source.Color;
        BlocksPointer = source.BlocksPointer;
        ClipChildren = source.ClipChildren;
    }

    /// <summary>The first widget of an object: the one whose depth orders the object among its siblings
    /// and whose alpha passes to the object's children.</summary>
    internal static Widget? MainOf(GameObject o)
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Widget w && !w.IsDestroyed) return w;
        return null;
    }

    internal static float NonNegative(float v) => float.IsFinite(v) && v > 0f ? v : 0f;

    internal static float Unit(float v) => v >= 1f ? 1f : v > 0f ? v : 0f;   // NaN fails both tests: 0
}
