using Brawnix.Platform;
using Brawnix.Screens;

namespace Brawnix;

// The loading screen's part of start-up: what it loads, and how start-up timing sees the menu.
public static partial class Boot
{
    /// <summary>Registers the loading screen, whose steps <paramref name="steps"/> makes each time it
    /// opens (at start-up, and again after the tutorial).</summary>
    public static void RegisterLoader(Scene scene, Func<Scene, IEnumerable<LoadStep>> steps, Action<GameLoader>? made = null) =>
        scene.RegisterScene(SceneNames.Loader, s => made?.Invoke(GameLoader.Create(s, steps(s))));

    /// <summary>
    /// What the loading screen loads, in order: the content files, the save and the fonts (under way
    /// since start-up: the loader's own texts need the fonts), the next scene (built on the game thread)
    /// and the sprite atlas with the art that scene registered (painted on a worker, uploaded on the next
    /// frame that draws), and the sounds and the music (synthesised on workers from the start, side by
    /// side with the rest; only when a sound device is open).
    /// </summary>
    public static List<LoadStep> LoadSteps(Scene scene, Task<double> store, Task<double> fonts, bool withSound)
    {
        var steps = new List<LoadStep>
        {
            LoadStep.Waiting("game data", 1f, Content.GameContent.LoadInBackground()),
            LoadStep.Waiting("your save", 0.5f, store),
            LoadStep.Waiting("fonts", 0.5f, fonts),
        };
        var build = GameLoader.SceneStep(scene, 2f);
        var open = build.OnGameThread!;
        build.OnGameThread = () =>
        {
            open();
            Content.GameArt.RegisterWeaponIcons(Platform.UI.SpriteAtlas.Default);
        };
        steps.Add(build);
        steps.Add(new LoadStep("art", 1.5f)
        {
            AfterPrevious = true,
            Worker = () =>
            {
                var sw = System.Diagnostics.Stopwatch.StartNew();
                return Platform.UI.SpriteAtlas.Default.StartPainting().ContinueWith(_ => sw.Elapsed.TotalMilliseconds, TaskScheduler.Default);
            },
        });
        if (withSound)
        {
            steps.Add(LoadStep.OnWorker("sounds", 2f, () => Content.SoundBank.PreloadAll()));
            steps.Add(LoadStep.OnWorker("music", 3f, () => Content.SoundBank.MusicAsync().GetAwaiter().GetResult()));
        }
        return steps;
    }

    /// <summary>True when the menu is up and a click at the centre of its PLAY button would press it
    /// (nothing over it: no loading screen, no panel).</summary>
    internal static bool MenuTakesPlay(Scene scene, List<Platform.UI.UIRoot> roots)
    {
        if (scene.CurrentSceneName != SceneNames.Gameplay) return false;
        var menu = scene.FindObjectOfType<MenuUI>();
        if (menu == null || !menu.btnPlay.isActiveAndEnabled) return false;
        return Platform.UI.UIInput.TopButtonAt(roots, menu.btnPlay.GetComponent<Platform.UI.Widget>()!.WorldRect.Center) == menu.btnPlay && menu.btnPlay.CanTakePointer;
    }
}
