using Brawnix.Platform;

namespace Brawnix.Stickman;

/// <summary>
/// Marks a body as pinned to the play plane: its position, its rotation, or both. The world is the
/// plane itself (there is no depth to drift into and every rotation is an in-plane turn), so the pin
/// always holds and the component does no work each frame; it stays on the template so the objects that
/// carry it, and their pinning kind, are known (a held weapon reads it).
/// </summary>
public sealed class CharacterStayInDimension : Component
{
    public enum Type
    {
        position = 0,
        rotation = 1,
        positionAndRotation = 2,
    }

    /// <summary>What is pinned to the plane; set by the template that adds the component (the stickman or a weapon).</summary>
    public Type type = Type.positionAndRotation;
}
