using System.Globalization;
using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Scenes;

/// <summary>One of the graphics settings a row of the graphics section changes.</summary>
public enum GraphicsEntry
{
    WindowMode,
    AntiAliasing,
    RenderScale,
    VSync,
    FrameCap,
}

/// <summary>
/// The settings panel's graphics section: a "Graphics" button on the settings panel opens a pop-up
/// over the menu with one row per graphics setting (window mode, anti-aliasing, render scale,
/// vsync, frame cap); each row's button shows the value and steps to the next one when pressed.
/// Every change takes effect at once (multisampling at the next start) and is saved.
/// </summary>
internal static class GraphicsSection
{
    public const string OpenCommand = "Graphics";
    public const string BackCommand = "GraphicsBack";
    public const string NextStartNote = "Multisampling comes on or off at the next start.";

    private static readonly GraphicsSettings Defaults = new();

    /// <summary>Adds the button to <paramref name="settings"/> with its top-left corner at <paramref name="at"/> and the pop-up over <paramref name="root"/>.</summary>
    public static void Build(GameObject root, GameObject settings, Vector2 at)
    {
        var overlay = root.Group("GraphicsOverlay", Anchor.Stretch, Vector2.Zero);
        overlay.AddBehaviour<Image>(i => i.Color = Palette.UiOverlay);
        var box = overlay.Panel("GraphicsPanel", Anchor.Center, new Vector2(1100, 800), title: "Graphics");
        var y = 110f;
        foreach (var entry in Enum.GetValues<GraphicsEntry>())
        {
            box.Label(entry + "Label", Title(entry), Anchor.TopLeft.At(70, y + 10), new Vector2(420, 56), 36f, TextAlign.Left);
            var button = box.Button(entry + "Choice", Shown(Defaults, entry), Anchor.TopLeft.At(520, y), new Vector2(510, 76), command: "Next" + entry, color: Palette.UiTitleBar, fontSize: 32f);
            button.GameObject.AddBehaviour<GraphicsChoice>(c =>
            {
                c.entry = entry;
                c.button = button;
            });
            y += 90f;
        }

        box.Label("GraphicsNote", NextStartNote, Anchor.TopLeft.At(70, y + 4), new Vector2(960, 44), 28f, TextAlign.Left, Palette.UiTextDim);
        var back = box.Button("GraphicsBackButton", "Back", Anchor.Bottom.At(0, -40), new Vector2(300, 90), command: BackCommand, onClick: () => overlay.SetActive(false), color: Palette.UiButton);
        back.FocusPriority = 1;
        SettingsPieces.BackOnEscape(overlay, back);
        overlay.SetActive(false);

        settings.Button("GraphicsButton", "Graphics", Anchor.TopLeft.At(at.X, at.Y), new Vector2(310, 64), command: OpenCommand, onClick: () => overlay.SetActive(true), color: Palette.UiButton, fontSize: 32f);
    }

    public static string Title(GraphicsEntry entry) => entry switch
    {
        GraphicsEntry.WindowMode => "Window",
        GraphicsEntry.AntiAliasing => "Anti-aliasing",
        GraphicsEntry.RenderScale => "Render scale",
        GraphicsEntry.VSync => "Vertical sync",
        _ => "Frame cap",
    };

    /// <summary>How a setting's value reads on its button.</summary>
    public static string Shown(GraphicsSettings g, GraphicsEntry entry) => entry switch
    {
        GraphicsEntry.WindowMode => g.WindowMode == WindowMode.Borderless ? "Borderless full screen" : "Windowed",
        GraphicsEntry.AntiAliasing => g.AntiAliasing switch
        {
            AntiAliasingMode.Msaa4 => "4x multisampling",
            AntiAliasingMode.Edge => "Edge filter",
            AntiAliasingMode.Off => "Off",
            _ => "Auto",
        },
        GraphicsEntry.RenderScale => g.RenderScale == 0 ? "Auto" : g.RenderScale.ToString(CultureInfo.InvariantCulture) + "%",
        GraphicsEntry.VSync => g.VSync ? "On" : "Off",
        _ => g.FrameCap == 0 ? "None" : g.FrameCap.ToString(CultureInfo.InvariantCulture) + " fps",
    };

    /// <summary>Steps the setting to its next value (after the last, the first again).</summary>
    public static void Next(GraphicsSettings g, GraphicsEntry entry)
    {
        switch (entry)
        {
            case GraphicsEntry.WindowMode:
                g.WindowMode = g.WindowMode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed;
                break;
            case GraphicsEntry.AntiAliasing:
                g.AntiAliasing = (AntiAliasingMode)(((int)g.AntiAliasing + 1) % Enum.GetValues<AntiAliasingMode>().Length);
                break;
            case GraphicsEntry.RenderScale:
                g.RenderScale = After(GraphicsSettings.RenderScales, g.RenderScale);
                break;
            case GraphicsEntry.VSync:
                g.VSync = !g.VSync;
                break;
            default:
                g.FrameCap = After(GraphicsSettings.FrameCaps, g.FrameCap);
                break;
        }
    }

    // The step after value (a value between steps goes to the next one up).
    private static int After(int[] steps, int value)
    {
        var at = Array.IndexOf(steps, value);
        if (at < 0)
        {
            at = Array.FindLastIndex(steps, s => s != 0 && s < value);
        }

        return steps[(at + 1) % steps.Length];
    }
}

/// <summary>A graphics row's button: shows its setting's value, and steps it to the next one (saved at once) when pressed.</summary>
public sealed class GraphicsChoice : Behaviour
{
    public GraphicsEntry entry;
    public Button? button;
    private int _shown = -1;
    private GraphicsSettings? _for;

    protected override void OnEnabled() => button?.OnClick.AddListener(Step);

    protected override void OnDisabled() => button?.OnClick.RemoveListener(Step);

    private void Step()
    {
        var graphics = Runtime.Rendering.Graphics;
        GraphicsSection.Next(graphics, entry);
        graphics.Save(Runtime.DataDirectory, Runtime.Log.Write);
    }

    protected override void OnUpdate()
    {
        // The window mode also changes with F11 and Alt+Enter: the row follows the setting.
        var graphics = Runtime.Rendering.Graphics;
        if (button?.Label is not { } label || (graphics.Version == _shown && ReferenceEquals(graphics, _for)))
        {
            return;
        }

        _shown = graphics.Version;
        _for = graphics;
        label.Value = GraphicsSection.Shown(graphics, entry);
    }
}
