using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Brawnix.Stickman;

/// <summary>
/// A ground sensor on one body part of a stickman (the lower legs, hands and head). Every contact with a
/// surface tagged "Ground" is classified by the angle between world up and its normal: up to 75° it
/// is ground (the part is grounded, at the contact point), above 75° and up to 95° it is a wall (the
/// hub remembers the wall's normal), steeper than that (an overhang, a ceiling) it is ignored.
///
/// Each physics step, before contacts are reported, a part that touched ground in the previous step
/// keeps its grounded flag once more; without a new contact it drops on the step after.
/// </summary>
public sealed class PartCheckCollision : Component
{
    /// <summary>Largest angle from up, degrees, at which a contact counts as ground.</summary>
    public const float GroundAngle = 75f;

    /// <summary>Largest angle from up, degrees, at which a contact counts as a wall.</summary>
    public const float WallAngle = 95f;

    // contact normals are unit vectors made in single precision: an angle a few millionths of a
    // degree past a threshold is the threshold
    const double AngleTolerance = 1e-3;

    public bool isGrounded;
    /// <summary>Point of the latest ground contact, world units.</summary>
    public Vector2 collisionPosition;
    /// <summary>Set by a ground contact, consumed by the next physics step.</summary>
    public bool JustSwitched;
    /// <summary>Set by the stickman template: the owning stickman's hub.</summary>
    public CharacterInformation? info;

    protected internal override void FixedUpdate()
    {
        if (JustSwitched) JustSwitched = false;
        else isGrounded = false;
    }

    protected internal override void OnCollisionEnter(Collision collision) => Classify(in collision);

    protected internal override void OnCollisionStay(Collision collision) => Classify(in collision);

    void Classify(in Collision c)
    {
        if (!IsGround(c)) return;
        var n = c.normal;
        float len = n.Length();
        if (!(len > 0f)) return;
        double angle = Math.Acos(Math.Clamp(n.Y / (double)len, -1.0, 1.0)) * (180.0 / Math.PI);
        if (angle > WallAngle + AngleTolerance) return;
        if (angle <= GroundAngle + AngleTolerance)
        {
            JustSwitched = true;
            isGrounded = true;
            collisionPosition = c.point;
        }
        else if (info != null)
        {
            info.sinceWall = 0f;
            info.wallNormal = n / len;
        }
    }

    /// <summary>The touched collider's object, or the object of the body it belongs to, is "Ground".</summary>
    static bool IsGround(in Collision c)
    {
        if (c.gameObject.CompareTag(Tags.Ground)) return true;
        var rb = c.rigidbody;
        return rb != null && rb.gameObject.CompareTag(Tags.Ground);
    }
}
