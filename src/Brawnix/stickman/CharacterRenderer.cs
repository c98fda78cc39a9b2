using Brawnix.Platform;
using Brawnix.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brawnix.Stickman;

/// <summary>
/// Colours a stickman: every limb line and the head take the fighter's colour, and a hit flashes
/// <see cref="hitColor"/> that fades back to it over <see cref="hitTime"/> seconds of game time.
/// </summary>
public sealed class CharacterRenderer : Component
{
    /// <summary>The fighter's colour, set by <see cref="SetColor"/> with init.</summary>
    public Color baseColor = Color.White;
    /// <summary>Every limb line of the stickman. Set by the stickman template.</summary>
    public LineRenderer[] lines = Array.Empty<LineRenderer>();
    /// <summary>The head. Set by the stickman template.</summary>
    public SpriteRenderer? headRend;
    /// <summary>Seconds of hit flash left.</summary>
    public float lerping;
    public Color hitColor = Color.White;
    /// <summary>Length of the hit flash, seconds.</summary>
    public float hitTime = 0.5f;

    /// <summary>Colours every line and the head with <paramref name="c"/> (sorting layer "Default",
    /// order 1); with <paramref name="init"/> it also becomes the fighter's own colour.</summary>
    public void SetColor(Color c, bool init)
    {
        if (init) baseColor = c;
        var ls = lines;
        for (int i = 0; i < ls.Length; i++)
        {
            var l = ls[i];
            if (l == null) continue;
            l.startColor = c;
            l.endColor = c;
            l.sortingLayerName = SortingLayers.Default;
            l.sortingOrder = 1;
        }
        if (headRend != null)
        {
            headRend.sortingLayerName = SortingLayers.Default;
            headRend.sortingOrder = 1;
            headRend.color = c;
        }
    }

    /// <summary>Starts (or restarts) the hit flash at full <see cref="hitColor"/>.</summary>
    public void FlashColorOnHit()
    {
        lerping = hitTime;
        SetColor(hitColor, false);
    }

    protected internal override void Update()
    {
        if (lerping <= 0f) return;
        lerping -= Time.DeltaTime;
        float t = hitTime > 0f ? Math.Clamp(lerping / hitTime, 0f, 1f) : 0f;
        SetColor(Color.Lerp(baseColor, hitColor, t), false);
    }
}
