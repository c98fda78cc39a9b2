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

    /// <summary>Active in the hierarchy.</summary>
    public bool IsShown => gameObject.activeInHierarchy;

    public void Show() => gameObject.SetActive(true);

    public void Hide() => gameObject.SetActive(false);
}
