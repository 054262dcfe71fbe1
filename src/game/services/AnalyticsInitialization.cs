using SilentMission.Platform.Engine;
using SilentMission.Platform.Log;
using SilentMission.Platform.Services;

namespace SilentMission.Game.Services;

/// <summary>Start-up of the analytics service: a dependency check, then collection switched on.</summary>
public class AnalyticsInitialization : Behaviour
{
    private static readonly RunSlot<bool> s_analyticsInitialized = new();

    /// <summary>Collection has been switched on in this run.</summary>
    public static bool analyticsInitialized
    {
        get => s_analyticsInitialized.Value;
        set => s_analyticsInitialized.Value = value;
    }

    public AnalyticsDependencyStatus dependencyStatus = AnalyticsDependencyStatus.UnavailableOther;

    protected override void OnStart()
    {
        var control = Analytics.Control;
        if (control is null)
        {
            dependencyStatus = AnalyticsDependencyStatus.UnavailableMissing;
            Debug.Log("Could not resolve all analytics dependencies: " + dependencyStatus);
            return;
        }

        control.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(task =>
        {
            dependencyStatus = task.IsCompletedSuccessfully ? task.Result : AnalyticsDependencyStatus.UnavailableOther;
            if (dependencyStatus == AnalyticsDependencyStatus.Available)
            {
                InitializeAnalytics();
            }
            else
            {
                Debug.Log("Could not resolve all analytics dependencies: " + dependencyStatus);
            }
        });
    }

    public void InitializeAnalytics()
    {
        Debug.Log("Enabling data collection.");
        Analytics.Control?.SetAnalyticsCollectionEnabled(true);
        Debug.Log("Set user properties.");
        analyticsInitialized = true;
    }
}

/// <summary>The analytics service of the current run.</summary>
public static class Analytics
{
    public static IAnalyticsControl? Control => GameRuntime.Current.Services.Find<IAnalyticsControl>();

    /// <summary>Hands a named event to the analytics service (nothing when the run has none).</summary>
    public static void LogEvent(string name) => GameRuntime.Current.Services.Find<IAnalyticsService>()?.LogEvent(name);
}
