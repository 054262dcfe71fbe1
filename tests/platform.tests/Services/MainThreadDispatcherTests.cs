/*
 * Checks that callbacks posted to MainThreadDispatcher, and continuations of tasks, run only while
 * a GameRuntime runs its frames, on the thread that runs them. The tests move time by hand, with
 * Frame for one step and Advance for a longer stretch.
 */
using SilentMission.Platform.Engine;
using SilentMission.Platform.Services;

namespace SilentMission.Platform.Tests.Services;

public class MainThreadDispatcherTests
{
    [Fact]
    public async Task Callbacks_from_another_thread_run_on_the_main_thread_at_the_end_of_a_frame()
    {
        using var runtime = new GameRuntime();
        var dispatcher = MainThreadDispatcher.Of(runtime);
        var ranOn = -1;

        await Task.Run(() => dispatcher.Post(() => ranOn = Environment.CurrentManagedThreadId));
        Assert.Equal(-1, ranOn);

        // Read after the await, because the test may have resumed on another thread.
        var mainThread = Environment.CurrentManagedThreadId;
        runtime.Frame(1f / 60f);
        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void Delays_count_real_time_so_a_paused_game_still_gets_its_callbacks()
    {
        using var runtime = new GameRuntime();
        runtime.Clock.TimeScale = 0f;
        var order = new List<string>();
        var dispatcher = MainThreadDispatcher.Of(runtime);
        // The later callback is posted first, so order comes from the delays. Real time reaches
        // 0.05 s, then 0.25 s, which passes 0.1, then 0.65 s, which passes 0.5.
        dispatcher.Post(() => order.Add("late"), 0.5f);
        dispatcher.Post(() => order.Add("soon"), 0.1f);

        runtime.Frame(0.05f);
        Assert.Empty(order);
        runtime.Advance(0.2f);
        Assert.Equal(["soon"], order);
        runtime.Advance(0.4f);
        Assert.Equal(["soon", "late"], order);
    }

    [Fact]
    public void A_continuation_waits_for_its_task_and_then_runs_between_frames()
    {
        using var runtime = new GameRuntime();
        var source = new TaskCompletionSource<int>();
        var seen = 0;
        source.Task.ContinueWithOnMainThread(t => seen = t.Result);

        runtime.Advance(0.5f);
        Assert.Equal(0, seen);

        source.SetResult(7);
        runtime.Frame(1f / 60f);
        Assert.Equal(7, seen);
    }
}
