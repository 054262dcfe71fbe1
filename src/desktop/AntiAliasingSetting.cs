using System.Text.Json;
using SilentMission.Platform.Log;
using SilentMission.Platform.Services;

namespace SilentMission.Desktop;

/// <summary>The anti-aliasing asked for: by the renderer (auto), 4× multisampling, the edge filter, or none.</summary>
public enum AntiAliasingMode
{
    Auto,
    Msaa4,
    Edge,
    Off,
}

/// <summary>
/// The "antiAliasing" entry of <c>settings.json</c> ("auto", "msaa4", "edge" or "off"), read before
/// the window is made, as multisampling can only be asked for then. A missing file or entry gives
/// auto; so does a value that is none of those, with one log line. A file that cannot be read is
/// already reported by the settings reader; here it gives auto silently.
/// </summary>
public static class AntiAliasingSetting
{
    public const string Key = GameSettings.AntiAliasingKey;

    /// <summary>The command line's choice when it made one, else the setting's.</summary>
    public static AntiAliasingMode Choose(AntiAliasingMode? commandLine, AntiAliasingMode setting) => commandLine ?? setting;

    /// <summary>The mode a text names (any case, spaces around ignored), or null.</summary>
    public static AntiAliasingMode? Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "auto" => AntiAliasingMode.Auto,
        "msaa4" => AntiAliasingMode.Msaa4,
        "edge" => AntiAliasingMode.Edge,
        "off" => AntiAliasingMode.Off,
        _ => null,
    };

    /// <summary>The setting in <paramref name="dataDirectory"/>'s settings file (null: auto); <paramref name="problem"/> is the log line for a bad value.</summary>
    public static AntiAliasingMode Read(string? dataDirectory, out string? problem)
    {
        problem = null;
        if (dataDirectory is null || GameSettings.ReadText(Path.Combine(dataDirectory, GameSettings.FileName), out _) is not { } text)
        {
            return AntiAliasingMode.Auto;
        }

        JsonElement? value = null;
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return AntiAliasingMode.Auto;
            }

            // A name given twice counts as the settings reader counts it: the last one.
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.NameEquals(Key))
                {
                    value = property.Value.Clone();
                }
            }
        }
        catch (JsonException)
        {
            return AntiAliasingMode.Auto;
        }

        if (value is not { } v)
        {
            return AntiAliasingMode.Auto;
        }

        var named = v.ValueKind == JsonValueKind.String ? ReadString(v) : null;
        if (Parse(named) is { } mode)
        {
            return mode;
        }

        var shown = named is null ? v.GetRawText() : $"\"{named}\"";
        problem = $"Settings: {Key} in {GameSettings.FileName} is {LogText.Printable(shown, 40)}, not \"auto\", \"msaa4\", \"edge\" or \"off\"; using auto";
        return AntiAliasingMode.Auto;
    }

    // A lone surrogate escape cannot be read back as text: it names no mode.
    private static string ReadString(JsonElement value)
    {
        try
        {
            return value.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            return "";
        }
    }
}
