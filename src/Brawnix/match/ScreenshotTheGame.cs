using System.Globalization;
using Brawnix.Platform;

namespace Brawnix.Match;

/// <summary>
/// A development tool (--dev only, where Space is not a jump key): each press of the screenshot key
/// saves a picture of the window as image0.png, image1.png, ... in the data directory's "screenshots"
/// folder. Numbering goes on after the highest number already there, so a new run never overwrites an
/// older picture; files of other names in the folder are left alone. Lives for the whole run, across
/// scene loads.
/// </summary>
public sealed class ScreenshotTheGame : Component
{
    public const string FolderName = "screenshots";

    /// <summary>The number the next picture gets.</summary>
    public int count;

    /// <summary>Where the pictures go.</summary>
    public string folder = "";

    /// <summary>Adds the tool to the run, numbering after what <paramref name="dataDir"/>'s folder holds.</summary>
    public static ScreenshotTheGame Create(Scene scene, string dataDir)
    {
        var o = new GameObject("ScreenshotTheGame", scene: scene);
        GameObject.DontDestroyOnLoad(o);
        string folder = Path.Combine(dataDir, FolderName);
        return o.AddComponent(new ScreenshotTheGame { folder = folder, count = NextNumber(folder) });
    }

    /// <summary>One more than the highest n of the "imageN.png" (or .jpg) files in <paramref name="folder"/>;
    /// 0 when there are none or the folder does not exist. Other names are ignored.</summary>
    public static int NextNumber(string folder)
    {
        int next = 0;
        try
        {
            if (!Directory.Exists(folder)) return 0;
            foreach (var path in Directory.EnumerateFiles(folder))
            {
                string name = Path.GetFileName(path);
                string ext = Path.GetExtension(name);
                if (!name.StartsWith("image", StringComparison.Ordinal) || !(ext.Equals(".png", StringComparison.OrdinalIgnoreCase) || ext.Equals(".jpg", StringComparison.OrdinalIgnoreCase))) continue;
                string digits = name["image".Length..^ext.Length];
                if (digits.Length == 0 || digits.Length > 9 || !digits.All(char.IsAsciiDigit)) continue;
                int n = int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
                if (n >= next) next = n + 1;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"screenshots: cannot read {FolderName}/ ({e.Message}); numbering from {next}");
        }
        return next;
    }

    /// <summary>The file the next picture goes to.</summary>
    public string NextPath => Path.Combine(folder, "image" + count.ToString(CultureInfo.InvariantCulture) + ".png");

    protected internal override void Update()
    {
        if (!Input.Current.Screenshot.Pressed) return;
        Take();
    }

    /// <summary>Saves the next frame as the next numbered picture; false when no window can take it.</summary>
    public bool Take()
    {
        var capture = gameObject.scene.Services.Get<IScreenCapture>();
        if (capture == null) return false;
        Log.Info("dit");
        // a file that appeared meanwhile (another tool, a copy) is never overwritten
        while (File.Exists(NextPath)) count++;
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"screenshots: cannot make {FolderName}/ ({e.Message})");
            return false;
        }
        capture.Capture(NextPath);
        count++;
        return true;
    }
}
