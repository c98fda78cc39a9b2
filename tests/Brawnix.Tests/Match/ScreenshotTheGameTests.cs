/*
 * Checks how the screenshot tool numbers its pictures and when it takes one. The first test calls
 * NextNumber on a folder of look-alike names; the second runs the tool in a scene, feeds it key
 * states and reads the file names from a fake camera.
 */
using Brawnix.Match;
using Brawnix.Platform;

namespace Brawnix.Tests.Match;

[Collection("Engine")]
public class ScreenshotTheGameTests
{
    /// <summary>
    /// Stands in for the real capture and only notes the file name. It writes no file, so the
    /// folder changes only when the test itself puts something there.
    /// </summary>
    sealed class Camera : IScreenCapture
    {
        public readonly List<string> taken = new();
        public void Capture(string path) => taken.Add(Path.GetFileName(path));
    }

    [Fact]
    public void Numbering_goes_on_after_the_highest_picture_and_ignores_every_other_name()
    {
        using var dir = new TempDir();
        string folder = Path.Combine(dir.Path, ScreenshotTheGame.FolderName);
        Assert.Equal(0, ScreenshotTheGame.NextNumber(folder));          // no folder yet
        Directory.CreateDirectory(folder);
        Assert.Equal(0, ScreenshotTheGame.NextNumber(folder));          // an empty one
        foreach (var name in new[] { "image0.png", "image7.png", "image3.jpg", "imageX.png", "image.png", "image-40.png",
                     "image 50.png", "image12.txt", "image99999999999999.png", "shot90.png", "notes.txt", "IMAGE60.png" })
            File.WriteAllText(Path.Combine(folder, name), "");
        Directory.CreateDirectory(Path.Combine(folder, "image70.png"));   // a folder is not a picture
        // Only image0.png and image7.png count, so the next number is 7 + 1 = 8. The extension,
        // the lower case and plain digits right after "image" all matter, and a number too long to
        // hold is skipped without an error.
        Assert.Equal(8, ScreenshotTheGame.NextNumber(folder));
    }

    [Fact]
    public void Each_press_takes_the_next_number_and_never_an_existing_file_in_any_scene()
    {
        using var dir = new TempDir();
        using var w = new TestWorld();
        var camera = new Camera();
        w.Scene.Services.Set<IScreenCapture>(camera);
        string folder = Path.Combine(dir.Path, ScreenshotTheGame.FolderName);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "image2.png"), "from an earlier run");
        w.Scene.RegisterScene("Other", _ => { });
        ScreenshotTheGame.Create(w.Scene, dir.Path);

        // One full key press: a frame with the key just pressed, then three with it held. A tool
        // that reacted to the held state would take more pictures than expected.
        void Press()
        {
            Brawnix.Platform.Input.Current = new InputSnapshot { Screenshot = ActionState.PressedNow };
            w.Frames(1);
            Brawnix.Platform.Input.Current = new InputSnapshot { Screenshot = ActionState.Held };
            w.Frames(3);                                               // held down: one picture a press
        }
        Press();
        File.WriteAllText(Path.Combine(folder, "image4.png"), "a copy dropped in meanwhile");
        w.Scene.LoadScene("Other");                                     // the tool lives across scene loads
        Press();
        // The first press finds image2 and takes 3. The second finds image4, dropped in since, and
        // takes 5, so the folder must be read again at each press.
        Assert.Equal(["image3.png", "image5.png"], camera.taken);
        Assert.Equal("from an earlier run", File.ReadAllText(Path.Combine(folder, "image2.png")));
    }
}
