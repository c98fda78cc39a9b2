using Brawnix.Platform;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Scenarios;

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
        player = CombatStage.Spawn(s, new Vector2(StickmanStage.Offset(0.05f), StickmanStage.Drop()), 0, new Color(34, 214, 31));
        dummy = CombatStage.Spawn(s, new Vector2(-StickmanStage.Vary(3f), StickmanStage.Drop()), 1, new Color(220, 60, 60));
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
