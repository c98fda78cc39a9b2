/*
 * Checks the grid, the scroll view and the radial fill against exact coordinates, with y growing
 * downwards. Tests build objects in a TestWorld, let frames run so that layout happens, then read
 * world rectangles back. The scrolling tests share ScrollFixture, which sends pointer states
 * through UIInput one step at a time, so a press is written as hover, down, move and up in that
 * order. Each world or fixture is held by a using declaration and disposed when its test ends.
 */
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.UI;

[Collection("Engine")]
public class LayoutWidgetTests
{
    /// <summary>
    /// The default 80 × 40 is smaller than the fixed cells of the grid tests, so a widget set in a
    /// corner of its cell instead of the centre would show.
    /// </summary>
    static UISprite Cell(TestWorld w, GameObject parent, string name, float width = 80, float height = 40)
    {
        var s = w.Object(name, parent).AddComponent<UISprite>();
        s.Size = new Vector2(width, height);
        return s;
    }

    /// <summary>
    /// Inactive cells are left out because the grid gives them no place. Centres are compared since
    /// they do not depend on a widget's pivot.
    /// </summary>
    static Vector2[] Centres(IEnumerable<UISprite> cells) => cells.Where(c => c.gameObject.activeSelf).Select(c => c.WorldRect.Center).ToArray();

    [Theory]
    [InlineData("start")]
    [InlineData("hide")]
    [InlineData("add")]
    [InlineData("remove")]
    [InlineData("resize")]
    public void Grid_lays_its_children_out_again_by_itself(string change)
    {
        using var w = new TestWorld();
        var root = w.Object("ui").AddComponent<UIRoot>();
        var gridObject = w.Object("grid", root.gameObject);
        gridObject.transform.LocalPosition = new Vector2(100, 100);
        var grid = gridObject.AddComponent<UIGrid>();
        grid.cellWidth = 100;
        grid.cellHeight = 50;
        // Two to a line puts the third cell in a second row: the first centre is (100 + 50, 100 +
        // 25) = (150, 125), and the third lies 50 lower at (150, 175).
        grid.maxPerLine = 2;
        grid.pivot = Vector2.Zero;   // block's top-left corner at (100, 100)
        var cells = new List<UISprite> { Cell(w, gridObject, "a"), Cell(w, gridObject, "b"), Cell(w, gridObject, "c") };
        // Lays out the three cells first, so each change below meets a grid that has already been
        // arranged.
        w.Frames(1);

        Vector2[] expected;
        switch (change)
        {
            case "hide":
                // The hidden cell leaves no gap: the other two move up into the first row.
                cells[0].gameObject.SetActive(false);
                expected = [new(150, 125), new(250, 125)];
                break;
            case "add":
                cells.Add(Cell(w, gridObject, "d"));
                expected = [new(150, 125), new(250, 125), new(150, 175), new(250, 175)];
                break;
            case "remove":
                // Destroyed at once, so the cell is gone before the next frame; it must leave the
                // list too, or Centres would read a dead object.
                GameObject.DestroyImmediate(cells[1].gameObject);
                cells.RemoveAt(1);
                expected = [new(150, 125), new(250, 125)];
                break;
            case "resize":
                // Cells sized by their children: the widest child widens every column.
                grid.cellWidth = 0;
                // Columns become 160 wide, giving centres at 100 + 80 = 180 and 180 + 160 = 340.
                // The row height stays 50.
                cells[2].Width = 160;
                expected = [new(180, 125), new(340, 125), new(180, 175)];
                break;
            default:
                expected = [new(150, 125), new(250, 125), new(150, 175)];
                break;
        }
        // Nothing calls Reposition here; the frame alone has to bring the new layout.
        w.Frames(1);
        Assert.Equal(expected, Centres(cells));
    }

    [Fact]
    public void Grid_pivot_places_the_block_and_centres_cells_whatever_their_own_pivot()
    {
        using var w = new TestWorld();
        var gridObject = w.Object("grid");
        var grid = gridObject.AddComponent<UIGrid>();
        grid.arrangement = UIGrid.Arrangement.Vertical;
        grid.cellWidth = 100;
        grid.cellHeight = 60;
        var a = Cell(w, gridObject, "a");
        var b = Cell(w, gridObject, "b");
        b.Pivot = new Vector2(0, 0);   // a top-left pivot is still centred in its cell
        grid.Reposition();
        // Reposition works at once, without a frame. The block is 100 × 120 and centred on the
        // grid's origin, so it runs from -60 to 60 and its two cells have their centres at -30 and
        // 30.
        Assert.Equal(new[] { new Vector2(0, -30), new Vector2(0, 30) }, Centres([a, b]));
        Assert.Equal(new Vector2(100, 120), grid.ContentSize);
        Assert.Equal((1, 2), (grid.Columns, grid.Rows));
    }

    /// <summary>A window 400 × 300 centred at (640, 360) (top 210, bottom 510) onto ten cards 100 tall
    /// one under the other in cells 110 tall, each a button: content from 0 to the last card's bottom at
    /// 1095, so 795 of scroll.</summary>
    sealed class ScrollFixture : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly UIRoot Root;
        public readonly UIScrollView View;
        public readonly List<Button> Cards = new();
        public readonly List<string> Clicks = new();

        public ScrollFixture()
        {
            Root = World.Object("ui").AddComponent<UIRoot>();
            var o = World.Object("list", Root.gameObject);
            o.transform.LocalPosition = new Vector2(640, 360);
            View = o.AddComponent<UIScrollView>();
            View.Size = new Vector2(400, 300);
            // The grid and cards go on the view's Content, the object that scrolling moves, not on
            // the view itself.
            var grid = View.Content.AddComponent<UIGrid>();
            grid.arrangement = UIGrid.Arrangement.Vertical;
            grid.cellWidth = 400;
            grid.cellHeight = 110;
            grid.pivot = Vector2.Zero;
            for (int i = 0; i < 10; i++)
            {
                // A 380 × 100 card centred in a 400 × 110 cell leaves 5 above and below, so card i
                // covers 110i + 5 to 110i + 105 of the content; card9 ends at 1095.
                var s = Cell(World, View.Content, "card" + i, 380, 100);
                var b = s.gameObject.AddComponent<Button>();
                string name = s.gameObject.name;
                b.OnClick += () => Clicks.Add(name);
                Cards.Add(b);
            }
            // Puts the cards in place before a test reads a rectangle or sends a pointer.
            World.Frames(1);
        }

        public void Pointer(float x, float y, bool down, float wheel = 0) => UIInput.Process(Root, new PointerState(x, y, down, false, wheel));

        public void Dispose() => World.Dispose();
    }

    [Theory]
    [InlineData(-50f, 0f)]
    [InlineData(300f, 300f)]
    [InlineData(5000f, 795f)]
    [InlineData(float.NaN, 0f)]
    public void Scroll_is_kept_between_the_start_and_the_end_of_the_content(float set, float expected)
    {
        using var f = new ScrollFixture();
        Assert.Equal(1095f, f.View.ContentSize.Y);   // the last card ends 5 short of its cell
        // NaN is a case of its own because comparisons with it are false, so an ordinary clamp
        // would let it through.
        f.View.Scroll = set;
        Assert.Equal(expected, f.View.Scroll);
        // The first card's top follows the scroll (it sits 5 under the content's top).
        Assert.Equal(210f + 5f - f.View.Scroll, f.Cards[0].HitWidget!.WorldRect.Top, 3);
    }

    [Fact]
    public void Wheel_scrolls_only_the_view_under_the_pointer_and_stops_at_the_ends()
    {
        using var f = new ScrollFixture();
        f.Pointer(640, 600, false, wheel: -1);   // below the window: nothing
        Assert.Equal(0f, f.View.Scroll);
        f.Pointer(640, 360, false, wheel: -1);
        Assert.Equal(60f, f.View.Scroll);
        // Three notches back from 60 would reach -120, so the view must stop at 0.
        f.Pointer(640, 360, false, wheel: 3);
        Assert.Equal(0f, f.View.Scroll);
        // Thirty notches of 60 ask for 1800, well past the 795 available.
        for (int i = 0; i < 30; i++) f.Pointer(640, 360, false, wheel: -1);
        Assert.Equal(f.View.MaxScroll, f.View.Scroll);
    }

    [Theory]
    [InlineData(0f, "card1")]      // no movement: a click
    [InlineData(-6f, "card1")]     // inside the dead zone: still a click, nothing scrolls
    [InlineData(-40f, "")]         // a drag: the card is let go without a click and the content follows
    public void A_press_on_a_card_is_a_click_until_it_moves_past_the_dead_zone(float dy, string clicked)
    {
        using var f = new ScrollFixture();
        f.View.Scroll = 100;
        // card1 spans 315..415 of the content, 215..315 on screen at scroll 100.
        f.Pointer(640, 260, false);
        // The first card starts at 215 on screen with no scroll, so card1 starts at 325, or 225 at
        // scroll 100, and y 260 falls on it.
        f.Pointer(640, 260, true);
        f.Pointer(640, 260 + dy / 2, true);
        f.Pointer(640, 260 + dy, true);
        f.Pointer(640, 260 + dy, false);
        Assert.Equal(clicked, string.Join(",", f.Clicks));
        // Past the dead zone the whole movement counts, including the part inside it: a drag of
        // -40 takes the scroll from 100 to 140.
        Assert.Equal(dy < -UIScrollView.DragDeadZone ? 100f - dy : 100f, f.View.Scroll, 3);
        Assert.False(f.Cards[1].IsPressed);
    }

    [Fact]
    public void Content_outside_the_window_is_neither_pressable_nor_hovered()
    {
        using var f = new ScrollFixture();
        // card3 lies at 540..640 on screen, under the window's bottom edge (510).
        var card3 = f.Cards[3].HitWidget!.WorldRect;
        Assert.True(card3.Top > 510);
        // Tap returns the button it hit, so null means that the window's clipping holds for
        // presses even though the card lies at that point.
        Assert.Null(UIInput.Tap(f.Root, card3.Center));
        Assert.Empty(f.Clicks);
        f.View.Scroll = 200;   // now it is in view (345..445)
        // The rectangle is read afresh because scrolling has moved the card since card3 was taken.
        Assert.Same(f.Cards[3], UIInput.Tap(f.Root, f.Cards[3].HitWidget!.WorldRect.Center));
    }

    [Fact]
    public void Scroll_bar_handle_shows_the_part_in_view_and_drags_the_content()
    {
        using var f = new ScrollFixture();
        var handle = f.View.ScrollBarHandle!;
        float max = f.View.MaxScroll;
        // The handle takes the same share of the window as the window does of the content: 300 /
        // 1095 of 300, about 82.2, which leaves about 217.8 of room to travel.
        Assert.Equal(300f * 300f / 1095f, handle.Height, 2);
        Assert.Equal(210f, handle.WorldRect.Top, 2);
        float room = 300f - handle.Height;
        // Dragging the handle half its room scrolls half way, and the drag does not count as a content drag.
        var at = handle.WorldRect.Center;
        f.Pointer(at.X, at.Y, false);
        f.Pointer(at.X, at.Y, true);
        f.Pointer(at.X, at.Y + room / 2, true);
        f.Pointer(at.X, at.Y + room / 2, false);
        // Half the room stands for half of 795, so 397.5. The handle moves the scroll the way the
        // pointer goes, while a drag on the content moves it the other way.
        Assert.Equal(max / 2, f.View.Scroll, 1);
        Assert.Equal(210f + room / 2, handle.WorldRect.Top, 1);
        // The handle is a button for the pointer's sake, but keyboard or pad focus must not stop
        // on it.
        Assert.False(handle.GetComponent<Button>()!.focusable);
    }

    [Fact]
    public void Content_that_fits_hides_the_bar_and_pulls_the_scroll_back()
    {
        using var f = new ScrollFixture();
        f.View.Scroll = 700;
        for (int i = 3; i < 10; i++) f.Cards[i].gameObject.SetActive(false);   // 325 of content left: 25 of scroll
        // No scroll is set here: the view has to notice the shorter content by itself and come
        // back from 700 to 25.
        f.World.Frames(2);
        Assert.Equal(325f - 300f, f.View.MaxScroll, 2);
        Assert.Equal(f.View.MaxScroll, f.View.Scroll, 2);
        // Only card0 remains, ending at 105 in a window of 300, so there is nothing to scroll.
        for (int i = 1; i < 10; i++) f.Cards[i].gameObject.SetActive(false);
        f.World.Frames(2);
        Assert.Equal(0f, f.View.Scroll);
        Assert.False(f.View.ScrollBarHandle!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Focus_moving_onto_a_card_out_of_view_scrolls_it_into_view()
    {
        using var f = new ScrollFixture();
        var focus = f.Root.Focus;
        focus.Enabled = true;
        Assert.True(focus.FocusFirst());
        Assert.Same(f.Cards[0], focus.Focused);
        // card6 covers 665 to 765 of the content, far below the 300 first in view, so the view
        // must follow the focus.
        for (int i = 0; i < 6; i++) Assert.True(focus.Move(FocusDirection.Down));
        Assert.Same(f.Cards[6], focus.Focused);
        var r = f.Cards[6].HitWidget!.WorldRect;
        Assert.True(r.Top >= 210 && r.Bottom <= 510, $"card6 at {r}");
        Assert.Equal(510f, r.Bottom + f.View.intoViewMargin, 2);   // the least scroll that shows it
        for (int i = 0; i < 6; i++) focus.Move(FocusDirection.Up);
        // card0 starts at 5 in the content, yet the view returns to 0 and not 5, because the
        // margin also applies at the top.
        Assert.Equal(0f, f.View.Scroll);
    }

    [Fact]
    public void Scrolling_and_focus_moves_allocate_nothing_per_frame()
    {
        using var f = new ScrollFixture();
        var focus = f.Root.Focus;
        focus.Enabled = true;
        var roots = new List<UIRoot> { f.Root };
        // Mixes held and released pointers, wheel notches and focus moves so that one pass goes
        // through the paths together. The list of roots is made outside, since creating it here
        // would count as an allocation.
        void Frames()
        {
            for (int i = 0; i < 120; i++)
            {
                f.Pointer(640, 300 + (i % 20) * 5, i % 40 > 2, wheel: i % 7 == 0 ? -1 : 0);
                var nav = new UINavigation { Down = i % 3 == 0, Up = i % 5 == 0, Right = i % 11 == 0 };
                UIInput.Navigate(roots, nav);
                f.View.Scroll = f.View.Scroll;   // measures the content again
            }
        }
        Frames();   // warm up
        // Counts this thread's allocations only, so other threads cannot disturb the figure. The
        // first pass has already paid for one-time costs such as compiling methods.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the navigation really reached a button; a loop that did nothing would
        // allocate nothing too.
        Assert.NotNull(focus.Focused);
    }

    /// <summary>
    /// The sweep starts at the middle of the top edge, (50, 0). An eighth of a turn ends at the
    /// corner (100, 0), and the triangle with the centre (50, 50) has an area of 1250, which is
    /// 0.125 of 10000.
    /// </summary>
    [Theory]
    [InlineData(0.125f, false, 0.125f, 100f, 0f)]     // to the top-right corner
    [InlineData(0.25f, false, 0.25f, 100f, 50f)]      // a quarter: to the middle of the right edge
    [InlineData(0.5f, false, 0.5f, 50f, 100f)]
    [InlineData(0.25f, true, 0.25f, 0f, 50f)]         // anticlockwise: to the left edge
    [InlineData(1f, false, 1f, 50f, 0f)]
    public void Radial_fill_covers_the_swept_part_of_a_square(float fill, bool anticlockwise, float area, float endX, float endY)
    {
        // The caller owns the buffer and gives it room for MaxPoints; Outline returns how many
        // points it filled, and the rest must not be read.
        Span<Vector2> p = stackalloc Vector2[RadialFill.MaxPoints];
        int n = RadialFill.Outline(new UIRect(0, 0, 100, 100), fill, anticlockwise, p);
        Assert.InRange(n, 3, RadialFill.MaxPoints);
        float twice = 0;
        for (int i = 0; i < n; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % n];
            // Adds up twice the signed area by the shoelace formula, with the modulo joining the
            // last point to the first. The sign depends on the direction of the sweep, hence the
            // absolute value below.
            twice += a.X * b.Y - b.X * a.Y;
        }
        Assert.Equal(area * 100 * 100, MathF.Abs(twice) / 2, 1);
        // The last point written is where the sweep ends, which tells clockwise from anticlockwise
        // when the areas are equal.
        Assert.Equal(endX, p[n - 1].X, 2);
        Assert.Equal(endY, p[n - 1].Y, 2);
        // An empty fill gives no points at all rather than a flat shape.
        Assert.Equal(0, RadialFill.Outline(new UIRect(0, 0, 100, 100), 0f, false, p));
    }
}
