namespace Brawnix.Data;

/// <summary>
/// The one table of values set by this ragdoll's mass scale. The game's records give pushes in force
/// units (impulses, forces) for fighters of about <see cref="ReferenceMass"/> mass units; our stickman
/// weighs <see cref="FighterMass"/> (the template's thirteen bodies), so the same push would throw ours
/// five times as fast. The rule: every impulse or force from the records is multiplied by
/// <see cref="Scale"/> = <see cref="FighterMass"/> / <see cref="ReferenceMass"/>. Accelerations and
/// velocity changes (walking, jumping, the standing lift, the punch's drive, the turning) do not depend
/// on mass and are not scaled. Weapons' recoil and blast pushes follow the same rule, which is why the
/// table sits with the game's data, below the weapons, the stickman and the arena that all read it.
///
/// Each entry says which record value it comes from and how.
/// </summary>
public static class RagdollTuning
{
    /// <summary>Mass of one fighter, mass units: the sum of the template's bodies
    /// (hip 2, torso 3, head 1, arms 2 × (0.6 + 0.5 + 0.2), legs 2 × (1.2 + 1)).</summary>
    public const float FighterMass = 13f;
    /// <summary>Mass of the fighter the recorded pushes were made for, mass units.</summary>
    public const float ReferenceMass = 65f;
    /// <summary>The rule: recorded impulses and forces × this (13 / 65 = 0.2).</summary>
    public const float Scale = FighterMass / ReferenceMass;

    // ---- weapons held and dropped ----

    /// <summary>A dropped gun's toss, impulse: the record's 50 × <see cref="Scale"/> = 10, which lifts the
    /// 1.2-unit pistol at about 8 units/s, a short hop that clears the thrower.</summary>
    public const float DropImpulse = 50f * Scale;
    /// <summary>A dropped gun's push up, force (one step's worth): the record's 10 × <see cref="Scale"/> = 2.</summary>
    public const float DropForce = 10f * Scale;
    // A gun's mass is in its weapon record (body.mass). The rule for it: about a tenth to a quarter of
    // the fighter (the pistol's 1.2 is FighterMass × 0.092), light enough that carrying it does not drag
    // the walk, heavy enough that the hold pull does not fling it.
    /// <summary>Recoil impulse on the holder's recoil body per shot: the record's 20 × <see cref="Scale"/> = 4
    /// (on the 3-unit torso a kick of 1.3 units/s; the record's 20 would be 6.7 on the torso and 14–17 on
    /// the pistol itself, several times walking speed).</summary>
    public const float RecoilPerShot = 20f * Scale;
    /// <summary>Recoil impulse per round of a burst: the record's 30 × <see cref="Scale"/> = 6.</summary>
    public const float RecoilPerBurstRound = 30f * Scale;

    // ---- not from the mass rule (written here so nobody scales them twice) ----

    /// <summary>Hold pull gain on a held gun, acceleration per unit of distance per second of frame. An
    /// acceleration, so the mass rule does not apply. At 60 frames a second the pull is gain / 60 per unit
    /// of distance, and gravity (9.81) balances it that far below the hold point: the record's 100 gives
    /// 5.9 (gravity wins, the gun hangs at the hip); 2000 gives 0.3, and the gun rides at chest height.</summary>
    public const float HoldPull = 2000f;
    /// <summary>Push of a fist's strike per unit of the strike force (15 × 75 = 1125): the record leaves it
    /// to the template. Half of 1125 × this is an impulse on the one part struck; set so the struck
    /// torso (3 units) gains 0.5 × 1125 × 0.01 / 3 ≈ 1.9 units/s, a visible shove below walking speed.</summary>
    public const float FistStrikeMultiplier = 0.01f;
    /// <summary>The knee's strike push, as above: 1.2 × the fist's (≈ 2.25 units/s on the torso).</summary>
    public const float KneeStrikeMultiplier = 0.012f;
}
