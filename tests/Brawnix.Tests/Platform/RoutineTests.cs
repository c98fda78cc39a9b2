/*
 * Checks the routines that components run across frames: what they can wait for, when they resume,
 * and what stops them. Each test makes a TestWorld, starts routines on a small host component and
 * moves time on by frames or seconds, then reads the routine's handle, a counter or a list of
 * marks. Time is static and shared, so the time scale and step length set by a test act on
 * everything in its world.
 */
using System.Collections;
using Brawnix.Platform;

namespace Brawnix.Tests.Platform;

[Collection("Engine")]
public class RoutineTests
{
    /// <summary>
    /// A bare component to own routines. Its hook runs in FixedUpdate, which lets a test compare
    /// the order of a physics step with the routines that wait for one.
    /// </summary>
    sealed class Host : Component
    {
        public Action? onPhysicsStep;
        protected internal override void FixedUpdate() => onPhysicsStep?.Invoke();
    }

    /// <summary>Records the game time at which the routine resumed after a wait.</summary>
    static IEnumerator WaitThenMark(object wait, List<double> marks)
    {
        marks.Add(Time.GameTime);
        yield return wait;
        marks.Add(Time.GameTime);
    }

    [Theory]
    [InlineData(1.0f, 60)]     // one second of game time at normal speed: 60 frames
    [InlineData(0.5f, 120)]    // slow motion: twice as many frames
    public void Game_time_waits_follow_the_time_scale(float scale, int expectedFrames)
    {
        using var w = new TestWorld();
        var host = w.Object().AddComponent<Host>();
        Time.TimeScale = scale;
        var r = host.StartRoutine(Wait(new WaitForSeconds(1f)));
        int frames = 0;
        // The limit of 1000 frames turns a wait that never ends into a failed count instead of a
        // hanging test.
        while (r.IsRunning && frames < 1000) { w.Frames(1); frames++; }
        Assert.Equal(expectedFrames, frames);
    }

    /// <summary>
    /// Does nothing after its one wait, so IsRunning turns false just when the wait is over.
    /// </summary>
    static IEnumerator Wait(object wait) { yield return wait; }

    [Fact]
    public void A_paused_game_holds_game_time_waits_but_real_time_waits_and_frames_go_on()
    {
        using var w = new TestWorld();
        var host = w.Object().AddComponent<Host>();
        Time.TimeScale = 0f;
        var game = host.StartRoutine(Wait(new WaitForSeconds(0.5f)));
        var real = host.StartRoutine(Wait(new WaitForSecondsRealtime(0.5f)));
        int nextFrames = 0;
        host.StartRoutine(CountFrames(() => nextFrames++));
        // 120 frames pass while game time stands still, so only the real-time wait of 0.5 s can
        // end.
        w.Seconds(2f);
        Assert.True(game.IsRunning);
        Assert.False(real.IsRunning);
        Assert.Equal(120, nextFrames);
        Assert.Equal(0, Time.PhysicsSteps);   // no physics while paused
        Time.TimeScale = 1f;
        // Half a second is 30 frames; 0.55 s adds a few to spare.
        w.Seconds(0.55f);
        Assert.False(game.IsRunning);
    }

    /// <summary>
    /// Ticks after the yield, so the part that runs at the start is not counted and the number
    /// equals the frames passed. It never ends by itself.
    /// </summary>
    static IEnumerator CountFrames(Action tick) { while (true) { yield return null; tick(); } }

    /// <summary>
    /// The step count runs on through the test. Each frame brings scale/60 seconds: 60 steps at
    /// first, then 60 more of 1/120 s at half speed, then 60/20 = 3, which makes 123.
    /// </summary>
    [Fact]
    public void Physics_steps_per_frame_follow_the_scale_and_step_length()
    {
        using var w = new TestWorld();
        w.Seconds(1f);
        Assert.Equal(60, Time.PhysicsSteps);
        Time.TimeScale = 0.5f;
        Time.FixedDeltaTime = Time.SlowStep;
        w.Seconds(1f);
        Assert.Equal(120, Time.PhysicsSteps);   // one 1/120 s step per frame in slow motion
        Time.TimeScale = 0.05f;
        Time.FixedDeltaTime = Time.NormalStep;
        w.Seconds(1f);
        Assert.Equal(123, Time.PhysicsSteps);   // one step every 20 frames
    }

    [Fact]
    public void Physics_step_waits_resume_after_each_step()
    {
        using var w = new TestWorld();
        var host = w.Object().AddComponent<Host>();
        int stepsSeen = 0;
        host.onPhysicsStep = () => stepsSeen++;
        var stepsAtResume = new List<int>();
        host.StartRoutine(EverySteps(3, () => stepsAtResume.Add(stepsSeen)));
        w.Frames(5);
        // The hook has counted a step before the waiting routine resumes; resuming before
        // FixedUpdate would give 0, 1, 2. The two extra frames show that nothing is marked after
        // the loop ends.
        Assert.Equal([1, 2, 3], stepsAtResume);
    }

    static IEnumerator EverySteps(int n, Action mark)
    {
        for (int i = 0; i < n; i++) { yield return WaitForPhysicsStep.Instance; mark(); }
    }

    [Fact]
    public void Stopping_all_routines_of_a_component_leaves_other_components_running()
    {
        using var w = new TestWorld();
        var a = w.Object("a").AddComponent<Host>();
        var b = w.Object("b").AddComponent<Host>();
        var ra1 = a.StartRoutine(Wait(new WaitForSeconds(1f)));
        var ra2 = a.StartRoutine(CountFrames(() => { }));
        var rb = b.StartRoutine(Wait(new WaitForSeconds(1f)));
        bool called = false;
        a.Invoke("Later", () => called = true, 0.5f);
        // Two frames are too short for any of the waits to run out, so what ends on a is ended by
        // the stop.
        w.Frames(2);
        a.StopAllRoutines();
        w.Seconds(2f);
        Assert.False(ra1.IsRunning);
        Assert.False(ra2.IsRunning);
        // A delayed call counts as one of the component's routines and is dropped with them.
        Assert.False(called);
        Assert.False(rb.IsRunning);   // finished on its own
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines()
    {
        using var w = new TestWorld();
        var o = w.Object();
        var host = o.AddComponent<Host>();
        var r = host.StartRoutine(CountFrames(() => { }));
        o.SetActive(false);
        // Checked with no frame in between: switching the object off ends the routine at once.
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Routine_runs_its_first_part_at_once_and_nested_routines_run_in_line()
    {
        using var w = new TestWorld();
        var host = w.Object().AddComponent<Host>();
        var marks = new List<double>();
        var wait = new WaitForSeconds(0.5f);
        host.StartRoutine(Outer(wait, marks));
        Assert.Single(marks);            // ran up to its first wait
        w.Seconds(1.1f);
        Assert.Equal(3, marks.Count);
        // The range of 0.02 s is a little more than one frame, as a wait can only end on a frame.
        Assert.InRange(marks[1], 0.5, 0.52);
        Assert.InRange(marks[2], 1.0, 1.02);   // the same wait object reused
    }

    /// <summary>
    /// Yielding an enumerator runs it in line, first part included. The same wait is then yielded
    /// again and must count its half second afresh; keeping its old end would put the last mark
    /// near 0.5 instead of 1.0.
    /// </summary>
    static IEnumerator Outer(WaitForSeconds wait, List<double> marks)
    {
        yield return WaitThenMark(wait, marks);
        yield return wait;
        marks.Add(Time.GameTime);
    }

    [Fact]
    public void Named_delayed_call_fires_once_and_can_be_cancelled_by_name()
    {
        using var w = new TestWorld();
        var host = w.Object().AddComponent<Host>();
        int fired = 0, cancelled = 0;
        host.Invoke("ShowCallRespawn", () => fired++, 0.5f);
        host.Invoke("CheckMissions", () => cancelled++, 0.5f);
        Assert.True(host.IsInvoking("CheckMissions"));
        host.CancelInvoke("CheckMissions");
        Assert.False(host.IsInvoking("CheckMissions"));
        // Just short of the 0.5 s delay. The second after it is long enough for a repeating call
        // to fire again, so a count of 1 proves it fires once.
        w.Seconds(0.45f);
        Assert.Equal(0, fired);
        w.Seconds(1f);
        Assert.Equal(1, fired);
        Assert.Equal(0, cancelled);
    }

    [Fact]
    public void A_routine_can_wait_for_another_to_end()
    {
        using var w = new TestWorld();
        var host = w.Object().AddComponent<Host>();
        var inner = host.StartRoutine(Wait(new WaitForSeconds(0.3f)));
        double endedAt = -1;
        host.StartRoutine(AwaitThen(inner, () => endedAt = Time.GameTime));
        w.Seconds(1f);
        // The upper bound allows the waiting routine to notice the end up to two frames late.
        Assert.InRange(endedAt, 0.3, 0.34);
    }

    static IEnumerator AwaitThen(Routine r, Action after) { yield return r; after(); }

    /// <summary>A body that can be run again once it is over: marks its first part and each resume.</summary>
    sealed class Steps(List<string>? log, string name, int waits) : IEnumerator
    {
        int left;
        /// <summary>
        /// Rewinds and returns the same object, so starting it again makes no new enumerator.
        /// </summary>
        public Steps Begin() { left = waits; return this; }
        public object? Current => WaitForPhysicsStep.Instance;
        public bool MoveNext()
        {
            // Logs before counting down: with two waits it writes 2, 1, 0 and reports its end on
            // the third call. With a null log the string is not even built, which the allocation
            // check relies on.
            log?.Add($"{name}{left}");
            return left-- > 0;
        }
        public void Reset() { }
    }

    // A routine nobody keeps a handle to runs like any other (its first part at once, then after each
    // physics step, in the order started), is stopped with its owner, and once it is over its
    // bookkeeping serves the next one: started again and again it makes nothing new.
    [Fact]
    public void A_routine_without_a_handle_runs_like_one_with_and_its_bookkeeping_is_reused()
    {
        using var w = new TestWorld();
        var host = w.Object().AddComponent<Host>();
        var log = new List<string>();
        var a = new Steps(log, "a", 2);
        var b = new Steps(log, "b", 1);
        host.RunRoutine(a.Begin());
        host.StartRoutine(b.Begin());
        Assert.Equal(["a2", "b1"], log);
        w.Frames(3);
        // The first frame resumes a and then b, in starting order, the second ends a, and the
        // third adds nothing.
        Assert.Equal(["a2", "b1", "a1", "b0", "a0"], log);

        var c = new Steps(log, "c", 5);
        host.RunRoutine(c.Begin());
        host.StopAllRoutines();
        log.Clear();
        w.Frames(2);
        Assert.Empty(log);

        var d = new Steps(null, "d", 1);
        // One wait is over within two frames, so each round finishes before the next begins and
        // its bookkeeping can be taken up again. These first rounds let one-time allocations
        // happen before counting.
        for (int i = 0; i < 4; i++) { host.RunRoutine(d.Begin()); w.Frames(2); }   // warmed
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) { host.RunRoutine(d.Begin()); w.Frames(2); }
        // The counter covers this thread only and is exact, so a single small object in 20 rounds
        // would fail the test.
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
