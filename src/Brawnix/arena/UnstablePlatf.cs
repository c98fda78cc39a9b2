using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Weapons;

namespace Brawnix.Arena;

/// <summary>
/// A crumbling platform: it hangs in place (its rigid body held kinematic) until a fighter's part or a
/// projectile lands on it, then gives way <see cref="DropDelay"/> of game time later and falls. Further
/// touches meanwhile, and after, change nothing until the platform is enabled again. The arena's
/// slide-in leaves it held. It creaks (<see cref="SoundId.Crumble"/>) as it starts to give way.
/// </summary>
public sealed class UnstablePlatf : Component, IProjectileTouch
{
    /// <summary>Game seconds from the first touch to the fall.</summary>
    public const float DropDelay = 0.8f;
    /// <summary>Volume of the creak when it starts to give way.</summary>
    public const float CrumbleVolume = 0.6f;

    /// <summary>True from the first touch on (until the platform is enabled again).</summary>
    public bool tryingToDrop;

    /// <summary>Raised when it is touched and starts to give way (for its shaking and creak).</summary>
    public event Action? OnCrumble;

    RigidBody? rig;
    Action? giveWay;
    const string GiveWayCall = nameof(GiveWay);

    RigidBody? Rig => rig ??= GetComponent<RigidBody>();

    protected internal override void OnEnable()
    {
        tryingToDrop = false;
        if (Rig != null) Rig.isKinematic = true;
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        if (tryingToDrop || !Crumbles(collision)) return;
        Crumble();
    }

    /// <summary>A bullet or a missile (no body of its own, so no contact) landed on it.</summary>
    public void TouchedByProjectile(IProjectile projectile)
    {
        if (tryingToDrop || !isActiveAndEnabled) return;
        Crumble();
    }

    static bool Crumbles(Collision collision)
    {
        if (HazardForces.PartOf(collision.collider) != null) return true;
        var body = collision.rigidbody;
        return collision.gameObject.GetComponent<IProjectile>() != null || (body != null && body.GetComponent<IProjectile>() != null);
    }

    // the call is made with the platform, so a touch in the fight makes nothing new
    protected internal override void Awake() => giveWay = GiveWay;

    /// <summary>It creaks and shakes, and gives way <see cref="DropDelay"/> later.</summary>
    void Crumble()
    {
        tryingToDrop = true;
        Sounds.Play(SoundId.Crumble, CrumbleVolume, transform.Position);
        OnCrumble?.Invoke();
        Invoke(GiveWayCall, giveWay ??= GiveWay, DropDelay);
    }

    void GiveWay()
    {
        if (Rig == null) return;
        Rig.isKinematic = false;
        Rig.WakeUp();
    }

    protected internal override void OnDisable() => CancelInvoke(GiveWayCall);
}
