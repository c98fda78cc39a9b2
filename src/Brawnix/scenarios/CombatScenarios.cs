using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix;

/// <summary>Fighters for the combat scenarios: the real stickman template with its fighting half.</summary>
public static class CombatStage
{
    /// <summary>A stickman with its feet at <paramref name="at"/> on fighter slot <paramref name="slot"/>,
    /// alive with <paramref name="health"/> (respawned, so the spawn protection starts now).</summary>
    public static CharacterInformation Spawn(Scene scene, Vector2 at, int slot, Color color, float health = 100f)
    {
        var hub = StickmanTemplate.Create(scene, at, slot, color);
        hub.GetComponent<CharacterHealth>()!.Respawn(health);
        return hub;
    }

    public static CharacterHealth Health(CharacterInformation hub) => hub.GetComponent<CharacterHealth>()!;
    public static CharacterFighting Fighting(CharacterInformation hub) => hub.GetComponent<CharacterFighting>()!;
    public static AimHelper Aim(CharacterInformation hub) => Fighting(hub).aimHelper!;

    /// <summary>Sets every body of the stickman moving at <paramref name="velocity"/> (a throw).</summary>
    public static void Throw(CharacterInformation hub, Vector2 velocity)
    {
        foreach (var rb in hub.rigidbodies) rb.velocity = velocity;
    }
}

/// <summary>
/// Drives a stickman as a player holding the attack button would: every physics step it aims at the
/// target's torso, walks toward it until within <see cref="reach"/>, and attacks.
/// </summary>
public sealed class AttackDriver : Component
{
    public CharacterInformation? target;
    public float reach = 0.75f;
    public bool attacking = true;
    CharacterInformation info = null!;
    CharacterMovement movement = null!;
    CharacterStep step = null!;
    CharacterFighting fighting = null!;

    protected internal override void Awake()
    {
        info = GetComponent<CharacterInformation>()!;
        movement = GetComponent<CharacterMovement>()!;
        step = GetComponent<CharacterStep>()!;
        fighting = GetComponent<CharacterFighting>()!;
    }

    protected internal override void FixedUpdate()
    {
        if (target == null || !info.isAlive) return;
        var aimAt = target.mainRig!.position;
        fighting.aimHelper!.TargetAim(aimAt);
        float dx = aimAt.X - info.mainRig!.position.X;
        if (MathF.Abs(dx) > reach)
        {
            step.PlayRunAnimation();
            movement.Move(MathF.Sign(dx));
        }
        else step.StopRunAnimation();
        if (attacking) fighting.Attack();
    }
}

/// <summary>Remembers the fastest contact its limb makes with a part of another stickman, units/s.</summary>
public sealed class StrikeProbe : Component
{
    public float fastest;
    public int contacts;

    protected internal override void OnCollisionEnter(Collision collision)
    {
        if (collision.rigidbody?.GetComponent<CharacterPart>() == null) return;
        contacts++;
        fastest = MathF.Max(fastest, collision.relativeSpeed);
    }
}

/// <summary>
/// The player's stickman walks to a standing dummy 3 units away and holds the attack button for 10 s.
/// Figures: <c>punches</c> started, <c>hits</c> counted on the dummy, <c>damageDealt</c> (the attacker's
/// statistic), <c>dummyDead</c>, <c>dummyDeadAt</c> (seconds), <c>fastestStrike</c> (relative speed of
/// the fastest fist contact, units/s). A second stickman far away punches the air once and then tries
/// to walk the other way at every step: <c>walkLockedAfterPunch</c> is true when it turned only after
/// the quarter second lock (<c>turnedAfterPunch</c>, seconds).
/// </summary>
public sealed class PunchScenario : SimScenario
{
    const float Settle = 1f, ProbeX = 40f;
    public override string Name => "punch";
    public override float DefaultSeconds => 11f;

    CharacterInformation player = null!, dummy = null!, probe = null!;
    AttackDriver driver = null!;
    StrikeProbe[] probes = [];
    float playerLowestHead = float.MaxValue;
    int hits;
    float deadAt = -1f;
    bool probePunched;
    float probePunchAt, probeTurnedAt = -1f;

    public override void Setup(SimContext context)
    {
        var s = context.Scene;
        StickmanStage.Build(s, context.Engine);
        player = CombatStage.Spawn(s, new Vector2(0f, 0f), 0, new Color(34, 214, 31));
        dummy = CombatStage.Spawn(s, new Vector2(-3f, 0f), 1, new Color(220, 60, 60));
        probe = CombatStage.Spawn(s, new Vector2(ProbeX, 0f), 2, Color.White);
        CombatStage.Health(dummy).OnStickmanTakeDamage += (attacker, _) => { if (attacker == player) hits++; };
        CombatStage.Health(dummy).OnStickmanDie += (_, _) => deadAt = (float)Time.GameTime;
        driver = player.gameObject.AddComponent<AttackDriver>();
        driver.enabled = false;
        var f = CombatStage.Fighting(player);
        probes = [f.leftHand!.gameObject.AddComponent<StrikeProbe>(), f.rightHand!.gameObject.AddComponent<StrikeProbe>(), f.leftKnee!.gameObject.AddComponent<StrikeProbe>()];
    }

    public override void AfterFrame(SimContext context)
    {
        float t = (float)Time.GameTime;
        if (t >= Settle) playerLowestHead = MathF.Min(playerLowestHead, StickmanStage.HeadRatio(player));
        if (t >= Settle && !driver.enabled) { driver.target = dummy; driver.enabled = true; }

        // the lock probe: a punch into the air, then "walk away" at every frame
        if (t >= Settle && !probePunched)
        {
            var f = CombatStage.Fighting(probe);
            CombatStage.Aim(probe).TargetAim(probe.mainRig!.position + new Vector2(2f, 0f));
            probePunched = f.Attack();
            probePunchAt = t;
        }
        else if (probePunched && probeTurnedAt < 0f)
        {
            if (probe.facing != 1) probeTurnedAt = t - probePunchAt;
            else if (t - probePunchAt < 1f) probe.GetComponent<CharacterMovement>()!.Move(-1f);
        }
    }

    public override void Report(SimContext context)
    {
        context.Report("punches", CombatStage.Fighting(player).PunchCount);
        context.Report("hits", hits);
        context.Report("damageDealt", Math.Round(player.damage, 3));
        context.Report("dummyDead", !dummy.isAlive);
        context.Report("dummyDeadAt", deadAt >= 0f ? Math.Round(deadAt - Settle, 3) : -1.0);
        float fastest = 0f;
        int contacts = 0;
        foreach (var p in probes) { fastest = MathF.Max(fastest, p.fastest); contacts += p.contacts; }
        context.Report("fastestStrike", Math.Round(fastest, 3));
        context.Report("limbContacts", contacts);
        context.Report("playerLowestHeadRatio", Math.Round(playerLowestHead, 3));
        context.Report("dummyHealth", Math.Round(CombatStage.Health(dummy).currentHealth, 3));
        // the turn is seen one frame after the Move that made it
        bool locked = probeTurnedAt >= CharacterMovement.PunchLock && probeTurnedAt <= CharacterMovement.PunchLock + 0.05f;
        context.Report("walkLockedAfterPunch", locked);
        context.Report("turnedAfterPunch", Math.Round(probeTurnedAt, 3));
    }
}

/// <summary>
/// The practice arena; a stickman is thrown off the floor's end into the gap and falls onto the bottom
/// screen edge; an immortal one is thrown beside it. Figures: <c>killedByEdge</c> (dead, with no
/// killer), <c>falloutEffectPlayed</c> (its fall-out blast is playing), <c>deathSeconds</c> after the
/// throw, <c>immortalSurvived</c>.
/// </summary>
public sealed class EdgeScenario : SimScenario
{
    const float ThrowAt = 1f;
    public override string Name => "edge";
    public override float DefaultSeconds => 4f;

    CharacterInformation victim = null!, immortal = null!;
    bool thrown, died, killerNone, fallout;
    float diedAt = -1f;

    public override void Setup(SimContext context)
    {
        var s = context.Scene;
        PhysicsWorld.Attach(context.Engine);
        PracticeStage.Build(s);
        victim = CombatStage.Spawn(s, new Vector2(-6f, -3.6f), 1, new Color(220, 60, 60));
        immortal = CombatStage.Spawn(s, new Vector2(-4.5f, -3.6f), 2, new Color(60, 120, 230));
        CombatStage.Health(victim).OnStickmanDie += (_, killer) =>
        {
            died = true;
            killerNone = killer == null;
            diedAt = (float)Time.GameTime;
        };
    }

    public override void AfterFrame(SimContext context)
    {
        if (!thrown && Time.GameTime >= ThrowAt)
        {
            thrown = true;
            immortal.Immortal(10f);
            CombatStage.Throw(victim, new Vector2(-3f, 4f));
            CombatStage.Throw(immortal, new Vector2(-4.5f, 4f));
        }
        var blast = victim.GetComponent<CharacterParticles>()?.fallOutEffect;
        if (died && blast != null && blast.isPlaying && blast.particleCount > 0) fallout = true;
    }

    public override void Report(SimContext context)
    {
        context.Report("killedByEdge", died && killerNone && !victim.isAlive);
        context.Report("falloutEffectPlayed", fallout);
        context.Report("deathSeconds", diedAt >= 0f ? Math.Round(diedAt - ThrowAt, 3) : -1.0);
        context.Report("immortalSurvived", immortal.isAlive && immortal.mainRig!.position.Y < -5f);
    }
}

/// <summary>
/// A pistol lies on the floor ahead of a stickman; the stickman walks into it and picks it up by touch,
/// walks on for 3 s, jumps and throws it in the air. Figures: <c>pickedUp</c>, <c>pickupSeconds</c>,
/// <c>heldWhileWalking</c> (held throughout, the pistol's grip never further than
/// <see cref="Reach"/> from the right hand: <c>maxGripGap</c>), <c>walked</c> (units while holding),
/// <c>dropped</c> (let go, flew up: <c>dropRise</c> units), <c>layerRestoredAfter3s</c> (on the
/// thrower's layer 2.9 s after the throw, back on the default layer after 3 s),
/// <c>notCaughtByThrower</c>.
/// </summary>
public sealed class CarryScenario : SimScenario
{
    /// <summary>How far from the right hand's centre the grip may be and still count as in hand, world units.</summary>
    public const float Reach = 0.15f;
    const float WalkSeconds = 3f, JumpToThrow = 0.25f;
    public override string Name => "carry";
    public override float DefaultSeconds => 14f;

    CharacterInformation hub = null!;
    CharacterFighting fighting = null!;
    Weapon pistol = null!;
    WalkDriver walk = null!;
    int layer;

    float pickedAt = -1f, walkStartX, walked, maxGap, holdDropSum;
    int holdSamples;
    bool pickedUp, heldThroughout = true, jumped, thrownOut, caughtAgain;
    float jumpAt, throwAt = -1f, throwY, apexY;
    bool layerKeptAt29 = false, layerDefaultAt3 = false, checked29, checked3;

    public override void Setup(SimContext context)
    {
        var s = context.Scene;
        StickmanStage.Build(s, context.Engine);
        hub = CombatStage.Spawn(s, Vector2.Zero, 0, new Color(34, 214, 31));
        hub.gunMatToShow = new Color(255, 210, 60);
        fighting = CombatStage.Fighting(hub);
        layer = PhysicsLayers.FighterLayer(0);
        pistol = WeaponPrefabs.SpawnPistol(s, new Vector2(-1.6f, 0.15f));
        walk = WalkDriver.On(hub);
    }

    public override void AfterFrame(SimContext context)
    {
        float t = (float)Time.GameTime;
        CombatStage.Aim(hub).TargetAim(hub.mainRig!.position + new Vector2(-3f, 0.2f));
        if (t >= 0.5f && !pickedUp && t < 6f) walk.direction = -1f;

        if (!pickedUp && pistol.owner == hub)
        {
            pickedUp = true;
            pickedAt = t;
            walkStartX = hub.mainRig.position.X;
        }
        if (pickedUp && !jumped)
        {
            if (pistol.owner != hub) heldThroughout = false;
            else
            {
                float gap = Vector2.Distance(pistol.transform.Position, fighting.rightHand!.transform.Position);
                maxGap = MathF.Max(maxGap, gap);
                var hold = fighting.aimHelper!.aimPosition!.Position;
                holdDropSum += hold.Y - pistol.transform.Position.Y;
                holdSamples++;
            }
            if (t - pickedAt >= WalkSeconds)
            {
                walked = MathF.Abs(hub.mainRig.position.X - walkStartX);
                walk.direction = 0f;
                jumped = JumpBookkeeping.TryJump(hub, hub.GetComponent<CharacterMovement>()!);
                jumpAt = t;
            }
        }
        if (jumped && !thrownOut && t - jumpAt >= JumpToThrow)
        {
            thrownOut = true;
            throwAt = t;
            fighting.DropWeapon();
            throwY = apexY = pistol.transform.Position.Y;
        }
        if (thrownOut)
        {
            float since = t - throwAt;
            if (since < 1.5f) apexY = MathF.Max(apexY, pistol.transform.Position.Y);
            if (since < CharacterFighting.ReleaseSeconds && pistol.owner == hub) caughtAgain = true;
            if (!checked29 && since >= 2.9f) { checked29 = true; layerKeptAt29 = pistol.cols[0].layer == layer; }
            if (!checked3 && since >= CharacterFighting.ReleaseSeconds + 0.05f) { checked3 = true; layerDefaultAt3 = pistol.cols[0].layer == PhysicsLayers.Default; }
        }
    }

    public override bool Finished(SimContext context) => checked3;

    public override void Report(SimContext context)
    {
        context.Report("pickedUp", pickedUp);
        context.Report("pickupSeconds", pickedUp ? Math.Round(pickedAt - 0.5f, 3) : -1.0);
        context.Report("heldWhileWalking", pickedUp && jumped && heldThroughout && maxGap <= Reach);
        context.Report("maxGripGap", Math.Round(maxGap, 4));
        context.Report("walked", Math.Round(walked, 3));
        context.Report("gunBelowShoulder", holdSamples > 0 ? Math.Round(holdDropSum / holdSamples, 3) : 0.0);
        context.Report("dropped", thrownOut && pistol.owner == null && apexY - throwY > 0.5f);
        context.Report("dropRise", Math.Round(apexY - throwY, 3));
        context.Report("layerRestoredAfter3s", layerKeptAt29 && layerDefaultAt3);
        context.Report("notCaughtByThrower", thrownOut && !caughtAgain);
    }
}

/// <summary>What the combat work puts on the sandbox stage: a pistol lying on the low platform, and
/// when <paramref name="withFighters"/>, a fighter holding one beside a dummy.</summary>
public static class CombatSandbox
{
    public static void Populate(Scene scene, PracticeStage stage) => Populate(scene, stage, withFighters: false);

    public static void Populate(Scene scene, PracticeStage stage, bool withFighters)
    {
        _ = stage;
        WeaponPrefabs.SpawnPistol(scene, new Vector2(-3.6f, -0.55f), 0.2f);
        if (!withFighters) return;
        var holder = CombatStage.Spawn(scene, new Vector2(2.5f, -3.6f), 0, new Color(34, 214, 31));
        holder.gunMatToShow = new Color(255, 200, 60);
        CombatStage.Fighting(holder).PickupWeapon(WeaponPrefabs.SpawnPistol(scene, new Vector2(2.5f, -2.5f)), true);
        CombatStage.Aim(holder).TargetAim(new Vector2(-3f, -2.4f));
        CombatStage.Spawn(scene, new Vector2(-1f, -3.6f), 1, new Color(220, 60, 60));
    }
}
