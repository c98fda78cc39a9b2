using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix.Scenarios;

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
