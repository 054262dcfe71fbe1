using System.Globalization;
using System.Text.Json;
using SilentMission.Platform.Log;

namespace SilentMission.Platform.Rendering;

/// <summary>The anti-aliasing asked for: by the renderer (auto), 4× multisampling, the edge filter, or none.</summary>
public enum AntiAliasingMode
{
    Auto,
    Msaa4,
    Edge,
    Off,
}

/// <summary>How the window stands: a window of its own, or borderless over the whole monitor.</summary>
public enum WindowMode
{
    Windowed,
    Borderless,
}

/// <summary>
/// The graphics settings, kept beside the others in <c>settings.json</c> (top-level names):
/// "windowMode" ("windowed", "borderless"), "antiAliasing" ("auto", "msaa4", "edge", "off"),
/// "renderScale" ("auto" or a whole percentage from 50 to 100: how much of the window's size the 3D
/// view is drawn at; the interface is always drawn at full size), "vsync" (true or false) and
/// "frameCap" (30, 60, 120 or "none"). A missing file or entry gives the default; a value that is
/// none of its entry's gives the default with one line each. The host reads them before it makes
/// the window, the command line over them; the settings panel changes them in play (each change
/// moves <see cref="Version"/>) and saves them, leaving everything else in the file as it stands.
/// </summary>
public sealed class GraphicsSettings
{
    public const string WindowModeKey = "windowMode";
    public const string AntiAliasingKey = "antiAliasing";
    public const string RenderScaleKey = "renderScale";
    public const string VSyncKey = "vsync";
    public const string FrameCapKey = "frameCap";

    /// <summary>The entries of the settings file that are these settings.</summary>
    public static readonly string[] Keys = [WindowModeKey, AntiAliasingKey, RenderScaleKey, VSyncKey, FrameCapKey];

    /// <summary>The frame caps offered, in frames a second; 0 is none.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 0];

    /// <summary>The render scales the settings panel steps through; 0 is auto.</summary>
    public static readonly int[] RenderScales = [0, 50, 60, 70, 75, 80, 90, 100];

    public const int MinRenderScale = 50;
    public const int MaxRenderScale = 100;

    private WindowMode _windowMode;
    private AntiAliasingMode _antiAliasing;
    private int _renderScale;
    private bool _vsync = true;
    private int _frameCap;

    /// <summary>Moves at every change.</summary>
    public int Version { get; private set; }

    public WindowMode WindowMode
    {
        get => _windowMode;
        set => Change(ref _windowMode, value);
    }

    public AntiAliasingMode AntiAliasing
    {
        get => _antiAliasing;
        set => Change(ref _antiAliasing, value);
    }

    /// <summary>The 3D view's share of the window in percent (50 to 100); 0: picked with the anti-aliasing by the renderer.</summary>
    public int RenderScale
    {
        get => _renderScale;
        set => Change(ref _renderScale, value == 0 ? 0 : Math.Clamp(value, MinRenderScale, MaxRenderScale));
    }

    public bool VSync
    {
        get => _vsync;
        set => Change(ref _vsync, value);
    }

    /// <summary>The most frames a second (0: no cap).</summary>
    public int FrameCap
    {
        get => _frameCap;
        set => Change(ref _frameCap, Math.Max(0, value));
    }

    /// <summary>Raised after any change.</summary>
    public event Action? Changed;

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        Version++;
        Changed?.Invoke();
    }

    public static string NameOf(WindowMode mode) => mode == WindowMode.Borderless ? "borderless" : "windowed";

    public static string NameOf(AntiAliasingMode mode) => mode switch
    {
        AntiAliasingMode.Msaa4 => "msaa4",
        AntiAliasingMode.Edge => "edge",
        AntiAliasingMode.Off => "off",
        _ => "auto",
    };

    /// <summary>The anti-aliasing a text names (any case, spaces around ignored), or null.</summary>
    public static AntiAliasingMode? ParseAntiAliasing(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "auto" => AntiAliasingMode.Auto,
        "msaa4" => AntiAliasingMode.Msaa4,
        "edge" => AntiAliasingMode.Edge,
        "off" => AntiAliasingMode.Off,
        _ => null,
    };

    public static WindowMode? ParseWindowMode(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "windowed" => WindowMode.Windowed,
        "borderless" => WindowMode.Borderless,
        _ => null,
    };

    /// <summary>"auto" (0) or a whole percentage from 50 to 100, or null.</summary>
    public static int? ParseRenderScale(string? text)
    {
        var t = text?.Trim().TrimEnd('%');
        if (string.Equals(t, "auto", StringComparison.OrdinalIgnoreCase))
        {
            return 0;
        }

        return int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= MinRenderScale && n <= MaxRenderScale ? n : null;
    }

    /// <summary>30, 60, 120 or "none" (0), or null.</summary>
    public static int? ParseFrameCap(string? text)
    {
        var t = text?.Trim();
        if (string.Equals(t, "none", StringComparison.OrdinalIgnoreCase))
        {
            return 0;
        }

        return int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && Array.IndexOf(FrameCaps, n) >= 0 && n > 0 ? n : null;
    }

    /// <summary>
    /// Reads the settings of <paramref name="dataDirectory"/>'s settings file (null: the defaults);
    /// each bad value gives its default and one line in <paramref name="problems"/>. A file that
    /// cannot be read or is malformed gives the defaults silently: the settings reader says so.
    /// </summary>
    public static GraphicsSettings Read(string? dataDirectory, List<string> problems)
    {
        if (dataDirectory is null || Services.GameSettings.ReadText(Path.Combine(dataDirectory, Services.GameSettings.FileName), out _) is not { } text)
        {
            return new GraphicsSettings();
        }

        try
        {
            using var document = JsonDocument.Parse(text);
            return document.RootElement.ValueKind == JsonValueKind.Object ? From(document.RootElement, problems) : new GraphicsSettings();
        }
        catch (JsonException)
        {
            // Malformed: the settings reader has said so.
            return new GraphicsSettings();
        }
    }

    /// <summary>As <see cref="Read(string?, List{string})"/>, from the settings file already read at start.</summary>
    public static GraphicsSettings Read(Services.SettingsDocument file, List<string> problems)
        => file.Root is { } root ? From(root, problems) : new GraphicsSettings();

    private static GraphicsSettings From(JsonElement root, List<string> problems)
    {
        var settings = new GraphicsSettings();
        // A name given twice counts as the settings reader counts it: the last one.
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var property in root.EnumerateObject())
        {
            if (Array.IndexOf(Keys, property.Name) >= 0)
            {
                values[property.Name] = property.Value.Clone();
            }
        }

        if (values.TryGetValue(WindowModeKey, out var v))
        {
            settings._windowMode = Pick(v, ParseWindowMode, WindowModeKey, "\"windowed\" or \"borderless\"", "windowed", WindowMode.Windowed, problems);
        }

        if (values.TryGetValue(AntiAliasingKey, out v))
        {
            settings._antiAliasing = Pick(v, ParseAntiAliasing, AntiAliasingKey, "\"auto\", \"msaa4\", \"edge\" or \"off\"", "auto", AntiAliasingMode.Auto, problems);
        }

        if (values.TryGetValue(RenderScaleKey, out v))
        {
            settings._renderScale = Pick(v, ParseRenderScale, RenderScaleKey, "\"auto\" or a whole percentage from 50 to 100", "auto", 0, problems);
        }

        if (values.TryGetValue(VSyncKey, out v))
        {
            settings._vsync = Pick(v, t => bool.TryParse(t, out var b) ? b : null, VSyncKey, "true or false", "true", true, problems);
        }

        if (values.TryGetValue(FrameCapKey, out v))
        {
            settings._frameCap = Pick(v, ParseFrameCap, FrameCapKey, "30, 60, 120 or \"none\"", "none", 0, problems);
        }

        return settings;
    }

    // A value as text (a string's contents, a number or true/false as written), parsed; else the fallback and a line.
    private static T Pick<T>(JsonElement value, Func<string?, T?> parse, string key, string expected, string fallbackName, T fallback, List<string> problems)
        where T : struct
    {
        var named = value.ValueKind switch
        {
            JsonValueKind.String => Input.SettingsFile.ReadString(value),
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
            _ => null,
        };
        if (parse(named) is { } parsed)
        {
            return parsed;
        }

        var shown = value.ValueKind == JsonValueKind.String ? $"\"{named}\"" : value.GetRawText();
        problems.Add($"Settings: {key} in {Services.GameSettings.FileName} is {LogText.Printable(shown, 40)}, not {expected}; using {fallbackName}");
        return fallback;
    }

    /// <summary>Writes these settings into <paramref name="dataDirectory"/>'s settings file, keeping the rest of it; false (with a log line) when it cannot.</summary>
    public bool Save(string? dataDirectory, Action<string> log)
        => Input.SettingsFile.Rewrite(dataDirectory, Keys, "the graphics settings", log, Write);

    private void Write(Utf8JsonWriter writer)
    {
        writer.WriteString(WindowModeKey, NameOf(_windowMode));
        writer.WriteString(AntiAliasingKey, NameOf(_antiAliasing));
        if (_renderScale == 0)
        {
            writer.WriteString(RenderScaleKey, "auto");
        }
        else
        {
            writer.WriteNumber(RenderScaleKey, _renderScale);
        }

        writer.WriteBoolean(VSyncKey, _vsync);
        if (_frameCap == 0)
        {
            writer.WriteString(FrameCapKey, "none");
        }
        else
        {
            writer.WriteNumber(FrameCapKey, _frameCap);
        }
    }
}
