namespace Brawnix.Stickman;

/// <summary>The object tags the stickman reads.</summary>
public static class Tags
{
    /// <summary>Surfaces a stickman stands on or wall-jumps from.</summary>
    public const string Ground = "Ground";

    /// <summary>Parents inside the stickman whose bodies get no artificial gravity.</summary>
    public const string IgnoreRigidbody = "IgnoreRigidbody";
}
