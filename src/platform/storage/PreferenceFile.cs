using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace SilentMission.Platform.Storage;

/// <summary>
/// On-disk format of the preference store:
/// <c>{"version":1,"ints":{...},"floats":{...},"strings":{...}}</c>, UTF-8, keys sorted ordinally.
/// Floats are written in shortest round-trip form, so they load back bit for bit.
/// </summary>
internal static class PreferenceFile
{
    public const int Version = 1;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file never ends up in a web page; keep accents and the like readable for people poking at it.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static void Write(Stream stream, Dictionary<string, PreferenceValue> values)
    {
        var keys = new string[values.Count];
        values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);

        using var writer = new Utf8JsonWriter(stream, WriterOptions);
        writer.WriteStartObject();
        writer.WriteNumber("version", Version);
        foreach (PreferenceKind kind in (ReadOnlySpan<PreferenceKind>)[PreferenceKind.Int, PreferenceKind.Float, PreferenceKind.String])
        {
            writer.WriteStartObject(SectionName(kind));
            foreach (string key in keys)
            {
                PreferenceValue value = values[key];
                if (value.Kind != kind)
                {
                    continue;
                }

                switch (kind)
                {
                    case PreferenceKind.Int:
                        writer.WriteNumber(key, value.Int);
                        break;
                    case PreferenceKind.Float:
                        writer.WriteNumber(key, value.Float);
                        break;
                    default:
                        writer.WriteString(key, value.String);
                        break;
                }
            }

            writer.WriteEndObject();
        }

        writer.WriteEndObject();
        writer.Flush();
    }

    /// <summary>Parses a whole file. Anything malformed rejects the file as a whole.</summary>
    public static bool TryRead(
        byte[] bytes,
        [NotNullWhen(true)] out Dictionary<string, PreferenceValue>? values,
        [NotNullWhen(false)] out string? error)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            json = json[3..]; // a hand-edited file may have picked up a BOM
        }

        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            values = Parse(document.RootElement);
            error = null;
            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or InvalidOperationException)
        {
            // InvalidOperationException: escaped text that is not valid UTF-16 (e.g. a lone "\uD800").
            values = null;
            error = ex.Message;
            return false;
        }
    }

    private static Dictionary<string, PreferenceValue> Parse(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"expected a JSON object at the top, found {root.ValueKind}");
        }

        if (!root.TryGetProperty("version", out JsonElement version) || version.ValueKind != JsonValueKind.Number)
        {
            throw new InvalidDataException("no \"version\" number");
        }

        if (!version.TryGetInt32(out int versionNumber) || versionNumber != Version)
        {
            throw new InvalidDataException($"unsupported version {version.GetRawText()}");
        }

        // Duplicate keys cannot come from Write. If someone hand-edits one in, the last one in a section
        // wins, the way most JSON readers behave, and across sections strings beat floats beat ints.
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        foreach (PreferenceKind kind in (ReadOnlySpan<PreferenceKind>)[PreferenceKind.Int, PreferenceKind.Float, PreferenceKind.String])
        {
            string section = SectionName(kind);
            if (!root.TryGetProperty(section, out JsonElement entries))
            {
                continue; // a missing section is just empty
            }

            if (entries.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"\"{section}\" is not an object");
            }

            foreach (JsonProperty entry in entries.EnumerateObject())
            {
                values[entry.Name] = ParseValue(kind, section, entry);
            }
        }

        return values;
    }

    private static PreferenceValue ParseValue(PreferenceKind kind, string section, JsonProperty entry)
    {
        JsonElement value = entry.Value;
        switch (kind)
        {
            case PreferenceKind.Int:
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i))
                {
                    return PreferenceValue.FromInt(i);
                }

                break;
            case PreferenceKind.Float:
                // TryGetSingle turns out-of-range numbers into infinity; the store never holds those.
                if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f))
                {
                    return PreferenceValue.FromFloat(f);
                }

                break;
            default:
                if (value.ValueKind == JsonValueKind.String)
                {
                    return PreferenceValue.FromString(value.GetString()!);
                }

                break;
        }

        throw new InvalidDataException($"\"{section}\".\"{entry.Name}\" holds {Shorten(value.GetRawText())}, which is not a valid value there");
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 40), "...");

    private static string SectionName(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "ints",
        PreferenceKind.Float => "floats",
        _ => "strings",
    };
}
