using Brawnix.Platform;
using Brawnix.Platform.UI;
using Brawnix.Screens;

namespace Brawnix.Tests.UI;

[Collection("Engine")]
public class QuickClickTests
{
    [Fact]
    public void A_click_on_practice_shorter_than_a_frame_opens_the_practice_arena()
    {
        using var w = new TestWorld();
        Brawnix.Platform.Input.Reset();
        Brawnix.Data.PersistenData.SaveRewardProgress(0);   // today's reward taken: nothing opens over the menu
        Boot.BuildGame(w.Scene);
        Boot.RegisterSandbox(w.Engine);
        w.Frames(2);
        var title = w.Scene.FindObjectOfType<MenuUI>()!;
        var roots = new List<UIRoot>();
        var latch = new MouseLatch();
        var at = title.btnPractice.Center;

        // What the window does each frame: poll the button, take the latch, hand the pointer to the UI.
        void Frame(bool polledDown)
        {
            latch.Take(polledDown, false, out bool tapped, out _);
            roots.Clear();
            w.Scene.FindObjectsOfType(roots);
            UIInput.Process(roots, new PointerState(at, polledDown, tapped));
            Boot.ApplySceneRequest(w.Scene);
            w.Frames(1);
        }

        Frame(false);
        // Down and up again between two frames: polling alone sees the button up both times.
        latch.NotePress(MouseButton.Left);
        Frame(false);
        w.Frames(30);
        Assert.Null(w.Scene.FindObjectOfType<MenuUI>());
        Assert.NotNull(w.Scene.FindObjectOfType<SandboxFighters>());
        Assert.Equal(0, w.Engine.ExceptionCount);
    }
}
