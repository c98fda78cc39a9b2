using Brawnix.Arena;
using Microsoft.Xna.Framework;

namespace Brawnix.Match;

/// <summary>Where a falling crate may start: the crate routine lets them fall from (k, 6) with a whole
/// k from −10 to 9, but the side walls stand just outside the view (x = ±W) and the roof's underside
/// is at 1.25·H, so a crate at the far ends would start inside a wall and a large one in the roof. The
/// point is pulled in so the whole crate starts inside the walls and under the roof, with a small gap.</summary>
public static class CrateDrop
{
    /// <summary>Gap left between a crate and a wall or the roof, world units.</summary>
    public const float Clearance = 0.05f;

    /// <summary><paramref name="point"/> kept inside a view of half-size <paramref name="screenSize"/>
    /// (W, H) around the origin for a crate of half-size <paramref name="halfSize"/>.</summary>
    public static Vector2 Clamp(Vector2 point, float halfSize, Vector2 screenSize)
    {
        float half = MathF.Max(halfSize, 0f) + Clearance;
        float side = MathF.Max(screenSize.X - half, 0f);
        float roof = 1.25f * screenSize.Y - half;
        return new Vector2(Math.Clamp(point.X, -side, side), MathF.Min(point.Y, roof));
    }

    /// <summary>As <see cref="Clamp(Vector2, float, Vector2)"/> inside the edges <paramref name="edges"/>
    /// built (their view, around their centre).</summary>
    public static Vector2 Clamp(Vector2 point, float halfSize, CreateEdge edges)
    {
        var centre = edges.transform.Position;
        return centre + Clamp(point - centre, halfSize, edges.screenSize);
    }
}
