/*
 * Drives the UI's pointer handling one state at a time and checks which button events come out,
 * and in what order. Each test builds a Layer, which owns a TestWorld and a UIRoot, and feeds
 * pointer states through UIInput; the buttons write their events to the layer's Journal. The held
 * button is remembered on the root between calls, so a gesture is a sequence of calls whose order
 * matters. TestWorld replaces process-wide state, hence the Engine collection, and disposing the
 * layer puts that state back.
 */
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.UI;

[Collection("Engine")]
public class ButtonTests
{
    /// <summary>A layer with buttons whose notifications are written to one journal.</summary>
    sealed class Layer : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the scene exists by the time the
        /// constructor adds the root to it.
        /// </summary>
        public readonly TestWorld World = new();
        public readonly UIRoot Root;
        public readonly List<string> Journal = new();

        public Layer() => Root = World.Object("ui").AddComponent<UIRoot>();

        /// <summary>
        /// The centre is local to the parent, so under a moved or scaled group it is not a layout
        /// position. Passing journal as false leaves out handlers that build strings, which would
        /// spoil an allocation count.
        /// </summary>
        public Button Add(string name, Vector2 center, Vector2 size, int depth = 0, GameObject? parent = null, bool journal = true)
        {
            var o = World.Object(name, parent ?? Root.gameObject);
            o.transform.LocalPosition = center;
            // The sprite gives the button its area and depth; the button reaches it through
            // HitWidget.
            var s = o.AddComponent<UISprite>();
            s.Size = size;
            s.Depth = depth;
            var b = o.AddComponent<Button>();
            if (!journal) return b;
            b.OnPress += down => Journal.Add($"{name}:{(down ? "press" : "release")}");
            b.OnClick += () => Journal.Add($"{name}:click");
            return b;
        }

        /// <summary>
        /// Processes one pointer state and returns whether the UI claims the pointer, as it does
        /// over a button or a blocking panel.
        /// </summary>
        public bool Pointer(float x, float y, bool down) => UIInput.Process(Root, new PointerState(x, y, down));

        /// <summary>Press at one point, move through the others, release at the last.</summary>
        public void Gesture(params (float x, float y)[] path)
        {
            // The state with the pointer up comes first, so that the next one is a fresh press at
            // this point. Three points make five calls: up and down at the first, down at the
            // second and third, up at the third. A single point is a plain tap, and an empty path
            // throws.
            Pointer(path[0].x, path[0].y, false);
            Pointer(path[0].x, path[0].y, true);
            for (int i = 1; i < path.Length; i++) Pointer(path[i].x, path[i].y, true);
            Pointer(path[^1].x, path[^1].y, false);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Press_release_and_click_over_the_button()
    {
        using var l = new Layer();
        var b = l.Add("play", new Vector2(640, 360), new Vector2(200, 80));
        Assert.True(l.Pointer(640, 360, false));   // over a button: the pointer is the UI's
        Assert.False(b.IsPressed);
        Assert.True(b.IsHovered);
        l.Pointer(650, 370, true);
        Assert.True(b.IsPressed);
        Assert.Equal(["play:press"], l.Journal);
        // The button spans 540 to 740 by 320 to 400, so this release is still inside it, and the
        // release is reported before the click.
        l.Pointer(700, 380, false);
        Assert.Equal(["play:press", "play:release", "play:click"], l.Journal);
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void Dragging_off_releases_without_a_click_and_drags_report_the_movement()
    {
        using var l = new Layer();
        var b = l.Add("play", new Vector2(640, 360), new Vector2(200, 80));
        var drags = new List<Vector2>();
        b.OnDrag += d => drags.Add(d);
        // Each drag is the step from the previous point: 700 - 640 = 60, then (900 - 700, 500 -
        // 360) = (200, 140), even though the second step ends off the button. The final release
        // does not move, so it adds no drag.
        l.Gesture((640, 360), (700, 360), (900, 500));
        Assert.Equal(["play:press", "play:release"], l.Journal);
        Assert.Equal([new Vector2(60, 0), new Vector2(200, 140)], drags);

        // Off and back on again before letting go still clicks.
        l.Journal.Clear();
        // Only the point of release decides the click; leaving the button on the way does not
        // cancel it.
        l.Gesture((640, 360), (900, 500), (650, 365));
        Assert.Equal(["play:press", "play:release", "play:click"], l.Journal);
    }

    [Fact]
    public void A_tap_on_a_button_centre_clicks_it_and_a_tap_beside_it_clicks_nothing()
    {
        using var l = new Layer();
        var b = l.Add("btnUpgrade", new Vector2(900, 500), new Vector2(180, 70));
        Assert.Same(b, UIInput.Tap(l.Root, b.Center));
        Assert.Equal(["btnUpgrade:press", "btnUpgrade:release", "btnUpgrade:click"], l.Journal);
        // Half the width is 90, so a point 100 to the right of the centre misses by 10.
        Assert.Null(UIInput.Tap(l.Root, b.Center + new Vector2(100, 0)));
        Assert.Equal(3, l.Journal.Count);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_presses_releases_and_clicks_at_once()
    {
        using var l = new Layer();
        var b = l.Add("practice", new Vector2(640, 360), new Vector2(200, 80));
        var off = l.Add("off", new Vector2(200, 200), new Vector2(100, 60));
        off.isEnabled = false;
        l.Pointer(640, 360, false);
        // The pointer is already up again, and the tapped flag alone tells that a press and
        // release happened since the last state.
        Assert.True(UIInput.Process(l.Root, new PointerState(640, 360, false, tapped: true)));
        Assert.Equal(["practice:press", "practice:release", "practice:click"], l.Journal);
        Assert.False(b.IsPressed);
        Assert.Null(l.Root.PressedButton);
        l.Pointer(640, 360, false);
        Assert.Equal(3, l.Journal.Count);   // one click per tap

        // Beside the button, or on a disabled one, a tap clicks nothing.
        UIInput.Process(l.Root, new PointerState(900, 600, false, tapped: true));
        UIInput.Process(l.Root, new PointerState(off.Center, false, tapped: true));
        Assert.Equal(3, l.Journal.Count);

        // A press still held when the frame comes is an ordinary press, whatever the latch says.
        UIInput.Process(l.Root, new PointerState(640, 360, true, tapped: true));
        // Only the last entry is checked, since the journal still holds the three from the tap.
        // The button stays held because the pointer is down.
        Assert.Equal("practice:press", l.Journal[^1]);
        Assert.True(b.IsPressed);
    }

    [Fact]
    public void A_press_that_starts_elsewhere_never_reaches_the_button()
    {
        using var l = new Layer();
        l.Add("play", new Vector2(640, 360), new Vector2(200, 80));
        // The press lands on empty space at (100, 100); sliding onto the button with the pointer
        // still down must not start a press there.
        l.Gesture((100, 100), (640, 360));
        Assert.Empty(l.Journal);
    }

    [Fact]
    public void A_disabled_button_takes_nothing_and_lets_the_pointer_through()
    {
        using var l = new Layer();
        var under = l.Add("under", new Vector2(640, 360), new Vector2(300, 120), depth: 0);
        var over = l.Add("over", new Vector2(640, 360), new Vector2(200, 80), depth: 5);
        // Being nearer the front does not help a disabled button: the hit test passes over it to
        // the enabled one beneath.
        over.isEnabled = false;
        l.Gesture((640, 360), (641, 361));
        Assert.Equal(["under:press", "under:release", "under:click"], l.Journal);
        Assert.False(over.IsHovered);

        over.isEnabled = true;
        l.Journal.Clear();
        l.Gesture((640, 360));
        Assert.Equal(["over:press", "over:release", "over:click"], l.Journal);
    }

    [Fact]
    public void Switching_off_a_held_button_releases_it_once_without_a_click()
    {
        using var l = new Layer();
        var b = l.Add("left", new Vector2(200, 600), new Vector2(120, 120));
        l.Pointer(200, 600, false);
        l.Pointer(200, 600, true);
        // The pointer stays over the button to the end, so the missing click comes from the lost
        // hold, not from where the pointer was let go.
        b.isEnabled = false;
        l.Pointer(200, 600, true);
        l.Pointer(200, 600, false);
        Assert.Equal(["left:press", "left:release"], l.Journal);

        // Hiding the object while held does the same.
        b.isEnabled = true;
        l.Journal.Clear();
        // The last state left the pointer up at this place, so this is a new press.
        l.Pointer(200, 600, true);
        b.gameObject.SetActive(false);
        l.Pointer(200, 600, false);
        Assert.Equal(["left:press", "left:release"], l.Journal);
        // A hidden button must not remain the root's held button, or the next gesture would start
        // with a stale hold.
        Assert.Null(l.Root.PressedButton);
    }

    [Theory]
    [InlineData(0, 0, "second")]    // equal depth: the later child is on top
    [InlineData(3, 0, "first")]     // higher depth is on top whatever the child order
    [InlineData(0, 3, "second")]
    public void Clicks_go_to_the_topmost_button(int firstDepth, int secondDepth, string expected)
    {
        using var l = new Layer();
        l.Add("first", new Vector2(640, 360), new Vector2(200, 80), firstDepth);
        l.Add("second", new Vector2(660, 370), new Vector2(200, 80), secondDepth);
        // The point lies in both buttons: the first spans 540 to 740 by 320 to 400, the second 560
        // to 760 by 330 to 410.
        l.Gesture((650, 365));
        Assert.Equal([$"{expected}:press", $"{expected}:release", $"{expected}:click"], l.Journal);
    }

    [Fact]
    public void Children_are_above_their_parent_and_a_parent_sibling_above_both()
    {
        using var l = new Layer();
        var card = l.Add("card", new Vector2(400, 300), new Vector2(300, 300), depth: 0);
        // Its depth of -10 is below the card's 0, yet it still wins the click, because depth
        // orders siblings and a child stays above its parent.
        l.Add("buy", new Vector2(0, 100), new Vector2(120, 50), depth: -10, parent: card.gameObject);   // child: local position
        l.Add("popup", new Vector2(640, 360), new Vector2(200, 200), depth: 1);

        l.Gesture((400, 400));   // on "buy" (card centre + 100 down), not under the popup
        Assert.Equal(["buy:press", "buy:release", "buy:click"], l.Journal);
        l.Journal.Clear();
        // The card ends at x = 550 and the popup begins at x = 540, so the overlap is a strip 10
        // wide.
        l.Gesture((545, 300));   // card and popup overlap here: the later, deeper sibling wins
        Assert.Equal(["popup:press", "popup:release", "popup:click"], l.Journal);
    }

    [Fact]
    public void A_pointer_blocking_panel_keeps_clicks_off_the_buttons_under_it()
    {
        using var l = new Layer();
        l.Add("menu", new Vector2(640, 360), new Vector2(200, 80));
        // The panel is given no size here, yet it must cover the pointer at the menu button's
        // centre.
        var dialog = l.World.Object("dialog", l.Root.gameObject).AddComponent<Panel>();
        dialog.BlocksPointer = true;
        dialog.Depth = 10;
        Assert.True(l.Pointer(640, 360, false));   // over the UI although no button is hit
        l.Gesture((640, 360));
        Assert.Empty(l.Journal);

        // No frame runs between hiding the panel and the gesture, so the blocking has to end at
        // once.
        dialog.Hide();
        l.Gesture((640, 360));
        Assert.Equal(["menu:press", "menu:release", "menu:click"], l.Journal);
    }

    [Fact]
    public void Hit_area_follows_parent_position_scale_and_pivot()
    {
        using var l = new Layer();
        var group = l.World.Object("group", l.Root.gameObject);
        group.transform.LocalPosition = new Vector2(100, 100);
        group.transform.LocalScale = new Vector2(2, 2);
        var b = l.Add("icon", new Vector2(50, 50), new Vector2(40, 20), parent: group);
        // With the pivot at (0, 0) the position names the sprite's top-left corner; the other
        // tests rely on it naming the centre.
        b.HitWidget!.Pivot = new Vector2(0, 0);
        // Top-left at 100 + 2·50 = 200, size 80 × 40.
        Assert.Equal(new UIRect(200, 200, 80, 40), b.HitWidget.WorldRect);
        // The right edge is at 280 and the bottom at 240, so this point is just inside, while the
        // next two are just past the right and left edges.
        Assert.NotNull(UIInput.HitTest(l.Root, new Vector2(279, 239), out _));
        Assert.Null(UIInput.HitTest(l.Root, new Vector2(281, 239), out _));
        Assert.Null(UIInput.HitTest(l.Root, new Vector2(199, 210), out _));
    }

    [Fact]
    public void Hover_and_held_looks_follow_the_pointer()
    {
        using var l = new Layer();
        var b = l.Add("play", new Vector2(640, 360), new Vector2(200, 80));
        l.Pointer(640, 360, false);
        // No frame has run, so the look must change within the pointer call itself rather than
        // ease in over time.
        Assert.Equal(b.hoverScale, b.LookScale);
        l.Pointer(640, 360, true);
        Assert.Equal(b.pressedScale, b.LookScale);
        l.Pointer(1000, 700, true);   // dragged off: plain look
        Assert.Equal(1f, b.LookScale);
        Assert.True(l.Root.PointerOverUI);   // still holding the button
        // Letting go away from the button ends the hold, and with neither hold nor hover left the
        // pointer goes back to the game.
        l.Pointer(1000, 700, false);
        Assert.False(l.Root.PointerOverUI);
    }

    [Fact]
    public void An_inactive_layer_drops_its_hold()
    {
        using var l = new Layer();
        l.Add("jump", new Vector2(1100, 600), new Vector2(150, 150));
        l.Pointer(1100, 600, false);
        l.Pointer(1100, 600, true);
        l.Root.gameObject.SetActive(false);
        // No pointer call comes between the switch-off and this check, so deactivating the layer
        // has to send the release itself.
        Assert.Equal(["jump:press", "jump:release"], l.Journal);
        Assert.False(l.Pointer(1100, 600, false));
        Assert.Equal(2, l.Journal.Count);
    }

    [Fact]
    public void Pointer_processing_allocates_nothing_per_frame()
    {
        using var l = new Layer();
        int presses = 0, clicks = 0, drags = 0;
        for (int i = 0; i < 20; i++)
        {
            // Centres are 60 apart and buttons 50 wide, leaving gaps of 10, so the sweep crosses
            // both buttons and empty space.
            var b = l.Add("b" + i, new Vector2(60 * i + 40, 300), new Vector2(50, 50), depth: i % 3, journal: false);
            b.OnPress += _ => presses++;
            b.OnClick += () => clicks++;
            b.OnDrag += _ => drags++;
        }
        void Sweep()
        {
            for (int f = 0; f < 200; f++)
            {
                float x = 40 + (f * 7) % 1200;
                // The pointer is up for 11 frames of every 50 and down for 39. The first press
                // comes at frame 11, x = 117, on the second button, and ends at frame 50, x = 390,
                // over another one. The other holds also end away from their start, so clicks stay
                // at zero and the check below asks only for presses and drags.
                l.Pointer(x, 300, f % 50 > 10);
            }
        }
        Sweep();   // warm the lists up
        // The warm-up raised the counters too; clearing them makes the check prove that the
        // measured sweep did real work.
        presses = clicks = drags = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Sweep();
        // Read before the assertions, whose message string allocates. The counter covers this
        // thread alone, so work on other threads does not disturb it.
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(presses > 0 && drags > 0, $"presses {presses}, drags {drags}");
        Assert.Equal(0, after - before);
    }
}
