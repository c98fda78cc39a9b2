using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brawnix.Arena;

/// <summary>
/// A turret that keeps a beam on: every frame a ray leaves its muzzle, pointing away from the turret,
/// and the beam runs to the first thing it meets within <see cref="maxLaserDistance"/>. A fighter's
/// part in the beam takes <see cref="HitDamage"/> every frame (its health counts one such hit in each
/// 0.1 s). A beam that meets nothing is drawn <see cref="MissLength"/> long from the turret itself,
/// whatever its reach.
/// </summary>
public sealed class LaserTurret : Component
{
    /// <summary>Damage to the first part in the beam, every frame.</summary>
    public const float HitDamage = 3f;
    /// <summary>Length of a beam that hits nothing, from the turret's position, world units.</summary>
    public const float MissLength = 50f;

    /// <summary>The drawn beam (two points).</summary>
    public LineRenderer? laserbeam;
    /// <summary>The muzzle: the beam leaves from here.</summary>
    public Transform? startRaycastPoint;
    /// <summary>Marker at the end of the beam.</summary>
    public Transform? endLaser;
    /// <summary>The last cast's hit (its collider is null when it met nothing).</summary>
    public RaycastHit hit;
    /// <summary>Reach of the ray, world units.</summary>
    public float maxLaserDistance = 12f;
    /// <summary>The last cast's origin and unit direction.</summary>
    public (Vector2 origin, Vector2 direction) ray;

    protected internal override void Update()
    {
        if (startRaycastPoint == null) return;
        var start = startRaycastPoint.Position;
        var d = start - transform.Position;
        if (d.LengthSquared() < 1e-12f) return;
        d.Normalize();
        ray = (start, d);

        bool met = Physics.Raycast(start, d, maxLaserDistance, Physics.DefaultRaycastLayers, out hit);
        if (!met) hit = default;
        var end = met ? hit.point : transform.Position + d * MissLength;
        if (endLaser != null) endLaser.Position = end;
        if (laserbeam != null)
        {
            laserbeam.positionCount = 2;
            laserbeam.SetPosition(0, start);
            laserbeam.SetPosition(1, end);
        }
        if (met) HazardForces.PartOf(hit.collider)?.TakeDamage(HitDamage, null, d);
    }
}
