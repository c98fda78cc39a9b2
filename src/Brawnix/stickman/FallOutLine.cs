namespace Brawnix.Stickman;

/// <summary>
/// The height below which a fighter has fallen out of the picture, published in the scene's services by
/// whatever builds the view's edges. A living fighter whose main body is below it dies as if it had
/// touched the killing floor, even when it never does: it may come to rest on something lying on the
/// floor (a fallen fighter's body), or have touched the floor while it could not be hurt. With no line
/// published nobody falls out this way.
/// </summary>
public sealed class FallOutLine
{
    /// <summary>World height of the line (the view's bottom edge).</summary>
    public float height = float.NegativeInfinity;
}
