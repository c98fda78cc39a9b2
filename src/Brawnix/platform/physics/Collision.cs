using Microsoft.Xna.Framework;

namespace Brawnix.Platform.Physics;

/// <summary>How a force or torque vector is applied.</summary>
public enum ForceMode
{
    /// <summary>A force over the coming physics step: Δv = F / m · dt (mass-dependent).</summary>
    Force,
    /// <summary>An acceleration over the coming physics step: Δv = a · dt (mass-independent).</summary>
    Acceleration,
    /// <summary>An instant impulse: Δv = J / m (mass-dependent).</summary>
    Impulse,
    /// <summary>An instant change of velocity: Δv = v (mass-independent).</summary>
    VelocityChange,
}

/// <summary>
/// One contact as a collision callback sees it, from the side of the component's own collider.
/// A value copied out of the contact buffer: keeping it is safe, it never changes afterwards.
/// </summary>
public readonly struct Collision
{
    readonly Vector2 point0, point1;

    internal Collision(Collider self, Collider other, Vector2 normal, Vector2 p0, Vector2 p1, int count, Vector2 relativeVelocity)
    {
        thisCollider = self;
        collider = other;
        this.normal = normal;
        point0 = p0;
        point1 = p1;
        contactCount = count;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>Our own collider (on the object receiving the callback or one of its children).</summary>
    public readonly Collider thisCollider;

    /// <summary>The collider we touched.</summary>
    public readonly Collider collider;

    /// <summary>The rigid body of the collider we touched, or null for static geometry (walls, ground).</summary>
    public RigidBody? rigidbody => collider.attachedRigidbody;

    /// <summary>The object of the collider we touched.</summary>
    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.gameObject.transform;

    /// <summary>Unit contact normal, pointing from the other collider toward ours (resting on the
    /// ground it is (0, 1)).</summary>
    public readonly Vector2 normal;

    /// <summary>Number of contact points (1 or 2).</summary>
    public readonly int contactCount;

    /// <summary>The first contact point, world units.</summary>
    public Vector2 point => point0;

    /// <summary>Contact point <paramref name="i"/> (0 or 1), world units.</summary>
    public Vector2 GetPoint(int i) => i == 1 && contactCount > 1 ? point1 : point0;

    /// <summary>Velocity of the other body's surface minus ours, at the first contact point, in units
    /// per second. For collision-begin it is taken before the impact is resolved: a body falling onto
    /// the ground at 5 u/s sees (0, 5).</summary>
    public readonly Vector2 relativeVelocity;

    /// <summary>Length of <see cref="relativeVelocity"/>, units per second.</summary>
    public float relativeSpeed => relativeVelocity.Length();
}

/// <summary>The result of a ray cast.</summary>
public struct RaycastHit
{
    /// <summary>Where the ray met the collider, world units.</summary>
    public Vector2 point;
    /// <summary>The surface normal at <see cref="point"/> (unit length, facing the ray's origin side).</summary>
    public Vector2 normal;
    /// <summary>Distance from the ray's origin to <see cref="point"/>, world units.</summary>
    public float distance;
    public Collider collider;

    public readonly RigidBody? rigidbody => collider?.attachedRigidbody;
    public readonly Transform? transform => collider?.gameObject.transform;
    public readonly GameObject? gameObject => collider?.gameObject;
}

/// <summary>What the contact buffer holds for one event until it is dispatched after the step.</summary>
internal struct ContactEvent
{
    public enum Kind : byte { Begin, Stay, Trigger }

    public Kind kind;
    public Collider a, b;
    /// <summary>Engine normal, pointing from a toward b.</summary>
    public Vector2 normal;
    public Vector2 p0, p1;
    public int count;
    /// <summary>Velocity of a's point minus b's point at p0.</summary>
    public Vector2 relativeAB;
}
