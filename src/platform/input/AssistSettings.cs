using System.Globalization;
using System.Text.Json;

namespace SilentMission.Platform.Input;

/// <summary>How hard a level is; chosen in Settings and fixed for a level when it starts.</summary>
public enum Difficulty
{
    Story,
    Normal,
    Hard,
}

/// <summary>When sound captions show.</summary>
public enum CaptionMode
{
    /// <summary>Only where the host could open no sound device.</summary>
    Auto,
    On,
    Off,
}

/// <summary>
/// The player's assists: difficulty, game speed, interface scale, the colour-safe palette, captions,
/// high contrast, reduced motion, the stick's dead zone and run
/// threshold, the drag-rotation speed and whether the walk and run keys are held or toggled. They
/// live at the top of <c>settings.json</c> beside the "keys" object
/// (<c>{"difficulty": "story", "interfaceScale": 150, "walkToggle": true}</c>). A missing entry
/// gives the default; an entry that is not one of its values gives the default with one log line.
/// Saving rewrites only these entries and keeps everything else in the file.
/// </summary>
public sealed class AssistSettings
{
    public const string DifficultyKey = "difficulty";
    public const string GameSpeedKey = "gameSpeed";
    public const string InterfaceScaleKey = "interfaceScale";
    public const string DeadZoneKey = "stickDeadZone";
    public const string RunThresholdKey = "runThreshold";
    public const string DragSpeedKey = "dragSpeed";
    public const string WalkToggleKey = "walkToggle";
    public const string RunToggleKey = "runToggle";
    public const string PaletteKey = "colourPalette";
    public const string CaptionsKey = "captions";
    public const string HighContrastKey = "highContrast";
    public const string ReduceMotionKey = "reduceMotion";

    /// <summary>Every entry of the file these settings own.</summary>
    public static readonly string[] Keys = [DifficultyKey, GameSpeedKey, InterfaceScaleKey, DeadZoneKey, RunThresholdKey, DragSpeedKey, WalkToggleKey, RunToggleKey, PaletteKey, CaptionsKey, HighContrastKey, ReduceMotionKey];

    /// <summary>The slower game speed's time scale in play.</summary>
    public const float SlowSpeed = 0.75f;

    /// <summary>The interface scales offered, in percent of the reference size.</summary>
    public static readonly int[] InterfaceScales = [100, 125, 150];

    public const float DefaultDeadZone = 0.15f;
    public const float MinDeadZone = 0.05f;
    public const float MaxDeadZone = 0.5f;

    public const float DefaultRunThreshold = 0.7f;
    public const float MinRunThreshold = 0.55f;
    public const float MaxRunThreshold = 0.95f;

    public const float DefaultDragSpeed = 1f;
    public const float MinDragSpeed = 0.25f;
    public const float MaxDragSpeed = 3f;

    private Difficulty _difficulty = Difficulty.Normal;
    private bool _slowGame;
    private int _interfaceScale = 100;
    private float _deadZone = DefaultDeadZone;
    private float _runThreshold = DefaultRunThreshold;
    private float _dragSpeed = DefaultDragSpeed;
    private bool _walkToggle;
    private bool _runToggle;
    private bool _colourSafe;
    private CaptionMode _captions = CaptionMode.Auto;
    private bool _highContrast;
    private bool _reduceMotion;

    /// <summary>Raised after any change.</summary>
    public event Action? Changed;

    public Difficulty Difficulty { get => _difficulty; set => Set(ref _difficulty, Enum.IsDefined(value) ? value : Difficulty.Normal); }

    /// <summary>Play runs at <see cref="SlowSpeed"/> of real time (menus do not).</summary>
    public bool SlowGame { get => _slowGame; set => Set(ref _slowGame, value); }

    /// <summary>The time scale of play: 1, or <see cref="SlowSpeed"/> with the slower game speed.</summary>
    public float PlaySpeed => _slowGame ? SlowSpeed : 1f;

    /// <summary>Interface scale in percent: one of <see cref="InterfaceScales"/>.</summary>
    public int InterfaceScale { get => _interfaceScale; set => Set(ref _interfaceScale, Array.IndexOf(InterfaceScales, value) >= 0 ? value : 100); }

    /// <summary>Gamepad stick lengths below this read as no movement.</summary>
    public float DeadZone { get => _deadZone; set => Set(ref _deadZone, Clamp(value, MinDeadZone, MaxDeadZone, DefaultDeadZone)); }

    /// <summary>Stick length from which the agent runs.</summary>
    public float RunThreshold { get => _runThreshold; set => Set(ref _runThreshold, Clamp(value, MinRunThreshold, MaxRunThreshold, DefaultRunThreshold)); }

    /// <summary>How fast a drag turns a model, as a factor of the normal speed.</summary>
    public float DragSpeed { get => _dragSpeed; set => Set(ref _dragSpeed, Clamp(value, MinDragSpeed, MaxDragSpeed, DefaultDragSpeed)); }

    /// <summary>A press of the walk key switches walking on or off instead of walking while held.</summary>
    public bool WalkToggle { get => _walkToggle; set => Set(ref _walkToggle, value); }

    /// <summary>A press of the run key switches running on or off instead of running while held.</summary>
    public bool RunToggle { get => _runToggle; set => Set(ref _runToggle, value); }

    /// <summary>Cones, beams and markers in the colour-blind-safe palette (blue and orange for green and red).</summary>
    public bool ColourSafe { get => _colourSafe; set => Set(ref _colourSafe, value); }

    /// <summary>Captions for the sounds that carry meaning: on, off, or on only where no sound device opened.</summary>
    public CaptionMode Captions { get => _captions; set => Set(ref _captions, Enum.IsDefined(value) ? value : CaptionMode.Auto); }

    /// <summary>Every text in play stands on a solid backing.</summary>
    public bool HighContrast { get => _highContrast; set => Set(ref _highContrast, value); }

    /// <summary>No opening camera sweep, no pulse of the alarm's border.</summary>
    public bool ReduceMotion { get => _reduceMotion; set => Set(ref _reduceMotion, value); }

    /// <summary>Whether captions show, given whether the host has a sound device.</summary>
    public bool CaptionsShown(bool soundDevice) => _captions == CaptionMode.On || (_captions == CaptionMode.Auto && !soundDevice);

    public static string NameOf(Difficulty difficulty) => difficulty.ToString().ToLowerInvariant();

    /// <summary>Every setting back to its default.</summary>
    public void ResetToDefaults()
    {
        _difficulty = Difficulty.Normal;
        _slowGame = false;
        _interfaceScale = 100;
        _deadZone = DefaultDeadZone;
        _runThreshold = DefaultRunThreshold;
        _dragSpeed = DefaultDragSpeed;
        _walkToggle = false;
        _runToggle = false;
        _colourSafe = false;
        _captions = CaptionMode.Auto;
        _highContrast = false;
        _reduceMotion = false;
        Changed?.Invoke();
    }

    /// <summary>The settings as name and text, as the file holds them (and as a replay records them).</summary>
    public List<KeyValuePair<string, string>> ToEntries() =>
    [
        new(DifficultyKey, NameOf(_difficulty)),
        new(GameSpeedKey, _slowGame ? "slow" : "normal"),
        new(InterfaceScaleKey, _interfaceScale.ToString(CultureInfo.InvariantCulture)),
        new(DeadZoneKey, _deadZone.ToString("R", CultureInfo.InvariantCulture)),
        new(RunThresholdKey, _runThreshold.ToString("R", CultureInfo.InvariantCulture)),
        new(DragSpeedKey, _dragSpeed.ToString("R", CultureInfo.InvariantCulture)),
        new(WalkToggleKey, _walkToggle ? "true" : "false"),
        new(RunToggleKey, _runToggle ? "true" : "false"),
        new(PaletteKey, _colourSafe ? "colourSafe" : "standard"),
        new(CaptionsKey, _captions.ToString().ToLowerInvariant()),
        new(HighContrastKey, _highContrast ? "true" : "false"),
        new(ReduceMotionKey, _reduceMotion ? "true" : "false"),
    ];

    /// <summary>
    /// Takes one setting from its text (as <see cref="ToEntries"/> writes it); false, leaving the
    /// setting as it was, when the text is not one of its values or the name is not a setting.
    /// </summary>
    public bool TrySet(string name, string text)
    {
        switch (name)
        {
            case DifficultyKey when Enum.TryParse<Difficulty>(text, ignoreCase: true, out var d) && Enum.IsDefined(d) && !int.TryParse(text, out _):
                Difficulty = d;
                return true;
            case GameSpeedKey when text is "normal" or "slow":
                SlowGame = text == "slow";
                return true;
            case InterfaceScaleKey when int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var percent) && Array.IndexOf(InterfaceScales, percent) >= 0:
                InterfaceScale = percent;
                return true;
            case DeadZoneKey when Number(text, MinDeadZone, MaxDeadZone) is { } dz:
                DeadZone = dz;
                return true;
            case RunThresholdKey when Number(text, MinRunThreshold, MaxRunThreshold) is { } rt:
                RunThreshold = rt;
                return true;
            case DragSpeedKey when Number(text, MinDragSpeed, MaxDragSpeed) is { } ds:
                DragSpeed = ds;
                return true;
            case WalkToggleKey when text is "true" or "false":
                WalkToggle = text == "true";
                return true;
            case RunToggleKey when text is "true" or "false":
                RunToggle = text == "true";
                return true;
            case PaletteKey when text is "standard" or "colourSafe":
                ColourSafe = text == "colourSafe";
                return true;
            case CaptionsKey when text is "auto" or "on" or "off":
                Captions = text switch { "on" => CaptionMode.On, "off" => CaptionMode.Off, _ => CaptionMode.Auto };
                return true;
            case HighContrastKey when text is "true" or "false":
                HighContrast = text == "true";
                return true;
            case ReduceMotionKey when text is "true" or "false":
                ReduceMotion = text == "true";
                return true;
            default:
                return false;
        }
    }

    /// <summary>What a setting may hold, for the log line about a value it cannot.</summary>
    public static string ValuesOf(string name) => name switch
    {
        DifficultyKey => "\"story\", \"normal\" or \"hard\"",
        GameSpeedKey => "\"normal\" or \"slow\"",
        InterfaceScaleKey => "100, 125 or 150",
        DeadZoneKey => Range(MinDeadZone, MaxDeadZone),
        RunThresholdKey => Range(MinRunThreshold, MaxRunThreshold),
        DragSpeedKey => Range(MinDragSpeed, MaxDragSpeed),
        PaletteKey => "\"standard\" or \"colourSafe\"",
        CaptionsKey => "\"auto\", \"on\" or \"off\"",
        _ => "true or false",
    };

    private string DefaultText(string name)
        => new AssistSettings().ToEntries().First(e => e.Key == name).Value;

    /// <summary>Reads the assists of <paramref name="dataDirectory"/>'s settings file (null: the defaults).</summary>
    public static AssistSettings Load(string? dataDirectory, Action<string> log)
    {
        if (dataDirectory is null || SettingsFile.ReadRoot(Path.Combine(dataDirectory, SettingsFile.Name), log, "the default assists") is not { } document)
        {
            return new AssistSettings();
        }

        using (document)
        {
            return From(document.RootElement, log);
        }
    }

    /// <summary>Reads the assists from the settings file already read at start (no file: the defaults).</summary>
    public static AssistSettings Load(Services.SettingsDocument file, Action<string> log)
        => file.Root is { } root ? From(root, log) : new AssistSettings();

    private static AssistSettings From(JsonElement root, Action<string> log)
    {
        var settings = new AssistSettings();
        foreach (var name in Keys)
        {
            if (SettingsFile.Last(root, name) is not { } value)
            {
                continue;
            }

            var text = value.ValueKind switch
            {
                JsonValueKind.String => SettingsFile.ReadString(value),
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
                _ => "",
            };
            if (!settings.TrySet(name, text))
            {
                log($"Settings: \"{name}\" holds {Log.LogText.Printable(value.GetRawText(), 40)}, not {ValuesOf(name)}; using {settings.DefaultText(name)}");
            }
        }

        return settings;
    }

    /// <summary>Writes the assists into the settings file of <paramref name="dataDirectory"/>; false (with a log line) when it cannot.</summary>
    public bool Save(string? dataDirectory, Action<string> log)
        => SettingsFile.Rewrite(dataDirectory, Keys, "the assists", log, writer =>
        {
            foreach (var (name, text) in ToEntries())
            {
                switch (name)
                {
                    case InterfaceScaleKey:
                        writer.WriteNumber(name, _interfaceScale);
                        break;
                    case DeadZoneKey or RunThresholdKey or DragSpeedKey:
                        writer.WriteNumber(name, Math.Round(double.Parse(text, CultureInfo.InvariantCulture), 3));
                        break;
                    case WalkToggleKey or RunToggleKey or HighContrastKey or ReduceMotionKey:
                        writer.WriteBoolean(name, text == "true");
                        break;
                    default:
                        writer.WriteString(name, text);
                        break;
                }
            }
        });

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        Changed?.Invoke();
    }

    private static float Clamp(float value, float min, float max, float fallback)
        => float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;

    private static float? Number(string text, float min, float max)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= min - 1e-4f && v <= max + 1e-4f
            ? Math.Clamp(v, min, max)
            : null;

    private static string Range(float min, float max)
        => string.Create(CultureInfo.InvariantCulture, $"a number from {min} to {max}");
}
