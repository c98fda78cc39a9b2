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

    /// <summary>Sorting orders in the "Background" layer: towers far behind, decor behind the blocks, block
    /// faces, their lips, decor in front of them.</summary>
    public const int TowerOrder = -60, DecorBackOrder = -10, BlockOrder = 0, LipOrder = 1, DecorFrontOrder = 3;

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
        if (arena.decor.Count > 0)
        {
            var decor = new GameObject("Decor", root);
            for (int i = 0; i < arena.decor.Count; i++) Decor(decor, arena.decor[i], i);
        }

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
        var go = new GameObject(b.name, root) { tag = b.tag };
        go.transform.LocalPosition = ContentValues.Point(b.at);
        go.transform.LocalRotation = MathHelper.ToRadians(b.angle);
        switch (b.shape)
        {
            case BlockShapes.Polygon: PolygonBlock(go, b, look); break;
            case BlockShapes.Circle: CircleBlock(go, b, look); break;
            default: BoxBlock(go, b, look); break;
        }
    }

    static void BoxBlock(GameObject go, BlockRecord b, BlockLook look)
    {
        var size = ContentValues.Point(b.size);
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

    /// <summary>A convex piece: its face shaded from top to bottom, and the lip drawn along every edge a
    /// fighter can stand on (those facing up by more than about 50°), just inside the outline.</summary>
    static void PolygonBlock(GameObject go, BlockRecord b, BlockLook look)
    {
        var pts = BlockShapes.LocalOutline(b);
        var col = go.AddComponent<PolygonCollider>();
        col.points = pts;
        col.friction = b.friction;

        var face = go.AddComponent<ShapeRenderer>();
        face.shape = ShapeKind.Polygon;
        face.points = pts;
        face.color = ContentValues.Color(look.face);
        face.bottomColor = ContentValues.Color(look.shadow);
        face.sortingLayerName = SortingLayers.Background;
        face.sortingOrder = BlockOrder;

        // winding: counter-clockwise outlines have their outside to the right of each edge's direction
        float area = 0f;
        for (int i = 0; i < pts.Length; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Length];
            area += p.X * q.Y - q.X * p.Y;
        }
        float orient = area > 0f ? 1f : -1f;
        float turn = MathHelper.ToRadians(b.angle);
        float lip = MathF.Min(look.lip, BlockShapes.MinWidth(pts) * 0.3f);
        var edgeColor = ContentValues.Color(look.edge);
        int lips = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var c = pts[(i + 1) % pts.Length];
            var d = c - a;
            float len = d.Length();
            if (len < 1e-4f) continue;
            var outward = new Vector2(d.Y, -d.X) * (orient / len);
            // facing up in the arena's frame, with the block's turn
            float upY = outward.X * MathF.Sin(turn) + outward.Y * MathF.Cos(turn);
            if (upY < 0.64f) continue;
            var inset = -outward * (lip / 2f);
            var along = d / len * MathF.Min(lip / 2f, len / 2f);
            var line = new GameObject(b.name + "Edge" + lips++, go).AddComponent<LineRenderer>();
            line.useWorldSpace = false;
            line.startWidth = line.endWidth = lip;
            line.SetColor(edgeColor);
            line.sortingLayerName = SortingLayers.Background;
            line.sortingOrder = LipOrder;
            line.SetPositions([a + inset + along, c + inset - along]);
        }
    }

    /// <summary>A round piece: the lip is a crescent along its top (the face drawn a little low over a
    /// disc of the lip's colour).</summary>
    static void CircleBlock(GameObject go, BlockRecord b, BlockLook look)
    {
        float d = b.size[0];
        var col = go.AddComponent<CircleCollider>();
        col.radius = d / 2f;
        col.friction = b.friction;

        var rim = go.AddComponent<ShapeRenderer>();
        rim.shape = ShapeKind.Circle;
        rim.size = new Vector2(d);
        rim.color = ContentValues.Color(look.edge);
        rim.sortingLayerName = SortingLayers.Background;
        rim.sortingOrder = BlockOrder;

        float lip = MathF.Min(look.lip, d * 0.15f);
        var faceObject = new GameObject(b.name + "Face", go);
        faceObject.transform.LocalPosition = new Vector2(0f, -lip);
        var face = faceObject.AddComponent<ShapeRenderer>();
        face.shape = ShapeKind.Circle;
        face.size = new Vector2(d - lip);
        face.color = ContentValues.Color(look.face);
        face.sortingLayerName = SortingLayers.Background;
        face.sortingOrder = LipOrder;
    }

    static void Decor(GameObject parent, DecorRecord d, int index)
    {
        var go = new GameObject("Decor" + index, parent);
        go.transform.LocalPosition = ContentValues.Point(d.at);
        go.transform.LocalRotation = MathHelper.ToRadians(d.angle);
        var r = go.AddComponent<ShapeRenderer>();
        r.color = ContentValues.Color(d.color);
        if (d.bottom != null) r.bottomColor = ContentValues.Color(d.bottom);
        r.sortingLayerName = SortingLayers.Background;
        r.sortingOrder = d.front ? DecorFrontOrder : DecorBackOrder;
        switch (d.shape)
        {
            case BlockShapes.Polygon:
                r.shape = ShapeKind.Polygon;
                r.points = Array.ConvertAll(d.points!, p => new Vector2(p[0], p[1]));
                break;
            case BlockShapes.Circle:
                r.shape = ShapeKind.Circle;
                r.size = new Vector2(d.size[0]);
                r.softness = d.softness;
                break;
            default:
                r.shape = ShapeKind.Box;
                r.size = ContentValues.Point(d.size);
                r.cornerRadius = d.corner;
                break;
        }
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
