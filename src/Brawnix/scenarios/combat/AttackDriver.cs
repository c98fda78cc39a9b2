using Brawnix.Platform;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Scenarios;

/// <summary>
/// Drives a stickman as a player holding the attack button would: every physics step it aims at the
/// target's torso, walks toward it until within <see cref="reach"/>, and attacks; once the target is
/// dead it stops walking, turns away from the body and punches the air ahead.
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
        if (!target.isAlive)
        {
            // the target is down: turn its back on the body, stand and keep the button held, punching the
            // air ahead (punches into a body lying at its feet would shove the body under them)
            step.StopRunAnimation();
            var rotation = GetComponent<CharacterRotation>();
            if (rotation != null) rotation.lookingRight = target.mainRig!.position.X > info.mainRig!.position.X;
            fighting.aimHelper!.TargetAim(info.mainRig!.position + new Vector2(info.facing * 2f, 0f));
            if (attacking) fighting.Attack();
            return;
        }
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
