using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Brawnix.Platform.Physics;

/// <summary>
/// A shape that collides. It belongs to the nearest <see cref="RigidBody"/> on its object or an ancestor;
/// without one it is static geometry with a body of its own that follows the object when game code
/// moves it (an arena sliding in).
///
/// Its physics layer is its object's <see cref="GameObject.Layer"/> (the layer matrix decides what it
/// meets; changing the layer re-filters at once). Switching the component off (or its object) keeps the
/// shape and its mass on the body but stops every contact and query hit; switching it on again lets it
/// touch again (and report a new collision-begin). A trigger reports OnTriggerEnter and never pushes.
///
/// Sizes and offsets are in the object's local units and are scaled by the object's scale when the
/// shape is made; change a property (or call <see cref="Refresh"/>) to rebuild it after a scale change.
/// </summary>
public abstract class Collider : Component
{
    PhysicsWorld? world;
    Fixture? fixture;
    Body? ownBody;                      // static body when no rigid body holds us
    RigidBody? attached;
    internal bool queued;
    bool shapeDirty = true;
    Action<GameObject>? layerHandler;
    GameObject? layerSource;

    bool trigger;
    float frictionValue = 0.2f;
    float restitutionValue;
    float densityValue = 1f;
    Vector2 offsetValue;

    // shapes made before the current one, off their body, put back when the collider returns to where
    // one of them was; a property change other than the offset makes them all stale
    int shapeVersion;
    const int SpareCount = 4;   // a gun: mirrored or not, held or loose (drawn larger), and the one it is in
    Fixture?[]? spares;
    ShapeKey[]? spareKeys;
    Body? spareHolder;
    ShapeKey fixtureKey;

    // where the shape sits on its body, read from the object's own local values (the frame read from
    // world transforms carries rounding that differs from step to step); only an object on the body's
    // own object or right below it has such a key
    readonly record struct ShapeKey(bool Known, Vector2 Position, float Rotation, Vector2 Scale, Vector2 Offset, int Version);

    ShapeKey KeyFor(Body holder, Transform? bodyObject)
    {
        var t = transform;
        if (holder == ownBody || bodyObject == null || bodyObject == t)
            return new ShapeKey(true, Vector2.Zero, 0f, t.LossyScale, offsetValue, shapeVersion);
        if (t.Parent == bodyObject)
            return new ShapeKey(true, t.LocalPosition, t.LocalRotation, t.LossyScale, offsetValue, shapeVersion);
        return default;
    }

    internal PhysicsWorld World => world ??= PhysicsWorld.For(gameObject.scene);
    internal bool HasFixture => fixture != null;
    internal Fixture? Fixture => fixture;

    /// <summary>The rigid body this collider moves with, or null for static geometry.</summary>
    public RigidBody? attachedRigidbody => attached;

    /// <summary>The collider's physics layer (its object's).</summary>
    public int layer => gameObject.Layer;

    /// <summary>A trigger overlaps without pushing and reports OnTriggerEnter (no contact points).</summary>
    public bool isTrigger
    {
        get => trigger;
        set { trigger = value; if (fixture != null) { fixture.IsSensor = value; World.Changed(); } }
    }

    /// <summary>Friction coefficient (default 0.2); two touching colliders use √(f₁·f₂).</summary>
    public float friction
    {
        get => frictionValue;
        set { frictionValue = MathF.Max(0f, value); if (fixture != null) { fixture.Friction = frictionValue; RefreshContacts(); } }
    }

    /// <summary>Bounciness 0–1 (default 0); two touching colliders use the larger.</summary>
    public float restitution
    {
        get => restitutionValue;
        set { restitutionValue = Math.Clamp(value, 0f, 1f); if (fixture != null) { fixture.Restitution = restitutionValue; RefreshContacts(); } }
    }

    /// <summary>Mass per unit area (default 1); the body's mass is the sum over its colliders unless the
    /// rigid body sets its own.</summary>
    public float density
    {
        get => densityValue;
        set { densityValue = MathF.Max(0f, value); Rebuild(); }
    }

    /// <summary>What kind of thing this collider is, as bits the game names (0: nothing special). With
    /// <see cref="passesThrough"/> it lets whole kinds of objects pass through each other without any
    /// contact at all, whatever their layers (projectiles through guns and other projectiles). Set before
    /// the collider first touches anything.</summary>
    public int contactKind
    {
        get => kindValue;
        set { kindValue = value; if (fixture != null) World.Changed(); }   // the queries' open space keeps kinds
    }

    /// <summary>Kinds (<see cref="contactKind"/> bits) this collider never touches: no contact is made,
    /// so nothing is pushed, slowed or reported.</summary>
    public int passesThrough
    {
        get => passesValue;
        set { passesValue = value; if (fixture != null) World.Changed(); }
    }

    int kindValue, passesValue;

    /// <summary>True when the two never touch because one passes through the other's kind.</summary>
    public static bool PassThrough(Collider a, Collider b)
        => (a.contactKind & b.passesThrough) != 0 || (b.contactKind & a.passesThrough) != 0;

    /// <summary>Centre of the shape in the object's local frame.</summary>
    public Vector2 offset
    {
        get => offsetValue;
        set { offsetValue = value; Refresh(); }   // the offset is part of a spare shape's key
    }

    /// <summary>Makes the shape again from the current properties and transforms. Going back to where
    /// the shape was before the last change reuses that shape (a held gun mirrored each time its holder
    /// turns makes nothing new).</summary>
    public void Refresh()
    {
        shapeDirty = true;
        if (awoken && !IsDestroyed) World.Request(this);
    }

    /// <summary>True when the world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 worldPoint) => fixture != null && fixture.TestPoint(ref worldPoint);

    protected void Rebuild()
    {
        shapeVersion++;
        shapeDirty = true;
        if (awoken && !IsDestroyed) World.Request(this);
    }

    // ---- lifecycle ----

    protected internal override void Awake()
    {
        layerSource = gameObject;
        layerHandler = OnLayerChanged;
        layerSource.OnLayerChanged += layerHandler;
    }

    protected internal override void OnEnable() => World.Request(this);

    protected internal override void OnDisable()
    {
        // the mask may change while the engine steps, so this takes effect at once
        ApplyFilter();
    }

    protected internal override void OnDestroy()
    {
        if (layerSource != null && layerHandler != null) layerSource.OnLayerChanged -= layerHandler;
        layerSource = null;
        ApplyFilter();
        World.Request(this);
    }

    void OnLayerChanged(GameObject _) => ApplyFilter();

    void ApplyFilter()
    {
        if (fixture == null) return;
        World.Changed();
        int l = gameObject.Layer;
        fixture.CollisionCategories = PhysicsLayers.CategoryOf(l);
        fixture.CollidesWith = isActiveAndEnabled && !IsDestroyed ? PhysicsLayers.CollidesWithOf(l) : Category.None;
    }

    void RefreshContacts()
    {
        var b = fixture?.Body;
        if (b == null) return;
        for (var ce = b.ContactList; ce != null; ce = ce.Next)
        {
            var c = ce.Contact;
            if (c.FixtureA != fixture && c.FixtureB != fixture) continue;
            c.ResetFriction();
            c.ResetRestitution();
        }
    }

    /// <summary>The rigid body we belonged to is gone (its engine body with our shape removed).</summary>
    internal void BodyLost(RigidBody rb)
    {
        if (attached != rb) return;
        attached = null;
        fixture = null;
        DropSpares();
        shapeDirty = true;
        if (!IsDestroyed && !gameObject.IsDestroyed) World.Request(this);
    }

    /// <summary>Brings the engine shape in line with the component (the engine is unlocked here).</summary>
    internal void Apply()
    {
        var w = World;
        w.Changed();
        if (fixture != null && fixture.Tag != this) { fixture = null; ownBody = null; attached = null; }

        if (IsDestroyed)
        {
            DropSpares();
            DropFixture(w);
            DropOwnBody(w);
            return;
        }
        if (!awoken) return;

        // who holds us: the nearest rigid body on this object or above
        var target = gameObject.GetComponentInParent<RigidBody>();
        Body? targetBody = null;
        if (target != null)
        {
            target.EnsureBody();
            targetBody = target.Body;
            if (targetBody == null) return;        // it will call us again once made
        }

        if (fixture != null && attached == target && !shapeDirty && (target != null || fixture.Body == ownBody))
        {
            ApplyFilter();
            return;
        }

        var old = fixture;
        var oldHolder = old?.Body;
        var oldKey = fixtureKey;
        DropFixture(w);
        if (target != null) DropOwnBody(w);
        else if (ownBody == null)
        {
            var t = transform;
            ownBody = w.CreateBody(t.Position, t.Rotation, BodyType.Static, this);
            lastPosition = t.Position;
            lastRotation = t.Rotation;
            w.RegisterStatic(this);
        }

        var holder = targetBody ?? ownBody!;
        var key = KeyFor(holder, target?.transform);
        if (spareHolder != holder) DropSpares();
        Fixture? f = key.Known ? TakeSpare(key) : null;
        if (f != null) holder.Add(f);
        else
        {
            var shape = CreateShape(BodyFrame(holder, target?.transform));
            shape.Density = densityValue;
            f = holder.CreateFixture(shape);
        }
        // the shape just taken off waits as a spare while it can go back on the same body
        if (old != null && old != f && oldKey.Known && oldHolder == holder && old.Body == null) KeepSpare(holder, old, oldKey);
        fixtureKey = key;
        f.Tag = this;
        f.IsSensor = trigger;
        f.Friction = frictionValue;
        f.Restitution = restitutionValue;
        fixture = f;
        shapeDirty = false;
        attached = target;
        ApplyFilter();
        target?.ColliderAttached(this);
    }

    void DropSpares()
    {
        // the engine's broad phase keeps its freed entries pointing at old shapes: a dropped shape must
        // not lead back to this collider (and through it to a whole finished match)
        if (spares != null)
        {
            for (int i = 0; i < spares.Length; i++) if (spares[i] != null) spares[i]!.Tag = null;
            Array.Clear(spares);
        }
        spareHolder = null;
    }

    Fixture? TakeSpare(in ShapeKey key)
    {
        var s = spares;
        if (s == null) return null;
        for (int i = 0; i < s.Length; i++)
        {
            var f = s[i];
            if (f == null || f.Body != null || spareKeys![i] != key) continue;
            s[i] = null;
            return f;
        }
        return null;
    }

    void KeepSpare(Body holder, Fixture f, in ShapeKey key)
    {
        spares ??= new Fixture?[SpareCount];
        spareKeys ??= new ShapeKey[SpareCount];
        spareHolder = holder;
        // the newest sits first; the others shift down into the first free slot, or the oldest goes
        int free = Array.IndexOf(spares, null);
        if (free < 0) free = SpareCount - 1;
        for (int i = free; i > 0; i--) { spares[i] = spares[i - 1]; spareKeys[i] = spareKeys[i - 1]; }
        spares[0] = f;
        spareKeys[0] = key;
    }

    void DropFixture(PhysicsWorld w)
    {
        if (fixture == null) return;
        var b = fixture.Body;
        if (b != null && b.World == w.AetherWorld) b.Remove(fixture);
        if (IsDestroyed) fixture.Tag = null;   // as for dropped spares
        fixture = null;
        var was = attached;
        attached = null;
        was?.ColliderDetached(this);
    }

    void DropOwnBody(PhysicsWorld w)
    {
        if (ownBody == null) return;
        w.RemoveBody(ownBody);
        w.UnregisterStatic(this);
        ownBody = null;
    }

    // ---- static geometry following its object ----

    Vector2 lastPosition;
    float lastRotation;

    internal void FollowObject()
    {
        var b = ownBody;
        if (b == null || IsDestroyed) return;
        var t = transform;
        var p = t.Position;
        float r = t.Rotation;
        if (p == lastPosition && r == lastRotation) return;
        b.SetTransform(p, r);
        lastPosition = p;
        lastRotation = r;
        // bodies resting on it would sleep on in mid-air
        for (var ce = b.ContactList; ce != null; ce = ce.Next) ce.Other.Awake = true;
    }

    // ---- shape ----

    /// <summary>Maps a point of the object's local frame (before scale) into the holding body's frame.</summary>
    protected readonly struct Frame
    {
        readonly Vector2 origin;
        readonly float cos, sin;
        readonly Vector2 scale;
        public readonly float angle;

        public Frame(Vector2 origin, float angle, Vector2 scale)
        {
            this.origin = origin;
            this.angle = angle;
            cos = MathF.Cos(angle);
            sin = MathF.Sin(angle);
            this.scale = scale;
        }

        public Vector2 Map(Vector2 local)
        {
            var s = local * scale;
            return origin + new Vector2(cos * s.X - sin * s.Y, sin * s.X + cos * s.Y);
        }

        /// <summary>Largest absolute scale factor (for radii).</summary>
        public float RadiusScale => MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
    }

    Frame BodyFrame(Body holder, Transform? bodyObject)
    {
        var t = transform;
        var scale = t.LossyScale;
        if (holder == ownBody || bodyObject == null) return new Frame(Vector2.Zero, 0f, scale);
        // where our object sits in the body's frame (the body's frame has no scale), read from the two
        // objects' transforms: the body itself may not be there yet when game code moved the object this
        // frame (the body follows at the next step) or a teleport was just applied (the transforms follow
        // after the step), and a shape placed against it would stay off by the difference
        float a = -bodyObject.Rotation;
        var d = t.Position - bodyObject.Position;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        var origin = new Vector2(c * d.X - s * d.Y, s * d.X + c * d.Y);
        return new Frame(origin, t.Rotation - bodyObject.Rotation, scale);
    }

    /// <summary>The engine shape in the holding body's frame; <paramref name="frame"/> maps local points.</summary>
    private protected abstract Shape CreateShape(Frame frame);

    private protected Shape Polygon(Frame frame, ReadOnlySpan<Vector2> localPoints)
    {
        var v = new Vertices(localPoints.Length);
        for (int i = 0; i < localPoints.Length; i++) v.Add(frame.Map(localPoints[i] + offsetValue));
        return new PolygonShape(v, densityValue);
    }
}

/// <summary>An axis-aligned box in its object's frame (rotates with the object).</summary>
public sealed class BoxCollider : Collider
{
    Vector2 sizeValue = Vector2.One;

    /// <summary>Full width and height, local units (default 1 × 1).</summary>
    public Vector2 size
    {
        get => sizeValue;
        set { sizeValue = new Vector2(MathF.Max(0.005f, MathF.Abs(value.X)), MathF.Max(0.005f, MathF.Abs(value.Y))); Rebuild(); }
    }

    private protected override Shape CreateShape(Frame frame)
    {
        float hx = sizeValue.X * 0.5f, hy = sizeValue.Y * 0.5f;
        Span<Vector2> p = [new(-hx, -hy), new(hx, -hy), new(hx, hy), new(-hx, hy)];
        return Polygon(frame, p);
    }
}

/// <summary>A circle.</summary>
public sealed class CircleCollider : Collider
{
    float radiusValue = 0.5f;

    /// <summary>Radius, local units (default 0.5); scaled by the larger of the object's scale factors.</summary>
    public float radius
    {
        get => radiusValue;
        set { radiusValue = MathF.Max(0.005f, MathF.Abs(value)); Rebuild(); }
    }

    private protected override Shape CreateShape(Frame frame)
        => new CircleShape(radiusValue * frame.RadiusScale, density) { Position = frame.Map(offset) };
}

/// <summary>
/// A capsule standing along the object's local y axis: two half circles joined by straight sides. Made as
/// one convex polygon of 8 corners (the engine's limit), so the round ends are slightly faceted.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float radiusValue = 0.25f;
    float heightValue = 1f;

    /// <summary>Radius of the round ends, local units (default 0.25).</summary>
    public float radius
    {
        get => radiusValue;
        set { radiusValue = MathF.Max(0.005f, MathF.Abs(value)); Rebuild(); }
    }

    /// <summary>Full length from end to end, local units (default 1; never less than 2 × radius).</summary>
    public float height
    {
        get => heightValue;
        set { heightValue = MathF.Max(0.01f, MathF.Abs(value)); Rebuild(); }
    }

    private protected override Shape CreateShape(Frame frame)
    {
        float r = radiusValue;
        float half = MathF.Max(heightValue * 0.5f - r, 0.005f);   // keeps the 8 corners distinct
        Span<Vector2> p = stackalloc Vector2[8];
        // top end: 0°, 60°, 120°, 180° around (0, +half); bottom end: 180°…360° around (0, −half)
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 3f;
            p[i] = new Vector2(r * MathF.Cos(a), half + r * MathF.Sin(a));
            p[i + 4] = new Vector2(-r * MathF.Cos(a), -half - r * MathF.Sin(a));
        }
        return Polygon(frame, p);
    }
}

/// <summary>A convex polygon of 3–8 corners in the object's local frame (any winding).</summary>
public sealed class PolygonCollider : Collider
{
    Vector2[] pointsValue = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f)];

    /// <summary>The corners, local units. Fewer than 3 or more than 8 points are refused (logged).</summary>
    public Vector2[] points
    {
        get => (Vector2[])pointsValue.Clone();
        set
        {
            if (value == null || value.Length < 3 || value.Length > 8)
            {
                Log.Warn($"polygon collider '{(gameObject != null ? name : "?")}': {value?.Length ?? 0} points refused (3 to 8)");
                return;
            }
            pointsValue = (Vector2[])value.Clone();
            Rebuild();
        }
    }

    private protected override Shape CreateShape(Frame frame) => Polygon(frame, pointsValue);
}

/// <summary>A line segment between two local points (a thin floor or wall). It has no inside, so
/// it makes a poor trigger; fast bodies may pass a segment where a thick box would stop them.</summary>
public sealed class EdgeCollider : Collider
{
    Vector2 a = new(-0.5f, 0f), b = new(0.5f, 0f);

    public Vector2 pointA { get => a; set { a = value; Rebuild(); } }
    public Vector2 pointB { get => b; set { b = value; Rebuild(); } }

    private protected override Shape CreateShape(Frame frame)
        => new EdgeShape(frame.Map(a + offset), frame.Map(b + offset));
}
