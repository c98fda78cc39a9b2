using Brawnix.Platform;
using Brawnix.Platform.Rendering;

namespace Brawnix.Weapons;

/// <summary>
/// The drawn blast of a beam weapon: while the weapon's blast is live (a tenth of a second per trigger
/// pull) a bright line from the muzzle to the first thing in the way, at most to the far end of the
/// blast's box; otherwise nothing. The ray and the line are a <see cref="Laser"/>'s, cast here only while
/// the blast is on (the laser's own per-frame cast stays off).
/// </summary>
public sealed class Beam : Component
{
    /// <summary>The gun whose blast it draws.</summary>
    public Weapon? weapon;
    /// <summary>The ray and its line.</summary>
    public Laser? laser;

    /// <summary>True while the line is drawn.</summary>
    public bool Shown => laser?.laserbeam is { enabled: true };

    protected internal override void Start()
    {
        if (laser != null) laser.enabled = false;
        Show(false);
    }

    protected internal override void LateUpdate()
    {
        bool live = weapon != null && !weapon.IsDestroyed && weapon.BlastLive;
        if (live) laser?.Cast();
        Show(live);
    }

    void Show(bool on)
    {
        var line = laser?.laserbeam;
        if (line != null && line.enabled != on) line.enabled = on;
    }
}
