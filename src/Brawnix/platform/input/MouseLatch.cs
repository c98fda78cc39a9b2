using System.Runtime.InteropServices;

namespace Brawnix.Platform;

/// <summary>
/// Remembers mouse button presses between two frames, so that a click shorter than one frame (a quick
/// click, a touchpad tap, a tap on a touchscreen) is not lost to polling. The window's button events
/// land in <see cref="NotePress"/>; once per frame <see cref="Take"/> compares them with the polled
/// buttons: a button that went down since the last frame but is up again now was tapped. The game
/// then sees that tap as a press and a release in the same frame, as it sees a quick key tap.
/// Events may arrive on the thread that pumps the window's events; the flags are set and taken atomically.
/// </summary>
public sealed class MouseLatch
{
    int pressed;   // bit per MouseButton, set by button-down events since the last Take

    /// <summary>A button went down (from the window's event stream).</summary>
    public void NotePress(MouseButton button) => Interlocked.Or(ref pressed, 1 << (int)button);

    /// <summary>
    /// This frame's taps, given the polled buttons: a press seen since the last call on a button that is
    /// up now. A button still held is an ordinary press (polling sees it) and no tap. Clears the presses.
    /// </summary>
    public void Take(bool leftDown, bool rightDown, out bool leftTapped, out bool rightTapped)
    {
        int p = Interlocked.Exchange(ref pressed, 0);
        leftTapped = !leftDown && (p & (1 << (int)MouseButton.Left)) != 0;
        rightTapped = !rightDown && (p & (1 << (int)MouseButton.Right)) != 0;
    }
}

/// <summary>
/// The window's mouse button events, which the framework only offers as polled state: a watch on the
/// window system's event queue (the SDL library the framework already loads) that hands every
/// button-down to a <see cref="MouseLatch"/>. When the library or its entry point cannot be found the
/// game simply keeps polling (and logs it once).
/// </summary>
static class WindowMouseEvents
{
    const uint MouseButtonDown = 0x401;   // SDL_MOUSEBUTTONDOWN
    const int ButtonOffset = 16;          // SDL_MouseButtonEvent.button: after type, timestamp, windowID, which
    const byte LeftButton = 1, RightButton = 3;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int EventWatch(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void AddEventWatch(IntPtr watch, IntPtr userData);

    static EventWatch? watch;   // kept alive as long as the native side may call it
    static MouseLatch? target;
    static bool attached;

    /// <summary>Starts handing button-downs to <paramref name="latch"/>; a second call just retargets.</summary>
    public static bool Attach(MouseLatch latch)
    {
        target = latch;
        if (attached) return true;
        try
        {
            if (!TryLoad(out var lib) || !NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var add))
            {
                Log.Info("mouse button events unavailable; quick clicks shorter than a frame may be missed");
                return false;
            }
            watch = OnEvent;
            Marshal.GetDelegateForFunctionPointer<AddEventWatch>(add)(Marshal.GetFunctionPointerForDelegate(watch), IntPtr.Zero);
            attached = true;
            return true;
        }
        catch (Exception e)
        {
            Log.Info($"mouse button events unavailable ({e.Message}); quick clicks shorter than a frame may be missed");
            return false;
        }
    }

    static int OnEvent(IntPtr userData, IntPtr ev)
    {
        if ((uint)Marshal.ReadInt32(ev) == MouseButtonDown)
        {
            byte button = Marshal.ReadByte(ev, ButtonOffset);
            if (button == LeftButton) target?.NotePress(MouseButton.Left);
            else if (button == RightButton) target?.NotePress(MouseButton.Right);
        }
        return 1;
    }

    static bool TryLoad(out IntPtr lib)
    {
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib"]
            : ["libSDL2-2.0.so.0"];
        string rid = OperatingSystem.IsWindows() ? "win-x64" : OperatingSystem.IsMacOS() ? "osx"
            : RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64";
        string baseDir = AppContext.BaseDirectory;
        foreach (var name in names)
        {
            // The copy the framework loaded sits next to the program or under its runtimes folder.
            if (NativeLibrary.TryLoad(Path.Combine(baseDir, name), out lib)) return true;
            if (NativeLibrary.TryLoad(Path.Combine(baseDir, "runtimes", rid, "native", name), out lib)) return true;
            if (NativeLibrary.TryLoad(name, out lib)) return true;
        }
        lib = IntPtr.Zero;
        return false;
    }
}
