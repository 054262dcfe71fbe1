using System.Globalization;
using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Scenes;

/// <summary>Pieces of the settings and pop-up panels: the key-binding section, slider values, Escape to go back.</summary>
internal static class SettingsPieces
{
    /// <summary>Escape and the gamepad's back button press <paramref name="back"/> while <paramref name="panel"/> is shown.</summary>
    public static void BackOnEscape(GameObject panel, Button back)
        => panel.AddBehaviour<KeyShortcut>(k =>
        {
            k.Keys = [Key.Escape, Key.GamepadFaceRight];
            k.Target = back;
        });

    /// <summary>A label right of <paramref name="slider"/> showing its value as a percentage.</summary>
    public static void ValueLabel(GameObject parent, Slider slider, string name, Anchor anchor)
    {
        var label = parent.Label(name, "", anchor, new Vector2(110, 50), 34f, TextAlign.Right, Palette.UiText, bold: true);
        label.GameObject.AddBehaviour<SliderValueText>(v =>
        {
            v.slider = slider;
            v.text = label;
        });
    }

    /// <summary>
    /// One row per bound action from <paramref name="top"/> down, from <paramref name="left"/> across: the action's name and a button
    /// showing its key; pressing the button waits for the next key and binds it. "Default keys"
    /// puts every action back. Changes are saved to the settings file at once.
    /// </summary>
    public static void KeySection(GameObject panel, float left, float top, Button back)
    {
        panel.Label("KeysTitle", "Keys", Anchor.TopLeft.At(left, top), new Vector2(300, 50), 36f, TextAlign.Left, Palette.UiAccent, bold: true);
        var y = top + 64f;
        foreach (var action in Enum.GetValues<KeyAction>())
        {
            var name = action.ToString();
            panel.Label(name + "KeyLabel", name, Anchor.TopLeft.At(left, y + 6), new Vector2(240, 56), 34f, TextAlign.Left);
            var button = panel.Button(name + "Key", KeyBindings.DisplayName(KeyBindings.DefaultFor(action)), Anchor.TopLeft.At(left + 250, y), new Vector2(310, 60), command: "Bind" + name, color: Palette.UiTitleBar, fontSize: 30f);
            var listening = button.GameObject.AddBehaviour<KeyShortcut>(k => k.Keys = Enum.GetValues<Key>());
            listening.Enabled = false;
            button.GameObject.AddBehaviour<KeyBindingButton>(k =>
            {
                k.action = action;
                k.button = button;
                k.listening = listening;
            });
            y += 72f;
        }

        var reset = panel.Button("DefaultKeys", "Default keys", Anchor.BottomRight.At(-60, -30), new Vector2(340, 90), command: "DefaultKeys", color: Palette.UiButton);
        reset.OnClick.AddPersistentListener(() =>
        {
            var runtime = reset.Runtime;
            runtime.Input.Bindings.ResetToDefaults();
            runtime.Input.Bindings.Save(runtime.DataDirectory, runtime.Log.Write);
        });
        BackOnEscape(panel, back);
    }
}

/// <summary>Keeps a label on its slider's value, in percent.</summary>
public sealed class SliderValueText : Behaviour
{
    public Slider? slider;
    public Text? text;
    private float _shown = float.NaN;

    protected override void OnUpdate()
    {
        if (slider is null || text is null || slider.Value == _shown)
        {
            return;
        }

        _shown = slider.Value;
        var span = slider.Max - slider.Min;
        var percent = span > 0f ? (slider.Value - slider.Min) / span * 100f : 0f;
        text.Value = MathF.Round(percent).ToString(CultureInfo.InvariantCulture) + "%";
    }
}

/// <summary>
/// A key-binding button: shows its action's key; pressed, it reads "Press a key" and binds the next
/// key that goes down, then saves the keys to the settings file. A key the game keeps for itself
/// (<see cref="KeyBindings.IsReserved"/>) gets "That key can't be used" at once and the button
/// goes on waiting; Escape (or the gamepad's back button) says so too, for a moment, and ends the
/// wait, the old key kept.
/// </summary>
public sealed class KeyBindingButton : Behaviour
{
    public const string Waiting = "Press a key";
    public const string Refused = "That key can't be used";

    /// <summary>How long the refusal stays after Escape has ended the wait, in seconds of real time.</summary>
    public const float RefusalTime = 1.5f;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    public KeyAction action;
    public Button? button;

    /// <summary>Claims every key while the button waits, so the focus and the panels leave them alone.</summary>
    public KeyShortcut? listening;
    private bool _waiting;
    private bool _refused;
    private double _refusedUntil = double.MaxValue;
    private long _armedFrame;

    protected override void OnEnabled()
    {
        button?.OnClick.AddListener(Arm);
        Show();
    }

    protected override void OnDisabled()
    {
        button?.OnClick.RemoveListener(Arm);
        Wait(false);
    }

    private void Arm()
    {
        Wait(true);
        _armedFrame = Runtime.Clock.FrameCount;
        Show();
    }

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        if (!_waiting)
        {
            if (_refused && Runtime.Clock.UnscaledTime >= _refusedUntil)
            {
                _refused = false;
            }

            if (button?.Label is { } label && label.Value != Caption())
            {
                Show();
            }

            return;
        }

        // The key that pressed the button (Enter or Space) must not bind itself.
        if (Runtime.Clock.FrameCount == _armedFrame)
        {
            return;
        }

        // Escape and the pad's back button cannot be bound either: they say so and end the wait,
        // the old key kept (the panel stays; the next one closes it).
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.GamepadFaceRight))
        {
            Wait(false);
            _refused = true;
            _refusedUntil = Runtime.Clock.UnscaledTime + RefusalTime;
            Show();
            return;
        }

        foreach (var key in AllKeys)
        {
            if (key == Key.None || !input.GetKeyDown(key))
            {
                continue;
            }

            if (KeyBindings.IsReserved(key))
            {
                _refused = true;
                _refusedUntil = double.MaxValue;
                Show();
                continue;
            }

            input.Bindings.Set(action, key);
            input.Bindings.Save(Runtime.DataDirectory, Runtime.Log.Write);
            Wait(false);
            Show();
            return;
        }
    }

    private void Wait(bool waiting)
    {
        _waiting = waiting;
        _refused = false;
        if (listening is not null)
        {
            listening.Enabled = waiting;
        }
    }

    private string Caption() => _refused ? Refused : _waiting ? Waiting : KeyBindings.DisplayName(Runtime.Input.Bindings[action]);

    private void Show()
    {
        if (button?.Label is { } label)
        {
            label.Value = Caption();
        }
    }
}
