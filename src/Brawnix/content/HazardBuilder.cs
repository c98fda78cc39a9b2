using Brawnix.Arena;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.Rendering;
using Brawnix.Platform.UI;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix.Content;

/// <summary>
/// Builds the hazards of an arena record under the arena's root, each by its kind: a spinning saw
/// (moving back and forth when it has a travel), a laser turret with its beam, a hot surface, a
/// crumbling platform and an exploding crate with its blast. Hazards are drawn in the arena's flat
/// style: saws behind the blocks (half sunk into a floor they read as cut into it), surfaces and
/// platforms as blocks of their own colours, turrets and crates in front.
/// </summary>
public static class HazardBuilder
{
    public const string SawKind = "Saw", LaserKind = "LaserTurret", SurfaceKind = "TouchMeAndTakeDamage",
        CrumblingKind = "UnstablePlatf", CrateKind = "BombCrate";

    /// <summary>Every hazard kind an arena record may name.</summary>
    public static readonly IReadOnlySet<string> Kinds = new HashSet<string>(StringComparer.Ordinal)
        { SawKind, LaserKind, SurfaceKind, CrumblingKind, CrateKind };

    /// <summary>Name of the blast object under each crate.</summary>
    public const string BlastName = "Blast";
    /// <summary>Particle preset of the crate's blast (the fall-out burst, turned to spray upward).</summary>
    public const string BlastEffect = StickmanEffects.FallOut;

    static readonly Color Steel = new(196, 204, 216), SteelDark = new(112, 120, 136), Hub = new(58, 62, 74);
    static readonly Color HotFace = new(214, 86, 40), HotShadow = new(120, 38, 22), HotLip = new(255, 196, 80);
    static readonly Color CrumbleFace = new(104, 92, 80), CrumbleShadow = new(66, 58, 50), CrumbleLip = new(170, 152, 126), CrumbleWarn = new(240, 156, 60);
    static readonly Color TurretBody = new(70, 76, 92), TurretLens = new(255, 70, 80), Beam = new(255, 52, 72);
    static readonly Color Fire = new(255, 128, 40);
    static readonly Color Wood = new(150, 98, 50), WoodDark = new(96, 60, 30), Mark = new(226, 48, 40), MarkLight = new(255, 210, 70);

    /// <summary>Builds <paramref name="h"/> under <paramref name="root"/>; the object is returned.</summary>
    public static GameObject Build(GameObject root, HazardRecord h, BlockLook look)
    {
        var go = new GameObject(h.name, root);
        go.transform.LocalPosition = ContentValues.Point(h.at);
        var size = ContentValues.Point(h.size);
        switch (h.kind)
        {
            case SawKind: Saw(go, h, size); break;
            case LaserKind: Laser(go, h, size); break;
            case SurfaceKind: Surface(go, h, size); break;
            case CrumblingKind: Crumbling(go, size, look); break;
            case CrateKind: Crate(go, h, size); break;
            default: throw new ArgumentException($"'{h.kind}' is not a hazard kind", nameof(h));
        }
        return go;
    }

    static void Saw(GameObject go, HazardRecord h, Vector2 size)
    {
        float r = size.X / 2f;
        // no rigid body: static geometry that follows its tween, so the arena's slide-in (which frees
        // every held body but crates and crumbling platforms afterwards) leaves it where it is
        go.AddComponent<CircleCollider>().radius = r;
        if (h.travel != null)
        {
            var tween = go.AddComponent<TweenPosition>();
            tween.from = go.transform.LocalPosition;
            tween.to = tween.from + ContentValues.Point(h.travel);
            tween.PlayForward();
        }

        var blade = new GameObject("Blade", go);
        Shape(blade, ShapeKind.Circle, new Vector2(size.X * 0.84f), Steel, SortingLayers.Background, -2, bottom: null);
        const int teeth = 12;
        for (int i = 0; i < teeth; i++)
        {
            var tooth = new GameObject("Tooth" + i, blade);
            tooth.transform.LocalRotation = i * MathHelper.TwoPi / teeth;
            var t = Shape(tooth, ShapeKind.Polygon, Vector2.One, SteelDark, SortingLayers.Background, -3, bottom: null);
            float w = MathHelper.Pi * r / teeth;
            t.points = [new Vector2(r * 0.8f, -w * 0.9f), new Vector2(r, w * 0.3f), new Vector2(r * 0.8f, w * 0.9f)];
        }
        Shape(new GameObject("Hub", blade), ShapeKind.Circle, new Vector2(size.X * 0.22f), Hub, SortingLayers.Background, -1, bottom: null);
        var slot = new GameObject("Slot", blade);
        slot.transform.LocalPosition = new Vector2(r * 0.45f, 0f);
        Shape(slot, ShapeKind.Circle, new Vector2(size.X * 0.12f), SteelDark, SortingLayers.Background, -1, bottom: null);

        go.AddComponent(new Saw { rotateSide = h.side, rotateSpeed = h.spin, torqueHit = h.fling, rotator = blade.transform });
    }

    static void Laser(GameObject go, HazardRecord h, Vector2 size)
    {
        go.transform.LocalRotation = MathHelper.ToRadians(h.angle);
        go.AddComponent<BoxCollider>().size = size;
        var face = Shape(go, ShapeKind.Box, size, TurretBody, SortingLayers.Default, -4, bottom: Hub);
        face.cornerRadius = MathF.Min(size.X, size.Y) * 0.3f;
        var lens = new GameObject("Lens", go);
        lens.transform.LocalPosition = new Vector2(size.X / 2f - size.Y * 0.2f, 0f);
        Shape(lens, ShapeKind.Circle, new Vector2(size.Y * 0.45f), TurretLens, SortingLayers.Default, -3, bottom: null);

        var muzzle = new GameObject("Muzzle", go);
        muzzle.transform.LocalPosition = new Vector2(size.X / 2f + 0.02f, 0f);
        var end = new GameObject("LaserEnd", go);
        Shape(end, ShapeKind.Circle, new Vector2(0.16f), Beam, SortingLayers.Top, 6, bottom: null).softness = 0.6f;
        var beam = new GameObject("Beam", go).AddComponent<LineRenderer>();
        beam.startWidth = beam.endWidth = 0.06f;
        beam.SetColor(Beam);
        beam.sortingLayerName = SortingLayers.Top;
        beam.sortingOrder = 5;
        beam.positionCount = 2;

        var turret = go.AddComponent<LaserTurret>();
        turret.laserbeam = beam;
        turret.startRaycastPoint = muzzle.transform;
        turret.endLaser = end.transform;
        turret.maxLaserDistance = h.reach;
    }

    static void Surface(GameObject go, HazardRecord h, Vector2 size)
    {
        go.tag = "Ground";
        var col = go.AddComponent<BoxCollider>();
        col.size = size;
        col.friction = 0.3f;
        Slab(go, size, HotFace, HotShadow, HotLip, 0.1f);
        go.AddComponent<TouchMeAndTakeDamage>().damage = h.damage;
    }

    static void Crumbling(GameObject go, Vector2 size, BlockLook look)
    {
        go.tag = "Ground";
        var body = go.AddComponent<RigidBody>();
        body.isKinematic = true;
        var col = go.AddComponent<BoxCollider>();
        col.size = size;
        col.friction = 0.3f;
        var lip = Slab(go, size, CrumbleFace, CrumbleShadow, CrumbleLip, look.lip);
        // cracks across the face
        for (int i = 0; i < 3; i++)
        {
            var crack = new GameObject("Crack" + i, go).AddComponent<LineRenderer>();
            float x = (i - 1) * size.X * 0.3f;
            crack.startWidth = crack.endWidth = 0.025f;
            crack.SetColor(CrumbleShadow);
            crack.useWorldSpace = false;
            crack.sortingLayerName = SortingLayers.Background;
            crack.sortingOrder = 2;
            crack.SetPositions([new(x - 0.08f, size.Y * 0.4f), new(x + 0.06f, 0f), new(x - 0.04f, -size.Y * 0.4f)]);
        }
        var platform = go.AddComponent<UnstablePlatf>();
        platform.OnCrumble += () => lip.color = CrumbleWarn;
    }

    static void Crate(GameObject go, HazardRecord h, Vector2 size)
    {
        go.tag = "Ground";
        go.AddComponent<RigidBody>();
        var col = go.AddComponent<BoxCollider>();
        col.size = size;
        col.friction = 0.5f;
        var face = Shape(go, ShapeKind.Box, size, Wood, SortingLayers.Default, -6, bottom: WoodDark);
        face.cornerRadius = size.Y * 0.08f;
        var band = new GameObject("Band", go);
        Shape(band, ShapeKind.Box, new Vector2(size.X * 0.92f, size.Y * 0.36f), WoodDark, SortingLayers.Default, -5, bottom: null);
        var mark = new GameObject("Mark", go);
        mark.transform.LocalRotation = MathHelper.PiOver4;
        Shape(mark, ShapeKind.Box, new Vector2(size.Y * 0.36f), Mark, SortingLayers.Default, -4, bottom: null).cornerRadius = size.Y * 0.04f;
        Shape(new GameObject("Core", mark), ShapeKind.Circle, new Vector2(size.Y * 0.14f), MarkLight, SortingLayers.Default, -3, bottom: null);

        go.AddComponent(new BombCrate { auto = h.timer > 0f, explodeAfter = h.timer });
        Blast(go);
    }

    /// <summary>The crate's blast, the weapons' own, on a child object the crate takes off and sets off
    /// (the crate gives it its reach, push and damage).</summary>
    static void Blast(GameObject crate)
    {
        var blast = new GameObject(BlastName, crate);
        var fx = new GameObject("BlastEffect", blast);
        fx.transform.LocalRotation = MathHelper.PiOver2;   // the burst sprays upward
        var effect = ParticlePresets.Create(fx, BlastEffect);
        effect.startColor = new MinMaxGradient(Fire, MarkLight);   // a fire's sparks, not a fighter's white
        var explosion = blast.AddComponent<Explosion>();
        explosion.particle = [effect];
    }

    static ShapeRenderer Slab(GameObject go, Vector2 size, Color face, Color shadow, Color lipColor, float lipThickness)
    {
        var body = Shape(go, ShapeKind.Box, size, face, SortingLayers.Background, ArenaBuilder.BlockOrder, shadow);
        body.cornerRadius = MathF.Min(size.X, size.Y) * 0.2f;
        var edge = new GameObject(go.name + "Edge", go);
        float lip = MathF.Min(lipThickness, size.Y * 0.3f);
        edge.transform.LocalPosition = new Vector2(0f, size.Y / 2f - lip / 2f);
        var top = Shape(edge, ShapeKind.Box, new Vector2(size.X - body.cornerRadius, lip), lipColor, SortingLayers.Background, ArenaBuilder.LipOrder, bottom: null);
        top.cornerRadius = lip / 2f;
        return top;
    }

    static ShapeRenderer Shape(GameObject go, ShapeKind kind, Vector2 size, Color color, string layer, int order, Color? bottom)
    {
        var r = go.AddComponent<ShapeRenderer>();
        r.shape = kind;
        r.size = size;
        r.color = color;
        r.bottomColor = bottom;
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }
}
