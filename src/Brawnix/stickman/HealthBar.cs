using Brawnix.Platform;
using Brawnix.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brawnix.Stickman;

/// <summary>
/// The small health bar over a stickman's head: a dark track and a coloured fill. The component sits on
/// the bar's group object (the health component's `hpGroup`); the fill is <see cref="hpBar"/>. The
/// group's uniform scale sizes the whole bar (1 for the player, 0.75 for enemies, 0 hides it); the
/// fill's local scale is (width, 0.3) with the width running from 0 (empty) to 1.9 (full), so half
/// health is 0.95.
///
/// The fill is anchored at the bar's left end on screen and shrinks toward it. (The picture is
/// mirrored, screen left is world +X, so the anchor sits on the +X side.)
///
/// Life: every frame after movement the group follows <see cref="target"/> (the head) at
/// <see cref="offset"/>, upright whatever the head's tilt. While the group is hidden it does nothing.
/// </summary>
public sealed class HealthBar : Component
{
    /// <summary>Fill width at full health, and the fill's height, in the bar's own units.</summary>
    public const float FullWidth = 1.9f, Thickness = 0.3f;

    /// <summary>World units per bar unit at group scale 1: a full bar is 1.9 × 0.45 ≈ 0.86 units
    /// wide (a little under half a stickman's height).</summary>
    public const float Unit = 0.45f;

    /// <summary>Set by the stickman template: the fill (the health component's `hpBar`).</summary>
    public ShapeRenderer? hpBar;
    /// <summary>Set by the stickman template: the dark track behind the fill.</summary>
    public ShapeRenderer? track;
    /// <summary>Set by the stickman template: what the bar hangs over (the head).</summary>
    public Transform? target;
    /// <summary>Where the bar's centre sits from the target, world units (above the head).</summary>
    public Vector2 offset = new(0f, 0.36f);

    /// <summary>Current fill width, 0..1.9 (0 when there is no fill).</summary>
    public float Width => hpBar?.transform.LocalScale.X ?? 0f;

    /// <summary>Sets the bar up at spawn: the group's uniform scale, the fill's colour, and a full fill.</summary>
    public void SetHealthBar(float scale, Color color)
    {
        if (!float.IsFinite(scale)) scale = 0f;
        transform.LocalScale = new Vector2(scale, scale);
        if (hpBar == null) return;
        hpBar.color = color;
        hpBar.transform.LocalScale = new Vector2(FullWidth, Thickness);
    }

    /// <summary>The bar for a health of <paramref name="currentHealth"/> out of
    /// <paramref name="maxHealth"/>: shown exactly while health is above 0, the fill 1.9 × the share
    /// of health left, kept within 0..1.9.</summary>
    public void Refresh(float currentHealth, float maxHealth)
    {
        gameObject.SetActive(currentHealth > 0f);
        if (hpBar != null) hpBar.transform.LocalScale = new Vector2(WidthFor(currentHealth, maxHealth), Thickness);
        if (gameObject.activeSelf) Follow();
    }

    /// <summary>Fill width for a health: clamp(current × 1.9 / max, 0, 1.9). A maximum of 0 or less,
    /// or a value that is not a number, gives an empty bar rather than a broken one.</summary>
    public static float WidthFor(float currentHealth, float maxHealth)
    {
        float w = currentHealth * FullWidth / maxHealth;
        if (!(maxHealth > 0f) || float.IsNaN(w)) return 0f;
        return Math.Clamp(w, 0f, FullWidth);
    }

    protected internal override void OnEnable() => Follow();

    protected internal override void LateUpdate() => Follow();

    void Follow()
    {
        var t = target;
        if (t == null || t.gameObject.IsDestroyed) return;
        transform.Position = t.Position + offset;
        transform.Rotation = 0f;
    }

    /// <summary>
    /// Builds a bar under <paramref name="parent"/> over <paramref name="head"/>, full, in white at
    /// scale 1, drawn in the "Top" layer (over fighters and guns, under the blasts).
    /// Tree: HealthBar (this component, the group) → Frame (the unit scale) → Track, Bar.
    /// </summary>
    public static HealthBar Create(GameObject parent, Transform? head)
    {
        var group = new GameObject("HealthBar", parent);
        var frame = new GameObject("Frame", group);
        frame.transform.LocalScale = new Vector2(Unit, Unit);

        const float border = 0.07f;   // bar units of dark edge round the fill
        var trackObject = new GameObject("Track", frame);
        var back = trackObject.AddComponent<ShapeRenderer>();
        back.shape = ShapeKind.Box;
        back.size = new Vector2(FullWidth + 2f * border, Thickness + 2f * border);
        back.cornerRadius = 0.1f;
        back.color = new Color(18, 20, 28, 215);
        back.sortingLayerName = SortingLayers.Top;
        back.sortingOrder = 100;

        var barObject = new GameObject("Bar", frame);
        barObject.transform.LocalPosition = new Vector2(FullWidth / 2f, 0f);   // the screen-left end
        barObject.transform.LocalScale = new Vector2(FullWidth, Thickness);
        var fill = barObject.AddComponent<ShapeRenderer>();
        fill.shape = ShapeKind.Box;
        fill.size = Vector2.One;
        fill.offset = new Vector2(-0.5f, 0f);   // the box runs from the anchor toward −X (screen right)
        fill.cornerRadius = 0.3f;
        fill.color = Color.White;
        fill.sortingLayerName = SortingLayers.Top;
        fill.sortingOrder = 101;

        var bar = group.AddComponent<HealthBar>();
        bar.hpBar = fill;
        bar.track = back;
        bar.target = head;
        bar.Follow();
        return bar;
    }
}
