/*
 * Plays three stickmen through scripted jumps and reports how high they rose and whether the wall
 * jump carried its fighter off the wall. Setup spawns them near x = 0, 20 and 38.8, far enough
 * apart to act separately. AfterFrame compares game time with the constants and runs each step
 * once, latched by a boolean, storing heights, positions and results in fields. Report only turns
 * those fields into figures.
 */
using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Scenarios;

/// <summary>
/// Jumps, side by side on one floor: a single ground jump; a ground jump with an air jump 0.35 s later
/// and a third attempt in the air; a wall jump (walk into a wall, jump, jump again off the wall).
/// </summary>
public sealed class JumpScenario : SimScenario
{
    const float JumpAt = 2f, AirJumpAfter = 0.35f, ThirdAfter = 0.6f, WallX = 40f;
    public override string Name => "jump";
    public override float DefaultSeconds => 6f;

    CharacterInformation single = null!, twice = null!, wall = null!;
    float singleStart, singleApex, twiceStart, twiceApex;
    bool singleDone, twiceJumped, airJumped, thirdTried, thirdRefused, thirdAirborne;
    WalkDriver wallDriver = null!;
    bool wallGroundJumped, wallJumped;
    float wallJumpTime, wallJumpX, wallJumpY, wallNormalX;
    Vector2 wallJumpVelocity, wallAfter;

    public override void Setup(SimContext context)
    {
        var s = context.Scene;
        StickmanStage.Build(s, context.Engine);
        single = StickmanTemplate.Create(s, new Vector2(StickmanStage.Offset(0.05f), StickmanStage.Drop()), 0, Color.White);
        twice = StickmanTemplate.Create(s, new Vector2(20f + StickmanStage.Offset(0.05f), StickmanStage.Drop()), 1, Color.White);
        StickmanStage.Wall(s, WallX);
        // Vary moves the 1.2 gap by up to 3%, so the fighter starts 1.164 to 1.236 units short of
        // the wall face.
        wall = StickmanTemplate.Create(s, new Vector2(WallX - StickmanStage.Vary(1.2f), StickmanStage.Drop()), 2, Color.White);
        wallDriver = WalkDriver.On(wall);
    }

    static bool Jump(CharacterInformation info) => JumpBookkeeping.TryJump(info, info.GetComponent<CharacterMovement>()!);

    public override void AfterFrame(SimContext context)
    {
        float t = (float)Time.GameTime;
        // one ground jump
        if (!singleDone && t >= JumpAt)
        {
            // A start height of zero means "not jumped yet"; the height is read before the jump so
            // the gain counts from standing.
            if (singleStart == 0f) { singleStart = single.mainRig!.position.Y; singleApex = singleStart; Jump(single); }
            singleApex = MathF.Max(singleApex, single.mainRig!.position.Y);
            if (t > JumpAt + 2f) singleDone = true;
        }
        // ground jump, air jump, third attempt
        if (t >= JumpAt)
        {
            var y = twice.mainRig!.position.Y;
            if (!twiceJumped) { twiceJumped = true; twiceStart = y; twiceApex = y; Jump(twice); }
            twiceApex = MathF.Max(twiceApex, y);
            // The small slack keeps a frame whose float time falls just under 2.35 s from delaying
            // the jump by a frame.
            if (!airJumped && t >= JumpAt + AirJumpAfter - 1e-4f) { airJumped = true; Jump(twice); }
            if (!thirdTried && t >= JumpAt + ThirdAfter - 1e-4f)
            {
                thirdTried = true;
                // Sampled before the attempt, so a refusal counts only when the fighter was off
                // the ground for longer than the grace time.
                thirdAirborne = !twice.isGrounded && twice.sinceGrounded > JumpBookkeeping.GroundGrace;
                thirdRefused = !Jump(twice);
            }
        }
        // wall jump: walk into the wall, jump, and once a wall contact is newer than the ground, jump off it
        if (t >= 0.5f && !wallJumped) wallDriver.direction = 1f;
        if (!wallGroundJumped && t >= JumpAt) { wallGroundJumped = true; Jump(wall); }
        // The wall contact must be the fresher one: wall 0.02 s ago and ground 0.3 s ago passes,
        // the reverse waits.
        if (wallGroundJumped && !wallJumped && wall.sinceJumped > 0.1f && wall.wallNormal != Vector2.Zero
            && wall.sinceWall < wall.sinceGrounded)
        {
            wallNormalX = wall.wallNormal.X;
            // A refused jump leaves wallJumped false, so the walk resumes and this block tries
            // again next frame, overwriting the figures below.
            wallJumped = Jump(wall);
            wallDriver.direction = 0f;
            wallJumpTime = t;
            wallJumpX = wall.mainRig!.position.X;
            wallJumpY = wall.mainRig!.position.Y;
            wallJumpVelocity = wall.mainRig!.velocity;
        }
        // Zero marks the displacement as not yet taken; it is sampled once, 0.3 s after the jump.
        if (wallJumped && wallAfter == Vector2.Zero && t >= wallJumpTime + 0.3f)
            wallAfter = wall.mainRig!.position - new Vector2(wallJumpX, wallJumpY);
    }

    public override void Report(SimContext context)
    {
        context.Report("jumpGain", Math.Round(singleApex - singleStart, 3));
        context.Report("airJumpGain", Math.Round(twiceApex - twiceStart, 3));
        context.Report("thirdJumpRefused", thirdRefused && thirdAirborne);
        // A positive product means travel along the wall normal: normal −1 and displacement −0.5
        // give 0.5.
        bool away = wallJumped && wallAfter.X * wallNormalX > 0f && wallAfter.Y > 0f;
        context.Report("wallJumpAway", away);
        context.Report("wallJumpVelocityX", Math.Round(wallJumpVelocity.X, 3));
        context.Report("wallJumpVelocityY", Math.Round(wallJumpVelocity.Y, 3));
        context.Report("wallJumpAt", wallJumped ? Math.Round(wallJumpTime - JumpAt, 3) : -1.0);
    }
}
