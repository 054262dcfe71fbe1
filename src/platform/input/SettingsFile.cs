using System.Text.Json;

namespace SilentMission.Platform.Input;

/// <summary>
/// Reading and rewriting parts of <c>settings.json</c>: the file is read through the settings
/// reader's checks, a name given twice counts as the last one, and a rewrite replaces only the
/// entries it owns, through a temporary file made afresh, keeping everything else as it stands.
/// </summary>
internal static class SettingsFile
{
    public const string Name = "settings.json";

    /// <summary>
    /// The settings file as a JSON object, or null: missing, unreadable or not an object (then said
    /// in the log, with <paramref name="fallback"/> as what is used instead).
    /// </summary>
    public static JsonDocument? ReadRoot(string path, Action<string> log, string fallback) => ReadRoot(path, log, fallback, out _);

    private static JsonDocument? ReadRoot(string path, Action<string> log, string fallback, out bool missing)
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
            log($"Settings: {Name} is not a JSON object; using {fallback}");
            return null;
        }
        catch (JsonException ex)
        {
            log($"Settings: {Name} could not be read for {fallback.Replace("the default ", "the ", StringComparison.Ordinal)} ({Log.LogText.Printable(ex.Message)}); using {fallback}");
            return null;
        }
    }

    /// <summary>The last value named <paramref name="name"/> in <paramref name="element"/>, as the settings reader counts names given twice.</summary>
    public static JsonElement? Last(JsonElement element, string name)
    {
        JsonElement? found = null;
        foreach (var property in element.EnumerateObject())
        {
            if (property.NameEquals(name))
            {
                found = property.Value;
            }
        }

        return found;
    }

    /// <summary>A text value; a lone surrogate escape cannot be read back as text and gives "".</summary>
    public static string ReadString(JsonElement value)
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

    /// <summary>
    /// Rewrites the settings file of <paramref name="dataDirectory"/>: the entries named in
    /// <paramref name="owned"/> are left out of the old file and <paramref name="write"/> writes them
    /// anew at its end. False, with a log line naming <paramref name="what"/>, when it cannot; a file
    /// that is there but cannot be read is left alone for the player to mend.
    /// </summary>
    public static bool Rewrite(string? dataDirectory, IReadOnlyCollection<string> owned, string what, Action<string> log, Action<Utf8JsonWriter> write)
    {
        if (dataDirectory is null)
        {
            return false;
        }

        var path = Path.Combine(dataDirectory, Name);
        using var document = ReadRoot(path, log, what.Replace("the ", "the default ", StringComparison.Ordinal), out var missing);
        if (document is null && !missing)
        {
            log($"Settings: {what} were not saved, as {Name} could not be read");
            return false;
        }

        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(dataDirectory);

            // Made afresh; a link or a folder under the temporary name is left alone, and the file
            // goes through a name of its own.
            temp = Storage.SafeFiles.TempNameBeside(temp, out var note);
            if (note is not null)
            {
                log($"Settings: {note}");
            }

            using (var stream = Storage.SafeFiles.CreateNew(temp))
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                if (document is not null)
                {
                    // Everything else in the file stays as it stands, names given twice included.
                    foreach (var property in document.RootElement.EnumerateObject())
                    {
                        if (!owned.Contains(property.Name))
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
}
