using Brawnix.Platform;

namespace Brawnix.Tests;

/// <summary>Tests that touch the process-wide clocks, store, calendar, random generator or single
/// instances run one at a time in this collection.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection { }

/// <summary>
/// A fresh headless game for one test: reset clocks, a new scene and frame loop, a store of its own
/// (in memory unless a directory-backed one is asked for), a fixed calendar, a seeded generator and
/// nothing pressed. Exceptions escaping callbacks are thrown on so a test sees them.
///
/// The game's single instances (catalogue, match rules, camera shake, sounds, scene requests, save
/// listeners) live in the scene's services and go with it. What stays process-wide is reset here and
/// only here: the clocks, the random generator, the calendar, the store, the input and the active
/// scene. (The game's tables — physics layers, atlas icons, key bindings — are installed once for the
/// whole test run; the audio device is the <c>CleanAudio</c> fixture's.)
/// </summary>
public sealed class TestWorld : IDisposable
{
    public readonly Scene Scene;
    public readonly Engine Engine;
    public readonly FixedCalendar Calendar;
    readonly Scene? previousScene;

    public TestWorld(int seed = 1, DateTime? today = null, IKeyValueStore? store = null)
    {
        Time.Reset();
        previousScene = Scene.Active;
        Scene = new Scene { RethrowExceptions = true };
        Scene.Active = Scene;
        Engine = new Engine(Scene);
        GameRandom.Seed(seed);
        Calendar = new FixedCalendar(today ?? new DateTime(2026, 12, 18, 10, 0, 0));
        Brawnix.Platform.Calendar.Current = Calendar;
        Prefs.Store = store ?? new MemoryKeyValueStore();
        Brawnix.Platform.Input.Reset();
    }

    public GameObject Object(string name = "obj", GameObject? parent = null) => new(name, parent, Scene);

    public void Frames(int n) { for (int i = 0; i < n; i++) Engine.RunFrame(); }

    public void Seconds(float s) => Engine.RunSeconds(s);

    public void Dispose()
    {
        Scene.RethrowExceptions = false;
        Scene.Clear();
        Prefs.Close();
        Brawnix.Platform.Calendar.Current = new SystemCalendar();
        Scene.Active = previousScene;
        Time.Reset();
        Brawnix.Platform.Input.Reset();
    }
}

/// <summary>A temporary directory removed at the end of the test.</summary>
public sealed class TempDir : IDisposable
{
    public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "brawnix-test-" + Guid.NewGuid().ToString("N"));
    public TempDir() => Directory.CreateDirectory(Path);
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
}
