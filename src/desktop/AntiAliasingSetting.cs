using SilentMission.Platform.Rendering;

namespace SilentMission.Desktop;

/// <summary>
/// The "antiAliasing" entry of <c>settings.json</c> ("auto", "msaa4", "edge" or "off"), read with
/// the other graphics settings before the window is made, as multisampling can only be asked for
/// then. A missing file or entry gives auto; so does a value that is none of those, with one log
/// line. A file that cannot be read is already reported by the settings reader; here it gives auto silently.
/// </summary>
public static class AntiAliasingSetting
{
    public const string Key = GraphicsSettings.AntiAliasingKey;

    /// <summary>The command line's choice when it made one, else the setting's.</summary>
    public static AntiAliasingMode Choose(AntiAliasingMode? commandLine, AntiAliasingMode setting) => commandLine ?? setting;

    /// <summary>The setting in <paramref name="dataDirectory"/>'s settings file (null: auto); <paramref name="problem"/> is the log line for a bad value.</summary>
    public static AntiAliasingMode Read(string? dataDirectory, out string? problem)
    {
        var problems = new List<string>();
        var mode = GraphicsSettings.Read(dataDirectory, problems).AntiAliasing;
        problem = problems.Find(p => p.StartsWith("Settings: " + Key + " ", StringComparison.Ordinal));
        return mode;
    }
}
