using Brawnix.Platform;
using Brawnix.Platform.Rendering;

namespace Brawnix.Tests.Platform;

/// <summary>
/// Objects switched off and on in numbers (a pooled storm) keep the update and draw lists whole: every
/// live component is called once a frame in the order it joined, none that is off is called, and the
/// draw list holds exactly the live renderers in their order, however many left or came back, during
/// a frame's calls or between frames.
/// </summary>
[Collection("Engine")]
public class SwitchingOrderTests
{
    sealed class Ticker : Component
    {
        public List<int> fixedLog = null!, frameLog = null!;
        public int id;
        public Action<int>? onFrame;
        protected internal override void FixedUpdate() => fixedLog.Add(id);
        protected internal override void Update() { frameLog.Add(id); onFrame?.Invoke(id); }
    }

    sealed class Dot : Renderer
    {
        public int id;
        public override void Draw(ShapeBatch batch) { }
    }

    [Theory]
    [InlineData(false)]   // switched between frames
    [InlineData(true)]    // switched from inside the frame's own calls
    public void Many_leaving_and_coming_back_keep_each_list_whole_and_in_order(bool fromInside)
    {
        using var w = new TestWorld();
        const int count = 300;
        var fixedLog = new List<int>();
        var frameLog = new List<int>();
        var objects = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            objects[i] = w.Object("o" + i);
            objects[i].AddComponent(new Ticker { id = i, fixedLog = fixedLog, frameLog = frameLog });
            objects[i].AddComponent(new Dot { id = i });
        }
        w.Frames(1);   // every one has started and joined the lists
        var list = RenderList.For(w.Scene);

        // two of every three leave (enough gaps to close), then every fifth of them comes back
        var leaving = Enumerable.Range(0, count).Where(i => i % 3 != 0).ToArray();
        var back = leaving.Where(i => i % 5 == 0).ToArray();
        void Switch()
        {
            foreach (var i in leaving) objects[i].SetActive(false);
            foreach (var i in back) objects[i].SetActive(true);
        }
        if (fromInside)
        {
            // the first to be called does it, halfway down nobody's list yet
            var first = objects[0].GetComponent<Ticker>()!;
            bool done = false;
            first.onFrame = _ => { if (!done) { done = true; Switch(); } };
            w.Frames(1);
            first.onFrame = null;
        }
        else Switch();

        fixedLog.Clear();
        frameLog.Clear();
        w.Frames(2);
        var expected = Enumerable.Range(0, count).Where(i => i % 3 == 0).Concat(back).ToList();
        Assert.Equal(expected.Concat(expected), frameLog);
        Assert.Equal(expected.Concat(expected), fixedLog);

        var drawn = new List<Renderer>();
        list.Sorted(drawn);
        Assert.Equal(expected, drawn.Select(r => ((Dot)r).id));
        Assert.Equal(expected.Count, list.RendererCount);

        // and they can all leave and come back again once the gaps were closed
        foreach (var o in objects) o.SetActive(false);
        Assert.Equal(0, list.RendererCount);
        foreach (var o in objects) o.SetActive(true);
        frameLog.Clear();
        w.Frames(1);
        Assert.Equal(Enumerable.Range(0, count), frameLog);
        list.Sorted(drawn);
        Assert.Equal(Enumerable.Range(0, count), drawn.Select(r => ((Dot)r).id));
    }

    [Fact]
    public void A_resting_component_is_passed_over_and_once_woken_runs_in_its_old_place()
    {
        using var w = new TestWorld();
        const int count = 300;
        var fixedLog = new List<int>();
        var frameLog = new List<int>();
        var objects = new GameObject[count];
        var tickers = new Ticker[count];
        for (int i = 0; i < count; i++)
        {
            objects[i] = w.Object("o" + i);
            tickers[i] = objects[i].AddComponent(new Ticker { id = i, fixedLog = fixedLog, frameLog = frameLog });
        }
        w.Frames(1);
        int busy = w.Scene.UpdaterCount;

        // every fourth rests, two of every three others leave (enough gaps to close), and one resting
        // object is switched off and on again, which wakes it at the end of the list
        for (int i = 0; i < count; i += 4) w.Scene.SetFrameUpdates(tickers[i], false);
        var left = Enumerable.Range(0, count).Where(i => i % 4 != 0 && i % 3 != 0).ToArray();
        foreach (var i in left) objects[i].SetActive(false);
        objects[8].SetActive(false);
        objects[8].SetActive(true);
        frameLog.Clear();
        fixedLog.Clear();
        w.Frames(1);
        var awake = Enumerable.Range(0, count).Where(i => i % 4 != 0 && i % 3 == 0).Append(8).ToList();
        Assert.Equal(awake, frameLog);
        Assert.Equal(busy - left.Length - (count / 4 - 1), w.Scene.UpdaterCount);
        Assert.Equal(Enumerable.Range(0, count).Where(i => i % 4 == 0 || i % 3 == 0).Where(i => i != 8).Append(8), fixedLog);

        // woken, each runs where it stood, even the ones woken during the frame before their turn
        var first = tickers[3];
        const int half = 152;
        first.onFrame = _ => { for (int i = 0; i < half; i += 4) w.Scene.SetFrameUpdates(tickers[i], true); };
        for (int i = half; i < count; i += 4) w.Scene.SetFrameUpdates(tickers[i], true);
        frameLog.Clear();
        w.Frames(1);
        first.onFrame = null;
        // (0 had its turn before 3 woke it)
        Assert.Equal(Enumerable.Range(1, count - 1).Where(i => (i % 4 == 0 || i % 3 == 0) && i != 8).Append(8), frameLog);
        frameLog.Clear();
        w.Frames(1);
        Assert.Equal(Enumerable.Range(0, count).Where(i => (i % 4 == 0 || i % 3 == 0) && i != 8).Append(8), frameLog);
        Assert.Equal(busy - left.Length, w.Scene.UpdaterCount);
    }
}
