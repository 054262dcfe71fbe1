using System.Globalization;
using SilentMission.Platform.Log;
using SilentMission.Platform.Rendering;
using Services = SilentMission.Platform.Services;

namespace SilentMission.Desktop;

/// <summary>What the host was asked to do, read from the command line.</summary>
public sealed class HostOptions
{
    public const string Usage =
        "usage: SilentMission.Desktop [--scene N] [--level N] [--data-dir DIR] [--screenshot FILE] [--frames N] [--headless] [--script FILE] [--replay FILE] [--window] [--replay-info FILE] [--privacy-url URL] [--rate-url URL] [--more-apps-url URL] [--promo-url URL] [--store-url URL] [--size WxH] [--window-mode windowed|borderless] [--msaa auto|0|4|edge] [--no-msaa] [--render-scale auto|50-100] [--vsync] [--no-vsync] [--frame-cap 30|60|120|none] [--view X,Y,Z,TX,TY,TZ] [--fixed-step] [--bench] [--list-scenes] [--check-image FILE] [--version] [--help]";

    public const string Help = Usage + """


          --scene N          start at build index N (default 0); past the consent screen the
                             adverts and analytics start as it would have started them
          --level N          selected level number before the first scene
          --data-dir DIR     where the preference store, analytics file and downloads live
                             (default: XDG_DATA_HOME/silent-mission, else ~/.local/share/silent-mission)
          --screenshot FILE  after --frames frames (default 30), save a PNG of the window and exit 0
          --frames N         frames to run (with --screenshot, --headless or a window run;
                             at most 5184000, a day at 60 frames a second)
          --headless         no window, no audio: fixed 1/60 s frames (default 120 frames;
                             the first 60, and more until the code is optimised, are warm-up)
          --script FILE      run a script of player actions (headless unless --window is given)
          --replay FILE      play a recorded level run (a file in replays/ of the data folder)
                             headless and print its end line: level, outcome, clock, end state
                             (exit 0 when it ends as recorded, 1 when not, 2 for a bad file);
                             the player's own progress is never touched
          --replay-info FILE print a replay's header: level, date, build, length, outcome
          --window           with --script: play the script in a visible window; with --replay:
                             watch the replay above a bar (Space pause, F fast-forward x4, Esc leave)
          --privacy-url URL  the privacy-policy page (over settings.json in the data folder)
          --rate-url URL     the rate-us page
          --more-apps-url URL
                             the more-apps page
          --promo-url URL    the promotion content server (the archive's name is appended)
          --store-url URL    a promoted app's store page (its package identifier is appended)
          --version          print the game's version
          --help             this text

        Graphics (over the same settings in settings.json, which the settings panel changes):
          --window-mode windowed|borderless
                             a window, or borderless over the whole monitor (F11 or Alt+Enter
                             switch in play); "windowMode" in settings.json
          --msaa auto|0|4|edge
                             anti-aliasing, "antiAliasing" ("auto", "off", "msaa4", "edge"):
                             0 none, 4 4x multisampling, edge the edge filter; on auto a GPU gets
                             4x multisampling and a software renderer the edge filter
          --no-msaa          no multisampling and no edge filter (the same as --msaa 0)
          --render-scale auto|50-100
                             the 3D view at this percentage of the window's size, the interface
                             always at full size; "renderScale" ("auto" or 50 to 100); on auto a
                             GPU draws at 100 % and a software renderer at a scale that keeps the
                             frame quick
          --vsync, --no-vsync
                             frames tied to the display rate or not; "vsync" (true or false)
          --frame-cap 30|60|120|none
                             at most this many frames a second; "frameCap" (30, 60, 120, "none")

        For checks and measurements:
          --size WxH         window size in pixels (default 1280x720, at most 7680x4320)
          --view X,Y,Z,TX,TY,TZ
                             the main camera stands at X,Y,Z looking at TX,TY,TZ (world metres)
                             instead of following the player, for overview screenshots
          --fixed-step       in a window, each frame moves the game on 1/60 s, however long it
                             took to draw, as a headless run does: a script plays the same in
                             a window as headless, and screenshots of two builds can be compared
          --bench            take turns between game frames and empty frames (drawn the same
                             way to the screen, and bare ones), and print the ratio of their
                             rates (needs a window)
          --list-scenes      print the build indices of the scenes, one a line
          --check-image FILE exit 0 if FILE is a PNG of more than one colour, else 1
        """;

    public int Scene { get; private set; }
    public int? Level { get; private set; }
    public string? DataDir { get; private set; }
    public string? Screenshot { get; private set; }
    public int? Frames { get; private set; }
    public bool Headless { get; private set; }
    public string? Script { get; private set; }
    public bool Window { get; private set; }
    public string? Replay { get; private set; }
    public string? ReplayInfo { get; private set; }

    /// <summary>True when --size was given.</summary>
    public bool SizeGiven { get; private set; }
    public bool ShowHelp { get; private set; }
    public bool ShowVersion { get; private set; }

    /// <summary>Settings given on the command line, by settings-file key; they win over the file.</summary>
    public Dictionary<string, string> SettingsOverrides { get; } = new(StringComparer.Ordinal);

    // Hidden options for the smoke check and measurements.

    /// <summary>Print the build indices of the game's scenes, one a line, and exit.</summary>
    public bool ListScenes { get; private set; }

    /// <summary>Check that a PNG exists and is not a single colour; exit 0 or 1.</summary>
    public string? CheckImage { get; private set; }

    /// <summary>Measure an empty clear-only loop against the game in one window (vsync off).</summary>
    public bool Bench { get; private set; }

    /// <summary>In a window, each frame moves the game on by the headless frame's 1/60 s, not by the time it took.</summary>
    public bool FixedStep { get; private set; }

    /// <summary>Window size in pixels (default 1280×720).</summary>
    public int Width { get; private set; } = 1280;

    /// <summary>
    /// ParseSize sets this together with Width, and only after both have passed, so a refused size
    /// changes neither.
    /// </summary>
    public int Height { get; private set; } = 720;

    /// <summary>Frames tied to the display rate or not, as the command line asks; null: the setting decides.</summary>
    public bool? VSync { get; private set; }

    /// <summary>The anti-aliasing asked for on the command line; null: the setting decides.</summary>
    public AntiAliasingMode? AntiAliasing { get; private set; }

    /// <summary>The window mode asked for on the command line; null: the setting decides.</summary>
    public WindowMode? WindowMode { get; private set; }

    /// <summary>The render scale asked for on the command line (0: auto); null: the setting decides.</summary>
    public int? RenderScale { get; private set; }

    /// <summary>The frame cap asked for on the command line (0: none); null: the setting decides.</summary>
    public int? FrameCap { get; private set; }

    /// <summary>
    /// The data folder's settings file, read once for every reader of it: the window's graphics
    /// before the window is made, then the links, keys and assists (null until it is read).
    /// </summary>
    public Services.SettingsDocument? Settings { get; private set; }

    /// <summary>Reads the settings file the first time it is asked for (a file that gives the defaults is said in <paramref name="log"/>).</summary>
    public Services.SettingsDocument ReadSettings(string? dataDirectory, Action<string> log)
        => Settings ??= Services.SettingsDocument.Read(dataDirectory, log);

    /// <summary>The graphics settings of <paramref name="dataDirectory"/> with this command line's over them; bad values of the file are added to <paramref name="problems"/>.</summary>
    public GraphicsSettings Graphics(string? dataDirectory, List<string> problems)
    {
        var graphics = GraphicsSettings.Read(ReadSettings(dataDirectory, problems.Add), problems);
        graphics.WindowMode = WindowMode ?? graphics.WindowMode;
        graphics.AntiAliasing = AntiAliasing ?? graphics.AntiAliasing;
        graphics.RenderScale = RenderScale ?? graphics.RenderScale;
        graphics.VSync = VSync ?? graphics.VSync;
        graphics.FrameCap = FrameCap ?? graphics.FrameCap;
        return graphics;
    }

    /// <summary>A fixed main-camera position and the point it looks at, instead of the follow camera.</summary>
    public (System.Numerics.Vector3 Eye, System.Numerics.Vector3 Target)? View { get; private set; }

    /// <summary>Whether the run opens a window.</summary>
    public bool OpensWindow => !Headless && ((Script is null && Replay is null) || Window);

    /// <summary>Sets the window's size (a replay's recorded one).</summary>
    internal void UseSize(int width, int height)
    {
        Width = Math.Clamp(width, MinWidth, MaxWidth);
        Height = Math.Clamp(height, MinHeight, MaxHeight);
    }

    /// <summary>Sets the data folder to the checked, absolute one the run uses.</summary>
    internal void UseDataDir(string fullPath) => DataDir = fullPath;

    /// <summary>Parses <paramref name="args"/>; on failure returns null and a message for the usage line.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new HostOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new FormatException($"{arg} needs a value");
                }

                return args[++i];
            }

            int Number(int min, int max = int.MaxValue)
            {
                var text = Value();
                if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
                {
                    throw new FormatException(max == int.MaxValue
                        ? $"{arg} needs a whole number of at least {min}, not '{LogText.Printable(text, 80)}'"
                        : string.Create(CultureInfo.InvariantCulture, $"{arg} needs a whole number from {min} to {max}, not '{LogText.Printable(text, 80)}'"));
                }

                return n;
            }

            // An outside page: only absolute http and https addresses.
            string Url()
            {
                var url = Value();
                return Services.LinkRules.IsOpenable(url) ? url : throw new FormatException($"{arg} needs an absolute http or https address, not '{LogText.Printable(url)}'");
            }

            try
            {
                switch (arg)
                {
                    case "--scene": o.Scene = Number(0); break;
                    case "--level": o.Level = Number(0); break;
                    case "--data-dir": o.DataDir = Value(); break;
                    case "--screenshot": o.Screenshot = Value(); break;
                    case "--frames": o.Frames = Number(1, MaxFrames); break;
                    case "--headless": o.Headless = true; break;
                    case "--script": o.Script = Value(); break;
                    case "--window": o.Window = true; break;
                    case "--replay": o.Replay = Value(); break;
                    case "--replay-info": o.ReplayInfo = Value(); break;
                    case "--help" or "-h": o.ShowHelp = true; break;
                    case "--version": o.ShowVersion = true; break;
                    case "--privacy-url": o.SettingsOverrides[Services.GameSettings.PrivacyPolicyKey] = Url(); break;
                    case "--rate-url": o.SettingsOverrides[Services.GameSettings.RateUsKey] = Url(); break;
                    case "--more-apps-url": o.SettingsOverrides[Services.GameSettings.MoreAppsKey] = Url(); break;
                    case "--promo-url": o.SettingsOverrides[Services.GameSettings.PromoServerKey] = Url(); break;
                    case "--store-url": o.SettingsOverrides[Services.GameSettings.StorePageKey] = Url(); break;
                    case "--list-scenes": o.ListScenes = true; break;
                    case "--check-image": o.CheckImage = Value(); break;
                    case "--bench": o.Bench = true; break;
                    case "--fixed-step": o.FixedStep = true; break;
                    case "--no-vsync": o.VSync = false; break;
                    case "--vsync": o.VSync = true; break;
                    case "--no-msaa": o.AntiAliasing = AntiAliasingMode.Off; break;
                    case "--msaa": o.AntiAliasing = Value() switch
                    {
                        "0" => AntiAliasingMode.Off,
                        "4" => AntiAliasingMode.Msaa4,
                        "edge" => AntiAliasingMode.Edge,
                        "auto" => AntiAliasingMode.Auto,
                        var other => throw new FormatException($"--msaa needs 0 (none), 4 (4x multisampling) or edge (the edge filter), or auto, not '{LogText.Printable(other, 80)}'"),
                    };
                    break;
                    case "--window-mode":
                        var mode = Value();
                        o.WindowMode = GraphicsSettings.ParseWindowMode(mode) ?? throw new FormatException($"--window-mode needs windowed or borderless, not '{LogText.Printable(mode, 80)}'");
                        break;
                    case "--render-scale":
                        var scale = Value();
                        o.RenderScale = GraphicsSettings.ParseRenderScale(scale) ?? throw new FormatException($"--render-scale needs auto or a whole percentage from 50 to 100, not '{LogText.Printable(scale, 80)}'");
                        break;
                    case "--frame-cap":
                        var cap = Value();
                        o.FrameCap = GraphicsSettings.ParseFrameCap(cap) ?? throw new FormatException($"--frame-cap needs 30, 60, 120 or none, not '{LogText.Printable(cap, 80)}'");
                        break;
                    case "--size": o.ParseSize(Value()); break;
                    case "--view": o.ParseView(Value()); break;
                    default: throw new FormatException($"unknown option '{LogText.Printable(arg, 80)}'");
                }
            }
            catch (FormatException ex)
            {
                error = ex.Message;
                return null;
            }
        }

        error = o.Conflict();
        return error is null ? o : null;
    }

    /// <summary>The largest window (8K UHD): a frame beyond it takes the host tens of seconds and gigabytes.</summary>
    public const int MaxWidth = 7680;

    public const int MaxHeight = 4320;

    /// <summary>The most frames a run may ask for: a day of frames at 60 per second, as a script may wait a day.</summary>
    public const int MaxFrames = 24 * 60 * 60 * 60;

    private const int MinWidth = 160;
    private const int MinHeight = 90;

    private void ParseSize(string text)
    {
        var parts = text.Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            || w < MinWidth || h < MinHeight || w > MaxWidth || h > MaxHeight)
        {
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"--size needs WIDTHxHEIGHT from {MinWidth}x{MinHeight} to {MaxWidth}x{MaxHeight}, not '{LogText.Printable(text, 80)}'"));
        }

        Width = w;
        Height = h;
        SizeGiven = true;
    }

    private void ParseView(string text)
    {
        var parts = text.Split(',');
        var v = new float[6];
        // The filter does the parsing as well: Any() pulls the parts through one by one, each
        // writes its number into v, and the first bad one stops it. The count must be tested
        // first, or a seventh part would index past v. IsFinite is needed for NaN, which the
        // comparison with 10000 would let pass. Exponents are allowed, so "1e3" is 1000.
        if (parts.Length != 6 || parts.Where((p, i) => !float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || !float.IsFinite(v[i]) || MathF.Abs(v[i]) > 10000f).Any())
        {
            throw new FormatException($"--view needs six numbers X,Y,Z,TX,TY,TZ, not '{LogText.Printable(text, 80)}'");
        }

        // For "0,5,-10,0,0,0" the eye is (0, 5, -10) and the target is the world origin.
        View = (new System.Numerics.Vector3(v[0], v[1], v[2]), new System.Numerics.Vector3(v[3], v[4], v[5]));
    }

    private string? Conflict()
    {
        if (Window && Script is null && Replay is null)
        {
            return "--window only goes with --script or --replay";
        }

        if (Replay is not null && Script is not null)
        {
            return "--replay does not go with --script";
        }

        if (Replay is not null && Screenshot is not null && !Window)
        {
            return "--screenshot of a replay needs --window";
        }

        if (Headless && Window)
        {
            return "--headless and --window exclude each other";
        }

        if (Screenshot is not null && !OpensWindow)
        {
            return "--screenshot needs a window (not --headless)";
        }

        if (Bench && !OpensWindow)
        {
            return "--bench needs a window";
        }

        if (Script is not null && Frames is not null)
        {
            return "--frames does not go with --script (the script decides how long the run is)";
        }

        return null;
    }
}
