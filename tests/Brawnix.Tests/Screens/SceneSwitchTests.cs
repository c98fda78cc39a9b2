using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Brawnix.Screens;
using Brawnix.Stickman;

namespace Brawnix.Tests.Screens;

[Collection("Engine")]
public class SceneSwitchTests
{
    [Fact]
    public void Title_to_practice_and_back_keeps_the_catalogue_and_leaves_no_match_behind()
    {
        using var w = new TestWorld();
        Brawnix.Platform.Input.Reset();
        Boot.BuildGame(w.Scene);
        Boot.RegisterSandbox(w.Engine);
        var catalogue = Storage.instance;
        Assert.NotNull(catalogue);
        w.Frames(2);
        var title = w.Scene.FindObjectOfType<MenuUI>();
        Assert.NotNull(title);

        // The PRACTICE button asks for the arena; it opens at the start of the next frame.
        UIInput.Tap(title!.GetComponent<UIRoot>()!, title.btnPractice.transform.Position);
        Assert.NotNull(w.Scene.FindObjectOfType<MenuUI>());
        Boot.ApplySceneRequest(w.Scene);
        w.Seconds(2f);
        Assert.Null(w.Scene.FindObjectOfType<MenuUI>());
        var cast = w.Scene.FindObjectOfType<SandboxFighters>();
        Assert.NotNull(cast);
        Assert.Same(cast, MatchRules.Current);
        Assert.True(cast!.players[0]!.isAlive);

        SceneRequests.Of(w.Scene).Request(SceneNames.Gameplay);
        Boot.ApplySceneRequest(w.Scene);
        w.Frames(3);
        Assert.NotNull(w.Scene.FindObjectOfType<MenuUI>());
        // only the menu's own demo fighters stand in the scene
        var fighters = new List<CharacterInformation>();
        w.Scene.FindObjectsOfType(fighters, includeInactive: true);
        Assert.All(fighters, f => Assert.True(f.isDemo, f.gameObject.name));
        Assert.IsType<Brawnix.Match.Game>(MatchRules.Current);   // the title's own match controller, not the arena's cast
        Assert.Same(catalogue, Storage.instance);       // the catalogue survived both loads
        var catalogues = new List<Storage>();
        w.Scene.FindObjectsOfType(catalogues);
        Assert.Single(catalogues);                      // and the title's second copy removed itself
        Assert.Equal(0, w.Engine.ExceptionCount);
    }
}
