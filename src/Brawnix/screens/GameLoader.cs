using System.Diagnostics;
using System.Globalization;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Screens;

/// <summary>
/// One piece of the loading screen's work: an optional part on a worker thread (reading, checking,
/// synthesising, painting) and an optional part on the game thread after it (what needs the scene or
/// the graphics device). <see cref="Weight"/> is its share of the bar, roughly its share of the time.
/// </summary>
public sealed class LoadStep
{
    public readonly string Name;
    public readonly float Weight;

    /// <summary>Starts the worker part; its task gives the milliseconds the work took. Null: none.</summary>
    public Func<Task<double>>? Worker;

    /// <summary>The game-thread part, run once the worker part is done and every step before this one
    /// has finished. Null: none.</summary>
    public Action? OnGameThread;

    /// <summary>The worker part starts only once every step before this one has finished (it needs what
    /// they made, say the art the scene registered), instead of at once.</summary>
    public bool AfterPrevious;

    internal Task<double>? task;
    internal double workerMs, gameThreadMs;
    internal bool started, finished;

    public LoadStep(string name, float weight)
    {
        Name = name;
        Weight = weight;
    }

    /// <summary>True once both parts are done.</summary>
    public bool Finished => finished;

    /// <summary>Milliseconds the step's work took (worker part plus game-thread part).</summary>
    public double Milliseconds => workerMs + gameThreadMs;

    /// <summary>A step whose worker part runs <paramref name="work"/> on the thread pool, timed.</summary>
    public static LoadStep OnWorker(string name, float weight, Action work) => new(name, weight) { Worker = () => Timed(work) };

    /// <summary>A step that waits for work already under way (started before the loader), whose task gives
    /// its own milliseconds.</summary>
    public static LoadStep Waiting(string name, float weight, Task<double> underWay) => new(name, weight) { Worker = () => underWay };

    /// <summary>Runs <paramref name="work"/> on the thread pool; the task gives how long it took.</summary>
    public static Task<double> Timed(Action work) => Task.Run(() =>
    {
        var sw = Stopwatch.StartNew();
        work();
        return sw.Elapsed.TotalMilliseconds;
    });
}

/// <summary>
/// The loading screen (the "Loader" scene): a title, a bar (<see cref="sprLoad"/>, a filled sprite)
/// and its percentage (<see cref="lbLoad"/>, "00.00%" to "100.00%"), a line naming what is loading and
/// a tip. It runs its steps — the worker parts side by side, the game-thread parts in order, one a frame
/// — and the bar follows the share of the work that is done: it never runs ahead of it and never goes
/// back. One step builds the next scene beneath the loader (the tutorial on a first start, else the
/// menu); once everything is in, the bar shows 100.00%, the loader fades out over what it loaded and
/// goes. Each step's time is logged, and the whole load. In a window nothing runs on the game thread
/// before the loader's first frame is on screen.
/// </summary>
public sealed class GameLoader : Component
{
    /// <summary>The bar's fill (0 to 1).</summary>
    public UISprite sprLoad = null!;
    /// <summary>The percentage.</summary>
    public Label lbLoad = null!;
    /// <summary>What is loading now, and the tip at the bottom.</summary>
    public Label lbStep = null!, lbTip = null!;

    /// <summary>The work, in order.</summary>
    public readonly List<LoadStep> steps = new();

    /// <summary>For a picture of the loader: the steps from this index on never start, so the screen
    /// stays up part way. -1: everything loads.</summary>
    public int holdBefore = -1;

    /// <summary>The share of the work done (0 to 1): finished steps' weights over all weights.</summary>
    public float Progress { get; private set; }

    /// <summary>The share the bar shows: follows <see cref="Progress"/> at a bounded speed, never above it
    /// and never going back.</summary>
    public float Shown { get; private set; }

    /// <summary>True once every step has finished.</summary>
    public bool Done { get; private set; }

    /// <summary>Every distinct text the percentage has shown, in order (for the log and the tests).</summary>
    public readonly List<string> labelsShown = new();

    GameObject page = null!;
    readonly Stopwatch clock = new();
    int nextGameThread;        // index of the next step whose game-thread part is due
    int presentedAtStart = -1; // frames the window had presented when the loader started
    float fadeLeft = -1f;      // seconds of the closing fade left; -1 before it starts

    /// <summary>How fast the bar may move, in shares per second at the least (it also closes a tenth of
    /// the gap each frame), so a step that lands at once still reads as movement.</summary>
    const float MinSpeed = 3f;
    /// <summary>Seconds of the closing fade over the scene that was loaded.</summary>
    const float FadeSeconds = 0.25f;

    /// <summary>The percentage as the loader shows it: at least two integer digits and exactly two decimals,
    /// then "%" (0 → "00.00%", 0.075 → "07.50%", 1 → "100.00%"). Out-of-range values are held to 0..1.</summary>
    public static string FormatProgress(float progress)
    {
        float p = float.IsNaN(progress) ? 0f : Math.Clamp(progress, 0f, 1f);
        return (p * 100f).ToString("00.00", CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>The scene a load leads to: the tutorial until it has been started once (when the game has
    /// one), the menu after that.</summary>
    public static string NextScene(Scene scene) =>
        !PersistenData.TutorialCompleted && scene.HasScene(SceneNames.Tutorial) ? SceneNames.Tutorial : SceneNames.Gameplay;

    /// <summary>Goes back through the loading screen to the game (the tutorial's last button): asks for the
    /// "Loader" scene, which then opens the menu.</summary>
    public static void LoadGameplay(Scene scene) => SceneRequests.Of(scene).Request(SceneNames.Loader);

    /// <summary>The step that builds <see cref="NextScene"/> beneath the loader, which survives the load.</summary>
    public static LoadStep SceneStep(Scene scene, float weight) => new("screens", weight)
    {
        OnGameThread = () =>
        {
            string next = NextScene(scene);
            Log.Info($"loading: opening {next}");
            scene.LoadScene(next);
        },
    };

    /// <summary>Builds the loading screen into <paramref name="scene"/> with its steps; it starts on the
    /// scene's next frame. The screen survives the scene it loads and removes itself afterwards.</summary>
    public static GameLoader Create(Scene scene, IEnumerable<LoadStep> steps)
    {
        var root = new GameObject("Loader", scene: scene);
        root.AddComponent<UIRoot>().SortOrder = 100;   // over everything the loaded scene puts up
        GameObject.DontDestroyOnLoad(root);
        var loader = root.AddComponent(new GameLoader());
        loader.steps.AddRange(steps);
        loader.Build(root);
        return loader;
    }

    static readonly string[] tips =
    [
        "Tip: jump again in the air, or off a wall, to reach a gun above you.",
        "Tip: fall in a wave and you may be revived once in that wave.",
        "Tip: the backpack holds every weapon you own, one use each per wave.",
        "Tip: an exploding crate hurts everyone close to it, you too.",
        "Tip: a gun you throw away is yours to pick up again.",
        "Tip: daily missions pay coins; the menu shows today's.",
    ];

    void Build(GameObject root)
    {
        page = new GameObject("Page", root);
        UIKit.PageBackdrop(page);
        page.GetComponent<UISprite>()!.Color = new Color(10, 12, 24);
        // a soft light behind the title, the emblem and the name
        UIBuild.Sprite(page, "Glow", AtlasArt.Glow, new Vector2(640, 260), new Vector2(900, 520), new Color(255, 196, 38, 34));
        UIBuild.Sprite(page, "Emblem", Content.GameArt.Emblem, new Vector2(640, 196), new Vector2(150, 150), Color.White);
        UIBuild.Text(page, "lbTitle", "BRAWNIX", new Vector2(640, 330), 96, UIFont.TitleBlack, UIKit.Go);
        UIBuild.Text(page, "lbTagline", "RAGDOLL STICKMAN BRAWLER", new Vector2(640, 396), 28, UIFont.Title, new Color(220, 228, 255));

        const float barWidth = 640f, barHeight = 30f;
        var track = UIBuild.Sprite(page, "Track", AtlasArt.Bar, new Vector2(640, 486), new Vector2(barWidth + 12, barHeight + 12), UIKit.Ink);
        track.Type = UISpriteType.Sliced;
        var under = UIBuild.Sprite(page, "Under", AtlasArt.Bar, new Vector2(640, 486), new Vector2(barWidth, barHeight), UIKit.Track);
        under.Type = UISpriteType.Sliced;
        sprLoad = UIBuild.Sprite(page, "sprLoad", AtlasArt.Bar, new Vector2(640, 486), new Vector2(barWidth, barHeight), UIKit.Go);
        sprLoad.Type = UISpriteType.Sliced;
        sprLoad.FillDirection = FillDirection.Horizontal;
        sprLoad.FillAmount = 0f;
        lbLoad = UIBuild.Text(page, "lbLoad", FormatProgress(0f), new Vector2(640, 540), 34, UIFont.Title, UIKit.Text);
        lbStep = UIBuild.Text(page, "lbStep", "", new Vector2(640, 584), 24, UIFont.TextBold, UIKit.Dim);
        // the tip changes with the clock (the shared random generator is the game's, not the screen's)
        string tip = tips[(int)((Platform.Calendar.Now.Ticks / TimeSpan.TicksPerSecond) % tips.Length)];
        lbTip = UIBuild.Text(page, "lbTip", tip, new Vector2(640, 664), 24, UIFont.TextBold, new Color(255, 214, 120));
        labelsShown.Add(lbLoad.Text);
    }

    bool IsOnShow()
    {
        var frames = gameObject.scene.Services.Get<PresentedFrames>();
        return frames == null || frames.Count > presentedAtStart;
    }

    protected internal override void Start()
    {
        presentedAtStart = gameObject.scene.Services.Get<PresentedFrames>()?.Count ?? 0;
        clock.Start();
        StartWorkers();
        lbStep.Text = StepLine();
    }

    /// <summary>Starts every worker part that may start now.</summary>
    void StartWorkers()
    {
        bool earlierUnfinished = false;
        for (int i = 0; i < steps.Count; i++)
        {
            if (holdBefore >= 0 && i >= holdBefore) return;
            var s = steps[i];
            if (!s.started && (!s.AfterPrevious || !earlierUnfinished))
            {
                s.started = true;
                try { s.task = s.Worker?.Invoke(); }
                catch (Exception e) { s.task = Task.FromException<double>(e); }
            }
            if (!s.finished) earlierUnfinished = true;
        }
    }

    protected internal override void Update()
    {
        if (fadeLeft >= 0f)
        {
            Fade();
            return;
        }
        // the screen is on show before its work on the game thread starts (in a window: once its first
        // frame has been presented; the window may run several updates before it draws)
        if (!Done && IsOnShow()) Advance();
        // the bar closes on the work done at a bounded speed, and never passes it
        float gap = Progress - Shown;
        if (gap > 0f)
        {
            float dt = Math.Max(Time.UnscaledDeltaTime, 1f / 240f);
            Shown = Math.Min(Progress, Shown + Math.Max(MinSpeed * dt, gap * 0.1f));
        }
        if (Done && Shown >= Progress) Shown = 1f;
        sprLoad.FillAmount = Shown;
        string text = FormatProgress(Shown);
        if (text != lbLoad.Text)
        {
            lbLoad.Text = text;
            labelsShown.Add(text);
        }
        if (Done && Shown >= 1f)
        {
            Log.Info($"loading: the bar showed {labelsShown.Count} values, {string.Join(" ", labelsShown)}");
            fadeLeft = FadeSeconds;
            // the loaded scene takes the pointer and the keys at once; the fade is only a picture
            page.GetComponent<UISprite>()!.BlocksPointer = false;
            page.GetComponent<Panel>()!.Modal = false;
        }
    }

    /// <summary>Finishes what is ready: worker parts that are done, then at most one game-thread part.</summary>
    void Advance()
    {
        for (int i = 0; i < steps.Count; i++)
        {
            var s = steps[i];
            if (s.finished || s.task == null || !s.task.IsCompleted) continue;
            if (s.task.IsFaulted || s.task.IsCanceled)
            {
                // a step that failed is skipped (what it would have made is made on first use) and counted
                // as an exception of the scene, with its details in the log
                Exception e = s.task.Exception?.GetBaseException() ?? new TaskCanceledException(s.task);
                s.task = Task.FromResult(0.0);
                Log.Warn($"loading: {s.Name} failed ({e.GetType().Name}: {e.Message}); going on without it");
                gameObject.scene.ReportException(gameObject.name, "loading " + s.Name, e);
            }
            else if (s.workerMs == 0) s.workerMs = s.task.Result;
        }
        while (nextGameThread < steps.Count)
        {
            if (holdBefore >= 0 && nextGameThread >= holdBefore) break;
            var s = steps[nextGameThread];
            if (!s.started) { StartWorkers(); break; }
            if (s.task != null && !s.task.IsCompleted) break;
            nextGameThread++;
            bool ranOnGameThread = s.OnGameThread != null;
            Exception? failed = null;
            if (ranOnGameThread)
            {
                var sw = Stopwatch.StartNew();
                try { s.OnGameThread!(); }
                catch (Exception e) { failed = e; }
                s.gameThreadMs = sw.Elapsed.TotalMilliseconds;
            }
            s.finished = true;
            Log.Info($"loading: {s.Name} {s.Milliseconds:0} ms" + (s.gameThreadMs > 0 && s.workerMs > 0 ? $" ({s.workerMs:0} on a worker, {s.gameThreadMs:0} on the game thread)" : ""));
            if (failed != null) gameObject.scene.ReportException(gameObject.name, "loading " + s.Name, failed);
            StartWorkers();
            if (ranOnGameThread) break;   // one game-thread part a frame, so the bar moves between them
        }
        float total = 0f, done = 0f;
        for (int i = 0; i < steps.Count; i++)
        {
            total += steps[i].Weight;
            if (steps[i].finished) done += steps[i].Weight;
        }
        float p = total > 0f ? done / total : 1f;
        if (p > Progress) Progress = p;
        lbStep.Text = StepLine();
        if (nextGameThread >= steps.Count && !Done)
        {
            Done = true;
            Progress = 1f;
            Log.Info($"loading: done in {clock.Elapsed.TotalMilliseconds:0} ms");
        }
    }

    /// <summary>"Loading sounds…" for the first unfinished step, or "Ready" at the end.</summary>
    string StepLine()
    {
        for (int i = 0; i < steps.Count; i++)
            if (!steps[i].finished) return "Loading " + steps[i].Name + "…";
        return "Ready";
    }

    /// <summary>The closing fade: the title, the bar and the texts go in the first half, the backdrop over
    /// the whole of it, so the two screens never show through each other.</summary>
    void Fade()
    {
        fadeLeft -= Math.Max(Time.UnscaledDeltaTime, 1f / 240f);
        float left = Math.Clamp(fadeLeft / FadeSeconds, 0f, 1f);
        page.GetComponent<UISprite>()!.Alpha = left;
        float content = Math.Clamp(left * 2f - 1f, 0f, 1f);
        var children = page.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GetComponent<Widget>() is { } w) w.Alpha = content;
        if (fadeLeft <= 0f) GameObject.Destroy(gameObject);
    }
}
