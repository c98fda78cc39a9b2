using Brawnix.Arena;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.Rendering;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Content;

/// <summary>
/// The practice arena: a flat floor, two platforms and a wall to wall-jump from, four spawn points,
/// drawn flat (dark slate blocks with a lighter top edge under a dusk sky, with faint towers far
/// behind). All surfaces are static colliders tagged "Ground".
///
/// Layout in world units (the view is 17.8 × 10 around the origin; +X is the left of the picture):
///   floor     top at y = −3.6, from X = −6.75 to 6.75 (gaps at both sides: fall out and die);
///   wall      on the floor's +X end, 0.6 thick, up to y = 0.4;
///   platform  "PlatformLow" top at y = −0.725, X from −5.4 to −1.8;
///   platform  "PlatformHigh" top at y = 1.075, X from 1.8 to 4.8 (reached from the wall);
///   spawns    1 unit above the surface: slot 0 floor at X 3, slot 1 floor at X −3, slot 2 on the
///             low platform, slot 3 on the high one.
/// </summary>
public static class PracticeArena
{
    public const int Id = 0;
    public const int BackgroundId = 0;

    /// <summary>Height above a surface at which a spawn point sits, world units.</summary>
    public const float SpawnHeight = 1f;

    public static readonly Color Slate = new(54, 62, 82);
    public static readonly Color SlateShadow = new(38, 44, 60);
    public static readonly Color SlateEdge = new(132, 146, 176);

    /// <summary>Builds the arena under <paramref name="parent"/> (or as a root) and returns its record.</summary>
    public static Map Build(GameObject? parent = null, Scene? scene = null)
    {
        var root = new GameObject("PracticeArena", parent, scene);
        var map = root.AddComponent<Map>();
        map.id = Id;
        map.backgroundID = BackgroundId;

        var sky = root.AddComponent<SkyBackdrop>();
        sky.topColor = new Color(40, 54, 88);
        sky.horizonColor = new Color(118, 130, 166);
        sky.bottomColor = new Color(204, 176, 170);
        sky.horizonHeight = 0.32f;

        FarTowers(root);

        Block(root, "Floor", new Vector2(0f, -4.6f), new Vector2(13.5f, 2f), 0.14f);   // runs below the view
        Block(root, "Wall", new Vector2(6.45f, -1.6f), new Vector2(0.6f, 4.0f), 0.1f);
        Block(root, "PlatformLow", new Vector2(-3.6f, -0.9f), new Vector2(3.6f, 0.35f), 0.12f);
        Block(root, "PlatformHigh", new Vector2(3.3f, 0.9f), new Vector2(3.0f, 0.35f), 0.12f);

        map.spawnPosition =
        [
            Spawn(root, 0, new Vector2(3f, -3.6f + SpawnHeight)),
            Spawn(root, 1, new Vector2(-3f, -3.6f + SpawnHeight)),
            Spawn(root, 2, new Vector2(-3.6f, -0.725f + SpawnHeight)),
            Spawn(root, 3, new Vector2(3.3f, 1.075f + SpawnHeight)),
        ];

        var tween = root.AddComponent<TweenPosition>();
        tween.duration = 0.8f;
        tween.ease = Ease.EaseOut;
        map.tweener = tween;
        return map;
    }

    /// <summary>A solid slate block tagged "Ground": a static box collider and its drawing.</summary>
    static GameObject Block(GameObject root, string name, Vector2 centre, Vector2 size, float corner)
    {
        var go = new GameObject(name, root) { tag = "Ground" };
        go.transform.LocalPosition = centre;
        var col = go.AddComponent<BoxCollider>();
        col.size = size;
        col.friction = 0.3f;

        var body = go.AddComponent<ShapeRenderer>();
        body.shape = ShapeKind.Box;
        body.size = size;
        body.cornerRadius = corner;
        body.color = Slate;
        body.bottomColor = SlateShadow;
        body.sortingLayerName = SortingLayers.Background;
        body.sortingOrder = 0;

        var edge = new GameObject(name + "Edge", go);
        float lip = MathF.Min(0.08f, size.Y * 0.3f);
        edge.transform.LocalPosition = new Vector2(0f, size.Y / 2f - lip / 2f);
        var top = edge.AddComponent<ShapeRenderer>();
        top.shape = ShapeKind.Box;
        top.size = new Vector2(size.X - corner, lip);
        top.cornerRadius = lip / 2f;
        top.color = SlateEdge;
        top.sortingLayerName = SortingLayers.Background;
        top.sortingOrder = 1;
        return go;
    }

    static Transform Spawn(GameObject root, int slot, Vector2 position)
    {
        var go = new GameObject("Spawn" + slot, root);
        go.transform.LocalPosition = position;
        return go.transform;
    }

    /// <summary>Low-contrast towers far behind the arena, for depth.</summary>
    static void FarTowers(GameObject root)
    {
        var far = new GameObject("FarTowers", root);
        // (centre X, width, top y): bottoms run below the view.
        (float x, float w, float top)[] towers =
        [
            (7.4f, 1.6f, -0.8f), (5.1f, 1.1f, 0.9f), (2.2f, 2.0f, -1.9f), (-0.6f, 1.3f, 0.2f),
            (-2.9f, 1.8f, -1.2f), (-5.6f, 1.2f, 1.6f), (-7.8f, 1.9f, -0.3f),
        ];
        var tint = new Color(70, 82, 116, 90);
        for (int i = 0; i < towers.Length; i++)
        {
            var (x, w, top) = towers[i];
            float height = top + 6.5f;
            var go = new GameObject("Tower" + i, far);
            go.transform.LocalPosition = new Vector2(x, top - height / 2f);
            var r = go.AddComponent<ShapeRenderer>();
            r.shape = ShapeKind.Box;
            r.size = new Vector2(w, height);
            r.cornerRadius = 0.18f;
            r.color = tint;
            r.bottomColor = new Color(70, 82, 116, 0);
            r.sortingLayerName = SortingLayers.Background;
            r.sortingOrder = -60;
        }
    }
}

/// <summary>A complete stage around an arena: the camera rig with its shake, the screen edges, the
/// weather and the backdrop effects (the sandbox, screenshots and tests use it).</summary>
public sealed class PracticeStage
{
    public required GameObject Rig { get; init; }
    public required WorldCamera Camera { get; init; }
    public required CameraShakeController Shake { get; init; }
    public required CreateEdge Edges { get; init; }
    public required WeatherSelector Weather { get; init; }
    public required ParticleColorChanger Backdrop { get; init; }
    public required Map Map { get; init; }

    /// <summary>Builds the stage in <paramref name="scene"/> (the active scene when none is given).</summary>
    public static PracticeStage Build(Scene? scene = null)
    {
        var rig = new GameObject("CameraRig", null, scene);
        var body = rig.AddComponent<RigidBody>();
        body.useGravity = false;
        var camera = new GameObject("Main Camera", rig).AddComponent<WorldCamera>();
        var shake = rig.AddComponent<CameraShakeController>();

        var edgesRoot = new GameObject("Edges", null, scene);
        var edges = edgesRoot.AddComponent<CreateEdge>();

        var backdropRoot = new GameObject("Backdrop", null, scene);
        var backdrop = new ParticleColorChanger();
        backdrop.allParticles = WeatherEffects.CreateBackdrops(backdropRoot);
        backdrop.allGrads = WeatherEffects.CreateBackdropGradients();
        backdropRoot.AddComponent(backdrop);

        var weatherRoot = new GameObject("Weather", null, scene);
        var weather = weatherRoot.AddComponent<WeatherSelector>();
        weather.Weather = WeatherEffects.CreateWeather(weatherRoot);

        var map = PracticeArena.Build(null, scene);
        return new PracticeStage { Rig = rig, Camera = camera, Shake = shake, Edges = edges, Weather = weather, Backdrop = backdrop, Map = map };
    }
}
