using Microsoft.Xna.Framework;

namespace Brawnix.Arena;

/// <summary>
/// Where a crate dropped from above may start. The match lets crates fall from (k, 6) with a whole k
/// from −10 to 9, but the side walls stand just outside the view (x = ±W, 8.89 in the standard view)
/// and the roof's underside is at 1.25·H (6.25): a crate at k = ±9 or −10 would start inside a wall, and
/// a crate bigger than half a unit would start in the roof. The point is pulled in so the whole crate
/// starts inside the walls and under the roof, with a small gap so it does not start in contact.
/// </summary>
public static class CrateDrop
{
    /// <summary>Gap left between the crate and a wall or the roof, world units.</summary>
    public const float Clearance = 0.05f;

    /// <summary><paramref name="point"/> moved inside the side walls and below the roof of a view whose
    /// half-size is <paramref name="screenSize"/> (W, H: <see cref="CreateEdge.screenSize"/>), keeping a
    /// crate of half-size <paramref name="halfSize"/> (half its widest side, world units) clear of
    /// both. A point already inside is returned unchanged; it is never moved down more than needed.</summary>
    public static Vector2 Clamp(Vector2 point, float halfSize, Vector2 screenSize)
    {
        float half = MathF.Max(halfSize, 0f) + Clearance;
        float side = MathF.Max(screenSize.X - half, 0f);
        float roof = 1.25f * screenSize.Y - half;
        return new Vector2(Math.Clamp(point.X, -side, side), MathF.Min(point.Y, roof));
    }

    /// <summary>As <see cref="Clamp(Vector2, float, Vector2)"/> for the edges <paramref name="edges"/>
    /// built (their view, around their centre).</summary>
    public static Vector2 Clamp(Vector2 point, float halfSize, CreateEdge edges)
    {
        var centre = edges.transform.Position;
        return centre + Clamp(point - centre, halfSize, edges.screenSize);
    }
}
