using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Control;

/// <summary>
/// A floating on-screen stick: it centres itself where the finger (the mouse) first touches the touch
/// area and follows the drag, the knob kept within <see cref="radius"/> of that centre. <see cref="Value"/>
/// is the lean, at most 1 long, zero while nobody touches it; y grows upward, like the world's.
///
/// It sits on the touch area's object, whose <see cref="Button"/> delivers the pointer: press (handled
/// like a drag), drag and release. Knob and ring are widgets under the touch area. Positions are the
/// touch area's local reference pixels.
///
/// Life: at its first frame the knob stops taking the pointer (everything reaches the touch area); when
/// enabled or disabled, knob and ring turn fully transparent and go back to the middle.
/// </summary>
public sealed class GameJoystick : Component
{
    /// <summary>Set by the control panel when it is built (ControlPanel.Create): the touch area; pointer positions are converted into its local rectangle.</summary>
    public UISprite? joyBackground;
    /// <summary>Set by the control panel when it is built (ControlPanel.Create): the knob.</summary>
    public UISprite? joyButton;
    /// <summary>Set by the control panel when it is built (ControlPanel.Create): the ring under the knob.</summary>
    public UISprite? joyBase;
    /// <summary>Set by the control panel when it is built (ControlPanel.Create): how far the knob may leave the ring's centre, local reference pixels.</summary>
    public float radius = 100f;
    /// <summary>A finger is on the stick.</summary>
    public bool isButtonDown;

    const byte KnobShown = 255, RingShown = 60;

    Button? area;

    /// <summary>Knob minus ring, local reference pixels, y up.</summary>
    public Vector2 RawValue
    {
        get
        {
            var knob = joyButton != null ? joyButton.transform.LocalPosition : Vector2.Zero;
            var ring = joyBase != null ? joyBase.transform.LocalPosition : Vector2.Zero;
            var d = knob - ring;
            return new Vector2(d.X, -d.Y);
        }
    }

    /// <summary>Zero while nobody touches the stick; otherwise <see cref="RawValue"/> ÷ <see cref="radius"/>.</summary>
    public Vector2 Value => !isButtonDown ? Vector2.Zero : RawValue * (1f / radius);

    protected internal override void Awake()
    {
        area = (joyBackground != null ? joyBackground.GetComponent<Button>() : null) ?? GetComponent<Button>();
        if (area != null)
        {
            area.OnPress += OnAreaPress;
            area.OnDrag += OnAreaDrag;
        }
    }

    protected internal override void OnDestroy()
    {
        if (area == null) return;
        area.OnPress -= OnAreaPress;
        area.OnDrag -= OnAreaDrag;
    }

    protected internal override void Start()
    {
        if (joyButton == null) return;
        joyButton.BlocksPointer = false;
        var knobButton = joyButton.GetComponent<Button>();
        if (knobButton != null) knobButton.isEnabled = false;
    }

    protected internal override void OnEnable() => HideAndCentre();

    protected internal override void OnDisable() => HideAndCentre();

    void HideAndCentre()
    {
        Place(joyButton, Vector2.Zero, 0);
        Place(joyBase, Vector2.Zero, 0);
    }

    void OnAreaPress(bool down)
    {
        var p = PointerNow();
        if (down) OnPointerDown(p);
        else OnPointerUp(p);
    }

    void OnAreaDrag(Vector2 delta) => OnDrag(PointerNow());

    Vector2 PointerNow()
    {
        var root = gameObject.GetComponentInParent<UIRoot>();
        return root != null ? root.PointerPosition : new Vector2(float.NaN, float.NaN);
    }

    /// <summary>A pointer going down at a reference-layout point: handled exactly like a drag.</summary>
    public void OnPointerDown(Vector2 layoutPoint) => OnDrag(layoutPoint);

    /// <summary>The pointer at a reference-layout point while held: the first contact centres the stick
    /// there; later ones move the knob, kept within <see cref="radius"/> of the ring.</summary>
    public void OnDrag(Vector2 layoutPoint)
    {
        if (!TryLocal(layoutPoint, out var point)) return;
        if (!isButtonDown)
        {
            Place(joyButton, point, KnobShown);
            Place(joyBase, point, RingShown);
            isButtonDown = true;
            return;
        }
        var ring = joyBase != null ? joyBase.transform.LocalPosition : Vector2.Zero;
        var d = point - ring;
        float length = d.Length();
        if (length >= radius && length > 0f) point = ring + d / length * radius;
        if (joyButton != null) joyButton.transform.LocalPosition = point;
    }

    /// <summary>The pointer let go at a reference-layout point: the stick is released and hidden (the
    /// ring stays where it was). A point that cannot be converted is ignored and the stick stays down.</summary>
    public void OnPointerUp(Vector2 layoutPoint)
    {
        if (!TryLocal(layoutPoint, out _)) return;
        isButtonDown = false;
        if (joyButton != null)
        {
            joyButton.transform.LocalPosition = Vector2.Zero;
            joyButton.Color = new Color((byte)255, (byte)255, (byte)255, (byte)0);
        }
        if (joyBase != null) joyBase.Color = new Color((byte)255, (byte)255, (byte)255, (byte)0);
    }

    /// <summary>
    /// A reference-layout point as a local point of the touch area (the frame knob and ring live in).
    /// Fails for a point that is not a number or lies off the 1280 × 720 layout (the pointer on the
    /// window's side bars, or a minimised window), and for a touch area squashed to nothing.
    /// </summary>
    bool TryLocal(Vector2 layoutPoint, out Vector2 local)
    {
        local = default;
        if (!float.IsFinite(layoutPoint.X) || !float.IsFinite(layoutPoint.Y)) return false;
        if (layoutPoint.X < 0f || layoutPoint.Y < 0f || layoutPoint.X > UIRoot.ReferenceWidth || layoutPoint.Y > UIRoot.ReferenceHeight) return false;
        var frame = joyBackground != null ? joyBackground.transform : transform;
        var scale = frame.LossyScale;
        if (scale.X == 0f || scale.Y == 0f) return false;
        local = frame.InverseTransformPoint(layoutPoint);
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }

    static void Place(UISprite? sprite, Vector2 local, byte alpha)
    {
        if (sprite == null) return;
        sprite.transform.LocalPosition = local;
        sprite.Color = new Color((byte)255, (byte)255, (byte)255, alpha);
    }

    /// <summary>Builds a touch area of <paramref name="size"/> at <paramref name="center"/> with its ring
    /// and knob under <paramref name="parent"/> (below a UI root).</summary>
    public static GameJoystick Create(GameObject parent, Vector2 center, Vector2 size, float radius)
    {
        var o = new GameObject("GameJoystick", parent);
        o.SetActive(false);   // wakes once the knob and ring are in place
        o.transform.LocalPosition = center;
        var bg = o.AddComponent<UISprite>();
        bg.SpriteName = AtlasArt.White;
        bg.Size = size;
        bg.Color = new Color(0, 0, 0, 0);   // an invisible touch area
        o.AddComponent<Button>().pressedScale = 1f;
        var ring = new GameObject("joyBase", o).AddComponent<UISprite>();
        ring.SpriteName = AtlasArt.Ring;
        ring.Size = new Vector2(radius * 2f, radius * 2f);
        var knob = new GameObject("joyButton", o).AddComponent<UISprite>();
        knob.SpriteName = AtlasArt.Circle;
        knob.Size = new Vector2(radius * 0.9f, radius * 0.9f);
        var stick = o.AddComponent<GameJoystick>();
        stick.joyBackground = bg;
        stick.joyBase = ring;
        stick.joyButton = knob;
        stick.radius = radius;
        o.SetActive(true);
        return stick;
    }
}
