using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix.Scenarios;

/// <summary>The closed box of the weapon scenarios: the stickman floor (top at y = 0), two walls and a
/// ceiling, all "Ground", so every projectile ends inside it.</summary>
public static class WeaponStage
{
    /// <summary>Attaches the physics and builds the box: walls at ± <paramref name="halfWidth"/>, ceiling at
    /// <paramref name="height"/>.</summary>
    public static PhysicsWorld Build(Scene scene, Engine engine, float halfWidth, float height)
    {
        var physics = StickmanStage.Build(scene, engine, 2f * halfWidth + 4f);
        Block(scene, "LeftWall", new Vector2(-halfWidth - 0.5f, height / 2f), new Vector2(1f, height + 2f));
        Block(scene, "RightWall", new Vector2(halfWidth + 0.5f, height / 2f), new Vector2(1f, height + 2f));
        Block(scene, "Ceiling", new Vector2(0f, height + 0.5f), new Vector2(2f * halfWidth + 2f, 1f));
        return physics;
    }

    /// <summary>A static "Ground" box centred at <paramref name="at"/>.</summary>
    public static BoxCollider Block(Scene scene, string name, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name, null, scene) { tag = Tags.Ground };
        go.transform.Position = at;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.friction = 0.3f;
        return c;
    }

    /// <summary>Every active projectile of the scene (idle pool members are inactive, so not listed).</summary>
    public static void ActiveProjectiles(Scene scene, List<Bullet> into)
    {
        into.Clear();
        scene.FindObjectsOfType(into);
    }

    /// <summary>Every blast of the scene still out (not back in the pool).</summary>
    public static int ActiveExplosions(Scene scene, List<Explosion> scratch)
    {
        scratch.Clear();
        scene.FindObjectsOfType(scratch);
        int n = scratch.Count;
        scratch.Clear();
        return n;
    }

    /// <summary>The root object of <paramref name="go"/>'s tree.</summary>
    public static GameObject Root(GameObject go)
    {
        while (go.Parent != null) go = go.Parent;
        return go;
    }
}
