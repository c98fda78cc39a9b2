namespace Brawnix.Platform.UI;

/// <summary>
/// A container of widgets that is shown and hidden as a whole (its object's active flag) and fades its
/// children with its alpha. It draws nothing itself; its size matters only for
/// <see cref="Widget.BlocksPointer"/> (a dialog that keeps clicks off what lies under it) and as a
/// hit area for a button on the same object. By default it spans the whole 1280 × 720 layout.
/// </summary>
public sealed class Panel : Widget
{
    public Panel()
    {
        Width = UIRoot.ReferenceWidth;
        Height = UIRoot.ReferenceHeight;
        Pivot = new Microsoft.Xna.Framework.Vector2(0f, 0f);
    }

    bool modal;

    /// <summary>A dialog: while it is shown, keys and pad move the focus only among its own buttons
    /// (the topmost shown dialog, in draw order, when there are several), and it keeps the pointer off
    /// what lies under it.</summary>
    public bool Modal
    {
        get => modal;
        set { modal = value; if (value) BlocksPointer = true; }
    }

    /// <summary>The button focused first when keys or a pad start to drive this panel; null takes the
    /// top-left one.</summary>
    public Button? DefaultFocus { get; set; }

    /// <summary>Esc or pad B while this panel is the focus scope (the topmost dialog, or the screen
    /// when no dialog is shown): the screen's "back".</summary>
    public event Action? OnBack;

    internal bool HasBackHandler => OnBack != null;

    internal void RaiseBack()
    {
        try { OnBack?.Invoke(); }
        catch (Exception e)
        {
            if (gameObject.scene != null) gameObject.scene.ReportException(gameObject.name, "Panel.OnBack", e);
            else Log.Error($"exception in Panel.OnBack: {e}");
        }
    }

    /// <summary>Active in the hierarchy.</summary>
    public bool IsShown => gameObject.activeInHierarchy;

    public void Show() => gameObject.SetActive(true);

    public void Hide() => gameObject.SetActive(false);
}
