using System.Text.Json;
using SilentMission.Platform.Log;

namespace SilentMission.Platform.Services;

/// <summary>
/// The game's outside links, read from <c>settings.json</c> in the data folder, with the host's
/// command-line overrides on top. A missing or malformed file gives the defaults and one log line;
/// a value that is not an absolute http or https address is ignored with a log line.
/// </summary>
public sealed record GameSettings
{
    public const string FileName = "settings.json";

    public const string DefaultPrivacyPolicyUrl = "https://silentmission.example/privacy";
    public const string DefaultRateUsUrl = "https://silentmission.example/rate";
    public const string DefaultMoreAppsUrl = "https://silentmission.example/more-apps";

    /// <summary>The keys of the file and of the overrides.</summary>
    public const string PrivacyPolicyKey = "privacyPolicyUrl";
    public const string RateUsKey = "rateUsUrl";
    public const string MoreAppsKey = "moreAppsUrl";
    public const string PromoServerKey = "promoServerUrl";
    public const string StorePageKey = "storePageUrl";

    /// <summary>The window's anti-aliasing, read by the host before it makes the window.</summary>
    public const string AntiAliasingKey = Rendering.GraphicsSettings.AntiAliasingKey;

    public string PrivacyPolicyUrl { get; init; } = DefaultPrivacyPolicyUrl;
    public string RateUsUrl { get; init; } = DefaultRateUsUrl;
    public string MoreAppsUrl { get; init; } = DefaultMoreAppsUrl;

    /// <summary>Base address of the promotion content server (the archive's name is appended); none: no promotion.</summary>
    public string? PromoServerUrl { get; init; }

    /// <summary>Base address of a promoted app's store page (its package identifier is appended).</summary>
    public string? StorePageUrl { get; init; }

    public static GameSettings Defaults { get; } = new();

    /// <summary>
    /// Reads the settings of <paramref name="dataDirectory"/> (null: defaults only) and applies
    /// <paramref name="overrides"/> (keys as in the file) over them.
    /// </summary>
    public static GameSettings Load(string? dataDirectory, IReadOnlyDictionary<string, string>? overrides, Action<string> log)
        => Load(SettingsDocument.Read(dataDirectory, log), overrides, log);

    /// <summary>As <see cref="Load(string?, IReadOnlyDictionary{string, string}?, Action{string})"/>, from the settings file already read.</summary>
    public static GameSettings Load(SettingsDocument file, IReadOnlyDictionary<string, string>? overrides, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(log);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (file.Root is { } root)
        {
            ReadValues(root, values, log);
        }

        if (overrides is not null)
        {
            foreach (var (key, value) in overrides)
            {
                values[key] = value;
            }
        }

        return new GameSettings
        {
            PrivacyPolicyUrl = Pick(values, PrivacyPolicyKey, DefaultPrivacyPolicyUrl, log),
            RateUsUrl = Pick(values, RateUsKey, DefaultRateUsUrl, log),
            MoreAppsUrl = Pick(values, MoreAppsKey, DefaultMoreAppsUrl, log),
            PromoServerUrl = Pick(values, PromoServerKey, null, log),
            StorePageUrl = Pick(values, StorePageKey, null, log),
        };
    }

    /// <summary>A settings file longer than this is not read: it holds a few short addresses.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// The text of the settings file at <paramref name="path"/>, or null: missing (<paramref name="refusal"/>
    /// null), or not read, with the reason in <paramref name="refusal"/> ("is not read (it is a link)").
    /// Only a plain file of at most <see cref="MaxFileBytes"/> is read: a pipe there would hold the
    /// game at start-up, and a link may point anywhere.
    /// </summary>
    internal static string? ReadText(string path, out string? refusal)
    {
        refusal = null;
        try
        {
            switch (Storage.SafeFiles.KindOf(path))
            {
                case Storage.EntryKind.Missing:
                    return null;
                case Storage.EntryKind.File:
                    break;
                default:
                    refusal = $"is not read ({Storage.SafeFiles.RefusalFor(path)})";
                    return null;
            }

            if (new FileInfo(path).Length > MaxFileBytes)
            {
                refusal = $"is over {MaxFileBytes / (1024 * 1024)} MB";
                return null;
            }

            return File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            refusal = $"could not be read ({LogText.Printable(ex.Message)})";
            return null;
        }
    }

    private static void ReadValues(JsonElement root, Dictionary<string, string> into, Action<string> log)
    {
        try
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in root.EnumerateObject())
            {
                var key = LogText.Printable(property.Name, 80);
                if (!seen.Add(property.Name))
                {
                    log($"Settings: \"{key}\" appears more than once in {FileName}; the last one is used");
                }

                if (property.Name is Input.KeyBindings.Section || Array.IndexOf(Rendering.GraphicsSettings.Keys, property.Name) >= 0 || Array.IndexOf(Input.AssistSettings.Keys, property.Name) >= 0)
                {
                    // The player's keys, read by the key bindings; the graphics settings, read by the host;
                    // the assists, read by their own reader.
                    continue;
                }

                if (property.Value.ValueKind != JsonValueKind.String)
                {
                    into.Remove(property.Name);
                    log($"Settings: \"{key}\" in {FileName} holds {LogText.Printable(property.Value.GetRawText(), 40)}, not a text; left out");
                    continue;
                }

                into[property.Name] = property.Value.GetString()!;
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // A text that cannot be read back (a lone surrogate escape) throws half-way through:
            // nothing of the file is kept, as with any other malformed file.
            into.Clear();
            log($"Settings: {FileName} is malformed ({LogText.Printable(ex.Message)}); using the defaults");
        }
    }

    [return: System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(fallback))]
    private static string? Pick(Dictionary<string, string> values, string key, string? fallback, Action<string> log)
    {
        if (!values.TryGetValue(key, out var value))
        {
            return fallback;
        }

        if (LinkRules.IsOpenable(value))
        {
            return value;
        }

        log($"Settings: {key} is not an absolute http or https address; using {fallback ?? "none"}");
        return fallback;
    }
}
