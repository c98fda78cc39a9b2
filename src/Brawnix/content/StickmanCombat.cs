using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Content;

/// <summary>
/// The fighting half of the stickman template: health with the bar over the head, a damageable part on
/// every body, the attack with its punching limbs, the aim and the hold point. Called by the template on
/// the still inactive tree, after the bodies exist.
///
///   Stickman                 + CharacterHealth, CharacterFighting (and the particle effects if missing)
///     … every body           + CharacterPart (the head's counts as a head)
///     LeftHand, RightHand    + CharacterPunch;  RightHand → HoldPosition (where a picked-up gun sits)
///     LeftKnee               + CharacterPunch (the knee strike)
///     Torso → AimHelper      the aim's origin at the shoulders → AimTarget; Torso → AimPosition
///     HealthBar              the head's bar
///
/// Tuning, in world units and seconds: a punch lasts 0.3 s with the force curve below; a fist reaches
/// about 8–12 units/s relative to a standing target, enough for the 5 units/s a strike needs.
/// </summary>
public static class StickmanCombat
{
    /// <summary>Punch acceleration gain (times the hand or knee multiplier, the step length and the curve).</summary>
    public const float PunchForce = 14000f;
    /// <summary>Length of a punch, seconds.</summary>
    public const float PunchTime = 0.3f;
    /// <summary>Push of a fist's and the knee's strikes per unit of the strike force (1125), from the
    /// ragdoll's tuning table (<see cref="RagdollTuning"/>).</summary>
    public const float FistForceMultiplier = RagdollTuning.FistStrikeMultiplier, KneeForceMultiplier = RagdollTuning.KneeStrikeMultiplier;
    /// <summary>The reach of a standing punch, world units between the two torsos' centres: within it a
    /// standing fighter's punch at a standing fighter lands (it meets the guard arms or the body), either
    /// facing. A computer fighter closes to within this before it punches.</summary>
    public const float PunchRange = 1.1f;
    /// <summary>How far from the aim's origin a stick puts the target, world units.</summary>
    public const float AimAccuracy = 2f;
    /// <summary>Height of the aim's origin above the feet (the shoulders).</summary>
    public const float AimHeight = 1.45f;

    /// <summary>Force over the punch: up at once, held through the blow, gone by its end.</summary>
    public static LinearCurve PunchCurve() => new((0f, 1f), (0.55f, 1f), (0.8f, 0.3f), (1f, 0f));

    static readonly string[] PartNames =
    {
        "Hip", "Torso", "Head", "LeftLeg", "LeftKnee", "RightLeg", "RightKnee",
        "LeftArm", "LeftElbow", "LeftHand", "RightArm", "RightElbow", "RightHand",
    };

    /// <summary>
    /// Adds the fighting components to a stickman tree built by the template (bodies named as there).
    /// The tree must still be inactive, so everything wakes together; returns the health component.
    /// </summary>
    public static CharacterHealth Build(GameObject root, CharacterInformation hub)
    {
        var torso = Body(root, "Torso");
        var leftHand = Body(root, "LeftHand");
        var rightHand = Body(root, "RightHand");
        var leftKnee = Body(root, "LeftKnee");

        if (root.GetComponent<CharacterParticles>() == null) StickmanEffects.Build(root, torso.transform);

        var health = root.AddComponent<CharacterHealth>();
        var fighting = root.AddComponent<CharacterFighting>();

        for (int i = 0; i < PartNames.Length; i++)
        {
            var body = root.FindDescendant(PartNames[i]);
            if (body?.GetComponent<RigidBody>() == null) continue;
            var part = body.AddComponent<CharacterPart>();
            part.isHead = PartNames[i] == "Head";
        }

        // ---- aim: origin and hold anchor at the shoulders, riding on the torso ----
        float shoulder = AimHeight - torso.transform.LocalPosition.Y;
        var helperObject = new GameObject("AimHelper", torso.gameObject);
        helperObject.transform.LocalPosition = new Vector2(0f, shoulder);
        var aim = helperObject.AddComponent<AimHelper>();
        var target = new GameObject("AimTarget", helperObject);
        target.transform.LocalPosition = new Vector2(AimAccuracy, 0f);   // straight ahead as built
        var anchor = new GameObject("AimPosition", torso.gameObject);
        anchor.transform.LocalPosition = new Vector2(0f, shoulder);
        aim.aimTarget = target.transform;
        aim.aimPosition = anchor.transform;
        aim.aimAccuracy = AimAccuracy;

        var hold = new GameObject("HoldPosition", rightHand.gameObject);

        // ---- punching limbs ----
        var leftPunch = leftHand.gameObject.AddComponent<CharacterPunch>();
        var rightPunch = rightHand.gameObject.AddComponent<CharacterPunch>();
        var kneePunch = leftKnee.gameObject.AddComponent<CharacterPunch>();
        leftPunch.forceMultiplier = rightPunch.forceMultiplier = FistForceMultiplier;
        kneePunch.forceMultiplier = KneeForceMultiplier;
        leftPunch.aimHelper = rightPunch.aimHelper = kneePunch.aimHelper = aim;

        fighting.aimHelper = aim;
        fighting.leftHand = leftHand;
        fighting.rightHand = rightHand;
        fighting.leftKnee = leftKnee;
        fighting.torso = torso;
        fighting.holdPosition = hold.transform;
        fighting.info = hub;
        fighting.punchForce = PunchForce;
        fighting.punchTime = PunchTime;
        fighting.punchCurve = PunchCurve();

        health.info = hub;
        health.fighting = fighting;
        health.hpGroup = HealthBar.Create(root, hub.headTransform);
        return health;
    }

    static RigidBody Body(GameObject root, string name)
        => root.FindDescendant(name)?.GetComponent<RigidBody>()
           ?? throw new InvalidOperationException($"stickman template: body '{name}' is missing");
}
