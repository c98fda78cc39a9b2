using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.Rendering;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Scenarios;

/// <summary>
/// `brawnix --sandbox NAME`: a headless scenario set up in the window, so what a figure measures can be
/// watched. The scenario is told after every frame exactly as under `sim`; once it finishes (or its
/// length has run) its figures go to the log once and the stage stays on screen. A stage without a
/// camera gets one that keeps every stickman in view.
/// </summary>
public sealed class ScenarioWindow : Component
{
    SimScenario? scenario;
    SimContext? context;
    bool reported;

    public static void Build(Engine engine, SimScenario scenario, string dataDir, int seed, float? seconds)
    {
        GameRandom.Seed(seed);   // the same set-up as `sim --seed`
        var context = new SimContext { Engine = engine, DataDir = dataDir, Seed = seed, Seconds = seconds ?? scenario.DefaultSeconds };
        scenario.Setup(context);
        var driver = new GameObject("Scenario " + scenario.Name, null, engine.Scene).AddComponent<ScenarioWindow>();
        driver.scenario = scenario;
        driver.context = context;
        ShowBareColliders(engine.Scene);
        if (WorldCamera.main == null)
            new GameObject("Main Camera", null, engine.Scene).AddComponent<WorldCamera>().gameObject.AddComponent<FollowFighters>();
    }

    /// <summary>Measurement stages lay floors and walls as bare colliders; give each box a slate fill so the
    /// ground can be seen.</summary>
    static void ShowBareColliders(Scene scene)
    {
        var boxes = new List<BoxCollider>();
        scene.FindObjectsOfType(boxes);
        foreach (var box in boxes)
        {
            if (box.gameObject.GetComponent<Renderer>() != null) continue;
            var r = box.gameObject.AddComponent<ShapeRenderer>();
            r.size = box.size;
            r.color = new Color(92, 104, 128);
            r.bottomColor = new Color(46, 52, 70);
        }
    }

    protected internal override void LateUpdate()
    {
        if (scenario == null || context == null || reported) return;
        scenario.AfterFrame(context);
        if (!scenario.Finished(context) && Time.GameTime < context.Seconds) return;
        reported = true;
        scenario.Report(context);
        Log.Info($"scenario {scenario.Name} (seed {context.Seed}) after {Time.GameTime:0.0} s: {SimRunner.ToJson(context.Figures).Replace('\n', ' ')}");
    }
}

/// <summary>Moves its camera to keep the stickmen in view (all of them when they fit, else the first): eased
/// over about a quarter of a second, never below the floor line y = 0 by more than a fifth of the view.</summary>
public sealed class FollowFighters : Component
{
    readonly List<CharacterInformation> fighters = new(8);
    bool placed;

    protected internal override void LateUpdate()
    {
        fighters.Clear();
        gameObject.scene.FindObjectsOfType(fighters);
        if (fighters.Count == 0) return;
        // all of them when they fit in the view, else the first one made (the scenario's subject)
        float minX = float.MaxValue, maxX = float.MinValue, sumY = 0f;
        int n = 0;
        foreach (var f in fighters)
        {
            if (f.mainRig == null) continue;
            var p = f.mainRig.position;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); sumY += p.Y; n++;
        }
        if (n == 0) return;
        var camera = gameObject.GetComponent<WorldCamera>();
        float halfWidth = camera != null ? camera.HalfWidth : WorldCamera.DefaultHalfHeight * WorldCamera.DefaultAspect;
        var first = fighters[0].mainRig;
        var target = maxX - minX <= 2f * halfWidth - 2f || first == null
            ? new Vector2((minX + maxX) * 0.5f, sumY / n)
            : first.position;
        target.Y = MathF.Max(target.Y, WorldCamera.DefaultHalfHeight * 0.6f);
        var at = transform.Position;
        transform.Position = placed ? Vector2.Lerp(at, target, MathF.Min(1f, Time.DeltaTime * 4f)) : target;
        placed = true;
    }
}
