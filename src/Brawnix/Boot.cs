using Brawnix.Data;
using Brawnix.Platform;

namespace Brawnix;

/// <summary>Starting the game: the store, the scenes, and the window or the headless loop.</summary>
public static class Boot
{
    /// <summary>Opens the log file and the player's store in <paramref name="dataDir"/>.</summary>
    public static void OpenStore(string dataDir)
    {
        Log.OpenFile(dataDir);
        Prefs.Store = new SqliteKeyValueStore(dataDir);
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
        string dataDir = DataDirectory.Resolve(cl.DataDir);
        StartupClock.Mark("main");
        // The store opens on a worker while the window is made (it stays hidden until it runs), so a
        // store that cannot be opened still ends start-up before anything shows.
        var storeOpened = Task.Run(() =>
        {
            OpenStore(dataDir);
            StartupClock.Mark("store");
        });
        Task? prepared = null;
        try
        {
            var scene = new Scene();
            Scene.Active = scene;
            var engine = new Engine(scene);
            string screen = cl.Verb == "shot" ? cl.Screen! : cl.Sandbox ? "sandbox" : "title";
            if (Array.IndexOf(ScreenNames, screen) < 0)
            {
                Console.Error.WriteLine($"brawnix: unknown screen '{screen}'; known: {string.Join(", ", ScreenNames)}");
                return 2;
            }
            bool sandboxFromTitle = screen == "title";
            Brawnix.Platform.Input.UseBindings(Brawnix.Platform.InputBindings.For(cl.Dev));
            // Neither the sound device, the fonts nor the screens need the graphics device: they are made on
            // a worker while the window and its device open, and the window waits for them before its
            // first frame.
            prepared = Task.Run(() =>
            {
                // A screenshot run stays silent; a machine with no sound device plays silently.
                if (cl.Verb != "shot" && Platform.Audio.AudioSystem.Init()) _ = Content.SoundBank.PreloadInBackground();
                StartupClock.Mark("audio");
                Platform.UI.Fonts.Load();   // screens measure their texts while they are built
                StartupClock.Mark("fonts");
                storeOpened.GetAwaiter().GetResult();   // the screens show the player's save
                // The practice arena can be opened from the title screen; Esc there goes back to the title.
                RegisterSandbox(engine);
                SandboxFighters.EscapeHint = sandboxFromTitle ? "back" : "quit";
                if (screen == "title") BuildGame(scene);
                else Sandbox.Build(engine);
                StartupClock.Mark("scene");
                // The screens have registered their art: paint it too before the window needs it.
                Platform.UI.SpriteAtlas.Default.StartPainting();
            });
            using var host = new WindowHost(engine, screen == "sandbox" ? "Brawnix — sandbox" : "Brawnix");
            storeOpened.GetAwaiter().GetResult();   // a store that failed to open ends start-up here
            var uiRoots = new List<Platform.UI.UIRoot>(4);
            host.OnLoad = h =>
            {
                StartupClock.Mark("window");
                prepared.GetAwaiter().GetResult();
                if (!Platform.UI.UIResources.Load(h.Device)) Log.Warn("some font faces are missing; others stand in");
                StartupClock.Mark("atlas");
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
                bool taken = Platform.UI.UIInput.Process(uiRoots, new Platform.UI.PointerState(input.Pointer, input.PointerDown, input.PointerTapped));
                Brawnix.Platform.Input.Feed(input, taken);
            };
            host.ExitAfterFirstFrame = cl.FirstFrameExit;
            if (cl.Verb == "shot")
            {
                host.ScreenshotPath = cl.Out;
                host.ScreenshotAfterFrames = cl.Frames;
            }
            host.Run();
            scene.Clear();
            return engine.ExceptionCount > 0 && cl.Verb == "shot" ? 1 : 0;
        }
        finally
        {
            // Start-up that failed part way must still let the workers finish before the sound and the
            // store close; the first failure is the one that is reported.
            try { storeOpened.Wait(); }
            catch (AggregateException) { }
            try { prepared?.Wait(); }
            catch (AggregateException) { }
            Platform.Audio.AudioSystem.Shutdown();
            Prefs.Close();
            Log.CloseFile();
        }
    }
}
