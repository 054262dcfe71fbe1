/*
 * Checks that analytics start-up waits for the dependency check and applies its outcome during a
 * frame of the run. ManualControl is registered as the IAnalyticsControl service before the scene
 * is built, and its task stays pending until the test sets a result, so the states before and
 * after can be told apart.
 */
using SilentMission.Game.Services;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Services;

namespace SilentMission.Game.Tests.Services;

public class AnalyticsStartTests
{
    [Theory]
    [InlineData(AnalyticsDependencyStatus.Available, true, "Enabling data collection.|Set user properties.")]
    [InlineData(AnalyticsDependencyStatus.UnavailableMissing, false, "Could not resolve all analytics dependencies: UnavailableMissing")]
    public void The_dependency_check_decides_on_the_main_thread_whether_collection_goes_on(AnalyticsDependencyStatus status, bool on, string log)
    {
        using var run = new TestRun();
        var control = new ManualControl();
        run.Runtime.Services.Set<IAnalyticsControl>(control);
        AnalyticsInitialization start = null!;
        run.Scene(0, _ => start = new GameObject("Analytics").AddBehaviour<AnalyticsInitialization>());
        run.Advance(0.5f);
        Assert.Equal(1, control.Checks);
        // Half a second of frames has asked for the check just once, and while the task is pending
        // the status still reads UnavailableOther.
        Assert.Equal(AnalyticsDependencyStatus.UnavailableOther, start.dependencyStatus);

        control.Result.SetResult(status);
        // SetResult may run continuations at once on the calling thread, so the empty log shows
        // that the outcome is held back until the next frame.
        Assert.Empty(run.Runtime.Log.Lines);
        run.Frame();

        Assert.Equal(status, start.dependencyStatus);
        Assert.Equal(on, control.CollectionEnabled);
        Assert.Equal(on, AnalyticsInitialization.analyticsInitialized);
        Assert.Equal(log, string.Join("|", run.Runtime.Log.Lines));
    }

    private sealed class ManualControl : IAnalyticsControl
    {
        public TaskCompletionSource<AnalyticsDependencyStatus> Result { get; } = new();
        public int Checks { get; private set; }
        public bool CollectionEnabled { get; private set; }

        public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync()
        {
            Checks++;
            return Result.Task;
        }

        public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;
    }
}
