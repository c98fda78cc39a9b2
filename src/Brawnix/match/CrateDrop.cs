using Brawnix.Arena;
using Brawnix.Platform;
using Microsoft.Xna.Framework;

namespace Brawnix.Match;

/// <summary>Where a falling crate may start: inside the side walls and below the roof of the view's
/// edges, by more than the crate's half size, so it never starts inside a wall or the roof.</summary>
public static class CrateDrop
{
    /// <summary>Room kept between a crate and a wall or the roof, world units.</summary>
    public const float Margin = 0.1f;

    /// <summary><paramref name="at"/> moved inside the edges of <paramref name="scene"/> (the standard
    /// view's edges when the scene has none).</summary>
    public static Vector2 Clamp(Vector2 at, float halfSize, Scene scene)
    {
        var edges = scene.FindObjectOfType<CreateEdge>();
        Vector2 half = edges != null && edges.screenSize != Vector2.Zero ? edges.screenSize : CreateEdge.MeasureView(null);
        Vector2 centre = edges?.cameraPos ?? Vector2.Zero;
        float side = half.X - halfSize - Margin;
        float roof = centre.Y + 1.25f * half.Y - halfSize - Margin;
        return new Vector2(Math.Clamp(at.X, centre.X - side, centre.X + side), MathF.Min(at.Y, roof));
    }
}
