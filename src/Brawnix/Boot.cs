using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Screens;

namespace Brawnix;

/// <summary>Starting the game: the store, the scenes, and the window or the headless loop.</summary>
public static partial class Boot
{
    /// <summary>Hands the game's tables to the engine layer: the physics layers, the game's icons in
    /// the sprite atlas and the everyday key bindings. Once, before any scene is built (the game, the
    /// headless runner and the tests all start here).</summary>
    public static void InstallGameTables()
    {
        GameLayers.Install();
        Content.GameArt.RegisterBasics(Platform.UI.SpriteAtlas.Default);   // the weapons' icons follow the content files
        Platform.Input.UseBindings(DefaultBindings.Everyday);
    }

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
        analytics?.Dispose();
        analytics = new Services.AnalyticsManager(dataDir);
        dataDirectory = dataDir;
        servicesStarted = false;
    }

    // The analytics file and the remote configuration belong to the data directory, not to one scene:
    // they are opened with the store and started once, when the first gameplay scene is built.
    static Services.AnalyticsManager? analytics;
    static string? dataDirectory;
    static bool servicesStarted;

    /// <summary>Exit code of a start stopped by a broken content file.</summary>
    public const int BrokenContentExit = 4;

    /// <summary>Waits for the content files to be read and checked; when one is broken, says so in one
    /// line naming the file, the entry and the field, and returns true (the start must stop).</summary>
    public static bool ContentProblem()
    {
        if (Content.GameContent.Problem() is not string problem) return false;
        Console.Error.WriteLine($"brawnix: {problem}");
        return true;
    }

    /// <summary>Saves and closes the store, the log file and the data directory's lock.</summary>
    public static void CloseStore()
    {
        analytics?.Dispose();
        analytics = null;
        Prefs.Close();
        Log.CloseFile();
        dataLock?.Dispose();
        dataLock = null;
    }

    /// <summary>Registers the scenes and loads the gameplay scene (the title screen for now).</summary>
    public static void BuildGame(Scene scene, Engine? engine = null)
    {
        RegisterScenes(scene, engine);
        scene.LoadScene(SceneNames.Gameplay);
    }

    /// <summary>Registers the gameplay scene and the tutorial (without loading either).</summary>
    public static void RegisterScenes(Scene scene, Engine? engine = null)
    {
        scene.RegisterScene(SceneNames.Gameplay, s => BuildGameplay(s, engine));
        scene.RegisterScene(SceneNames.Tutorial, s => BuildTutorial(s, engine));
    }

    /// <summary>The first-run tutorial: its arena and fighters, its screens, and the services bridge
    /// (the tutorial can be the first scene of a run, so it starts the outside services when none has).</summary>
    static void BuildTutorial(Scene scene, Engine? engine)
    {
        if (engine != null) Platform.Physics.PhysicsWorld.Attach(engine);
        var tutorial = Match.TutorialController.Create(scene);
        // the run's one services bridge: made here when the tutorial is the first scene, kept for the game
        var plumo = Services.PlumoBridge.Create(scene, analytics, out _);
        if (!servicesStarted)
        {
            servicesStarted = true;
            plumo.Start(dataDirectory);
        }
        tutorial.plumo = plumo;
        tutorial.nextScene = SceneNames.Loader;
        tutorial.fallbackScene = SceneNames.Gameplay;
        // no shop opens from the tutorial: its coin balance is only shown
        var coins = Screens.CoinCounter.Create(scene);
        coins.btnCoinShop.isEnabled = false;
        coins.coinTopRight.FindChild("sprPlus")?.SetActive(false);
        tutorial.shopcoin = coins;
        Screens.MusicBox.Create(scene, Platform.Audio.AudioSystem.IsOn ? Content.SoundBank.MusicAsync : null);
        Screens.TutorialScreen.Create(scene, tutorial);
    }

    /// <summary>Registers the practice arena as a scene the title screen can open.</summary>
    public static void RegisterSandbox(Engine engine) => engine.Scene.RegisterScene(SceneNames.Sandbox, _ => Sandbox.Build(engine));

    /// <summary>Loads the scene a screen asked for through <see cref="SceneRequests"/>, if any (the
    /// window calls it before each frame).</summary>
    internal static void ApplySceneRequest(Scene scene)
    {
        var name = SceneRequests.Of(scene).Take();
        if (name == null) return;
        if (!scene.HasScene(name)) { Log.Warn($"no scene named '{name}'"); return; }
        Brawnix.Platform.Input.Reset();
        Platform.Rendering.ScreenBlur.Of(scene).enabled = false;   // a screen that wants the arena blurred says so again
        scene.LoadScene(name);
    }

    static void BuildGameplay(Scene scene, Engine? engine)
    {
        // the match steps the scene's physics (a scene built without the frame loop only shows the menu)
        if (engine != null) Platform.Physics.PhysicsWorld.Attach(engine);
        var catalogue = Content.Catalogue.Create(scene);
        // an edited or damaged save is put right before any screen shows it
        if (Prefs.IsOpen)
            SaveRepair.Run(catalogue.weapons, catalogue.outfits.Count, Screens.OptionsUI.GameLanguages.Length);
        // one mission per card of the mission panel, as many as the economy file sets
        var missions = new GameObject("DailyMissions", scene: scene)
            .AddComponent(new DailyMissionController { todayMissions = new Mission[Content.GameContent.Shipped.Economy.missionSlots] });
        var game = Match.Game.Create(scene, missions);
        // one services bridge for the whole run: a gameplay scene built again finds the first one
        var plumo = Services.PlumoBridge.Create(scene, analytics, out _);
        if (!servicesStarted)
        {
            servicesStarted = true;
            plumo.Start(dataDirectory);
        }
        Services.PromotionBanner.Create(scene, plumo);
        game.plumo = plumo;
        game.blur = new Screens.ArenaBlur(scene);
        var backdrop = Screens.MenuBackdrop.Create(scene, game.arenas);
        game.visualEffect = backdrop;
        game.mapBackground = backdrop;
        game.bgSprites = backdrop.PictureCount;
        var coins = Screens.CoinCounter.Create(scene);
        game.shopcoin = coins;
        // the counter opens the coin shop over the menu and the result, not while a match is on
        var coinShop = Screens.ShopCoinUI.Create(scene, Content.GameContent.Shipped.Economy.coinPacks, plumo);
        coins.openShop = () => { if (!game.inGameplay) coinShop.Show(); };
        var menu = Screens.MenuUI.Create(scene, missions, game, coins);
        game.menuUI = menu;
        game.ingameUI = Screens.IngameUI.Create(scene, game, plumo);
        ((Screens.IngameUI)game.ingameUI).shopUI = menu.shopItem;   // the result's SHOP opens the item shop over it
        game.backpackUI = Screens.BackpackUI.Create(scene, game, Storage.instance?.weapons ?? new List<WeaponTemplate>());
        game.watchToContinue = Screens.WatchVideoContinue.Create(scene, game);
        // the music is made only where it can be heard (a headless or silent run never pays for it)
        game.musicBox = Screens.MusicBox.Create(scene, Platform.Audio.AudioSystem.IsOn ? Content.SoundBank.MusicAsync : null);
        var options = OptionsUI.Create(scene);
        options.controls.defaults = DefaultBindings.Everyday;
        options.game = game;
        options.shopcoin = game.shopcoin;
        options.onRestorePurchase = plumo.RestorePurchase;
        menu.openOptions = options.ClickShow;
    }

    /// <summary>Screens the window (and `shot --screen`) can open.</summary>
    public static readonly string[] ScreenNames = ["title", "loader", "menu", "sandbox", "options", "controls", "widgets", "revive", "backpack", "shop-weapons", "shop-outfits", "shop-powerups", "coinshop", "starter", "store-dialog", "missions", "dailyreward", "sponsor-break", .. Screens.MatchShots.Names, .. Screens.TutorialShots.Names];

    /// <summary>Frames a screen needs before its picture is taken (to reach its state and finish its entrance).</summary>
    static int FramesFor(string screen) => screen switch { "menu" or "title" => 90, "loader" => 40, "revive" => 540, "backpack" => 360, "shop-weapons" or "shop-outfits" or "shop-powerups" => 120, "coinshop" or "starter" or "store-dialog" => 120, "missions" or "dailyreward" => 120, "sponsor-break" => 60, _ when screen.StartsWith("tutorial-", StringComparison.Ordinal) => 60, _ => 0 };

    /// <summary>Plays in a window (or renders one screen to a PNG for `shot`).</summary>
    public static int RunWindow(CommandLine cl)
    {
        // Everything that can be refused is checked before the store or a window is opened.
        string screen = cl.Verb == "shot" ? cl.Screen! : cl.Sandbox ? "sandbox" : "title";
        // `--sandbox NAME` opens a measurement scenario instead of the practice arena.
        SimScenario? scenario = null;
        if (cl.Verb == "play" && cl.Sandbox && cl.Scenario != null)
        {
            scenario = Scenarios.ScenarioRegistry.Create(cl.Scenario);
            if (scenario == null)
                return Fail($"unknown scenario '{cl.Scenario}'; known: {Scenarios.ScenarioRegistry.Names}", 2);
            screen = "scenario";
        }
        else if (Array.IndexOf(ScreenNames, screen) < 0)
            return Fail($"unknown screen '{screen}'; known: {string.Join(", ", ScreenNames)}", 2);
        string? problem = null;
        if (cl.Verb == "shot" && !WindowHost.CanWriteScreenshot(cl.Out!, out problem)) return Fail(problem!, 2);
        problem = WindowHost.DisplayProblem();
        if (problem != null) return Fail(problem);
        string dataDir = DataDirectory.Resolve(cl.DataDir);
        StartupClock.Mark("main");
        // The store opens on a worker while the window is made (it stays hidden until it runs), so a
        // store that cannot be opened still ends start-up before anything shows.
        var storeOpened = LoadStep.Timed(() =>
        {
            OpenStore(dataDir);
            StartupClock.Mark("store");
        });
        // the loading screen's own texts need the fonts: they are read while the window opens
        var fontsLoaded = LoadStep.Timed(() =>
        {
            Platform.UI.Fonts.Load();
            StartupClock.Mark("fonts");
        });
        Task? prepared = null;
        IKeyValueStore? playerStore = null;
        Func<bool>? shotReady = null;
        try
        {
            var scene = new Scene();
            Scene.Active = scene;
            scene.Services.Set(Content.SoundBank.Clips);
            var engine = new Engine(scene);
            var requests = SceneRequests.Of(scene);
            Brawnix.Platform.Input.UseBindings(DefaultBindings.For(cl.Dev));   // the control panel's key caps read them
            // Neither the sound device, the fonts nor the screens need the graphics device: they are made on
            // a worker while the window and its device open, and the window waits for them before its
            // first frame.
            prepared = Task.Run(() =>
            {
                // A screenshot run stays silent; a machine with no sound device plays silently. The
                // loading screen makes the sounds itself; a screen opened directly has them made here.
                bool soundOn = cl.Verb != "shot" && Platform.Audio.AudioSystem.Init();
                if (soundOn && !(screen == "title" && cl.Verb == "play")) _ = Content.SoundBank.PreloadInBackground();
                StartupClock.Mark("audio");
                fontsLoaded.GetAwaiter().GetResult();   // screens measure their texts while they are built
                storeOpened.GetAwaiter().GetResult();   // the screens show the player's save
                // The player's settings: keys and buttons (the key caps read them), volumes, full screen.
                Brawnix.Platform.Input.UseBindings(DefaultBindings.Player(cl.Dev));
                DesktopSettings.ApplyVolumes();
                DesktopSettings.ApplyWindowMode();
                WindowMode.Changed += full => { if (Prefs.IsOpen) DesktopSettings.FullScreen = full; };
                // The practice arena can be opened from the title screen; Esc there goes back to the title.
                RegisterSandbox(engine);
                // --dev: Space saves a picture of the window into the data directory
                if (cl.Dev && cl.Verb == "play") Match.ScreenshotTheGame.Create(scene, dataDir);
                // a player's start goes through the loading screen; a picture of the title opens it directly
                switch (screen == "title" && cl.Verb == "play" ? "loader" : screen)
                {
                    case "loader":
                        // the loading screen first; it builds the tutorial or the menu beneath itself
                        requests.BackTo = SceneNames.Gameplay;
                        RegisterScenes(scene, engine);
                        RegisterLoader(scene, s => LoadSteps(s, storeOpened, fontsLoaded, soundOn), loader =>
                        {
                            // for its picture the loader stays part way: the scene is never built
                            if (screen == "loader") loader.holdBefore = loader.steps.FindIndex(st => st.Name == "screens");
                        });
                        scene.LoadScene(SceneNames.Loader);
                        break;
                    case "title" or "menu": requests.BackTo = SceneNames.Gameplay; BuildGame(scene, engine); break;
                    case "missions" or "dailyreward" or "sponsor-break":
                        // on a made-up save of its own that starts from the player's balance
                        playerStore = Prefs.Store;
                        Prefs.Store = new MemoryKeyValueStore();
                        Prefs.SetInt(StoredKeys.UserCoin, playerStore.GetInt(StoredKeys.UserCoin, StoredKeys.DefaultCoin));
                        ScreenShotSetup.PrepareSave(screen);
                        requests.BackTo = SceneNames.Gameplay;
                        BuildGame(scene, engine);
                        var missionShot = ScreenShotSetup.Add(scene, screen);
                        shotReady = () => missionShot.Ready;
                        break;
                    case "revive" or "backpack" or "shop-weapons" or "shop-outfits" or "shop-powerups":
                        // played into from a save of its own: the player's is never touched
                        playerStore = Prefs.Store;
                        Prefs.Store = new MemoryKeyValueStore();
                        requests.BackTo = SceneNames.Gameplay;
                        BuildGame(scene, engine);
                        ScreenShotSetup.Add(scene, screen);
                        break;
                    case "options" or "controls" or "coinshop" or "starter" or "store-dialog":
                        requests.BackTo = SceneNames.Gameplay;
                        BuildGame(scene, engine);
                        ScreenShotSetup.Add(scene, screen);   // opened from the menu, as a player does
                        break;
                    case var s when Array.IndexOf(Screens.MatchShots.Names, s) >= 0:
                        // a match screen, played into from a made-up save that never touches the player's
                        playerStore = Prefs.Store;
                        Prefs.Store = new MemoryKeyValueStore();
                        BuildGame(scene, engine);
                        int balance = playerStore.GetInt(StoredKeys.UserCoin, StoredKeys.DefaultCoin);
                        var stager = new GameObject("MatchShots", scene: scene).AddComponent(new Screens.MatchShots { screen = s, coins = balance });
                        shotReady = () => stager.Ready;
                        break;
                    case var s when Array.IndexOf(Screens.TutorialShots.Names, s) >= 0:
                        // played into from a throw-away save: the player's coins and tutorial flag stay as they are
                        playerStore = Prefs.Store;
                        Prefs.Store = new MemoryKeyValueStore();
                        RegisterScenes(scene, engine);
                        scene.LoadScene(SceneNames.Tutorial);
                        var tutorialStager = new GameObject("TutorialShots", scene: scene).AddComponent(new Screens.TutorialShots { screen = s });
                        shotReady = () => tutorialStager.Ready;
                        break;
                    case "sandbox": Sandbox.Build(engine); break;
                    case "scenario": Scenarios.ScenarioWindow.Build(engine, scenario!, dataDir, cl.Seed ?? 1, cl.Seconds); break;
                    // the menu widgets over a blurred fight, for a picture of them
                    case "widgets": Scenarios.ScenarioWindow.Build(engine, new Scenarios.WidgetsScenario { measureBlur = false }, dataDir, cl.Seed ?? 1, null); break;
                }
                // a picture of another screen leaves the day's reward shut
                if (cl.Verb == "shot" && screen is not ("dailyreward" or "sponsor-break") && scene.FindObjectOfType<MenuUI>() is { } shotMenu)
                    shotMenu.dailyReward.showAtStart = false;
                StartupClock.Mark("scene");
                // The screens have registered their art, the catalogue its weapons' icons: paint it all
                // before the window needs it.
                Content.GameArt.RegisterWeaponIcons(Platform.UI.SpriteAtlas.Default);
                Platform.UI.SpriteAtlas.Default.StartPainting();
            });
            using var host = new WindowHost(engine, screen switch { "sandbox" => "Brawnix — sandbox", "scenario" => "Brawnix — " + scenario!.Name, _ => "Brawnix" });
            StartupClock.Mark("host");
            scene.Services.Set<IScreenCapture>(host);
            problem = WindowHost.OffScreenProblem();
            if (problem != null) return Fail(problem);
            StartupClock.Mark("display");
            storeOpened.GetAwaiter().GetResult();   // a store that failed to open ends start-up here
            var uiRoots = new List<Platform.UI.UIRoot>(4);
            bool brokenContent = false;
            host.OnLoad = h =>
            {
                StartupClock.Mark("window");
                // The content files are read on a worker while the window opens; a broken one ends the
                // start here, before the first frame is drawn.
                if (ContentProblem())
                {
                    brokenContent = true;
                    try { prepared.Wait(); }
                    catch (AggregateException) { }   // the screens could not be built without the content
                    h.Exit();
                    return;
                }
                StartupClock.Mark("content");
                prepared.GetAwaiter().GetResult();
                if (!Platform.UI.UIResources.Load(h.Device)) Log.Warn("some font faces are missing; others stand in");
                StartupClock.Mark("atlas");
                h.SetIcon(Content.GameArt.EmblemPixels(WindowIconPixels), WindowIconPixels);
                // the loading screen covers the whole view until the scene it opens is built
                h.AddDrawer(new Platform.Rendering.BlurredWorldRenderer(scene) { DrawWorld = () => scene.CurrentSceneName != SceneNames.Loader });
                h.AddDrawer(new Platform.UI.UIRenderer { Scene = scene });
            };
            if (cl.Size is { } size) host.SetInitialSize(size.width, size.height);
            var menuKeys = new Platform.UI.MenuKeys();
            host.OnEscape = () =>
            {
                // an open options screen takes Esc (it backs out of the screen, or cancels a key being chosen)
                if (scene.Services.Get<OptionsUI>()?.HandleEscape() == true) return true;
                // A screen driven by menu keys backs out of itself first.
                if (Platform.UI.UIInput.Back(uiRoots)) return true;
                // an open side panel of the menu takes Esc (it goes back to the menu)
                if (scene.FindObjectOfType<MenuUI>()?.HandleBack() == true) return true;
                // in a match Esc pauses (the match reads it as its pause key); at the menu it quits
                if (scene.CurrentSceneName == SceneNames.Gameplay && Match.Game.instance is { inMenu: false }) return true;
                // the tutorial reads Esc as its pause key; it never quits from there
                if (scene.CurrentSceneName == SceneNames.Tutorial) return true;
                if (requests.BackTo == null || scene.CurrentSceneName != SceneNames.Sandbox) return false;
                requests.Request(requests.BackTo);
                return true;
            };
            host.OnInput = input =>
            {
                ApplySceneRequest(scene);
                if (requests.QuitRequested) { host.Exit(); return; }
                uiRoots.Clear();
                scene.FindObjectsOfType(uiRoots);
                if (cl.MenuReadyExit && MenuTakesPlay(scene, uiRoots))
                {
                    // start-up timing: a click on PLAY would be taken on this very frame
                    StartupClock.Mark("menu ready");
                    Log.Info($"start-up: the menu takes a click on PLAY {StartupClock.Now:0} ms after the process started");
                    host.Exit();
                    return;
                }
                bool taken = Platform.UI.UIInput.Process(uiRoots, new Platform.UI.PointerState(input.Pointer, input.PointerDown, input.PointerTapped, input.WheelNotches));
                Platform.UI.UIInput.Navigate(uiRoots, menuKeys.Read(input));
                Brawnix.Platform.Input.Feed(input, taken);
            };
            host.OnFrameDrawn = ms => DrawClock.Of(scene).Add(ms);
            host.ExitAfterFirstFrame = cl.FirstFrameExit;
            // a match screen is shot once it has been played into (the scene is built on a worker)
            if (Array.IndexOf(Screens.MatchShots.Names, screen) >= 0 || Array.IndexOf(Screens.TutorialShots.Names, screen) >= 0 || screen == "sponsor-break") host.ScreenshotReady = () => shotReady?.Invoke() ?? false;
            if (cl.Verb == "shot")
            {
                host.ScreenshotPath = cl.Out;
                host.ScreenshotAfterFrames = Math.Max(cl.Frames, FramesFor(screen));
            }
            host.Run();
            scene.Clear();
            if (brokenContent) return BrokenContentExit;
            if (host.ScreenshotError != null) return Fail(host.ScreenshotError);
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
            if (playerStore != null) { Prefs.Close(); Prefs.Store = playerStore; }
            CloseStore();
        }
    }

    /// <summary>Side of the window's icon in pixels.</summary>
    const int WindowIconPixels = 64;

    /// <summary>One line on standard error and the exit code.</summary>
    static int Fail(string message, int code = 1)
    {
        Console.Error.WriteLine($"brawnix: {message}");
        return code;
    }
}
