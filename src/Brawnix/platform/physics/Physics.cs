using Microsoft.Xna.Framework;

namespace Brawnix.Platform.Physics;

/// <summary>
/// Queries on the physics of the active scene (<see cref="Scene.Active"/>). Nothing here allocates;
/// result lists belong to the caller and are cleared first.
/// </summary>
public static class Physics
{
    /// <summary>Mask with every layer.</summary>
    public const int AllLayers = PhysicsLayers.AllLayers;

    /// <summary>The layers a ray hits when none are named: all of them.</summary>
    public const int DefaultRaycastLayers = PhysicsLayers.AllLayers;

    /// <summary>The physics world of the active scene, or null without one.</summary>
    public static PhysicsWorld? World => Scene.Active is { } s ? PhysicsWorld.For(s) : null;

    public static Vector2 gravity
    {
        get => World?.Gravity ?? PhysicsWorld.DefaultGravity;
        set { var w = World; if (w != null) w.Gravity = value; }
    }

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(Vector2 origin, Vector2 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = false)
    {
        var w = World;
        if (w == null) { hit = default; return false; }
        return w.Raycast(origin, direction, maxDistance, layerMask, out hit, includeTriggers);
    }

    /// <summary>The closest hit on any layer within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector2 origin, Vector2 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
        => Raycast(origin, direction, maxDistance, DefaultRaycastLayers, out hit);

    /// <inheritdoc cref="PhysicsWorld.RaycastAll"/>
    public static int RaycastAll(Vector2 origin, Vector2 direction, float maxDistance, int layerMask, List<RaycastHit> results, bool includeTriggers = false)
    {
        var w = World;
        if (w == null) { results.Clear(); return 0; }
        return w.RaycastAll(origin, direction, maxDistance, layerMask, results, includeTriggers);
    }

    /// <inheritdoc cref="PhysicsWorld.OverlapCircle"/>
    public static int OverlapCircle(Vector2 centre, float radius, int layerMask, List<Collider> results, bool includeTriggers = false)
    {
        var w = World;
        if (w == null) { results.Clear(); return 0; }
        return w.OverlapCircle(centre, radius, layerMask, results, includeTriggers);
    }
}
