using System.Text.Json;
using SilentMission.Platform.Log;

namespace SilentMission.Platform.Services;

/// <summary>
/// The data folder's <c>settings.json</c> read and parsed once at start and handed to each of its
/// readers (the outside links, the keys, the assists, the graphics): a file that is missing, not
/// read, malformed or not an object gives one log line here and the defaults to every reader.
/// </summary>
public sealed class SettingsDocument
{
    private SettingsDocument(JsonElement? root) => Root = root;

    /// <summary>No file: every reader keeps its defaults.</summary>
    public static SettingsDocument None { get; } = new(null);

    /// <summary>The file's top-level object, or null when there is none to read.</summary>
    public JsonElement? Root { get; }

    /// <summary>Reads the settings file of <paramref name="dataDirectory"/> (null: none), saying in one line when it gives the defaults.</summary>
    public static SettingsDocument Read(string? dataDirectory, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (dataDirectory is null)
        {
            return None;
        }

        const string name = GameSettings.FileName;
        if (GameSettings.ReadText(Path.Combine(dataDirectory, name), out var refusal) is not { } text)
        {
            log(refusal is null ? $"Settings: no {name} in the data folder; using the defaults" : $"Settings: {name} {refusal}; using the defaults");
            return None;
        }

        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log($"Settings: {name} is not a JSON object; using the defaults");
                return None;
            }

            return new SettingsDocument(document.RootElement.Clone());
        }
        catch (JsonException ex)
        {
            log($"Settings: {name} is malformed ({LogText.Printable(ex.Message)}); using the defaults");
            return None;
        }
    }
}
