using Brawnix.Platform;

namespace Brawnix.Arena;

/// <summary>Marks a crumbling platform: it stays kinematic after its arena has slid in.</summary>
public sealed class UnstablePlatf : Component
{
}
