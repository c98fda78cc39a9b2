using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Control;

/// <summary>
/// A fixed on-screen stick: held by one touch, its knob follows the pointer around <see cref="center"/>,
/// kept within <see cref="joystickRadius"/>; a left and a right arrow light up while the stick leans
/// that way. <see cref="Value"/> is the lean, at most 1 long (no test of whether it is held: a released
/// stick has its knob back in the middle); y grows upward, like the world's.
///
/// It sits on a widget with a <see cref="Button"/> (the "collider") whose press and drag notifications
/// drive it. The knob is a child of the centre; both live in the 1280 × 720 reference layout, the
/// pointer's own frame, so no pixel conversion is needed.
/// </summary>
public sealed class UIGamePad : Component
{
    /// <summary>The touch that owns the stick.</summary>
    public int mTouchID;
    /// <summary>The stick is held.</summary>
    public bool mPressed;
    /// <summary>Set by the control panel when it is built (ControlPanel.Create): the stick's centre in the reference layout.</summary>
    public Transform? center;
    /// <summary>Set by the control panel when it is built (ControlPanel.Create): the knob, a child of the centre.</summary>
    public Transform? joystickNum;
    /// <summary>How far the knob may leave the centre, reference pixels.</summary>
    public float joystickRadius = 80f;
    /// <summary>Set by the control panel when it is built (ControlPanel.Create): left arrow highlight.</summary>
    public UISprite? sprLeft;
    /// <summary>Set by the control panel when it is built (ControlPanel.Create): right arrow highlight.</summary>
    public UISprite? sprRight;

    const float IdleAlpha = 0.5f, ActiveAlpha = 1f, ActiveScale = 0.8f;

    Button? collider;

    /// <summary>The knob's local position, reference pixels, y up.</summary>
    public Vector2 RawValue
    {
        get
        {
            var p = joystickNum != null ? joystickNum.LocalPosition : Vector2.Zero;
            return new Vector2(p.X, -p.Y);
        }
    }

    /// <summary><see cref="RawValue"/> ÷ <see cref="joystickRadius"/>.</summary>
    public Vector2 Value => RawValue * (1f / joystickRadius);

    protected internal override void Awake()
    {
        collider = GetComponent<Button>();
        if (collider != null)
        {
            collider.OnPress += OnPress;
            collider.OnDrag += OnDrag;
        }
    }

    protected internal override void OnDestroy()
    {
        if (collider == null) return;
        collider.OnPress -= OnPress;
        collider.OnDrag -= OnDrag;
    }

    /// <summary>Knob back to the middle, both arrows idle.</summary>
    public void ResetJoyStick()
    {
        if (joystickNum != null) joystickNum.LocalPosition = Vector2.Zero;
        Idle(sprLeft);
        Idle(sprRight);
    }

    /// <summary>The toolkit's press notification, for the one pointer at its current position.</summary>
    public void OnPress(bool pressed) => Press(pressed, UIInput.TouchId, PointerNow());

    /// <summary>The toolkit's drag notification; the movement itself is not used.</summary>
    public void OnDrag(Vector2 delta) => Drag(UIInput.TouchId, PointerNow());

    /// <summary>A press (or release) by touch <paramref name="touchId"/> at a reference-layout point.</summary>
    public void Press(bool pressed, int touchId, Vector2 layoutPoint)
    {
        if (pressed)
        {
            if (!mPressed)
            {
                mTouchID = touchId;
                mPressed = true;
                ProcessStick(layoutPoint);
            }
            RefreshArrows();
        }
        else
        {
            mPressed = false;
            ResetJoyStick();
        }
    }

    /// <summary>A drag by touch <paramref name="touchId"/> to a reference-layout point; only the touch
    /// that holds the stick moves it.</summary>
    public void Drag(int touchId, Vector2 layoutPoint)
    {
        if (!mPressed || touchId != mTouchID) return;
        ProcessStick(layoutPoint);
        RefreshArrows();
    }

    /// <summary>The knob toward the pointer, at most <see cref="joystickRadius"/> from the centre. (A drag
    /// is never taken for a click here: the stick listens to press and drag only.)</summary>
    void ProcessStick(Vector2 layoutPoint)
    {
        if (joystickNum == null || !float.IsFinite(layoutPoint.X) || !float.IsFinite(layoutPoint.Y)) return;
        var c = center != null ? center.Position : transform.Position;
        var v = layoutPoint - c;
        float length = v.Length();
        float m = Math.Clamp(length, 0f, joystickRadius);
        joystickNum.LocalPosition = length > 0f ? v / length * m : Vector2.Zero;
    }

    void RefreshArrows()
    {
        float x = RawValue.X;
        if (x < 0f) Active(sprLeft); else Idle(sprLeft);
        if (x > 0f) Active(sprRight); else Idle(sprRight);
    }

    static void Idle(UISprite? s)
    {
        if (s == null) return;
        s.Color = Color.White;
        s.Alpha = IdleAlpha;
        s.transform.LocalScale = Vector2.One;
    }

    static void Active(UISprite? s)
    {
        if (s == null) return;
        s.Color = Color.White;
        s.Alpha = ActiveAlpha;
        s.transform.LocalScale = new Vector2(ActiveScale, ActiveScale);
    }

    Vector2 PointerNow()
    {
        var root = gameObject.GetComponentInParent<UIRoot>();
        return root != null ? root.PointerPosition : new Vector2(float.NaN, float.NaN);
    }

    /// <summary>Builds a stick centred at <paramref name="centerPos"/> (reference layout) under
    /// <paramref name="parent"/> (below a UI root), with its arrows either side.</summary>
    public static UIGamePad Create(GameObject parent, Vector2 centerPos, float radius = 80f)
    {
        var o = new GameObject("UIGamePad", parent);
        o.SetActive(false);   // wakes once its parts are in place
        o.transform.LocalPosition = centerPos;
        var disc = o.AddComponent<UISprite>();
        disc.SpriteName = AtlasArt.Circle;
        disc.Size = new Vector2(radius * 2.6f, radius * 2.6f);
        disc.Color = ControlPanel.DiscColor;
        var hit = o.AddComponent<Button>();
        hit.pressedScale = hit.hoverScale = 1f;
        var left = Arrow(o, "sprLeft", AtlasArt.ArrowLeft, new Vector2(-radius * 1.65f, 0));
        var right = Arrow(o, "sprRight", AtlasArt.ArrowRight, new Vector2(radius * 1.65f, 0));
        var knobObj = new GameObject("joystickNum", o);
        var knob = knobObj.AddComponent<UISprite>();
        knob.SpriteName = AtlasArt.Circle;
        knob.Size = new Vector2(radius, radius);
        var pad = o.AddComponent<UIGamePad>();
        pad.center = o.transform;
        pad.joystickNum = knobObj.transform;
        pad.joystickRadius = radius;
        pad.sprLeft = left;
        pad.sprRight = right;
        pad.ResetJoyStick();
        o.SetActive(true);
        return pad;
    }

    static UISprite Arrow(GameObject parent, string name, string sprite, Vector2 pos)
    {
        var o = new GameObject(name, parent);
        o.transform.LocalPosition = pos;
        var s = o.AddComponent<UISprite>();
        s.SpriteName = sprite;
        s.Size = new Vector2(44, 44);
        return s;
    }
}
