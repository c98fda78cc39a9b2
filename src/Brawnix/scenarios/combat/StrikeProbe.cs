using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Scenarios;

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
