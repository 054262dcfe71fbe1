using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;
using SilentMission.Platform.Log;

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

    /// <summary>
    /// Parses a file. A file that is not JSON, or not a versioned object of this format, is rejected
    /// as a whole. Otherwise each section and each key is read on its own: a value that cannot have
    /// its section's type, or a section that is not an object, is dropped and named in
    /// <paramref name="problems"/>, and every other key is kept. Duplicates are named there too;
    /// the last of a key in a section wins, and across sections strings beat floats beat ints.
    /// </summary>
    public static bool TryRead(
        byte[] bytes,
        [NotNullWhen(true)] out Dictionary<string, PreferenceValue>? values,
        [NotNullWhen(false)] out string? error,
        List<string>? problems = null)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            json = json[3..]; // a hand-edited file may have picked up a BOM
        }

        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            values = Parse(document.RootElement, problems ?? []);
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

    private static Dictionary<string, PreferenceValue> Parse(JsonElement root, List<string> problems)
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
            throw new InvalidDataException($"unsupported version {Shorten(version.GetRawText())}");
        }

        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        foreach (PreferenceKind kind in (ReadOnlySpan<PreferenceKind>)[PreferenceKind.Int, PreferenceKind.Float, PreferenceKind.String])
        {
            string section = SectionName(kind);
            int seen = 0;
            foreach (JsonProperty part in root.EnumerateObject())
            {
                if (part.Name != section)
                {
                    continue;
                }

                if (++seen == 2)
                {
                    problems.Add($"a second \"{section}\" section; the keys of both are read, later ones win");
                }

                if (part.Value.ValueKind != JsonValueKind.Object)
                {
                    problems.Add($"\"{section}\" holds {Shorten(part.Value.GetRawText())}, not an object of keys; dropped it");
                    continue;
                }

                foreach (JsonProperty entry in part.Value.EnumerateObject())
                {
                    if (!TryParseValue(kind, entry.Value, out PreferenceValue value))
                    {
                        problems.Add($"\"{section}\".\"{LogText.Printable(entry.Name, 80)}\" holds {Shorten(entry.Value.GetRawText())}, which is not {Describe(kind)}; dropped that key");
                        continue;
                    }

                    if (values.ContainsKey(entry.Name))
                    {
                        problems.Add($"\"{LogText.Printable(entry.Name, 80)}\" appears more than once; the {section} one read last is kept");
                    }

                    values[entry.Name] = value;
                }
            }
        }

        return values;
    }

    private static bool TryParseValue(PreferenceKind kind, JsonElement value, out PreferenceValue parsed)
    {
        parsed = default;
        switch (kind)
        {
            case PreferenceKind.Int:
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i))
                {
                    parsed = PreferenceValue.FromInt(i);
                    return true;
                }

                return false;
            case PreferenceKind.Float:
                // TryGetSingle turns out-of-range numbers into infinity; the store never holds those.
                if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f))
                {
                    parsed = PreferenceValue.FromFloat(f);
                    return true;
                }

                return false;
            default:
                if (value.ValueKind == JsonValueKind.String)
                {
                    try
                    {
                        parsed = PreferenceValue.FromString(value.GetString()!);
                        return true;
                    }
                    catch (InvalidOperationException)
                    {
                        return false; // escaped text that is not valid UTF-16 (a lone "\uD800")
                    }
                }

                return false;
        }
    }

    private static string Describe(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "a whole number that fits an int",
        PreferenceKind.Float => "a finite float",
        _ => "a string",
    };

    private static string Shorten(string text) => LogText.Printable(text, 40);

    private static string SectionName(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "ints",
        PreferenceKind.Float => "floats",
        _ => "strings",
    };
}
