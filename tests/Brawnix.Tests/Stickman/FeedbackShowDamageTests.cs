using Brawnix.Platform;
using Brawnix.Platform.Rendering;
using Brawnix.Platform.UI;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Stickman;

[Collection("Engine")]
public class FeedbackShowDamageTests
{
    sealed class Screen
    {
        public UIRoot Root = null!;
        public WorldCamera Camera = null!;
        public ShowDamage Display = null!;
    }

    static Screen Build(TestWorld w)
    {
        var ui = w.Object("UI");
        var root = ui.AddComponent<UIRoot>();
        var camera = w.Object("Main Camera").AddComponent<WorldCamera>();
        var display = ShowDamage.Create(ui, camera);
        display.duration = 1.2f;
        display.moveAmount = new Vector2(60f, 90f);
        return new Screen { Root = root, Camera = camera, Display = display };
    }

    /// <summary>The numbers on screen, oldest first.</summary>
    static List<Label> Shown(ShowDamage display)
    {
        var list = new List<Label>();
        foreach (var child in display.gameObject.Children)
            if (child.name == "DamageNumber" && child.activeSelf) list.Add(child.GetComponent<Label>()!);
        return list.OrderBy(l => l.Depth).ToList();
    }

    [Theory]
    [InlineData(12.5f, false, "-12")]     // halves go to the even neighbour
    [InlineData(13.5f, false, "-14")]
    [InlineData(13.49f, false, "-13")]
    [InlineData(0.75f, false, "-1")]      // a 1-point hit on the player, after its damage reduction
    [InlineData(12.5f, true, "-12")]
    [InlineData(1800f, true, "-1800")]    // beyond the cached texts
    public void A_hit_shows_the_rounded_health_lost_in_white_or_for_the_head_big_and_yellow(float damage, bool head, string text)
    {
        using var w = new TestWorld();
        var s = Build(w);
        s.Display.OnTakeDamage(damage, head, Vector2.Zero);
        var label = Assert.Single(Shown(s.Display));
        Assert.Equal(text, label.Text);
        Assert.Equal(head ? 50 : 30, label.FontSize);
        Assert.Equal(head ? Color.Yellow : Color.White, label.Color);
        Assert.Equal(1f, label.Alpha);
    }

    [Fact]
    public void The_number_follows_the_sample_labels_text_as_its_prefix()
    {
        using var w = new TestWorld();
        var s = Build(w);
        s.Display.OnTakeDamage(7f, false, Vector2.Zero);
        s.Display.sampleLabel!.Text = "";
        s.Display.OnTakeDamage(7f, false, Vector2.Zero);
        s.Display.sampleLabel.Text = "HIT ";
        s.Display.OnTakeDamage(7f, false, Vector2.Zero);
        Assert.Equal(["-7", "7", "HIT 7"], Shown(s.Display).Select(l => l.Text));
    }

    // Interface positions are layout pixels from the screen's centre, y down; one world unit is 72
    // layout pixels, and world +X is the left of the screen.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0, 0, 1280, 720, 0f, 0f)]           // the exact centre
    [InlineData(2f, 1f, 2f, 1f, 0, 0, 1280, 720, 0f, 0f)]           // a moved camera's centre
    [InlineData(-2f, 1f, 0f, 0f, 0, 0, 1280, 720, 144f, -72f)]      // right of and above the centre
    [InlineData(3f, -2f, 1f, 0f, 0, 0, 1280, 720, -144f, 144f)]     // left of and below it
    [InlineData(-2f, 1f, 0f, 0f, 0, 0, 1920, 1080, 144f, -72f)]     // a bigger window: same layout point
    [InlineData(-2f, 1f, 0f, 0f, 320, 0, 1280, 720, 144f, -72f)]    // a letterboxed view
    public void A_hit_starts_its_number_over_the_hit_measured_from_the_screen_centre(
        float wx, float wy, float cx, float cy, int vx, int vy, int vw, int vh, float ex, float ey)
    {
        using var w = new TestWorld();
        var s = Build(w);
        s.Camera.transform.Position = new Vector2(cx, cy);
        s.Root.Viewport = new Rectangle(vx, vy, vw, vh);
        s.Display.OnTakeDamage(10f, false, new Vector2(wx, wy));
        var p = Assert.Single(Shown(s.Display)).transform.LocalPosition;
        Assert.Equal(ex, p.X, 3);
        Assert.Equal(ey, p.Y, 3);
        // The display sits at the layout's centre, so the number lands on the hit's own pixel.
        Assert.Equal(new Vector2(640f, 360f), s.Display.transform.Position);
    }

    [Fact]
    public void The_screen_centre_is_halved_in_whole_pixels()
    {
        // A 1281 × 721 view has its centre at (640, 360): the camera's centre, at (640.5, 360.5),
        // is half a pixel off it.
        var p = ShowDamage.ToInterface(new Vector2(640.5f, 360.5f), new Rectangle(0, 0, 1281, 721));
        Assert.Equal(0.5f * 1280f / 1281f, p.X, 5);
        Assert.Equal(0.5f * 720f / 721f, p.Y, 5);
    }

    [Fact]
    public void A_number_rises_and_drifts_sideways_fades_over_its_life_and_is_gone_a_quarter_later()
    {
        using var w = new TestWorld();
        var s = Build(w);
        var start = new Vector2(-2f, 1f);   // layout (144, −72)
        s.Display.OnTakeDamage(20f, false, start);
        var label = Assert.Single(Shown(s.Display));

        w.Frames(27);   // 0.45 s: half of the 0.9 s drift
        Assert.Equal(-72f - 45f, label.transform.LocalPosition.Y, 2);
        Assert.Equal(0.625f, label.Alpha, 2);
        w.Frames(27);   // 0.9 s: the drift is over
        var end = label.transform.LocalPosition;
        Assert.Equal(-72f - 90f, end.Y, 2);
        Assert.InRange(end.X, 144f - 60f, 144f + 60f);
        w.Frames(18);   // 1.2 s: faded out, still there
        Assert.Equal(end.X, label.transform.LocalPosition.X, 3);
        Assert.Equal(end.Y, label.transform.LocalPosition.Y, 3);
        Assert.Equal(0f, label.Alpha, 3);
        w.Frames(17);   // 1.483 s
        Assert.Equal(1, s.Display.LiveCount);
        Assert.True(label.gameObject.activeSelf);
        w.Frames(1);    // 1.5 s = 1.2 × 1.25
        Assert.Equal(0, s.Display.LiveCount);
        Assert.False(label.gameObject.activeSelf);
    }

    [Fact]
    public void Each_number_drifts_its_own_random_way_within_the_range()
    {
        using var w = new TestWorld(seed: 5);
        var s = Build(w);
        for (int i = 0; i < 20; i++) s.Display.OnTakeDamage(5f, false, Vector2.Zero);
        w.Frames(60);
        var xs = Shown(s.Display).Select(l => l.transform.LocalPosition.X).ToList();
        Assert.Equal(20, xs.Count);
        Assert.All(xs, x => Assert.InRange(x, -60f, 60f));
        Assert.True(xs.Max() - xs.Min() > 40f, "the sideways drift should differ from number to number");
        Assert.Contains(xs, x => x < 0f);
        Assert.Contains(xs, x => x > 0f);
    }

    [Fact]
    public void Numbers_are_reused_any_number_can_be_up_at_once_and_a_steady_stream_allocates_nothing()
    {
        using var w = new TestWorld();
        var s = Build(w);
        for (int i = 0; i < 8; i++) s.Display.OnTakeDamage(i + 1, i % 2 == 0, new Vector2(i - 4f, 0f));
        w.Frames(100);
        Assert.Equal(0, s.Display.LiveCount);
        int pool = s.Display.PoolSize;
        for (int i = 0; i < 8; i++) s.Display.OnTakeDamage(9f, false, Vector2.Zero);
        Assert.Equal(pool, s.Display.PoolSize);
        w.Frames(100);

        for (int i = 0; i < 40; i++) s.Display.OnTakeDamage(3f, false, Vector2.Zero);
        Assert.Equal(40, s.Display.LiveCount);
        Assert.Equal(40, Shown(s.Display).Count);
        w.Frames(100);

        // Warm up every number the stream will show, then measure the stream itself, each number laid
        // out in its font every frame as the drawing pass would.
        Assert.True(Fonts.Load());
        float measured = 0f;
        void Stream(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                if (f % 2 == 0) s.Display.OnTakeDamage(f % 150 + 0.4f, f % 6 == 0, new Vector2(f % 9 - 4f, f % 5 - 2f));
                w.Engine.RunFrame();
                var children = s.Display.gameObject.Children;
                for (int i = 0; i < children.Count; i++)
                    if (children[i].activeSelf && children[i].GetComponent<Label>() is { } label) measured += label.Width;
            }
        }
        Stream(600);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Stream(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(measured > 0f);
        Assert.InRange(s.Display.LiveCount, 40, 46);   // 1.5 s of a number every other frame
    }

    [Fact]
    public void Without_a_camera_no_number_is_shown_and_the_log_says_why_once()
    {
        using var w = new TestWorld();
        var ui = w.Object("UI");
        ui.AddComponent<UIRoot>();
        var display = ShowDamage.Create(ui, null);
        var lines = new List<string>();
        void Keep(string line) => lines.Add(line);
        Log.OnLine += Keep;
        try
        {
            display.OnTakeDamage(10f, false, Vector2.Zero);
            display.OnTakeDamage(10f, false, Vector2.Zero);
        }
        finally { Log.OnLine -= Keep; }
        Assert.Equal(0, display.LiveCount);
        Assert.Single(lines, l => l.Contains("damage numbers"));
    }
}
