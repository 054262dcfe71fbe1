using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Log;

/// <summary>Game code logs here: plain lines into the current run's log.</summary>
public static class Debug
{
    public static void Log(string line) => GameRuntime.Current.Log.Write(line);

    public static void Log(object? value) => GameRuntime.Current.Log.Write(value?.ToString() ?? "Null");

    /// <summary>A line that reports a fault; it is marked "Error:" in the log.</summary>
    public static void LogError(string line) => GameRuntime.Current.Log.Write("Error: " + line);
}
