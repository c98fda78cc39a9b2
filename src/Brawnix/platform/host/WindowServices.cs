namespace Brawnix.Platform;

/// <summary>Saves pictures of what the window shows (the window registers itself in the scene's
/// services; headless runs have none).</summary>
public interface IScreenCapture
{
    /// <summary>Saves the next frame drawn as a PNG at <paramref name="path"/> (its folder made if
    /// missing). A failure is one log line, never an error for the caller.</summary>
    void Capture(string path);
}

/// <summary>How many frames the window has put on screen (a service of the scene the window runs;
/// headless runs have none). A screen that must be seen before it starts heavy work waits for the first.</summary>
public sealed class PresentedFrames
{
    public int Count;
}
