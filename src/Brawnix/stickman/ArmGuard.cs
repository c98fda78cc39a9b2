using Brawnix.Platform;
using Brawnix.Platform.Physics;

namespace Brawnix.Stickman;

/// <summary>
/// The fighter's guard: springs at the shoulders and elbows hold the arms up in front of the chest while
/// the stickman is up, instead of letting them hang straight along the body. Each arm has its own pose
/// (the lead arm reaches further, the rear arm stays close to the chin), so the two read apart in the
/// side view. The springs only pull toward target angles; the bodies themselves are never moved.
///
/// They let go where something else owns the arms: both arms while a punch runs (the punch drives a
/// fist along the aim) and until its cooldown is over, the holding arm while a gun is pinned to its
/// hand (the hand follows the pin), everything while dead (limp) or frozen. While walking the guard is lighter,
/// so the step cycle's arm swing still shows; in the air the arms fly loose. It comes back gradually.
///
/// Angles in degrees as the hinges measure them for a figure facing +X (child minus parent,
/// counter-clockwise: a positive shoulder swings the arm forward, a positive elbow lifts the forearm
/// toward the chest); facing −X the targets change sign with the figure. Checked every frame, no
/// allocations.
/// </summary>
public sealed class ArmGuard : Component
{
    /// <summary>The arm with the gun's pin: index 1 of the arrays below (the right arm).</summary>
    public const int HoldingArm = 1;

    public CharacterInformation? info;
    /// <summary>Set by the stickman template: the gait; the guard is lighter while it runs.</summary>
    public CharacterStep? step;
    /// <summary>Set by the stickman template: the attack and the hold; punches and a held gun take the arms over.</summary>
    public CharacterFighting? fighting;
    /// <summary>Set by the stickman template: shoulder and elbow hinges, index 0 the left arm, 1 the right arm.</summary>
    public HingeJoint[] shoulders = Array.Empty<HingeJoint>(), elbows = Array.Empty<HingeJoint>();
    /// <summary>Target angles per arm (index as above), degrees, facing +X.</summary>
    public float[] shoulderTargets = Array.Empty<float>(), elbowTargets = Array.Empty<float>();
    /// <summary>Shoulder and elbow springs, torque per radian away from the target, and their dampers, per rad/s.</summary>
    public float shoulderSpring, shoulderDamper, elbowSpring, elbowDamper;
    /// <summary>Share of the springs kept while walking (0 lets the arms swing free, 1 the full guard).</summary>
    public float walkingShare = 0.5f;
    /// <summary>Off the ground longer than <see cref="airRelease"/> seconds (a jump counts at once) the
    /// springs keep <see cref="airShare"/>: the arms fly loose and the landing is not braced stiff-armed.</summary>
    public float airShare = 0f, airRelease = 0.2f;
    /// <summary>How fast the guard comes back, share of full strength per second: after a landing, the
    /// end of a walk or a punch the arms rise over about a second instead of jerking the body, which
    /// would delay its settling on its feet. Letting go is immediate.</summary>
    public float rampRate = 1f;
    /// <summary>After a punch begins the arms stay free this long, seconds: the punch, its follow-through
    /// and the rest of the punch cooldown, so through a flurry the guard never comes partly back between
    /// punches. A guard returning for the last moments of each cooldown lifts the spent arms back up in
    /// front of the chest, and at the edge of the reach they come to rest over the other fighter's raised
    /// forearms; a punch thrown from there touches at once and never reaches the strike speed. Left free,
    /// the arms hang, and each punch swings up from below with room to build speed.</summary>
    public float punchRelease = CharacterFighting.PunchCooldown + 0.1f;

    /// <summary>Current share of the full guard, 0…1.</summary>
    float strength;

    protected internal override void Update()
    {
        var hub = info;
        bool up = hub != null && hub.isAlive && hub.isFallen > 0f && !hub.freeze;
        bool punching = fighting != null && fighting.sincePunch < punchRelease;
        bool holding = fighting != null && fighting.hasWeapon;
        float wanted = !up || punching ? 0f
            : hub!.sinceGrounded > airRelease ? airShare
            : step != null && step.running ? walkingShare : 1f;
        // gradual on the way up, at once on the way down
        strength = wanted < strength ? wanted : MathF.Min(wanted, strength + rampRate * Time.DeltaTime);
        float share = strength;
        float facing = hub != null && hub.facing < 0 ? -1f : 1f;

        for (int arm = 0; arm < shoulders.Length || arm < elbows.Length; arm++)
        {
            bool on = share > 0f && !(holding && arm == HoldingArm);
            Set(arm < shoulders.Length ? shoulders[arm] : null, on, share * shoulderSpring, share * shoulderDamper,
                facing * Target(shoulderTargets, arm));
            Set(arm < elbows.Length ? elbows[arm] : null, on, share * elbowSpring, share * elbowDamper,
                facing * Target(elbowTargets, arm));
        }
    }

    static float Target(float[] targets, int arm) => arm < targets.Length ? targets[arm] : 0f;

    static void Set(HingeJoint? j, bool on, float spring, float damper, float target)
    {
        if (j == null || j.IsDestroyed) return;
        j.useSpring = on && (spring > 0f || damper > 0f);
        j.spring = spring;
        j.damper = damper;
        j.targetAngle = target;
    }
}
