/*
 * Drives a game runtime by hand, frame by frame, to pin when delayed calls and routines run. Setup
 * supplies a runtime and a Counter for the tests of calls made by method name, while Stepper
 * starts a coroutine for the tests of waits. Frame runs one step and Advance covers a stretch of
 * time in steps of the given length, so the results do not depend on the real clock. Calls and
 * routines part ways on deactivation: a pending call outlives it, a routine ends with it.
 */
using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Tests.Engine;

public class SchedulingTests
{
    internal sealed class Counter : Behaviour
    {
        /// <summary>
        /// Holds the frame number of each call, so its length is the call count that the tests
        /// compare.
        /// </summary>
        public readonly List<long> Frames = new();
        public int Calls => Frames.Count;

        public void Tick() => Frames.Add(Runtime.Clock.FrameCount);
    }

    private static (GameRuntime Rt, Counter C) Setup()
    {
        // The runtime comes first because the object below is made from a name alone, with no
        // runtime passed to it.
        var rt = Runs.New();
        var c = new GameObject("c").AddBehaviour<Counter>();
        return (rt, c);
    }

    [Fact]
    public void Repeating_call_with_delay_zero_runs_in_the_same_frame_then_once_per_period()
    {
        var (rt, c) = Setup();
        // A real variable despite its name, so the runtime is disposed when the test ends.
        using var _ = rt;
        rt.Frame(0.05f);
        c.InvokeRepeating(nameof(Counter.Tick), 0f, 1f);
        rt.Frame(0.05f);
        Assert.Equal(1, c.Calls);

        // Eighteen frames make 0.9 s, short of the 1 s period; the next 0.1 s completes it, and 3
        // s more add three calls, 2 + 3 = 5.
        rt.Advance(0.9f, 0.05f);
        Assert.Equal(1, c.Calls);
        rt.Advance(0.1f, 0.05f);
        Assert.Equal(2, c.Calls);
        rt.Advance(3f, 0.05f);
        Assert.Equal(5, c.Calls);
    }

    [Fact]
    public void Repeating_call_stands_still_at_time_scale_zero_and_resumes_after()
    {
        var (rt, c) = Setup();
        using var _ = rt;
        c.InvokeRepeating(nameof(Counter.Tick), 0f, 1f);
        rt.Frame(0.05f);
        rt.Clock.TimeScale = 0f;
        // Advance counts unscaled time, so these five seconds pass without moving the call's
        // clock, and none of the missed periods is made up afterwards.
        rt.Advance(5f, 0.05f);
        Assert.Equal(1, c.Calls);
        rt.Clock.TimeScale = 1f;
        rt.Advance(1f, 0.05f);
        Assert.Equal(2, c.Calls);
    }

    [Fact]
    public void Calls_keep_running_on_a_deactivated_object_until_cancelled_by_name()
    {
        var (rt, c) = Setup();
        using var _ = rt;
        c.InvokeRepeating(nameof(Counter.Tick), 0f, 0.5f);
        rt.Frame(0.05f);
        c.GameObject.SetActive(false);
        // Calls fall due at about 0, 0.5 and 1.0 s, which makes three, two of them after the
        // deactivation.
        rt.Advance(1.0f, 0.05f);
        Assert.Equal(3, c.Calls);

        c.CancelInvoke(nameof(Counter.Tick));
        Assert.False(c.IsInvoking(nameof(Counter.Tick)));
        rt.Advance(2f, 0.05f);
        Assert.Equal(3, c.Calls);
    }

    [Fact]
    public void One_shot_call_fires_after_its_object_was_deactivated_but_not_after_destroy()
    {
        var (rt, c) = Setup();
        using var _ = rt;
        var other = new GameObject("o").AddBehaviour<Counter>();
        c.Invoke(nameof(Counter.Tick), 0.5f);
        other.Invoke(nameof(Counter.Tick), 0.5f);
        c.GameObject.SetActive(false);
        other.GameObject.Destroy();
        rt.Advance(1f, 0.05f);
        Assert.Equal(1, c.Calls);
        Assert.Equal(0, other.Calls);
    }

    [Fact]
    public void Unknown_method_name_logs_a_line_and_schedules_nothing()
    {
        var (rt, c) = Setup();
        using var _ = rt;
        c.Invoke("NoSuchMethod", 0f);
        rt.Frame(0.05f);
        Assert.Contains(rt.Log.Lines, l => l.Contains("NoSuchMethod", StringComparison.Ordinal));
        Assert.Equal(0, rt.Scheduler.Count);
    }

    internal sealed class Stepper : Behaviour
    {
        public int Steps;
        public bool Ended;

        /// <summary>
        /// The default of three steps caps the real-time case below: 2 s would have room for four
        /// waits of 0.5 s, yet three steps are expected.
        /// </summary>
        public Routine Go(Wait wait, int count = 3) => StartRoutine(Run(wait, count));

        private IEnumerator<Wait> Run(Wait wait, int count)
        {
            try
            {
                for (var i = 0; i < count; i++)
                {
                    // Yielding before the increment makes Steps count finished waits, not started
                    // ones.
                    yield return wait;
                    Steps++;
                }
            }
            finally
            {
                // Runs on a normal end and also when a started enumerator is disposed, so it shows
                // that a routine stopped early was cleaned up.
                Ended = true;
            }
        }
    }

    [Theory]
    [InlineData("scaled", 0)]
    [InlineData("real", 3)]
    public void Routines_do_not_advance_at_time_scale_zero_unless_they_wait_in_real_time(string kind, int expectedSteps)
    {
        using var rt = Runs.New();
        var s = new GameObject("s").AddBehaviour<Stepper>();
        rt.Clock.TimeScale = 0f;
        s.Go(kind == "real" ? Wait.RealSeconds(0.5f) : Wait.Seconds(0.5f));
        rt.Advance(2f, 0.05f);
        Assert.Equal(expectedSteps, s.Steps);
    }

    [Fact]
    public void Routine_ends_when_its_object_is_deactivated()
    {
        using var rt = Runs.New();
        var s = new GameObject("s").AddBehaviour<Stepper>();
        var r = s.Go(Wait.Seconds(0.5f));
        rt.Advance(0.6f, 0.05f);
        Assert.Equal(1, s.Steps);
        s.GameObject.SetActive(false);
        Assert.True(r.IsDone);
        Assert.True(s.Ended);
        s.GameObject.SetActive(true);
        rt.Advance(2f, 0.05f);
        Assert.Equal(1, s.Steps);
    }

    [Fact]
    public void Wait_for_another_routine_resumes_when_it_ends_and_fixed_step_waits_follow_fixed_steps()
    {
        using var rt = Runs.New();
        var a = new GameObject("a").AddBehaviour<Stepper>();
        var b = new GameObject("b").AddBehaviour<Stepper>();
        var inner = a.Go(Wait.Seconds(0.3f), 2);
        var outer = b.Go(Wait.For(inner), 1);
        // The inner routine needs two waits of 0.3 s and ends near 0.6 s: still running at 0.5 s,
        // done by 0.7 s, with the outer one finishing in the same stretch.
        rt.Advance(0.5f, 0.05f);
        Assert.False(inner.IsDone);
        Assert.Equal(0, b.Steps);
        rt.Advance(0.2f, 0.05f);
        Assert.True(inner.IsDone);
        Assert.True(outer.IsDone);

        var f = new GameObject("f").AddBehaviour<Stepper>();
        // Ten steps are allowed so that the cap cannot hide a surplus over the expected five.
        f.Go(Wait.NextFixedStep, 10);
        rt.Advance(0.1f, 0.05f); // 5 fixed steps of 0.02 s
        Assert.Equal(5, f.Steps);
    }
}
