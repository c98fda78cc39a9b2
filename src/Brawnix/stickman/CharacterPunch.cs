using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Brawnix.Stickman;

/// <summary>
/// Turns the collisions of one striking limb (a fist, or the left knee) into damage. A contact counts
/// when it is fast enough, while the punch is live and this limb is the one striking: a part of another
/// stickman takes the hand damage and a push along the aim; anything without a rigid body (a wall, the
/// ground) ends the punch and restarts the punch cooldown.
///
/// Life: when created it finds the stickman's fighting component and hub.
/// </summary>
public sealed class CharacterPunch : Component
{
    /// <summary>Contacts slower than this do nothing, units per second.</summary>
    public const float MinimumStrikeSpeed = 5f;
    /// <summary>With a punch shorter than 1 s, a strike counts only this long after the punch began, seconds.</summary>
    public const float ShortPunchWindow = 0.2f;
    /// <summary>Push of a strike per unit of <see cref="forceMultiplier"/>: 15 × 75, force units.</summary>
    public const float StrikeForce = 15f * 75f;

    /// <summary>Set by the stickman template: the stickman's aim.</summary>
    public AimHelper? aimHelper;
    public CharacterFighting? fighting;
    public CharacterInformation? info;
    /// <summary>Set by the stickman template: scales the push of this limb's strikes.</summary>
    public float forceMultiplier = 1f;
    /// <summary>This limb is the one striking in the current punch.</summary>
    public bool isSetPunch;

    /// <summary>Raised with the part struck, each time a strike of this limb deals its damage.</summary>
    public event Action<CharacterPart>? OnStrike;

    protected internal override void Awake()
    {
        fighting ??= GetComponentInParent<CharacterFighting>();
        info ??= GetComponentInParent<CharacterInformation>();
        aimHelper ??= fighting?.aimHelper;
    }

    /// <summary>True while a strike of this limb would count (the punch's timing rule and this limb striking).</summary>
    public bool IsLive
    {
        get
        {
            var f = fighting;
            if (f == null || !isSetPunch) return false;
            if (f.punchTime < 1f) return f.sincePunch <= ShortPunchWindow;
            if (f.punchTime > 1f) return f.isSwinging;
            return true;
        }
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        if (collision.relativeSpeed < MinimumStrikeSpeed) return;
        if (!IsLive) return;
        var f = fighting!;

        var body = collision.rigidbody;
        if (body == null)
        {
            f.stopHit = true;
            f.sincePunch = 0f;
            return;
        }
        if (info == null || !info.isAlive) return;
        var part = body.GetComponent<CharacterPart>();
        if (part == null) return;
        var aim = aimHelper != null ? aimHelper.Value : Vector2.Zero;
        part.TakeDamage(MatchRules.HandDamage, info, aim * (forceMultiplier * StrikeForce));
        OnStrike?.Invoke(part);
    }
}
