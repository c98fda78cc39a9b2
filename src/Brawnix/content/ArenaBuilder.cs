using Brawnix.Arena;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.Rendering;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Content;

/// <summary>
/// Builds an arena from its record: a root carrying the <see cref="Map"/>, the sky, the far towers,
/// every block (a static collider drawn as a shaded slab with a light top lip, in the "Background"
/// layer), the hazards (<see cref="HazardBuilder"/>), the spawn and drop points and the slide-in tween.
/// </summary>
public static class ArenaBuilder
{
    /// <summary>The hazard kinds an arena record may place (see <see cref="HazardBuilder"/>).</summary>
    public static IReadOnlySet<string> HazardKinds => HazardBuilder.Kinds;

    /// <summary>Thinnest a block may be across either side, world units (the load refuses a thinner one):
    /// fighters' parts are swept between physics steps only while they move fast, and below that speed
    /// they cannot pass a block this thick in one step.</summary>
    public const float MinBlockThickness = PhysicsWorld.MinStaticThickness;

    /// <summary>Sorting orders in the "Background" layer: towers far behind, block faces, their lips.</summary>
    public const int TowerOrder = -60, BlockOrder = 0, LipOrder = 1;

    /// <summary>Builds <paramref name="arena"/> under <paramref name="parent"/> (or as a root of
    /// <paramref name="scene"/>) and returns its map; without <paramref name="hazards"/> the arena's hazards
    /// are left out (a measurement stage that needs only the ground).</summary>
    public static Map Build(ArenaRecord arena, GameObject? parent = null, Scene? scene = null, bool hazards = true)
    {
        var root = new GameObject(arena.name, parent, scene);
        var map = root.AddComponent<Map>();
        map.id = arena.id;
        map.backgroundID = arena.group;

        var sky = root.AddComponent<SkyBackdrop>();
        sky.topColor = ContentValues.Color(arena.look.sky.top);
        sky.horizonColor = ContentValues.Color(arena.look.sky.horizon);
        sky.bottomColor = ContentValues.Color(arena.look.sky.bottom);
        sky.horizonHeight = arena.look.sky.horizonHeight;

        if (arena.look.towers != null) Towers(root, arena.look.towers);
        foreach (var block in arena.blocks) Block(root, block, arena.look.block);
        if (hazards)
            foreach (var hazard in arena.hazards) HazardBuilder.Build(root, hazard, arena.look.block);

        map.spawnPosition = Points(root, "Spawn", arena.spawns);
        map.dropPosition = Points(root, "Drop", arena.drops);

        var tween = root.AddComponent<TweenPosition>();
        tween.duration = arena.slideIn.seconds;
        tween.ease = Enum.Parse<Ease>(arena.slideIn.ease);
        map.tweener = tween;
        return map;
    }

    /// <summary>The shipped arena with <paramref name="id"/>.</summary>
    public static Map Build(int id, GameObject? parent = null, Scene? scene = null, bool hazards = true)
        => Build(GameContent.Shipped.Arena(id), parent, scene, hazards);

    static void Block(GameObject root, BlockRecord b, BlockLook look)
    {
        var size = ContentValues.Point(b.size);
        var go = new GameObject(b.name, root) { tag = b.tag };
        go.transform.LocalPosition = ContentValues.Point(b.at);
        var col = go.AddComponent<BoxCollider>();
        col.size = size;
        col.friction = b.friction;

        var face = go.AddComponent<ShapeRenderer>();
        face.shape = ShapeKind.Box;
        face.size = size;
        face.cornerRadius = b.corner;
        face.color = ContentValues.Color(look.face);
        face.bottomColor = ContentValues.Color(look.shadow);
        face.sortingLayerName = SortingLayers.Background;
        face.sortingOrder = BlockOrder;

        var edge = new GameObject(b.name + "Edge", go);
        float lip = MathF.Min(look.lip, size.Y * 0.3f);
        edge.transform.LocalPosition = new Vector2(0f, size.Y / 2f - lip / 2f);
        var top = edge.AddComponent<ShapeRenderer>();
        top.shape = ShapeKind.Box;
        top.size = new Vector2(size.X - b.corner, lip);
        top.cornerRadius = lip / 2f;
        top.color = ContentValues.Color(look.edge);
        top.sortingLayerName = SortingLayers.Background;
        top.sortingOrder = LipOrder;
    }

    static Transform[] Points(GameObject root, string prefix, List<float[]> points)
    {
        var list = new Transform[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            var go = new GameObject(prefix + i, root);
            go.transform.LocalPosition = ContentValues.Point(points[i]);
            list[i] = go.transform;
        }
        return list;
    }

    static void Towers(GameObject root, TowerRow row)
    {
        var far = new GameObject("FarTowers", root);
        var tint = ContentValues.Color(row.tint);
        var fade = ContentValues.Color(row.fade);
        for (int i = 0; i < row.list.Count; i++)
        {
            float x = row.list[i][0], w = row.list[i][1], top = row.list[i][2];
            float height = top - row.foot;
            var go = new GameObject("Tower" + i, far);
            go.transform.LocalPosition = new Vector2(x, top - height / 2f);
            var r = go.AddComponent<ShapeRenderer>();
            r.shape = ShapeKind.Box;
            r.size = new Vector2(w, height);
            r.cornerRadius = row.corner;
            r.color = tint;
            r.bottomColor = fade;
            r.sortingLayerName = SortingLayers.Background;
            r.sortingOrder = TowerOrder;
        }
    }
}
