using Brawnix.Data;
using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix.Scenarios;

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
        hub = CombatStage.Spawn(s, new Vector2(StickmanStage.Offset(0.05f), StickmanStage.Drop()), 0, new Color(34, 214, 31));
        hub.gunMatToShow = new Color(255, 210, 60);
        fighting = CombatStage.Fighting(hub);
        layer = GameLayers.FighterLayer(0);
        pistol = WeaponPrefabs.SpawnPistol(s, new Vector2(-StickmanStage.Vary(1.6f), 0.15f));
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
