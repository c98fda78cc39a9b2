using Microsoft.Xna.Framework;

namespace Brawnix.Stickman;

/// <summary>
/// The jump rules both controllers share, on the hub's ground and wall state: a ground or wall jump
/// when grounded, within 0.2 s of leaving the ground, or while a wall contact is newer than the last
/// ground contact; otherwise one air jump after each ground or wall jump; otherwise nothing.
/// Each controller first applies its own refusal (the player's: dead or control off; the computer's:
/// less than 0.2 s since the last jump).
/// </summary>
public static class JumpBookkeeping
{
    /// <summary>Seconds after leaving the ground in which a ground jump is still allowed.</summary>
    public const float GroundGrace = 0.2f;

    /// <summary>
    /// Jumps if the rules allow it and tells whether it did. <paramref name="straightUp"/> forgets the
    /// remembered wall before a ground or wall jump, so the jump goes straight up (the computer's way).
    /// </summary>
    public static bool TryJump(CharacterInformation info, CharacterMovement movement, bool straightUp = false)
    {
        if (info.sinceWall > info.sinceGrounded) info.wallNormal = Vector2.Zero;

        if (info.isGrounded || info.sinceGrounded < GroundGrace || info.wallNormal != Vector2.Zero)
        {
            Begin(info);
            info.jumpTick = 1;
            if (straightUp) info.wallNormal = Vector2.Zero;
            movement.Jump(false, false);
            return true;
        }
        if (info.jumpTick >= 1)
        {
            Begin(info);
            info.jumpTick--;
            movement.Jump(false, false);
            return true;
        }
        return false;
    }

    static void Begin(CharacterInformation info)
    {
        info.sinceGrounded = 1f;
        info.sinceWall = 1f;
        info.sinceJumped = 0f;
    }
}
