namespace SilentMission.Platform.Services;

/// <summary>The analytics service as the game sees it.</summary>
public interface IAnalyticsService
{
    /// <summary>Every event name logged in this run, in order (debug dumps read it).</summary>
    IReadOnlyList<string> LoggedEvents { get; }

    void LogEvent(string name);
}
