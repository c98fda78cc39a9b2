namespace Brawnix.Screens;

/// <summary>The named scenes screens ask for through <see cref="Platform.SceneRequests"/>.</summary>
public static class SceneNames
{
    /// <summary>The title screen with its catalogue and daily missions.</summary>
    public const string Gameplay = "Gameplay";

    /// <summary>The practice arena.</summary>
    public const string Sandbox = "Sandbox";
}
