using System.Globalization;
using SilentMission.Desktop.Rendering;
using SilentMission.Platform.Rendering;
using static Raylib_cs.Raylib;
using RlFlags = Raylib_cs.ConfigFlags;

namespace SilentMission.Desktop;

/// <summary>
/// The graphics settings put into effect in the window: what "auto" picks from the renderer, the
/// picture pass (edge filter or plain scaled copy) and render scale of the 3D view, vsync, the
/// frame cap and the window mode, followed frame by frame as the settings change. Multisampling
/// belongs to the window as it was made: a change to or from it takes effect at the next start.
/// </summary>
internal sealed class WindowGraphics : IDisposable
{
    /// <summary>The 3D pixels a frame that auto aims at on a software renderer: half of 1280×720.</summary>
    public const int SoftwarePixelBudget = 1280 * 720 / 2;

    private readonly bool _bench;
    private EdgeFilter? _smooth;
    private EdgeFilter? _copy;
    private int _applied = -1;
    private int _appliedWidth;
    private int _appliedHeight;

    public WindowGraphics(GraphicsSettings settings, bool software, string? renderer, bool multisampled, bool bench)
    {
        Settings = settings;
        Software = software;
        Renderer = renderer;
        Multisampled = multisampled;
        _bench = bench;
    }

    public GraphicsSettings Settings { get; }

    public bool Software { get; }

    public string? Renderer { get; }

    /// <summary>Whether the window was made with 4× multisampling.</summary>
    public bool Multisampled { get; }

    /// <summary>Whether the 3D picture goes through the edge filter now.</summary>
    public bool Edge { get; private set; }

    /// <summary>The render scale in effect, in percent.</summary>
    public int Scale { get; private set; } = 100;

    /// <summary>A line for the log when a shader program did not compile.</summary>
    public string? FilterProblem { get; private set; }

    /// <summary>Whether a window with these settings is made with 4× multisampling (auto: a GPU).</summary>
    public static bool WantsMultisampling(AntiAliasingMode mode, bool software) => mode == AntiAliasingMode.Msaa4 || (mode == AntiAliasingMode.Auto && !software);

    /// <summary>
    /// The render scale auto picks, in percent: 100 on a GPU; on a software renderer the largest of
    /// the steps from 50 to 100 (by 5) whose 3D view holds at most <see cref="SoftwarePixelBudget"/> pixels.
    /// </summary>
    public static int AutoScale(bool software, int width, int height)
    {
        if (!software || width <= 0 || height <= 0)
        {
            return 100;
        }

        var fit = Math.Sqrt((double)SoftwarePixelBudget / ((double)width * height)) * 100.0;
        return Math.Clamp((int)Math.Floor(fit / 5.0) * 5, GraphicsSettings.MinRenderScale, GraphicsSettings.MaxRenderScale);
    }

    /// <summary>
    /// The render scale for a window of this size: the setting's, or auto's; auto keeps a
    /// multisampled window's 3D view at full size (a scaled picture would be drawn without it).
    /// </summary>
    public int ScaleFor(int width, int height) => Settings.RenderScale != 0 ? Settings.RenderScale : Multisampled ? 100 : AutoScale(Software, width, height);

    /// <summary>What auto picks on this renderer, and what is in effect: the line written to the log at start and printed by the bench.</summary>
    public string Line(int width, int height)
    {
        var c = CultureInfo.InvariantCulture;
        var kind = Software ? "a software renderer" : "a GPU";
        var aa = Settings.AntiAliasing == AntiAliasingMode.Auto ? (Software ? "auto: the edge filter" : "auto: 4x multisampling") : GraphicsSettings.NameOf(Settings.AntiAliasing);
        var scale = Settings.RenderScale == 0 ? string.Format(c, "auto: {0} %", ScaleFor(width, height)) : string.Format(c, "{0} %", Settings.RenderScale);
        var effect = Multisampled ? "4x multisampled window" : Edge ? "edge filter" : "no anti-aliasing";
        return string.Format(
            c,
            "Graphics: {0} ({1}); anti-aliasing {2}, render scale {3} (in effect: {4}, 3D view at {5} %), vsync {6}, frame cap {7}, {8}",
            LogText(Renderer),
            kind,
            aa,
            scale,
            effect,
            Scale,
            _bench ? "off (bench)" : Settings.VSync ? "on" : "off",
            Settings.FrameCap == 0 || _bench ? "none" : Settings.FrameCap.ToString(c),
            GraphicsSettings.NameOf(Settings.WindowMode));
    }

    private static string LogText(string? renderer) => renderer is null ? "renderer unknown" : Platform.Log.LogText.Printable(renderer, 80);

    /// <summary>
    /// Puts the settings into effect when they (or the window's size) changed since the last call:
    /// the picture pass and scale of <paramref name="scene"/>, vsync, the frame cap, the window mode.
    /// </summary>
    public void Apply(SceneRenderer scene, int width, int height, Action<string> log)
    {
        var version = Settings.Version;
        if (version == _applied && width == _appliedWidth && height == _appliedHeight)
        {
            return;
        }

        var first = _applied < 0;
        var settingsChanged = version != _applied;
        _applied = version;
        _appliedWidth = width;
        _appliedHeight = height;

        // The picture: the edge filter where the window is not multisampled and anti-aliasing is asked for.
        var mode = Settings.AntiAliasing;
        Edge = !Multisampled && mode != AntiAliasingMode.Off && (mode != AntiAliasingMode.Auto || Software);
        Scale = ScaleFor(width, height);
        EdgeFilter? pass = null;
        if (Edge)
        {
            pass = _smooth ??= Checked(new EdgeFilter(smooth: true), "The edge filter did not compile; the picture is drawn without anti-aliasing", log);
        }

        if (pass is null && Scale < 100)
        {
            pass = _copy ??= Checked(new EdgeFilter(smooth: false), "The picture pass did not compile; the 3D view is drawn at full size", log);
        }

        Edge = pass is { Smooth: true };
        if (pass is null)
        {
            Scale = 100;
        }

        scene.Filter = pass;
        scene.RenderScale = Scale / 100f;
        if (!settingsChanged)
        {
            return;
        }

        if (!first && Multisampled != WantsMultisampling(mode, Software))
        {
            log("Graphics: multisampling comes on or off at the next start");
        }

        if (!_bench)
        {
            if (Settings.VSync != IsWindowState(RlFlags.VSyncHint))
            {
                if (Settings.VSync)
                {
                    SetWindowState(RlFlags.VSyncHint);
                }
                else
                {
                    ClearWindowState(RlFlags.VSyncHint);
                }
            }

            var refresh = GetMonitorRefreshRate(GetCurrentMonitor());
            SetTargetFPS(Settings.FrameCap > 0 ? Settings.FrameCap : Settings.VSync ? (refresh > 0 ? refresh : 60) : 0);
        }

        if ((Settings.WindowMode == WindowMode.Borderless) != IsWindowState(RlFlags.BorderlessWindowMode))
        {
            ToggleBorderlessWindowed();
        }
    }

    private EdgeFilter? Checked(EdgeFilter pass, string problem, Action<string> log)
    {
        if (pass.Valid)
        {
            return pass;
        }

        pass.Dispose();
        FilterProblem = problem;
        log(problem);
        return null;
    }

    /// <summary>F11, or Alt+Enter: the other window mode, saved with the settings.</summary>
    public void ToggleWindowMode(string? dataDirectory, Action<string> log)
    {
        Settings.WindowMode = Settings.WindowMode == WindowMode.Borderless ? WindowMode.Windowed : WindowMode.Borderless;
        Settings.Save(dataDirectory, log);
    }

    public void Dispose()
    {
        _smooth?.Dispose();
        _copy?.Dispose();
    }
}
