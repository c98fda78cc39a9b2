using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brawnix.Weapons;

/// <summary>
/// A projectile: flies along its own forward axis (the body's local +X) at <see cref="speed"/>, lives
/// <see cref="aliveTime"/> seconds (0 or less: until something removes it), ricochets off ground and
/// arena bounds while it has <see cref="reflectCount"/> left (its damage × 0.8 each time), hurts the
/// body part it hits (credited to <see cref="shooter"/>), sets off exploding crates, and vanishes on a
/// "KillOnTouch" hazard. Guns and other projectiles it passes through: its collider has no contact with
/// them at all.
///
/// The kinds change the physics step, the end of life and the collision handling (each a virtual below).
/// A projectile is a pooled object: removing it gives it back to the scene's pool, and before it is used
/// again every field and the body return to what the template set (<see cref="ResetForReuse"/>).
/// Most kinds need no physical answer from what they touch, so they have no body at all: each physics
/// step such a projectile moves itself as a point along its velocity and casts a segment over the way
/// it goes, meeting the first collider on it (<see cref="FliesAsPoint"/>). The segment is the whole
/// path, so it never passes through a thin piece or a fighter, and a projectile costs the physics no
/// body, no contacts and no sweep. A grenade, which bounces and rolls, moves itself the same way as a
/// small ball (a circle cast instead of a segment).
/// Launch speeds stay below 120 units/s.
/// </summary>
public class Bullet : Component, IPoolReset, IProjectile
{
    /// <summary>A hit pushes the part along the projectile's heading with this impulse (the ragdoll's
    /// <see cref="RagdollTuning.BulletHit"/>, already scaled to our bodies).</summary>
    public const float HitForce = RagdollTuning.BulletHit;
    /// <summary>Share of damage a ricochet keeps.</summary>
    public const float RicochetDamage = 0.8f;
    /// <summary>Seconds a hit spark and an end-of-life puff outlive the projectile.</summary>
    public const float HitEffectSeconds = 1.1f, DestroyEffectSeconds = 1.5f;
    /// <summary>Things a point projectile may meet in one step (ricochets in a corner, crates flown past).</summary>
    public const int MaxContactsPerStep = 4;
    /// <summary>A point projectile that bounced off a surface goes on from this far off it (world units),
    /// so its next segment starts outside the shape.</summary>
    public const float SurfaceGap = 0.005f;

    /// <summary>Travel speed of a speed-launched projectile, units/s (set by <see cref="Launch"/>).</summary>
    public float speed;
    /// <summary>Damage of a hit (set by <see cref="SetBullet"/>).</summary>
    public float damage;
    /// <summary>Life time, seconds; 0 or less is unlimited (template value, raised by the weapon).</summary>
    public float aliveTime;
    /// <summary>Seconds lived so far.</summary>
    public float bTime;
    /// <summary>Who fired it: credited with its damage. None for a gun spent mid-burst and for fragments
    /// of such a shot.</summary>
    public IWeaponHolder? shooter;
    /// <summary>Template value: the effect played where it hits (none: nothing).</summary>
    public Prefab? hitpar;
    /// <summary>Template value: the effect played when its life ends (none: nothing).</summary>
    public Prefab? destroyPar;
    /// <summary>Ricochets left off ground and bounds (template value).</summary>
    public int reflectCount;
    /// <summary>Its end of life has been handled.</summary>
    public bool callDestroy;
    public BulletLaunchType bulletLaunchType;
    public float minSpeed, maxSpeed, minForce, maxForce;
    /// <summary>Template value: the mass a pushed launch moves when it flies as a point (a body has its own).</summary>
    public float pointMass = 0.05f;

    /// <summary>Its kind, for figures and for the catalogue check.</summary>
    public virtual ProjectileKind Kind => ProjectileKind.Bullet;

    // ---- template state, taken when it is created ----
    float templateSpeed, templateAliveTime;
    int templateReflect;
    bool templateGravity, templateKinematic;
    int templateLayer;

    RigidBody? rigid;
    Collider? col;
    PooledObject? pooled;
    PhysicsWorld? world;
    bool removed;
    bool flying;                     // a point projectile has made its first step
    Vector2 pointVelocity;           // a point projectile's own velocity
    bool pointGravity;               // gravity acts on a point projectile (a pushed launch)

    /// <summary>The projectile's body; none for one that flies as a point.</summary>
    public RigidBody? body => rigid;

    /// <summary>True when it has no body: it moves itself each physics step and casts a segment along
    /// its way instead of meeting things through contacts.</summary>
    public bool FliesAsPoint => rigid == null;

    /// <summary>Its velocity, units/s (its body's, or its own when it flies as a point).</summary>
    public Vector2 Velocity
    {
        get => rigid != null ? rigid.velocity : pointVelocity;
        set
        {
            if (rigid != null) rigid.velocity = value;
            else if (float.IsFinite(value.X) && float.IsFinite(value.Y)) pointVelocity = value;
        }
    }

    /// <summary>Whether gravity acts on it (on for a pushed launch).</summary>
    public bool UseGravity
    {
        get => rigid != null ? rigid.useGravity : pointGravity;
        set { if (rigid != null) rigid.useGravity = value; else pointGravity = value; }
    }

    /// <summary>Its collider.</summary>
    public Collider? Collider => col;

    /// <summary>The pool entry of this projectile, when pooled.</summary>
    public PooledObject? Pooled => pooled ??= GetComponent<PooledObject>();

    /// <summary>True once a hit, a hazard or its end of life removed it (until it is reused).</summary>
    public bool IsRemoved => removed;

    /// <summary>The heading, a unit vector along the body's local +X.</summary>
    public Vector2 Forward
    {
        get
        {
            // asked every step, and the heading turns seldom (a ricochet, a bounce): worked out again
            // only when the angle is not the one it was worked out for
            float a = transform.Rotation;
            if (a != forwardAngle)
            {
                forwardAngle = a;
                forward = new Vector2(MathF.Cos(a), MathF.Sin(a));
            }
            return forward;
        }
    }
    float forwardAngle = float.NaN;
    Vector2 forward;

    protected internal override void Awake()
    {
        rigid = GetComponent<RigidBody>();
        col = GetComponent<Collider>();
        if (col != null)
        {
            col.contactKind |= ProjectileTags.ProjectileKind;
            col.passesThrough |= ProjectileTags.ProjectileKind | ProjectileTags.WeaponKind;
        }
        templateSpeed = speed;
        templateAliveTime = aliveTime;
        templateReflect = reflectCount;
        templateGravity = rigid?.useGravity ?? false;
        templateKinematic = rigid?.isKinematic ?? false;
        templateLayer = gameObject.Layer;
        TakeTemplate();
    }

    /// <summary>Kinds keep their own template values here.</summary>
    protected virtual void TakeTemplate() { }

    /// <summary>Kinds restore their own template values here.</summary>
    protected virtual void ResetKind() { }

    public void ForgetOthers() => shooter = null;

    public void ResetForReuse()
    {
        speed = templateSpeed;
        aliveTime = templateAliveTime;
        reflectCount = templateReflect;
        bTime = 0f;
        damage = 0f;
        shooter = null;
        callDestroy = false;
        removed = false;
        flying = false;
        bulletLaunchType = BulletLaunchType.Velocity;
        minSpeed = maxSpeed = minForce = maxForce = 0f;
        gameObject.SetLayerRecursively(templateLayer);
        if (rigid != null)
        {
            rigid.isKinematic = templateKinematic;
            rigid.useGravity = templateGravity;
            rigid.velocity = Vector2.Zero;
            rigid.angularVelocity = 0f;
        }
        pointVelocity = Vector2.Zero;
        pointGravity = false;
        if (col != null) col.enabled = true;
        ResetKind();
    }

    // ---- interface ----

    /// <summary>Arms it: the shooter's layer (so the shooter's own body never meets it), the shooter to
    /// credit, the damage, and a velocity along its heading at its speed.</summary>
    public virtual void SetBullet(float damage, IWeaponHolder? shooter)
    {
        var main = shooter?.MainBody;
        if (main != null && !main.IsDestroyed) gameObject.SetLayerRecursively(main.gameObject.Layer);
        this.shooter = shooter;
        this.damage = damage;
        Velocity = Forward * speed;
    }

    /// <summary>Sends it off: pushed by an impulse in [<paramref name="minForce"/>, <paramref name="maxForce"/>]
    /// under gravity, or at a speed in [<paramref name="minSpeed"/>, <paramref name="maxSpeed"/>].</summary>
    public void Launch(BulletLaunchType type, float minSpeed, float maxSpeed, float minForce, float maxForce)
    {
        bulletLaunchType = type;
        this.minSpeed = minSpeed;
        this.maxSpeed = maxSpeed;
        this.minForce = minForce;
        this.maxForce = maxForce;
        if (type == BulletLaunchType.Force)
        {
            UseGravity = true;
            var push = Forward * RagdollTuning.Push(GameRandom.Range(minForce, maxForce));
            if (rigid != null) rigid.AddForce(push, ForceMode.Impulse);
            else if (pointMass > 0f) pointVelocity += push / pointMass;
        }
        else speed = GameRandom.Range(minSpeed, maxSpeed);
    }

    /// <summary>Its life ends: the end-of-life effect plays where it is, and it is removed.</summary>
    public virtual void DestroyIt()
    {
        PooledEffect.Spawn(destroyPar, transform.Position, transform.Rotation, DestroyEffectSeconds, gameObject.scene);
        Remove();
    }

    /// <summary>Gone now, without any effect (back to the pool).</summary>
    public void Remove()
    {
        if (removed) return;
        removed = true;
        var p = Pooled;
        if (p != null) p.Release();
        else GameObject.Destroy(gameObject);
    }

    // ---- physics ----

    protected internal sealed override void FixedUpdate()
    {
        if (removed) return;
        PhysicsStep();
        if (!removed && rigid == null) Fly(Time.FixedDeltaTime);
    }

    /// <summary>Straight flight at <see cref="speed"/> and the life-time count.</summary>
    protected virtual void PhysicsStep()
    {
        Velocity = Forward * speed;
        if (aliveTime > 0f)
        {
            bTime += Time.FixedDeltaTime;
            if (bTime > aliveTime && !callDestroy)
            {
                callDestroy = true;
                DestroyIt();
            }
        }
    }

    /// <summary>
    /// One step of a point projectile: gravity when it acts (as it acts on a body: the velocity first,
    /// then the move), then the move as a segment from where it is. The first collider on the segment
    /// is touched where the segment meets it; a projectile still there afterwards goes on with what is
    /// left of the step: off the surface when the touch turned it, through the collider when it flew on.
    /// </summary>
    protected virtual void Fly(float dt)
    {
        var w = World;
        if (pointGravity) pointVelocity += w.Gravity * dt;
        var at = transform.Position;
        // the speed is worked out once: the way is cast at it unless a touch changed the velocity
        var startVelocity = pointVelocity;
        float startSpeed = startVelocity.Length();
        float left = startSpeed * dt;
        int mask = PhysicsLayers.CollisionMask(gameObject.Layer);
        int kind = col?.contactKind ?? ProjectileTags.ProjectileKind;
        int passes = col?.passesThrough ?? (ProjectileTags.ProjectileKind | ProjectileTags.WeaponKind);
        Collider? through = null;
        if (!flying)
        {
            // fired from inside something (a muzzle pushed into a wall): it touches that first
            flying = true;
            if (w.PathStartsInside(at, mask, kind, passes, out var inside))
            {
                var v0 = pointVelocity;
                float s0 = v0.Length();
                Touch(inside);
                Hit(new ProjectileContact(inside, at, s0 > 1e-6f ? -v0 / s0 : Vector2.Zero));
                if (removed) return;
                if (pointVelocity == v0) through = inside;
            }
        }
        for (int n = 0; n < MaxContactsPerStep && left > 1e-6f; n++)
        {
            var v = pointVelocity;
            float vLen = v == startVelocity ? startSpeed : v.Length();
            if (!(vLen > 1e-6f)) break;
            var dir = v / vLen;
            if (!w.CastPath(at, dir, left, mask, kind, passes, through, out var hit))
            {
                at += dir * left;
                left = 0f;
                break;
            }
            left -= hit.distance;
            at = hit.point;
            transform.SetPosition(at.X, at.Y);
            Touch(hit.collider);
            Hit(new ProjectileContact(hit.collider, hit.point, hit.normal));
            if (removed) return;
            if (pointVelocity == v) { through = hit.collider; continue; }   // it flew on past
            through = null;
            at += hit.normal * SurfaceGap;
        }
        transform.SetPosition(at.X, at.Y);
    }

    /// <summary>The physics of its scene (for its own casts).</summary>
    protected PhysicsWorld World => world ??= PhysicsWorld.For(gameObject.scene);

    /// <summary>What a point projectile touches learns of it.</summary>
    protected void Touch(Collider c)
    {
        c.gameObject.GetComponent<IProjectileTouch>()?.TouchedByProjectile(this);
        var rb = c.attachedRigidbody;
        if (rb != null && rb.gameObject != c.gameObject) rb.GetComponent<IProjectileTouch>()?.TouchedByProjectile(this);
    }

    protected internal sealed override void OnCollisionEnter(Collision collision)
    {
        if (removed || collision.thisCollider != col) return;
        Hit(new ProjectileContact(collision.collider, collision.point, collision.normal));
    }

    /// <summary>Ricochet off ground and bounds while it can; else hurt a part or set off a crate, then go.</summary>
    protected virtual void Hit(in ProjectileContact c)
    {
        var other = c.gameObject;
        if (reflectCount > 0 && IsBounce(other))
        {
            Explodable(c)?.Blow(shooter);
            Turn(Reflect(Forward, c.normal));
            if (rigid != null) rigid.angularVelocity = 0f;
            damage *= RicochetDamage;
            reflectCount--;
            Velocity = Forward * speed;
            return;
        }
        if (PassesThrough(c)) return;
        if (other.CompareTag(ProjectileTags.KillOnTouch)) { Remove(); return; }
        var target = Target(c);
        if (target != null) target.TakeDamage(damage, shooter, Forward * HitForce);
        else Explodable(c)?.Blow(shooter);
        PooledEffect.Spawn(hitpar, c.point, transform.Rotation, HitEffectSeconds, gameObject.scene);
        Remove();
    }

    // ---- helpers for the kinds ----

    /// <summary>Ground or arena bounds.</summary>
    protected static bool IsBounce(GameObject o) => o.CompareTag(ProjectileTags.Ground) || o.CompareTag(ProjectileTags.GameBound);

    /// <summary>The other side is a gun or a projectile (its contact is filtered out; this catches any
    /// that was made before a kind was set).</summary>
    protected static bool PassesThrough(in ProjectileContact c)
    {
        var rb = c.rigidbody;
        if (rb == null) return false;
        return rb.GetComponent<Weapon>() != null || rb.GetComponent<Bullet>() != null;
    }

    /// <summary>The body part the contact is with, if any.</summary>
    protected static IHitTarget? Target(in ProjectileContact c)
    {
        var rb = c.rigidbody;
        return rb?.GetComponent<IHitTarget>();
    }

    /// <summary>The exploding crate the contact is with, if any.</summary>
    protected static IExplodable? Explodable(in ProjectileContact c)
        => c.rigidbody?.GetComponent<IExplodable>() ?? c.gameObject.GetComponent<IExplodable>();

    /// <summary>Bounces off the surface of <paramref name="c"/> keeping its speed. A body has already been
    /// bounced by the physics; a point projectile turns its velocity and heading here.</summary>
    protected void BounceOff(in ProjectileContact c)
    {
        if (rigid != null) return;
        var v = Reflect(pointVelocity, c.normal);
        pointVelocity = v;
        if (v.LengthSquared() > 1e-12f) transform.Rotation = MathF.Atan2(v.Y, v.X);
    }

    /// <summary><paramref name="v"/> reflected about the unit normal <paramref name="n"/>.</summary>
    public static Vector2 Reflect(Vector2 v, Vector2 n)
    {
        if (n == Vector2.Zero) return -v;
        return v - 2f * Vector2.Dot(v, n) * n;
    }

    /// <summary>Turns the heading to <paramref name="direction"/>.</summary>
    protected void Turn(Vector2 direction)
    {
        float a = MathF.Atan2(direction.Y, direction.X);
        if (rigid != null && rigid.HasBody) rigid.rotation = a;
        transform.Rotation = a;
    }

    /// <summary>Every shape of the projectile drawn on the "Top" layer.</summary>
    protected internal override void Start()
    {
        var shapes = shapeScratch;
        shapes.Clear();
        gameObject.GetComponentsInChildren(shapes, includeInactive: true);
        for (int i = 0; i < shapes.Count; i++) shapes[i].sortingLayerName = SortingLayers.Top;
        shapes.Clear();
    }

    static readonly List<Renderer> shapeScratch = new(4);
}


/// <summary>One touch as a projectile handles it: the collider met, where, and the surface normal there
/// (pointing from the collider toward the projectile). Made from a physics contact for a projectile with
/// a body and from the segment cast for one flying as a point.</summary>
public readonly struct ProjectileContact
{
    public readonly Collider collider;
    public readonly Vector2 point, normal;

    public ProjectileContact(Collider collider, Vector2 point, Vector2 normal)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
    }

    /// <summary>The rigid body of the collider met, or null for static geometry.</summary>
    public RigidBody? rigidbody => collider.attachedRigidbody;

    /// <summary>The object of the collider met.</summary>
    public GameObject gameObject => collider.gameObject;
}
