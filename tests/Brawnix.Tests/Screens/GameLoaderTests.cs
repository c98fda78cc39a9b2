using System.Diagnostics;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Brawnix.Screens;
using Brawnix.Tests.UI;

namespace Brawnix.Tests.Screens;

[Collection("Engine")]
public class GameLoaderTests
{
    [Theory]
    [InlineData(0f, "00.00%")]
    [InlineData(0.075f, "07.50%")]
    [InlineData(0.9f, "90.00%")]
    [InlineData(1f, "100.00%")]
    [InlineData(0.5f, "50.00%")]
    [InlineData(-0.25f, "00.00%")]      // held to the range, never "-25.00%"
    [InlineData(1.5f, "100.00%")]
    [InlineData(float.NaN, "00.00%")]
    public void The_percentage_has_two_integer_digits_and_two_decimals(float progress, string text) =>
        Assert.Equal(text, GameLoader.FormatProgress(progress));

    /// <summary>Runs frames until the loader has gone (it fades out once everything is in); the work is
    /// real and on workers, so the wait is in wall time.</summary>
    static List<(float shown, float progress)> RunUntilGone(TestWorld w, GameLoader loader, Action? eachFrame = null)
    {
        var seen = new List<(float, float)>();
        var clock = Stopwatch.StartNew();
        while (!loader.gameObject.IsDestroyed)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the loader did not finish within a minute");
            w.Frames(1);
            seen.Add((loader.Shown, loader.Progress));
            eachFrame?.Invoke();
            if (!loader.Done) Thread.Sleep(1);   // let the workers have the machine
        }
        return seen;
    }

    [Fact]
    public void A_real_load_fills_the_bar_without_going_back_and_leaves_the_menu_taking_clicks()
    {
        using var dir = new TempDir();
        // a second start: the tutorial was started on the first, and today's reward collected
        using (var earlier = new SqliteKeyValueStore(dir.Path))
        {
            earlier.SetInt(StoredKeys.TutorialCompleted, 1);
            earlier.SetString(StoredKeys.DailyRewardDay, "2026:12:18:0");   // the test world's day
        }
        using var w = new TestWorld();
        var store = LoadStep.Timed(() => Prefs.Store = new SqliteKeyValueStore(dir.Path));
        var reading = Stopwatch.StartNew();
        Fonts.Load();   // before the first frame, as the window does: the loader's own texts need them
        var fonts = Task.FromResult(reading.Elapsed.TotalMilliseconds);
        Boot.RegisterScenes(w.Scene, w.Engine);
        GameLoader? made = null;
        Boot.RegisterLoader(w.Scene, s => Boot.LoadSteps(s, store, fonts, withSound: true), l => made = l);
        w.Scene.LoadScene(SceneNames.Loader);
        var loader = made!;

        // the start: an empty bar at 00.00%, laid out cleanly
        Assert.Equal("00.00%", loader.lbLoad.Text);
        Assert.Equal(0f, loader.sprLoad.FillAmount);
        var root = loader.GetComponent<UIRoot>()!;
        Assert.Empty(UIChecks.Overlaps(root));
        Assert.Empty(UIChecks.LabelsOutsideParent(root));

        var roots = new List<UIRoot>();
        bool menuTookPlayUnderTheBar = false;
        var seen = RunUntilGone(w, loader, () =>
        {
            if (loader.Shown >= 1f) return;
            roots.Clear();
            w.Scene.FindObjectsOfType(roots);
            menuTookPlayUnderTheBar |= Boot.MenuTakesPlay(w.Scene, roots);
        });

        for (int i = 0; i < seen.Count; i++)
        {
            Assert.True(seen[i].shown <= seen[i].progress + 1e-6f, $"frame {i}: the bar shows {seen[i].shown} ahead of the work done, {seen[i].progress}");
            if (i > 0)
            {
                Assert.True(seen[i].shown >= seen[i - 1].shown, $"frame {i}: the bar went back from {seen[i - 1].shown} to {seen[i].shown}");
                Assert.True(seen[i].progress >= seen[i - 1].progress, $"frame {i}: the work done went back");
            }
        }
        Assert.Equal("100.00%", loader.labelsShown[^1]);
        Assert.True(loader.labelsShown.Distinct().Count() >= 5, "the label passed through " + string.Join(" ", loader.labelsShown));
        Assert.All(loader.steps, s => Assert.True(s.Finished, s.Name + " never finished"));
        foreach (var name in new[] { "game data", "sounds", "music", "screens", "art" })
            Assert.True(loader.steps.Single(s => s.Name == name).Milliseconds > 0, name + " took no time: it did no work");
        Assert.False(SpriteAtlas.Default.PaintingUnderWay);

        // what was loaded is what the game then runs on: the menu, under nothing
        Assert.Equal(SceneNames.Gameplay, w.Scene.CurrentSceneName);
        Assert.NotNull(Storage.instance);
        Assert.False(menuTookPlayUnderTheBar, "PLAY took clicks while the loading screen covered it");
        w.Frames(60);   // the menu's own entrance
        roots.Clear();
        w.Scene.FindObjectsOfType(roots);
        Assert.True(Boot.MenuTakesPlay(w.Scene, roots));
        Assert.Null(w.Scene.FindObjectOfType<GameLoader>());
        Assert.Equal(0, w.Engine.ExceptionCount);
    }

    [Fact]
    public void A_first_start_goes_to_the_tutorial_and_every_later_start_to_the_menu()
    {
        using var w = new TestWorld();
        int menus = 0, tutorials = 0;
        w.Scene.RegisterScene(SceneNames.Gameplay, s => { menus++; _ = new GameObject("Menu", scene: s); });
        // a game without a tutorial opens the menu even on a first start
        Assert.Equal(SceneNames.Gameplay, GameLoader.NextScene(w.Scene));
        w.Scene.RegisterScene(SceneNames.Tutorial, s =>
        {
            tutorials++;
            PersistenData.TutorialCompleted = true;   // as the tutorial does when it starts
            _ = new GameObject("Tutorial", scene: s);
        });
        GameLoader? loader = null;
        Boot.RegisterLoader(w.Scene, s => [GameLoader.SceneStep(s, 1f)], l => loader = l);

        w.Scene.LoadScene(SceneNames.Loader);
        RunUntilGone(w, loader!);
        Assert.Equal(SceneNames.Tutorial, w.Scene.CurrentSceneName);
        Assert.Equal((0, 1), (menus, tutorials));

        // the tutorial's last button goes back through the loading screen, which now opens the menu
        GameLoader.LoadGameplay(w.Scene);
        Boot.ApplySceneRequest(w.Scene);
        Assert.Null(w.Scene.Find("Tutorial"));
        RunUntilGone(w, loader!);
        Assert.Equal(SceneNames.Gameplay, w.Scene.CurrentSceneName);
        Assert.Equal((1, 1), (menus, tutorials));

        // a later start on the same save: the menu straight away
        w.Scene.LoadScene(SceneNames.Loader);
        RunUntilGone(w, loader!);
        Assert.Equal((2, 1), (menus, tutorials));
        Assert.NotNull(w.Scene.Find("Menu"));
    }

    [Fact]
    public void A_step_that_fails_is_counted_and_skipped_and_the_load_still_ends()
    {
        using var w = new TestWorld();
        w.Scene.RethrowExceptions = false;
        int menus = 0;
        w.Scene.RegisterScene(SceneNames.Gameplay, s => menus++);
        var steps = new[]
        {
            LoadStep.OnWorker("broken", 1f, () => throw new InvalidOperationException("no luck")),
            new LoadStep("thrown on the game thread", 1f) { OnGameThread = () => throw new InvalidOperationException("nor here") },
            GameLoader.SceneStep(w.Scene, 1f),
        };
        var loader = GameLoader.Create(w.Scene, steps);
        RunUntilGone(w, loader);
        Assert.Equal(1, menus);
        Assert.Equal("100.00%", loader.labelsShown[^1]);
        Assert.Equal(2, w.Scene.ExceptionCount);   // both failures reach the log and the run's exception count
    }

    [Fact]
    public void In_a_window_no_work_runs_on_the_game_thread_before_the_first_frame_is_on_screen()
    {
        using var w = new TestWorld();
        var window = w.Scene.Services.GetOrAdd<PresentedFrames>();
        int built = 0;
        var loader = GameLoader.Create(w.Scene, [new LoadStep("screens", 1f) { OnGameThread = () => built++ }]);
        w.Frames(3);                      // the window may update several times before it first draws
        Assert.Equal(0, built);
        Assert.Equal("00.00%", loader.lbLoad.Text);
        window.Count++;
        w.Frames(1);
        Assert.Equal(1, built);
    }

    [Fact]
    public void The_topmost_layer_decides_which_button_a_click_reaches()
    {
        using var w = new TestWorld();
        var low = new GameObject("Low", scene: w.Scene);
        low.AddComponent<UIRoot>().SortOrder = 0;
        var button = UIKit.Button(low, "btn", new Microsoft.Xna.Framework.Vector2(400, 300), new Microsoft.Xna.Framework.Vector2(200, 80), UIKit.Go, "GO", UIKit.Caption);
        var high = new GameObject("High", scene: w.Scene);
        high.AddComponent<UIRoot>().SortOrder = 5;
        var shade = UIKit.ShadeOver(high, "Shade", blocksPointer: true);
        var roots = new List<UIRoot> { low.GetComponent<UIRoot>()!, high.GetComponent<UIRoot>()! };
        var at = new Microsoft.Xna.Framework.Vector2(400, 300);

        Assert.Null(UIInput.TopButtonAt(roots, at));                    // the shade over it takes the click
        shade.BlocksPointer = false;
        Assert.Same(button, UIInput.TopButtonAt(roots, at));            // a picture that lets clicks through
        var over = UIKit.Button(high, "over", at, new Microsoft.Xna.Framework.Vector2(100, 60), UIKit.Neutral, "X", UIKit.Caption);
        Assert.Same(over, UIInput.TopButtonAt(roots, at));
        Assert.Null(UIInput.TopButtonAt(roots, new Microsoft.Xna.Framework.Vector2(1000, 600)));
    }
}
