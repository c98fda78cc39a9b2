using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix.Arena;

/// <summary>
/// Kicks the camera rig when something heavy happens (explosions, jumps, punches) and lets a spring
/// bring it back. It sits on the camera rig, which carries a <see cref="RigidBody"/> (no colliders,
/// no gravity: the rig floats); the camera hangs below the rig, so moving the rig moves the picture.
/// One instance per scene, registered with the scene's services: a second one destroys its own
/// object. A rig without a rigid body keeps the same motion itself (a scene built without physics).
///
/// Every physics step: in slow motion and pause the velocity bleeds off by 5 % a step, and a damped spring
/// (<see cref="springFrequency"/>, <see cref="springDamping"/>) pulls the rig back to where it started.
/// With the values below a unit kick (5 u/s) peaks 0.12 units out (8 pixels at 720 lines) after
/// 0.07 s and is back within 0.01 units after 0.27 s; an explosion's kick of 20 u/s peaks at 0.46.
/// </summary>
public sealed class CameraShakeController : Component
{
    /// <summary>The active scene's camera shake, or none.</summary>
    public static CameraShakeController? Instance => Scene.Active?.Services.Get<CameraShakeController>();

    /// <summary>Root of the menu's demo fight: while it is active, shakes are ignored. Set by
    /// the menu backdrop when it is built (its visual root).</summary>
    public GameObject? menuBackdrop;

    /// <summary>Angular frequency of the return spring, radians per second.</summary>
    public float springFrequency = 14f;

    /// <summary>Damping ratio of the return spring (1 = critical; below 1 it overshoots a little).</summary>
    public float springDamping = 0.7f;

    /// <summary>The rigid body on the same object, taken when it starts (none: the rig moves itself).</summary>
    public RigidBody? rig;

    Vector2 ownVelocity;
    Vector2 restPosition;
    bool hasRest;

    /// <summary>The rig's velocity in the play plane, world units per second.</summary>
    public Vector2 Velocity
    {
        get => rig != null ? rig.velocity : ownVelocity;
        set { if (rig != null) rig.velocity = value; else ownVelocity = value; }
    }

    /// <summary>How far the rig is from rest, world units.</summary>
    public Vector2 Offset => hasRest ? transform.Position - restPosition : Vector2.Zero;

    protected internal override void Awake()
    {
        var registered = gameObject.scene.Services.Get<CameraShakeController>();
        if (registered != null && registered != this && !registered.IsDestroyed)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        gameObject.scene.Services.Set(this);
        var fighters = FighterEvents.Of(gameObject.scene);
        fighters.OnJumped += OnFighterJumped;
        fighters.OnAttacked += OnFighterAttacked;
        WeaponEvents.Of(gameObject.scene).OnExplosion += OnExplosion;
        listening = true;
    }

    bool listening;

    /// <summary>A jump kicks the picture down.</summary>
    void OnFighterJumped(CharacterInformation? fighter) => AddShake(new Vector2(0f, -1f));

    /// <summary>A shot or a punch kicks the picture back against the aim.</summary>
    void OnFighterAttacked(CharacterInformation? fighter, Vector2 aim) => AddShake(-aim);

    /// <summary>A blast kicks the picture up.</summary>
    void OnExplosion(Vector2 position, Vector2 kick) => AddShake(kick);

    protected internal override void Start()
    {
        rig = GetComponent<RigidBody>();
        if (rig != null)
        {
            rig.maxAngularVelocity = 10000f;
            rig.useGravity = false;   // gravity would sag the camera by g / ω² against the spring
        }
        restPosition = transform.Position;
        hasRest = true;
    }

    protected internal override void OnDestroy()
    {
        gameObject.scene.Services.Remove(this);
        if (!listening) return;
        var fighters = FighterEvents.Of(gameObject.scene);
        fighters.OnJumped -= OnFighterJumped;
        fighters.OnAttacked -= OnFighterAttacked;
        WeaponEvents.Of(gameObject.scene).OnExplosion -= OnExplosion;
    }

    protected internal override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        if (Time.TimeScale < 1f)
        {
            Velocity *= 0.95f;
            if (rig != null) rig.angularVelocity *= 0.95f;
        }
        // The camera only ever looks along the depth axis in the plane, so the turning spring that
        // would bring it back to that direction has nothing to do.
        if (!hasRest) return;
        // Return spring, as an acceleration over the step.
        var x = transform.Position - restPosition;
        float w = springFrequency;
        var accel = -w * w * x - 2f * springDamping * w * Velocity;
        if (rig != null)
        {
            rig.AddForce(accel, ForceMode.Acceleration);
            return;
        }
        // No body: integrate as the physics engine would (velocity first, then position).
        ownVelocity += accel * dt;
        transform.Position += ownVelocity * dt;
    }

    /// <summary>
    /// Kicks the rig by <paramref name="direction"/> given as a world direction (x depth, y up, z the
    /// arena's horizontal axis). Its strength is kept but the depth part is turned into the play plane;
    /// a kick straight along the depth axis does nothing. From rest a kick changes the rig's velocity
    /// by 5 × |direction|; while the rig moves faster than 0.1 u/s, a new kick is weakened in proportion.
    /// </summary>
    public void AddShake(Vector3 direction)
    {
        if (menuBackdrop != null && menuBackdrop.activeInHierarchy) return;
        var v = direction * 0.01f * 5f;
        float m = v.Length();
        var plane = new Vector2(v.Z, v.Y);   // world z → plane X, y → plane Y
        float len = plane.Length();
        if (!(len > 0f) || !float.IsFinite(m)) return;
        plane *= m / len;

        float s = Velocity.Length();
        float f = 1f;
        if (s > 0f && 10f * s > 1f) f = 1f / (10f * s);
        if (rig != null) rig.AddForce(plane * f * 100f, ForceMode.VelocityChange);
        else ownVelocity += plane * f * 100f;
    }

    /// <summary>Kicks the rig by a direction in the play plane (X horizontal, Y up).</summary>
    public void AddShake(Vector2 planeDirection) => AddShake(new Vector3(0f, planeDirection.Y, planeDirection.X));
}
