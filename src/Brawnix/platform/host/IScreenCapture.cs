namespace Brawnix.Platform;

/// <summary>Saves pictures of what the window shows (the window registers itself in the scene's
/// services; headless runs have none).</summary>
public interface IScreenCapture
{
    /// <summary>Saves the next frame drawn as a PNG at <paramref name="path"/> (its folder made if
    /// missing). A failure is one log line, never an error for the caller.</summary>
    void Capture(string path);
}
