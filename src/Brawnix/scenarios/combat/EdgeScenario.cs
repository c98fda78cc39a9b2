using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Scenarios;

/// <summary>
/// The practice arena; a stickman is thrown off the floor's end into the gap and falls onto the bottom
/// screen edge; an immortal one is thrown beside it. Figures: <c>killedByEdge</c> (dead, with no
/// killer), <c>falloutEffectPlayed</c> (its fall-out blast is playing), <c>deathSeconds</c> after the
/// throw, <c>immortalSurvived</c>, <c>immortalFellAtX</c> (where the immortal's torso dropped below the
/// floor's level).
/// </summary>
public sealed class EdgeScenario : SimScenario
{
    const float ThrowAt = 1f;
    public override string Name => "edge";
    public override float DefaultSeconds => 4f;

    CharacterInformation victim = null!, immortal = null!;
    bool thrown, died, killerNone, fallout;
    float? fellAtX;
    /// <summary>Below this the immortal has left the floor's level for the pit, world y.</summary>
    const float FloorY = -4f;
    float diedAt = -1f;

    public override void Setup(SimContext context)
    {
        var s = context.Scene;
        PhysicsWorld.Attach(context.Engine);
        PracticeStage.Build(s, hazards: false);   // the kill edge alone: the hazard corner's floor saw would catch the throws
        victim = CombatStage.Spawn(s, new Vector2(-6f, -3.6f), 1, new Color(220, 60, 60));
        immortal = CombatStage.Spawn(s, new Vector2(-5.2f, -3.6f), 2, new Color(60, 120, 230));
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
            CombatStage.Throw(victim, new Vector2(-StickmanStage.Vary(3f), StickmanStage.Vary(4f)));
            CombatStage.Throw(immortal, new Vector2(-StickmanStage.Vary(5.5f), StickmanStage.Vary(4f)));
        }
        var blast = victim.GetComponent<CharacterParticles>()?.fallOutEffect;
        if (died && blast != null && blast.isPlaying && blast.particleCount > 0) fallout = true;
        if (thrown && fellAtX == null && immortal.mainRig!.position.Y < FloorY) fellAtX = immortal.mainRig.position.X;
    }

    public override void Report(SimContext context)
    {
        context.Report("killedByEdge", died && killerNone && !victim.isAlive);
        context.Report("falloutEffectPlayed", fallout);
        context.Report("deathSeconds", diedAt >= 0f ? Math.Round(diedAt - ThrowAt, 3) : -1.0);
        context.Report("immortalSurvived", immortal.isAlive && immortal.mainRig!.position.Y < -5f);
        context.Report("immortalFellAtX", fellAtX is float x ? Math.Round(x, 3) : 0.0);
    }
}
