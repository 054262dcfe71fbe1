using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Log;

/// <summary>Game code logs here: plain lines into the current run's log.</summary>
public static class Debug
{
    public static void Log(string line) => GameRuntime.Current.Log.Write(line);

    public static void Log(object? value) => GameRuntime.Current.Log.Write(value?.ToString() ?? "Null");
}
