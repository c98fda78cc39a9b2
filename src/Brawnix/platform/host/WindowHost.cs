using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Brawnix.Platform;

/// <summary>Something drawn every game frame into the letterboxed 16:9 area, in registration order.</summary>
public interface IFrameDrawer
{
    void Draw(GraphicsDevice device, SpriteBatch batch, Rectangle viewport);
}

/// <summary>One frame's raw input as the window saw it (the game maps it to actions).</summary>
public struct WindowInput
{
    public KeyboardState Keyboard;
    public MouseState Mouse;
    public GamePadState GamePad;
    /// <summary>Pointer in reference-layout pixels (1280 × 720), or outside the range when off the view.</summary>
    public Vector2 Pointer;
    public bool PointerDown;
    /// <summary>The left button went down and up again since the last frame (a click shorter than a
    /// frame, which <see cref="PointerDown"/> never shows).</summary>
    public bool PointerTapped;
    /// <summary>The same for the right button.</summary>
    public bool RightTapped;
    /// <summary>Mouse wheel turned since the last frame, in notches (positive: away from the player).</summary>
    public float WheelNotches;
    public bool WindowFocused;
    /// <summary>Keys pressed since the last frame, even when released again before it (a quick tap that
    /// polling alone would miss). Indexed by <see cref="Keys"/>; owned by the host, read only.</summary>
    public bool[] Tapped;

    public readonly bool WasTapped(Keys key) => Tapped != null && (uint)key < (uint)Tapped.Length && Tapped[(int)key];
}

/// <summary>
/// The real window: a resizable 1280 × 720 window at first, a fixed 60 Hz game frame
/// (MonoGame's fixed time step), the letterboxed 16:9 view, Esc or closing exits with code 0.
/// It runs the engine's frame loop and then the drawers; it knows nothing of the game.
/// </summary>
public sealed class WindowHost : Game, IScreenCapture
{
    readonly GraphicsDeviceManager graphics;
    readonly Engine engine;
    readonly List<IFrameDrawer> drawers = new();
    SpriteBatch? batch;

    /// <summary>Called once the graphics device exists (load textures, fonts, build drawers).</summary>
    public Action<WindowHost>? OnLoad;

    /// <summary>Called at the start of each game frame with the input snapshot, before the engine runs.</summary>
    public Action<WindowInput>? OnInput;

    /// <summary>When set, the host renders this many frames, saves the picture there as PNG and exits.</summary>
    public string? ScreenshotPath;
    public int ScreenshotAfterFrames = 30;
    /// <summary>When set, the screenshot also waits until this says the picture is ready (a screen
    /// being played into); after <see cref="ScreenshotGiveUpFrames"/> frames it is taken anyway.</summary>
    public Func<bool>? ScreenshotReady;
    public int ScreenshotGiveUpFrames = 60 * 60;
    public bool ScreenshotSaved { get; private set; }
    /// <summary>Why the screenshot could not be written (one line), or null.</summary>
    public string? ScreenshotError { get; private set; }

    /// <summary>
    /// Why no window can be shown here, or null when one can. On Linux and the BSDs a window needs an
    /// X or Wayland display; without one the window library falls back to drawing off screen, which
    /// would leave the game running invisibly. Setting SDL_VIDEODRIVER says the caller knows what it
    /// asks for (an off-screen run on purpose) and skips the check.
    /// </summary>
    public static string? DisplayProblem(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        if (!string.IsNullOrEmpty(environment("SDL_VIDEODRIVER"))) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set); "
            + "for a run without a window use 'brawnix sim', for a picture 'xvfb-run -a brawnix shot'";
    }

    /// <summary>
    /// After the window library has started: why the window it made cannot be seen, or null. With a
    /// display that is set but cannot be reached, the library quietly picks its off-screen driver.
    /// </summary>
    public static string? OffScreenProblem(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(environment("SDL_VIDEODRIVER"))) return null;
        string? driver;
        try
        {
            driver = System.Runtime.InteropServices.Marshal.PtrToStringUTF8(SdlCurrentVideoDriver());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // cannot ask: trust the display check made before
        }
        if (driver is not ("offscreen" or "dummy")) return null;
        string display = environment("WAYLAND_DISPLAY") is { Length: > 0 } w ? "WAYLAND_DISPLAY=" + w : "DISPLAY=" + environment("DISPLAY");
        return $"cannot reach the display ({display}); the window would be invisible";
    }

    [System.Runtime.InteropServices.DllImport("libSDL2-2.0.so.0", EntryPoint = "SDL_GetCurrentVideoDriver")]
    static extern IntPtr SdlCurrentVideoDriver();

    /// <summary>Checks before any frame is drawn that a PNG can be written at <paramref name="path"/>
    /// (its folder made if missing); <paramref name="problem"/> says why not, in one line.</summary>
    public static bool CanWriteScreenshot(string path, out string? problem)
    {
        problem = null;
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = $"--out '{path}' is not a usable file name ({e.Message})";
            return false;
        }
        if (Directory.Exists(full))
        {
            problem = $"--out '{path}' is a directory; give a file name such as {Path.Combine(path, "shot.png")}";
            return false;
        }
        bool existed = File.Exists(full);
        try
        {
            string? dir = Path.GetDirectoryName(full);
            if (dir != null) Directory.CreateDirectory(dir);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"cannot write the screenshot to '{path}': {e.Message}";
            return false;
        }
    }

    /// <summary>Exit right after the first frame is on screen (start-up timing).</summary>
    public bool ExitAfterFirstFrame;

    /// <summary>Exit on Esc (off once the game has a pause menu of its own).</summary>
    public bool EscapeExits = true;

    /// <summary>Asked first when Esc is pressed; returning true means the game handled it (no exit).</summary>
    public Func<bool>? OnEscape;

    /// <summary>Called after each frame is presented with how long drawing and presenting it took (ms).</summary>
    public Action<double>? OnFrameDrawn;

    readonly System.Diagnostics.Stopwatch drawClock = new();

    /// <summary>Colour of the bars around the letterboxed view.</summary>
    public Color BarColor = new(8, 8, 12);

    int framesRun;
    readonly Queue<string> captures = new();
    int appliedModeVersion;
    int lastWheel;
    bool wheelKnown;
    readonly bool[] tapped = new bool[256];
    readonly MouseLatch mouseLatch = new();

    readonly PresentedFrames presented;

    public WindowHost(Engine engine, string title = "Brawnix")
    {
        this.engine = engine;
        presented = engine.Scene.Services.GetOrAdd<PresentedFrames>();
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferMultiSampling = false,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = title;
        Window.KeyDown += (_, e) => { if ((uint)e.Key < (uint)tapped.Length) tapped[(int)e.Key] = true; };
        WindowMouseEvents.Attach(mouseLatch);
    }

    public GraphicsDevice Device => GraphicsDevice;

    /// <summary>The window's size in pixels before it opens (1280 × 720 unless set).</summary>
    public void SetInitialSize(int width, int height)
    {
        graphics.PreferredBackBufferWidth = width;
        graphics.PreferredBackBufferHeight = height;
    }

    public void AddDrawer(IFrameDrawer drawer) => drawers.Add(drawer);

    /// <summary>The letterboxed 16:9 rectangle of the current back buffer.</summary>
    public Rectangle ViewRectangle
    {
        get
        {
            var pp = GraphicsDevice.PresentationParameters;
            return Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight);
        }
    }

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        OnLoad?.Invoke(this);
        base.LoadContent();
    }

    protected override void Update(GameTime gameTime)
    {
        var keys = Keyboard.GetState();
        // F11, or Alt+Enter: full screen (borderless, at the desktop's size) and back.
        if (tapped[(int)Keys.F11] || (tapped[(int)Keys.Enter] && (keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt))))
        {
            ToggleFullScreenSafely();
            appliedModeVersion = WindowMode.RequestVersion;
            WindowMode.SwitchedByWindow(graphics.IsFullScreen);
        }
        else if (appliedModeVersion != WindowMode.RequestVersion)
        {
            // the game asked for a mode (its stored setting at start, or the options screen)
            appliedModeVersion = WindowMode.RequestVersion;
            if (graphics.IsFullScreen != WindowMode.FullScreen) ToggleFullScreenSafely();
        }
        if (tapped[(int)Keys.Escape] && !(OnEscape?.Invoke() ?? false) && EscapeExits)
        {
            Exit();
            return;
        }

        var mouse = Mouse.GetState();
        bool left = mouse.LeftButton == ButtonState.Pressed, right = mouse.RightButton == ButtonState.Pressed;
        mouseLatch.Take(left, right, out bool leftTapped, out bool rightTapped);
        var view = ViewRectangle;
        int wheel = mouse.ScrollWheelValue;
        float notches = wheelKnown ? (wheel - lastWheel) / 120f : 0f;   // one notch is 120
        lastWheel = wheel;
        wheelKnown = true;
        var input = new WindowInput
        {
            Keyboard = keys,
            Mouse = mouse,
            GamePad = SafeGamePad(),
            Pointer = Letterbox.ToReference(new Vector2(mouse.X, mouse.Y), view),
            PointerDown = left,
            PointerTapped = leftTapped,
            RightTapped = rightTapped,
            WheelNotches = notches,
            WindowFocused = IsActive,
            Tapped = tapped,
        };
        OnInput?.Invoke(input);
        Array.Clear(tapped);
        engine.RunFrame(Time.FrameSeconds);
        base.Update(gameTime);
    }

    void ToggleFullScreenSafely()
    {
        try
        {
            graphics.HardwareModeSwitch = false;
            graphics.ToggleFullScreen();
            Log.Info(graphics.IsFullScreen ? "full screen" : "windowed");
        }
        catch (Exception e)
        {
            Log.Warn($"full screen not available: {e.Message}");
        }
    }

    static GamePadState SafeGamePad()
    {
        // A pad unplugged mid-game, or none at all, reads as disconnected; never an error.
        try { return GamePad.GetState(PlayerIndex.One); }
        catch (Exception) { return GamePadState.Default; }
    }

    protected override void Draw(GameTime gameTime)
    {
        drawClock.Restart();
        var gd = GraphicsDevice;
        var full = new Rectangle(0, 0, gd.PresentationParameters.BackBufferWidth, gd.PresentationParameters.BackBufferHeight);
        gd.Viewport = new Viewport(full);
        gd.Clear(BarColor);
        var view = ViewRectangle;
        gd.Viewport = new Viewport(view);
        for (int i = 0; i < drawers.Count; i++) drawers[i].Draw(gd, batch!, view);
        if (framesRun == 0) StartupClock.Mark("first draw");
        gd.Viewport = new Viewport(full);
        base.Draw(gameTime);

        framesRun++;
        while (captures.Count > 0)
        {
            string path = captures.Dequeue();
            try { SaveBackBuffer(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Log.Warn($"cannot save the picture {Path.GetFileName(path)}: {e.Message}");
            }
        }
        if (ScreenshotPath != null && !ScreenshotSaved && ScreenshotError == null && framesRun >= ScreenshotAfterFrames
            && (ScreenshotReady == null || ScreenshotReady() || framesRun >= ScreenshotGiveUpFrames))
        {
            try
            {
                SaveBackBuffer(ScreenshotPath);
                ScreenshotSaved = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                // Checked before the first frame, but the disk may have changed since.
                ScreenshotError = $"cannot write the screenshot to '{ScreenshotPath}': {e.Message}";
            }
            Exit();
        }
    }

    protected override void EndDraw()
    {
        base.EndDraw();   // presents the frame
        presented.Count++;
        if (drawClock.IsRunning) OnFrameDrawn?.Invoke(drawClock.Elapsed.TotalMilliseconds);
        if (framesRun != 1) return;
        StartupClock.Mark("first frame");
        StartupClock.Report();
        if (ExitAfterFirstFrame) Exit();
    }

    /// <summary>Saves the next frame drawn as a PNG (after the frame's drawing, before it is presented).</summary>
    public void Capture(string path) => captures.Enqueue(path);

    /// <summary>
    /// Gives the window its icon: <paramref name="pixels"/> is a <paramref name="size"/> × <paramref name="size"/>
    /// picture in straight-alpha RGBA rows from the top. Where the window library cannot take it the
    /// window keeps the system's icon (one log line).
    /// </summary>
    public void SetIcon(Color[] pixels, int size)
    {
        if (pixels.Length != size * size) throw new ArgumentException("the icon must be size × size pixels", nameof(pixels));
        var bytes = new byte[pixels.Length * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            bytes[i * 4] = pixels[i].R; bytes[i * 4 + 1] = pixels[i].G; bytes[i * 4 + 2] = pixels[i].B; bytes[i * 4 + 3] = pixels[i].A;
        }
        var pin = System.Runtime.InteropServices.GCHandle.Alloc(bytes, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            var library = SdlLibrary();
            if (library == IntPtr.Zero) { Log.Warn("window icon not set: the window library was not found"); return; }
            var create = Sdl<CreateSurfaceFrom>(library, "SDL_CreateRGBSurfaceWithFormatFrom");
            var setIcon = Sdl<SetWindowIcon>(library, "SDL_SetWindowIcon");
            var free = Sdl<FreeSurface>(library, "SDL_FreeSurface");
            // the bytes are R, G, B, A in memory: the library's ABGR8888 on a little-endian machine
            const uint abgr8888 = 0x16762004;
            IntPtr surface = create(pin.AddrOfPinnedObject(), size, size, 32, size * 4, abgr8888);
            if (surface == IntPtr.Zero) { Log.Warn("window icon: the window library refused the picture"); return; }
            setIcon(Window.Handle, surface);   // the library keeps its own copy
            free(surface);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warn($"window icon not set: {e.Message}");
        }
        finally
        {
            pin.Free();
        }
    }

    delegate IntPtr CreateSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);
    delegate void SetWindowIcon(IntPtr window, IntPtr icon);
    delegate void FreeSurface(IntPtr surface);

    static T Sdl<T>(IntPtr library, string name) where T : Delegate =>
        System.Runtime.InteropServices.Marshal.GetDelegateForFunctionPointer<T>(System.Runtime.InteropServices.NativeLibrary.GetExport(library, name));

    /// <summary>The window library (SDL2, as the framework's desktop build ships it on each system), or zero.</summary>
    static IntPtr SdlLibrary()
    {
        string file = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        return System.Runtime.InteropServices.NativeLibrary.TryLoad(file, typeof(Game).Assembly, null, out var handle) ? handle : IntPtr.Zero;
    }

    /// <summary>Saves what is on the back buffer now as a PNG.</summary>
    public void SaveBackBuffer(string path)
    {
        var gd = GraphicsDevice;
        int w = gd.PresentationParameters.BackBufferWidth, h = gd.PresentationParameters.BackBufferHeight;
        var pixels = new Color[w * h];
        gd.GetBackBufferData(pixels);
        using var tex = new Texture2D(gd, w, h);
        tex.SetData(pixels);
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        using var fs = File.Create(path);
        tex.SaveAsPng(fs, w, h);
        Log.Info($"screenshot saved: {Path.GetFileName(path)} ({w}x{h})");
    }
}
