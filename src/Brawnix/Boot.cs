using Brawnix.Data;
using Brawnix.Platform;

namespace Brawnix;

/// <summary>Starting the game: the store, the scenes, and the window or the headless loop.</summary>
public static class Boot
{
    static InstanceLock? dataLock;

    /// <summary>Takes the data directory's lock, then opens the log file and the player's store in
    /// <paramref name="dataDir"/>. Throws <see cref="InstanceLock.AlreadyRunningException"/>, before
    /// anything in the directory is touched, when another copy of the game uses it.</summary>
    public static void OpenStore(string dataDir)
    {
        string full = Path.GetFullPath(dataDir);
        if (dataLock == null || dataLock.Directory != full)
        {
            dataLock?.Dispose();
            dataLock = null;
            dataLock = InstanceLock.Acquire(full);
        }
        Log.OpenFile(dataDir);
        Prefs.Store = new SqliteKeyValueStore(dataDir);
    }

    /// <summary>Saves and closes the store, the log file and the data directory's lock.</summary>
    public static void CloseStore()
    {
        Prefs.Close();
        Log.CloseFile();
        dataLock?.Dispose();
        dataLock = null;
    }

    /// <summary>Registers the scenes and loads the gameplay scene (the title screen for now).</summary>
    public static void BuildGame(Scene scene)
    {
        scene.RegisterScene("Gameplay", BuildGameplay);
        scene.LoadScene("Gameplay");
    }

    /// <summary>Registers the practice arena as a scene the title screen can open.</summary>
    public static void RegisterSandbox(Engine engine) => engine.Scene.RegisterScene("Sandbox", _ => Sandbox.Build(engine));

    static string? requestedScene;

    /// <summary>Asks for another scene; it is loaded at the start of the next frame, never in the middle
    /// of a click or a callback.</summary>
    public static void RequestScene(string sceneName) => requestedScene = sceneName;

    /// <summary>Loads the requested scene, if any (the window calls it before each frame).</summary>
    internal static void ApplySceneRequest(Scene scene)
    {
        var name = requestedScene;
        requestedScene = null;
        if (name == null) return;
        if (!scene.HasScene(name)) { Log.Warn($"no scene named '{name}'"); return; }
        Brawnix.Platform.Input.Reset();
        scene.LoadScene(name);
    }

    static void BuildGameplay(Scene scene)
    {
        Content.Catalogue.Create(scene);
        var missions = new GameObject("DailyMissions", scene: scene).AddComponent<DailyMissionController>();
        Screens.TitleScreen.Create(scene, missions);
    }

    /// <summary>Screens the window (and `shot --screen`) can open.</summary>
    public static readonly string[] ScreenNames = ["title", "sandbox"];

    /// <summary>Plays in a window (or renders one screen to a PNG for `shot`).</summary>
    public static int RunWindow(CommandLine cl)
    {
        // Everything that can be refused is checked before the store or a window is opened.
        string screen = cl.Verb == "shot" ? cl.Screen! : cl.Sandbox ? "sandbox" : "title";
        if (Array.IndexOf(ScreenNames, screen) < 0)
            return Fail($"unknown screen '{screen}'; known: {string.Join(", ", ScreenNames)}", 2);
        string? problem = null;
        if (cl.Verb == "shot" && !WindowHost.CanWriteScreenshot(cl.Out!, out problem)) return Fail(problem!, 2);
        problem = WindowHost.DisplayProblem();
        if (problem != null) return Fail(problem);
        string dataDir = DataDirectory.Resolve(cl.DataDir);
        OpenStore(dataDir);
        // A screenshot run stays silent; a machine with no sound device plays silently.
        if (cl.Verb != "shot" && Platform.Audio.AudioSystem.Init()) _ = Content.SoundBank.PreloadInBackground();
        try
        {
            var scene = new Scene();
            Scene.Active = scene;
            var engine = new Engine(scene);
            Platform.UI.Fonts.Load();   // no GPU needed; screens measure their texts while they are built
            // The practice arena can be opened from the title screen; Esc there goes back to the title.
            RegisterSandbox(engine);
            bool sandboxFromTitle = screen == "title";
            SandboxFighters.EscapeHint = sandboxFromTitle ? "back" : "quit";
            switch (screen)
            {
                case "title": BuildGame(scene); break;
                case "sandbox": Sandbox.Build(engine); break;
            }
            using var host = new WindowHost(engine, screen == "sandbox" ? "Brawnix — sandbox" : "Brawnix");
            problem = WindowHost.OffScreenProblem();
            if (problem != null) return Fail(problem);
            var uiRoots = new List<Platform.UI.UIRoot>(4);
            Brawnix.Platform.Input.UseBindings(Brawnix.Platform.InputBindings.For(cl.Dev));
            host.OnLoad = h =>
            {
                if (!Platform.UI.UIResources.Load(h.Device)) Log.Warn("some font faces are missing; others stand in");
                h.AddDrawer(new Platform.Rendering.WorldRenderer(scene));
                h.AddDrawer(new Platform.UI.UIRenderer { Scene = scene });
            };
            host.OnEscape = () =>
            {
                if (!sandboxFromTitle || scene.CurrentSceneName != "Sandbox") return false;
                RequestScene("Gameplay");
                return true;
            };
            host.OnInput = input =>
            {
                ApplySceneRequest(scene);
                uiRoots.Clear();
                scene.FindObjectsOfType(uiRoots);
                bool taken = Platform.UI.UIInput.Process(uiRoots, new Platform.UI.PointerState(input.Pointer, input.PointerDown));
                Brawnix.Platform.Input.Feed(input, taken);
            };
            if (cl.Verb == "shot")
            {
                host.ScreenshotPath = cl.Out;
                host.ScreenshotAfterFrames = cl.Frames;
            }
            host.Run();
            scene.Clear();
            if (host.ScreenshotError != null) return Fail(host.ScreenshotError);
            return engine.ExceptionCount > 0 && cl.Verb == "shot" ? 1 : 0;
        }
        finally
        {
            Platform.Audio.AudioSystem.Shutdown();
            CloseStore();
        }
    }

    /// <summary>One line on standard error and the exit code.</summary>
    static int Fail(string message, int code = 1)
    {
        Console.Error.WriteLine($"brawnix: {message}");
        return code;
    }
}
