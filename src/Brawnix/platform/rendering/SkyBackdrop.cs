using Microsoft.Xna.Framework;

namespace Brawnix.Platform.Rendering;

/// <summary>
/// The sky behind an arena: a vertical gradient over the whole view, from <see cref="topColor"/>
/// at the top edge through <see cref="horizonColor"/> at <see cref="horizonHeight"/> (0 bottom,
/// 1 top of the view) to <see cref="bottomColor"/>. The one enabled last is drawn, so an arena
/// sliding in brings its sky with it.
/// </summary>
public sealed class SkyBackdrop : Component
{
    public Color topColor = new(58, 72, 104);
    public Color horizonColor = new(120, 132, 160);
    public Color bottomColor = new(168, 160, 170);
    public float horizonHeight = 0.4f;

    protected internal override void OnEnable() => RenderList.For(gameObject.scene).Add(this);
    protected internal override void OnDisable() => RenderList.For(gameObject.scene).Remove(this);

    /// <summary>Colour at height <paramref name="t"/> of the view (0 bottom, 1 top).</summary>
    public Color Evaluate(float t)
    {
        float h = Math.Clamp(horizonHeight, 0.001f, 0.999f);
        t = Math.Clamp(t, 0f, 1f);
        return t < h ? Color.Lerp(bottomColor, horizonColor, t / h) : Color.Lerp(horizonColor, topColor, (t - h) / (1f - h));
    }
}
