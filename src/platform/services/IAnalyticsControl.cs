namespace SilentMission.Platform.Services;

/// <summary>Result of the analytics service's dependency check; only <see cref="Available"/> lets it collect.</summary>
public enum AnalyticsDependencyStatus
{
    Available = 0,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>Start-up side of the analytics service: the dependency check and the collection switch.</summary>
public interface IAnalyticsControl
{
    bool CollectionEnabled { get; }

    /// <summary>Checks (and where it can, fixes) what the service needs. Runs off the main thread.</summary>
    Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync();

    void SetAnalyticsCollectionEnabled(bool enabled);
}
