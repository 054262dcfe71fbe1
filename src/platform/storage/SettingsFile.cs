using System.Text.Json;

namespace SilentMission.Platform.Storage;

/// <summary>
/// Rewriting a part of <c>settings.json</c> (the keys, the graphics settings) and leaving the rest
/// of it as it stands: a temporary file made afresh, then moved over the old one.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>
    /// Writes <paramref name="dataDirectory"/>'s settings file again: every entry <paramref name="owned"/>
    /// does not claim as it stands (names given twice included), then <paramref name="write"/>'s own
    /// entries. False, with a log line naming <paramref name="what"/>, when it cannot; a file that is
    /// there but cannot be read, or is not a plain file, is left alone for the player to mend.
    /// </summary>
    public static bool Rewrite(string? dataDirectory, Func<string, bool> owned, Action<Utf8JsonWriter> write, string what, Action<string> log)
    {
        if (dataDirectory is null)
        {
            return false;
        }

        var path = Path.Combine(dataDirectory, FileName);
        using var document = ReadRoot(path, "the defaults", "for " + what, log, out var missing);
        if (document is null && !missing)
        {
            log($"Settings: {what} were not saved, as {FileName} could not be read");
            return false;
        }

        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(dataDirectory);

            // Made afresh; a link or a folder under the temporary name is left alone, and the file
            // goes through a name of its own.
            temp = SafeFiles.TempNameBeside(temp, out var note);
            if (note is not null)
            {
                log($"Settings: {note}");
            }

            using (var stream = SafeFiles.CreateNew(temp))
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                if (document is not null)
                {
                    foreach (var property in document.RootElement.EnumerateObject())
                    {
                        if (!owned(property.Name))
                        {
                            property.WriteTo(writer);
                        }
                    }
                }

                write(writer);
                writer.WriteEndObject();
            }

            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            log($"Settings: {what} could not be saved ({Log.LogText.Printable(ex.Message)})");
            return false;
        }
    }

    /// <summary>
    /// The settings file as a JSON object, or null: missing (<paramref name="missing"/>), or said in
    /// the log ("...; using <paramref name="fallback"/>").
    /// </summary>
    public static JsonDocument? ReadRoot(string path, string fallback, string purpose, Action<string> log, out bool missing)
    {
        var text = Services.GameSettings.ReadText(path, out var refusal);
        missing = text is null && refusal is null;
        if (text is null)
        {
            // The settings reader has already said why it left the file alone.
            return null;
        }

        try
        {
            var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind == JsonValueKind.Object)
            {
                return document;
            }

            document.Dispose();
            log($"Settings: {FileName} is not a JSON object; using {fallback}");
            return null;
        }
        catch (JsonException ex)
        {
            log($"Settings: {FileName} could not be read {purpose} ({Log.LogText.Printable(ex.Message)}); using {fallback}");
            return null;
        }
    }
}
