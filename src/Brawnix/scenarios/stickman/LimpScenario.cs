/*
 * Spawns one stickman, marks it dead during Setup so that game time itself measures the collapse,
 * and watches its head each frame until Report gives the moment it dropped.
 */
using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Scenarios;

/// <summary>A stickman dead from the start: how long until it lies limp (head below 0.5 units).</summary>
public sealed class LimpScenario : SimScenario
{
    public override string Name => "limp";
    public override float DefaultSeconds => 6f;
    CharacterInformation info = null!;
    float limpAt = -1f;

    public override void Setup(SimContext context)
    {
        StickmanStage.Build(context.Scene, context.Engine);
        info = StickmanTemplate.Create(context.Scene, new Vector2(StickmanStage.Offset(0.05f), StickmanStage.Drop()), 0, Color.White);
        info.isAlive = false;
    }

    public override void AfterFrame(SimContext context)
    {
        // Only the first low frame is kept, since limpAt is then no longer negative; −1 is
        // reported if the head never gets that low.
        if (limpAt < 0f && info.headTransform!.Position.Y < 0.5f) limpAt = (float)Time.GameTime;
    }

    public override void Report(SimContext context) => context.Report("limpSeconds", Math.Round(limpAt, 3));
}
