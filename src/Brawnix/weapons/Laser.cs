using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brawnix.Weapons;

/// <summary>
/// A laser sight: every frame (on a gun, while someone holds it) a ray from
/// <see cref="startRaycastPoint"/> along its forward axis up to <see cref="maxLaserDistance"/>; the beam
/// ends where it hits, or at the full length when nothing is in the way. It deals no damage. The gun it sits on (its own colliders) never stops it.
/// </summary>
public sealed class Laser : Component
{
    public LineRenderer? laserbeam;
    public Transform? startRaycastPoint;
    /// <summary>Where the beam ends now (world units).</summary>
    public Vector2 endLaser;
    /// <summary>The last ray's hit (valid when <see cref="hasHit"/>).</summary>
    public RaycastHit hit;
    public bool hasHit;
    public float maxLaserDistance = 50f;
    /// <summary>The gun this is the sight of: the beam is drawn (and cast) only while someone holds it,
    /// so a gun lying in the arena draws no line across it. None: always on.</summary>
    public Weapon? sightOf;

    // a ray across the whole arena can cross every part of every fighter: room for all of them, so the
    // list never grows during a fight
    static readonly List<RaycastHit> hits = new(128);

    // the list is made with the first sight built (before the fight), not at the first cast in it
    protected internal override void Awake() => hits.Clear();

    protected internal override void Update()
    {
        if (sightOf != null)
        {
            bool held = sightOf.owner != null;
            if (laserbeam != null && laserbeam.enabled != held) laserbeam.enabled = held;
            if (!held) return;
        }
        Cast();
    }

    /// <summary>Casts the ray and places the beam.</summary>
    public void Cast()
    {
        var start = startRaycastPoint ?? transform;
        var from = start.Position;
        float a = start.Rotation;
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var world = PhysicsWorld.For(gameObject.scene);
        world.RaycastAll(from, dir, maxLaserDistance, Physics.DefaultRaycastLayers, hits);
        var root = OwnRoot();
        hasHit = false;
        float best = float.MaxValue;
        for (int i = 0; i < hits.Count; i++)
        {
            var h = hits[i];
            if (h.collider == null || h.distance >= best) continue;
            if (IsOwn(h.collider, root)) continue;
            best = h.distance;
            hit = h;
            hasHit = true;
        }
        hits.Clear();
        endLaser = hasHit ? hit.point : from + dir * maxLaserDistance;
        if (laserbeam != null)
        {
            if (laserbeam.positionCount != 2) laserbeam.positionCount = 2;
            laserbeam.SetPosition(0, from);
            laserbeam.SetPosition(1, endLaser);
        }
    }

    GameObject OwnRoot()
    {
        var o = gameObject;
        while (o.Parent != null) o = o.Parent;
        return o;
    }

    static bool IsOwn(Collider c, GameObject root)
    {
        for (var o = c.gameObject; o != null; o = o.Parent) if (o == root) return true;
        return false;
    }
}
