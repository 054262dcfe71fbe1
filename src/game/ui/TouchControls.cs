using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Ui;

/// <summary>
/// Hides the touch-style controls (the on-screen joystick and the round action buttons) while the
/// player plays with the keyboard or a gamepad, and brings them back at the first press or move of
/// the pointer. Only their pictures go: the objects stay active, so the tutorials and the level's
/// switches keep working, and a control being taught (its joystick held) always shows.
/// </summary>
public class TouchControls : Behaviour
{
    /// <summary>What is hidden: the pictures and captions of the controls (never their tutorial overlays).</summary>
    public Graphic[] graphics = [];

    /// <summary>While its input is off a tutorial runs: everything stays in sight.</summary>
    public Joystick? joystick;

    /// <summary>How far the stick must be pushed to count as gamepad play.</summary>
    public float stickDeadZone = 0.3f;

    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private System.Numerics.Vector2 _pointer;
    private bool _pointerKnown;

    /// <summary>True while the controls are hidden.</summary>
    public bool Hidden { get; private set; }

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        var pointer = input.MousePosition;
        var pointed = input.GetMouseButtonDown(0) || (_pointerKnown && pointer != _pointer);
        _pointer = pointer;
        _pointerKnown = true;

        var hide = Hidden;
        if (pointed || joystick is { InputEnabled: false })
        {
            hide = false;
        }
        else if (input.LeftStick.LengthSquared() > stickDeadZone * stickDeadZone || AnyKeyDown(input))
        {
            hide = true;
        }

        if (hide == Hidden)
        {
            return;
        }

        Hidden = hide;
        foreach (var graphic in graphics)
        {
            graphic.Enabled = !hide;
        }
    }

    private static bool AnyKeyDown(InputState input)
    {
        foreach (var key in Keys)
        {
            if (key != Key.None && input.GetKeyDown(key))
            {
                return true;
            }
        }

        return false;
    }
}
