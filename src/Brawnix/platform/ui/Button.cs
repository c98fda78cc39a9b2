using Microsoft.Xna.Framework;

namespace Brawnix.Platform.UI;

/// <summary>
/// Makes its object pressable. The hit area is the rectangle of the first widget on the same object
/// (a sprite, a label or a panel); an object with no widget is never hit. Notifications, all on the game
/// thread from <see cref="UIInput.Process"/>:
///   <see cref="OnPress"/>(true) when the pointer goes down on it, <see cref="OnDrag"/>(delta) while held
///   and moving (wherever the pointer is), <see cref="OnPress"/>(false) when it is let go, then
///   <see cref="OnClick"/> only if the pointer was let go over it. Dragging off and letting go elsewhere
///   is a release without a click.
/// With <see cref="isEnabled"/> false (its "collider" off) it takes no press and no click at all, and it
/// does not hide buttons under it. A held button that is disabled, deactivated or destroyed is released
/// at once (a release without a click), so no hold stays stuck.
/// </summary>
public sealed class Button : Component
{
    bool colliderOn = true;

    /// <summary>The collider switch: false means the pointer passes through. Switching it off while
    /// held releases the button (without a click).</summary>
    public bool isEnabled
    {
        get => colliderOn;
        set
        {
            if (colliderOn == value) return;
            colliderOn = value;
            if (!value)
            {
                SetHovered(false);
                Release(false);
            }
        }
    }

    /// <summary>Scale while hovered (mouse over, not held), about the widget's pivot, drawn only.</summary>
    public float hoverScale = 1.04f;

    /// <summary>Scale while it has the key / pad focus.</summary>
    public float focusScale = 1.06f;

    /// <summary>False keeps the button out of key and pad focus (a scroll bar's handle).</summary>
    public bool focusable = true;

    /// <summary>Has the key / pad focus of its layer.</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>Scale while held with the pointer over it.</summary>
    public float pressedScale = 0.94f;

    /// <summary>Tint multiplied over the button and its children while hovered / held / disabled.</summary>
    public Color hoverColor = Color.White;
    public Color pressedColor = new(225, 225, 225);
    public Color disabledColor = Color.White;

    /// <summary>Pointer went down on the button (true) or was let go after that (false).</summary>
    public event Action<bool>? OnPress;

    /// <summary>Released over the button after being pressed on it.</summary>
    public event Action? OnClick;

    /// <summary>The pointer moved while this button is held; the movement in reference pixels.</summary>
    public event Action<Vector2>? OnDrag;

    /// <summary>The pointer came over (true) or left (false) the button.</summary>
    public event Action<bool>? OnHover;

    /// <summary>Held down by the pointer (pressed on it and not yet let go).</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The topmost button under the pointer.</summary>
    public bool IsHovered { get; private set; }

    /// <summary>The widget whose rectangle is the hit area.</summary>
    public Widget? HitWidget => Widget.MainOf(gameObject);

    /// <summary>True when the button can take the pointer now: enabled, active, not destroyed.</summary>
    public bool CanTakePointer => isEnabled && isActiveAndEnabled;

    /// <summary>Centre of the hit area in reference pixels (where a headless player taps it).</summary>
    public Vector2 Center => HitWidget?.WorldRect.Center ?? transform.Position;

    public bool Contains(Vector2 referencePoint)
    {
        var w = HitWidget;
        return w != null && w.Contains(referencePoint);
    }

    /// <summary>Scale the drawing uses now (hover / held look).</summary>
    public float LookScale => !isEnabled ? 1f : IsPressed && IsHovered ? pressedScale : IsFocused && !IsPressed ? MathF.Max(focusScale, IsHovered ? hoverScale : 1f)
        : IsHovered && !IsPressed ? hoverScale : 1f;

    /// <summary>Tint the drawing multiplies in now.</summary>
    public Color LookColor => !isEnabled ? disabledColor : IsPressed && IsHovered ? pressedColor : IsHovered && !IsPressed ? hoverColor : Color.White;

    internal void SetHovered(bool value)
    {
        if (IsHovered == value) return;
        IsHovered = value;
        Raise(OnHover, value, nameof(OnHover));
    }

    internal void Press()
    {
        IsPressed = true;
        Raise(OnPress, true, nameof(OnPress));
    }

    internal void Release(bool click)
    {
        if (!IsPressed) return;
        IsPressed = false;
        Raise(OnPress, false, nameof(OnPress));
        if (click && OnClick != null)
        {
            try { OnClick(); }
            catch (Exception e) { Report(nameof(OnClick), e); }
        }
    }

    internal void Drag(Vector2 delta)
    {
        if (OnDrag == null) return;
        try { OnDrag(delta); }
        catch (Exception e) { Report(nameof(OnDrag), e); }
    }

    void Raise(Action<bool>? handler, bool value, string what)
    {
        if (handler == null) return;
        try { handler(value); }
        catch (Exception e) { Report(what, e); }
    }

    void Report(string what, Exception e)
    {
        var scene = gameObject?.scene;
        if (scene != null) scene.ReportException(gameObject!.name, "Button." + what, e);
        else Log.Error($"exception in Button.{what}: {e}");
    }

    protected internal override void OnDisable()
    {
        SetHovered(false);
        Release(false);
    }
}
