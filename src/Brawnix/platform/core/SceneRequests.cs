namespace Brawnix.Platform;

/// <summary>
/// How a screen asks for another named scene (the title's PRACTICE button, Esc back to the title): the
/// request waits here and the host loads it at the start of the next frame, never in the middle of a
/// click or a callback. One per scene, found through <see cref="Of"/>.
/// </summary>
public sealed class SceneRequests
{
    /// <summary>The scene asked for and not yet loaded, or none.</summary>
    public string? Pending { get; private set; }

    /// <summary>The scene Esc goes back to from the scene shown now, or none (Esc quits).</summary>
    public string? BackTo { get; set; }

    /// <summary>Asks for <paramref name="sceneName"/>; a later request before the next frame wins.</summary>
    public void Request(string sceneName) => Pending = sceneName;

    /// <summary>True once a screen asked to quit the game (the menu's QUIT); the window closes at the
    /// start of the next frame.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>The pending request, which is cleared.</summary>
    public string? Take()
    {
        var name = Pending;
        Pending = null;
        return name;
    }

    /// <summary>The requests of <paramref name="scene"/>.</summary>
    public static SceneRequests Of(Scene scene) => scene.Services.GetOrAdd<SceneRequests>();
}
