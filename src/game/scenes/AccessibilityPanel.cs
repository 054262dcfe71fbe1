/*
 * Lays out the accessibility screen and keeps its controls in step with the run's shared assist
 * settings, Runtime.Input.Assists. Build makes two columns of rows and gives each control an
 * AssistChoice or AssistSlider holding its setting key. A press or a slider move changes the
 * setting, saves it and redraws the text. "Default assists" changes the same object without
 * telling the rows, so each behaviour compares what it shows with the setting on every update. A
 * new setting needs a row in Build and an arm in the switches that write and read it.
 */
using System.Globalization;
using System.Numerics;
using SilentMission.Game.Core;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Scenes;

/// <summary>
/// The menu's accessibility screen (opened from Settings): difficulty, game speed, interface scale,
/// hold or toggle for the walk and run keys, sound captions, high contrast, the colour-blind-safe
/// palette, reduced motion, and sliders for the drag speed, the stick's dead zone
/// and its run threshold. Every change is saved to the settings file at once. It fits a canvas of
/// 1280×720 units, so it stays whole at the largest interface scale.
/// </summary>
internal static class AccessibilityPanel
{
    public const string Name = "AccessibilityPanel";

    /// <summary>Said on the screen: a level in play keeps the difficulty it started on.</summary>
    public const string NextLevelNote = "Difficulty, game speed, colours and high contrast apply from the next level start.";

    public const string OtherOptions = "Also in Settings: music and sound volumes, and every key.";

    /// <summary>
    /// Each setting's key also prefixes the names of its row's objects, so a key used in two rows
    /// would give two objects the same name. The command callback serves the Back button, which
    /// sends "Settings".
    /// </summary>
    public static GameObject Build(GameObject menuObject, Action<string> command)
    {
        // Positions below are counted in the panel's own 1220 by 680 units: the left column starts
        // at x 40, the right at 650, and both end by 1180, which leaves 40 at the right edge.
        var panel = menuObject.Panel(Name, Anchor.Center, new Vector2(1220, 680), title: "Accessibility");
        // Seven rows of 62 start at 92, so the last begins at 464 and its 54-high button ends at
        // 518, just above the note at 530. An eighth row would run into the notes.
        var y = 92f;
        foreach (var (key, label) in new[]
                 {
                     (AssistSettings.DifficultyKey, "Difficulty"),
                     (AssistSettings.GameSpeedKey, "Game speed"),
                     (AssistSettings.InterfaceScaleKey, "Interface scale"),
                     (AssistSettings.WalkToggleKey, "Walk key"),
                     (AssistSettings.RunToggleKey, "Run key"),
                     (AssistSettings.CaptionsKey, "Sound captions"),
                     (AssistSettings.HighContrastKey, "High contrast"),
                 })
        {
            Choice(panel, command, key, label, 40f, y);
            y += 62f;
        }

        // Back to the top for the right column. Three sliders of 96 bring y to 380, the gap below
        // makes it 392, and the two choice rows end at 508.
        y = 92f;
        foreach (var (key, label, min, max) in new[]
                 {
                     (AssistSettings.DragSpeedKey, "Drag-rotation speed", AssistSettings.MinDragSpeed, AssistSettings.MaxDragSpeed),
                     (AssistSettings.DeadZoneKey, "Stick dead zone", AssistSettings.MinDeadZone, AssistSettings.MaxDeadZone),
                     (AssistSettings.RunThresholdKey, "Stick run threshold", AssistSettings.MinRunThreshold, AssistSettings.MaxRunThreshold),
                 })
        {
            panel.Label(key + "Label", label, Anchor.TopLeft.At(650, y), new Vector2(420, 42), 30f, TextAlign.Left);
            // The slider's ends are the limits of its own setting, so the three sliders have
            // different ranges.
            var slider = panel.Slider(key + "Slider", Anchor.TopLeft.At(650, y + 48), new Vector2(380, 32), min, max);
            var value = panel.Label(key + "Value", "", Anchor.TopLeft.At(1050, y + 42), new Vector2(130, 44), 28f, TextAlign.Right, Palette.UiText, bold: true);
            slider.GameObject.AddBehaviour<AssistSlider>(s =>
            {
                s.setting = key;
                s.slider = slider;
                s.value = value;
            });
            y += 96f;
        }

        y += 12f;
        foreach (var (key, label) in new[] { (AssistSettings.PaletteKey, "Colours"), (AssistSettings.ReduceMotionKey, "Reduce motion") })
        {
            Choice(panel, command, key, label, 650f, y);
            y += 62f;
        }

        panel.Label("NextLevelNote", NextLevelNote, Anchor.TopLeft.At(40, 530), new Vector2(1140, 34), 26f, TextAlign.Left, Palette.UiAccent);
        panel.Label("OtherOptions", OtherOptions, Anchor.TopLeft.At(40, 566), new Vector2(1140, 30), 24f, TextAlign.Left, Palette.UiTextDim);
        var back = ScenePieces.CommandButton(panel, "AccessibilityBack", "Back", Anchor.BottomLeft.At(40, -14), new Vector2(280, 66), command, "Settings", icon: Sprite.FromIcon(SpriteIcons.ArrowLeft));
        var reset = panel.Button("DefaultAssists", "Default assists", Anchor.BottomRight.At(-40, -14), new Vector2(360, 66), command: "DefaultAssists", color: Palette.UiButton);
        // Only the settings are changed and saved here. The rows are not touched: their OnUpdate
        // finds the difference and redraws them.
        reset.OnClick.AddPersistentListener(() =>
        {
            var runtime = reset.Runtime;
            runtime.Input.Assists.ResetToDefaults();
            runtime.Input.Assists.Save(runtime.DataDirectory, runtime.Log.Write);
        });
        SettingsPieces.BackOnEscape(panel, back);
        return panel;
    }

    /// <summary>One setting's row: its name and a button showing its value, which steps to the next.</summary>
    private static void Choice(GameObject panel, Action<string> command, string key, string label, float x, float y)
    {
        panel.Label(key + "Label", label, Anchor.TopLeft.At(x, y + 6), new Vector2(270, 46), 30f, TextAlign.Left);
        // The caption from a fresh AssistSettings only fills the button at build time;
        // AssistChoice.Show replaces it with the player's current value.
        var button = panel.Button(key + "Choice", AssistChoice.Caption(new AssistSettings(), key), Anchor.TopLeft.At(x + 280, y), new Vector2(250, 54), command: "Assist" + key, color: Palette.UiTitleBar, fontSize: 28f);
        button.GameObject.AddBehaviour<AssistChoice>(c =>
        {
            c.setting = key;
            c.button = button;
        });
        if (key == AssistSettings.DifficultyKey)
        {
            button.FocusPriority = 1;
        }
    }
}

/// <summary>A button that shows one assist's value and, pressed, goes to its next value and saves the assists.</summary>
public sealed class AssistChoice : Behaviour
{
    /// <summary>
    /// Picks the arm used in both Next and Caption. A key neither knows shows an empty caption, and
    /// a press then saves without changing anything.
    /// </summary>
    public string setting = AssistSettings.DifficultyKey;
    public Button? button;

    protected override void OnEnabled()
    {
        // Paired with the removal in OnDisabled. Without it, reopening the screen could leave Next
        // attached twice, and one press would step two values.
        button?.OnClick.AddListener(Next);
        Show();
    }

    protected override void OnDisabled() => button?.OnClick.RemoveListener(Next);

    /// <summary>
    /// Compares captions instead of values, so one test serves every kind of setting and the label
    /// is written only when its text differs.
    /// </summary>
    protected override void OnUpdate()
    {
        // Kept on the setting: "Default assists" changes it from outside.
        if (button?.Label is { } label && label.Value != Caption(Runtime.Input.Assists, setting))
        {
            Show();
        }
    }

    /// <summary>
    /// Changes the setting in memory first, then saves the whole set, then redraws at once without
    /// waiting for the next update.
    /// </summary>
    private void Next()
    {
        var assists = Runtime.Input.Assists;
        switch (setting)
        {
            case AssistSettings.DifficultyKey:
                // Steps through the numeric values 0, 1, 2 and wraps: 2 + 1 = 3, and 3 % 3 = 0. A
                // fourth difficulty would never be reached unless the 3 is raised too.
                assists.Difficulty = (Difficulty)(((int)assists.Difficulty + 1) % 3);
                break;
            case AssistSettings.GameSpeedKey:
                assists.SlowGame = !assists.SlowGame;
                break;
            case AssistSettings.InterfaceScaleKey:
                var scales = AssistSettings.InterfaceScales;
                // The last scale wraps to the first. A scale missing from the list gives index -1,
                // and -1 + 1 = 0, so the press lands on the first entry.
                assists.InterfaceScale = scales[(Array.IndexOf(scales, assists.InterfaceScale) + 1) % scales.Length];
                break;
            case AssistSettings.WalkToggleKey:
                assists.WalkToggle = !assists.WalkToggle;
                break;
            case AssistSettings.RunToggleKey:
                assists.RunToggle = !assists.RunToggle;
                break;
            case AssistSettings.PaletteKey:
                assists.ColourSafe = !assists.ColourSafe;
                break;
            case AssistSettings.CaptionsKey:
                // Wraps after three modes like the difficulty, so the enum's numeric order is the
                // order the player steps through.
                assists.Captions = (CaptionMode)(((int)assists.Captions + 1) % 3);
                break;
            case AssistSettings.HighContrastKey:
                assists.HighContrast = !assists.HighContrast;
                break;
            case AssistSettings.ReduceMotionKey:
                assists.ReduceMotion = !assists.ReduceMotion;
                break;
        }

        assists.Save(Runtime.DataDirectory, Runtime.Log.Write);
        Show();
    }

    /// <summary>How an assist's value reads on its button.</summary>
    public static string Caption(AssistSettings assists, string setting) => setting switch
    {
        AssistSettings.DifficultyKey => DifficultyRules.DisplayName(assists.Difficulty),
        AssistSettings.GameSpeedKey => assists.SlowGame ? "Slower (75%)" : "Normal",
        AssistSettings.InterfaceScaleKey => assists.InterfaceScale.ToString(CultureInfo.InvariantCulture) + "%",
        AssistSettings.WalkToggleKey => assists.WalkToggle ? "Toggle" : "Hold",
        AssistSettings.RunToggleKey => assists.RunToggle ? "Toggle" : "Hold",
        AssistSettings.PaletteKey => assists.ColourSafe ? "Colour-safe" : "Standard",
        AssistSettings.CaptionsKey => assists.Captions switch { CaptionMode.On => "On", CaptionMode.Off => "Off", _ => "Without sound" },
        AssistSettings.HighContrastKey or AssistSettings.ReduceMotionKey => (setting == AssistSettings.HighContrastKey ? assists.HighContrast : assists.ReduceMotion) ? "On" : "Off",
        _ => "",
    };

    /// <summary>
    /// Does nothing while there is no button or it has no label.
    /// </summary>
    private void Show()
    {
        if (button?.Label is { } label)
        {
            label.Value = Caption(Runtime.Input.Assists, setting);
        }
    }
}

/// <summary>A slider bound to one numeric assist: it starts at the setting, and every move sets and saves it.</summary>
public sealed class AssistSlider : Behaviour
{
    /// <summary>
    /// Drag speed is both the default here and the fallback arm in Read and Changed, so an unknown
    /// key acts on the drag speed.
    /// </summary>
    public string setting = AssistSettings.DragSpeedKey;
    public Slider? slider;
    public Text? value;

    protected override void OnEnabled()
    {
        if (slider is null)
        {
            return;
        }

        // Set silently and before the listener is added, so opening the screen does not count as a
        // move and write the settings file.
        slider.SetValueWithoutNotify(Read(Runtime.Input.Assists));
        slider.OnValueChanged.AddListener(Changed);
        ShowValue();
    }

    protected override void OnDisabled() => slider?.OnValueChanged.RemoveListener(Changed);

    /// <summary>
    /// Follows outside changes silently, since a notification would run Changed and save again what
    /// was just read.
    /// </summary>
    protected override void OnUpdate()
    {
        // Kept on the setting: "Default assists" changes it from outside.
        if (slider is not null && slider.Value != Read(Runtime.Input.Assists))
        {
            slider.SetValueWithoutNotify(Read(Runtime.Input.Assists));
            ShowValue();
        }
    }

    /// <summary>
    /// Must choose the same setting as Changed for every key. If they differed, OnUpdate would pull
    /// the slider back to the other setting's value after each move.
    /// </summary>
    private float Read(AssistSettings assists) => setting switch
    {
        AssistSettings.DeadZoneKey => assists.DeadZone,
        AssistSettings.RunThresholdKey => assists.RunThreshold,
        _ => assists.DragSpeed,
    };

    /// <summary>
    /// Runs on each value change the slider reports, so a single drag can save many times.
    /// </summary>
    private void Changed(float v)
    {
        var assists = Runtime.Input.Assists;
        switch (setting)
        {
            case AssistSettings.DeadZoneKey:
                assists.DeadZone = v;
                break;
            case AssistSettings.RunThresholdKey:
                assists.RunThreshold = v;
                break;
            default:
                assists.DragSpeed = v;
                break;
        }

        assists.Save(Runtime.DataDirectory, Runtime.Log.Write);
        ShowValue();
    }

    /// <summary>
    /// Shows the stored setting, not the slider's position. The label is optional: without one the
    /// slider still sets and saves.
    /// </summary>
    private void ShowValue()
    {
        if (value is null)
        {
            return;
        }

        var v = Read(Runtime.Input.Assists);
        // Two decimals with a point in any system language: a drag speed of 1.5 reads "1.50x", a
        // dead zone of 0.2 reads "0.20".
        value.Value = setting == AssistSettings.DragSpeedKey
            ? v.ToString("0.00", CultureInfo.InvariantCulture) + "x"
            : v.ToString("0.00", CultureInfo.InvariantCulture);
    }
}
