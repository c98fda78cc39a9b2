namespace Brawnix.Data;

/// <summary>
/// The one table of values set by this ragdoll's mass scale, and the one rule every push of the game
/// follows. The game's records (the weapon catalogue, the arena files and the values below) write pushes
/// as impulses or forces for a fighter of <see cref="ReferenceMass"/> mass units; our stickman weighs
/// <see cref="FighterMass"/> (the template's thirteen bodies), so the same push would throw ours five
/// times as fast.
///
/// The rule: every impulse or force from a record reaches our bodies × <see cref="Scale"/> =
/// <see cref="FighterMass"/> / <see cref="ReferenceMass"/> (<see cref="Push"/>). That covers a gun's recoil
/// on itself and on its holder, a fan's extra kick, a thrown gun's toss, a pushed launch, a projectile's
/// hit on a part, a fist's strike, a blast's push on every body in reach and a hazard's fling. A push
/// meant to move a whole fighter (a saw's fling) is that scaled push shared out by mass
/// (<see cref="FighterShare"/>): each part gets its own mass's share of the fighter, so every part changes
/// speed alike and the figure is thrown as one instead of losing a limb; a body as heavy as a fighter or
/// heavier gets all of it. A push on one body (a recoil, a hit, a blast) is not shared: the light limbs
/// fly further than the torso.
///
/// Accelerations and velocity changes (walking, jumping, the standing lift, the punch's drive, the
/// turning, the hold pull) do not depend on mass and are not scaled. The table sits with the game's
/// data, below the weapons, the stickman and the arena that all read it. Each entry says which record
/// value it comes from and how.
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
    /// <summary>The smallest share of a whole-fighter push any body gets.</summary>
    public const float MinShare = 0.01f;

    /// <summary>A recorded impulse or force as our bodies get it: × <see cref="Scale"/>.</summary>
    public static float Push(float recorded) => recorded * Scale;

    /// <summary>The share of a push on a whole fighter that a body of <paramref name="mass"/> gets:
    /// clamp(mass / <see cref="FighterMass"/>, <see cref="MinShare"/>, 1).</summary>
    public static float FighterShare(float mass) => Math.Clamp(mass / FighterMass, MinShare, 1f);

    // ---- weapons held and dropped ----

    /// <summary>A dropped gun's toss, impulse: the record's 50 × <see cref="Scale"/> = 10, which lifts the
    /// 1.2-unit pistol at about 8 units/s, a short hop that clears the thrower.</summary>
    public const float DropImpulse = 50f * Scale;
    /// <summary>A dropped gun's push up, force (one step's worth): the record's 10 × <see cref="Scale"/> = 2.</summary>
    public const float DropForce = 10f * Scale;
    // A gun's mass is in its weapon record (body.mass). The rule for it: about a tenth to a quarter of
    // the fighter (the pistol's 1.2 is FighterMass × 0.092), light enough that carrying it does not drag
    // the walk, heavy enough that the hold pull does not fling it.
    // The recoil on the holder's hand is each gun's recoilForce in the catalogue, × Scale (the pistol's
    // 22.5 is an impulse of 4.5: the 3-unit torso gives by 1.5 units/s, about a third of that once the
    // joints spread it over the body, a visible nudge).
    /// <summary>Recoil impulse on the gun itself per shot: 3 × <see cref="Scale"/> = 0.6 (the 1.2-unit
    /// pistol jumps back by half a unit per second in the hand).</summary>
    public const float GunRecoil = 3f * Scale;
    /// <summary>Recoil impulse on the gun per projectile of a burst: 4.5 × <see cref="Scale"/> = 0.9.</summary>
    public const float BurstKick = 4.5f * Scale;
    /// <summary>A fan of shots kicks the holder's main body by its recoil × this, on top of the recoil.
    /// A multiplier, so the rule does not apply again. Our main body and the body that takes the recoil
    /// are one (the torso, 3 of the fighter's 13 mass units): with 20 the shotgun's pull threw it back at
    /// 43 units/s (`weapons`, recoilTorsoSpeed); at 2 it visibly shoves its holder (about 6 units/s) and
    /// stays a gun, not a launcher.</summary>
    public const float FanKick = 2f;
    /// <summary>A projectile's hit, impulse handed to the part it hits: 225 × <see cref="Scale"/> = 45, of
    /// which the part takes half (22.5): a hard knock on one part that the joints spread over the body.
    /// (An impulse of 45 on the 1-unit head alone would be 45 units/s.)</summary>
    public const float BulletHit = 225f * Scale;
    // A blast's push is each blast's force in its record (a projectile's explosion, the crate's blast),
    // × Scale, on every body in reach, full at the centre and nothing at the radius.

    // ---- the fighter's own strikes ----

    /// <summary>Push of a fist's strike per unit of the strike force (15 × 75 = 1125): a twentieth of the
    /// recorded force, × <see cref="Scale"/> (0.05 × 0.2 = 0.01). Half of 1125 × this is an impulse on
    /// the one part struck: the struck torso (3 units) gains 0.5 × 1125 × 0.01 / 3 ≈ 1.9 units/s, a
    /// visible shove below walking speed.</summary>
    public const float FistStrikeMultiplier = 0.05f * Scale;
    /// <summary>The knee's strike push, as above: 1.2 × the fist's, 0.06 × <see cref="Scale"/> (≈ 2.25
    /// units/s on the torso).</summary>
    public const float KneeStrikeMultiplier = 0.06f * Scale;

    // ---- not from the mass rule (written here so nobody scales them) ----

    /// <summary>Hold pull gain on a held gun, acceleration per unit of distance per second of frame. An
    /// acceleration, so the mass rule does not apply. At 60 frames a second the pull is gain / 60 per unit
    /// of distance, and gravity (9.81) balances it that far below the hold point: the record's 100 gives
    /// 5.9 (gravity wins, the gun hangs at the hip); 2000 gives 0.3, and the gun rides at chest height.</summary>
    public const float HoldPull = 2000f;
}
