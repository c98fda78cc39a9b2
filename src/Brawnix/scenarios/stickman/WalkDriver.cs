using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Stickman;

namespace Brawnix.Scenarios;

/// <summary>Walks a stickman every physics step, as the player's controller does with a button held:
/// the run animation on and <see cref="CharacterMovement.Move"/> with <see cref="direction"/>;
/// a direction of 0 stands still (run animation off).</summary>
public sealed class WalkDriver : Component
{
    public CharacterMovement? movement;
    public CharacterStep? step;
    public float direction;

    protected internal override void FixedUpdate()
    {
        if (movement == null || step == null) return;
        if (direction == 0f) { step.StopRunAnimation(); return; }
        step.PlayRunAnimation();
        movement.Move(direction);
    }

    public static WalkDriver On(CharacterInformation info)
    {
        var d = info.gameObject.AddComponent<WalkDriver>();
        d.movement = info.GetComponent<CharacterMovement>();
        d.step = info.GetComponent<CharacterStep>();
        return d;
    }
}
