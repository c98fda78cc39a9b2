namespace Brawnix.Screens;

/// <summary>The named scenes screens ask for through <see cref="Platform.SceneRequests"/>.</summary>
public static class SceneNames
{
    /// <summary>The loading screen: loads what the game needs, then opens the tutorial or the menu.</summary>
    public const string Loader = "Loader";

    /// <summary>The title screen with its catalogue and daily missions.</summary>
    public const string Gameplay = "Gameplay";

    /// <summary>The first-run tutorial battle.</summary>
    public const string Tutorial = "Tutorial";

    /// <summary>The practice arena.</summary>
    public const string Sandbox = "Sandbox";
}
