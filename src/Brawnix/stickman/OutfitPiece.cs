using Brawnix.Platform;
using Microsoft.Xna.Framework;

namespace Brawnix.Stickman;

/// <summary>
/// A drawn piece of an outfit (a helmet, a belt, a glove) that rides on one body of the stickman: after
/// movement every frame it takes the body's position and turn, and its mirroring (the head turns with
/// the face). Drawing only: it has no body, no collider and changes nothing of the fight. It sits under
/// the outfit's own object (<see cref="CharacterInformation.OutfitSet"/>), so wearing another outfit
/// hides it.
/// </summary>
public sealed class OutfitPiece : Component
{
    /// <summary>The body part it rides on. Set by whoever dresses the stickman.</summary>
    public Transform? target;

    protected internal override void OnEnable() => Follow();

    protected internal override void LateUpdate() => Follow();

    void Follow()
    {
        var t = target;
        if (t == null) return;
        transform.Position = t.Position;
        transform.Rotation = t.Rotation;
        transform.LocalScale = new Vector2(t.LossyScale.X < 0f ? -1f : 1f, 1f);
    }
}
