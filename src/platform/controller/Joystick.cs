using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Ui;

namespace SilentMission.Platform.Controller;

/// <summary>
/// The player's movement input, one value from every source: the on-screen stick dragged with the
/// pointer, W/A/S/D and the arrow keys, the gamepad's left stick, and scripted steering. Each
/// axis is -1..1 with +Y forward; the combined length is at most 1. Switching
/// <see cref="InputEnabled"/> off silences all of them: dragging moves nothing and the stick
/// reports no movement.
/// <para>Holding the walk key of <see cref="InputState.Bindings"/> makes the movement keys walk; holding
/// the run key makes any push run. With the assists' toggles (<see cref="AssistSettings.WalkToggle"/>,
/// <see cref="AssistSettings.RunToggle"/>) a press switches walking or running on and the next one off;
/// walking and running exclude each other. The gamepad stick's dead zone is the assists' too.</para>
/// <para>On a canvas object with a <see cref="UiRect"/>, the stick's base is that rectangle (its
/// centre and half its width) and <see cref="Knob"/>, if set, follows the drag.</para>
/// </summary>
public sealed class Joystick : Behaviour
{
    /// <summary>How far the movement keys push the stick while the walk key is held (below the run threshold).</summary>
    public const float WalkPush = 0.5f;

    private bool _dragging;
    private bool _walkOn;
    private bool _runOn;
    private bool _inputEnabled = true;

    /// <summary>Centre of the stick's base in screen pixels (the heads-up display keeps it up to date).</summary>
    public Vector2 ScreenCenter { get; set; } = new(220, 860);

    /// <summary>How far the knob travels from the centre, in screen pixels.</summary>
    public float ScreenRadius { get; set; } = 110f;

    /// <summary>A press further than this many radii from the centre does not grab the stick.</summary>
    public float GrabRadius { get; set; } = 1.4f;

    public bool InputEnabled
    {
        get => _inputEnabled;
        set
        {
            _inputEnabled = value;
            if (!value)
            {
                LetGo();
            }
        }
    }

    /// <summary>
    /// While this returns true (an overlay panel covers the screen), every source reads as no
    /// movement, as a finger on a phone could not reach the stick either. The input switch
    /// <see cref="InputEnabled"/> keeps its own state.
    /// </summary>
    public Func<bool>? Blocked { get; set; }

    /// <summary>True while <see cref="Blocked"/> holds the stick still.</summary>
    public bool IsBlocked => Blocked?.Invoke() ?? false;

    /// <summary>Steering set by a script runner or a test; combined with the other sources while set.</summary>
    public Vector2? Scripted { get; set; }

    /// <summary>The knob drawn over the base; moved with the drag.</summary>
    public UiRect? Knob { get; set; }

    /// <summary>The knob's offset from the centre as a fraction of the radius (+Y up on screen).</summary>
    public Vector2 KnobOffset { get; private set; }

    public bool IsDragging => _dragging;

    /// <summary>The movement this frame.</summary>
    public Vector2 Value { get; private set; }

    protected internal override void OnDisabled() => LetGo();

    protected internal override void OnUpdate() => Sample();

    /// <summary>Reads every source into <see cref="Value"/> (runs every frame).</summary>
    public void Sample()
    {
        var input = Runtime.Input;
        var rect = GetBehaviour<UiRect>();
        if (rect is not null)
        {
            var scale = Runtime.Ui.Scale;
            var r = rect.Rect;
            ScreenCenter = r.Center * scale;
            ScreenRadius = r.Width * 0.5f * scale;
        }

        if (!_inputEnabled || IsBlocked)
        {
            LetGo();
            MoveKnob();
            return;
        }

        var pointer = input.MousePosition;
        if (input.GetMouseButtonDown(0) && !Runtime.Ui.IsPointerOverUi && Vector2.Distance(pointer, ScreenCenter) <= ScreenRadius * GrabRadius)
        {
            _dragging = true;
        }

        if (!input.GetMouseButton(0))
        {
            _dragging = false;
        }

        if (_dragging && ScreenRadius > 0f)
        {
            var d = (pointer - ScreenCenter) / ScreenRadius;
            d = new Vector2(d.X, -d.Y);
            KnobOffset = ClampLength(d);
        }
        else
        {
            KnobOffset = Vector2.Zero;
        }

        MoveKnob();
        var keys = input.KeyboardAxes;
        var assists = input.Assists;
        var walking = Holds(input, KeyAction.Walk, assists.WalkToggle, ref _walkOn, ref _runOn);
        var running = Holds(input, KeyAction.Run, assists.RunToggle, ref _runOn, ref _walkOn);
        if (walking)
        {
            keys *= WalkPush;
        }

        var sum = KnobOffset + keys + Deadzone(input.LeftStick, assists.DeadZone) + (Scripted ?? Vector2.Zero);
        Value = ClampLength(sum);
        if (running && Value.LengthSquared() > 1e-6f)
        {
            // Running: a full push whichever way the stick points.
            Value = Vector2.Normalize(Value);
        }
    }

    /// <summary>Drops any drag and centres the knob: no movement.</summary>
    private void LetGo()
    {
        _dragging = false;
        KnobOffset = Vector2.Zero;
        Value = Vector2.Zero;
    }

    private void MoveKnob()
    {
        if (Knob is null || ScreenRadius <= 0f)
        {
            return;
        }

        var radius = ScreenRadius / Runtime.Ui.Scale;
        Knob.AnchoredPosition = new Vector2(KnobOffset.X, -KnobOffset.Y) * radius;
    }

    /// <summary>
    /// Whether <paramref name="action"/>'s key is in effect: held, or (toggled) switched on by a
    /// press and off by the next; switching one on switches <paramref name="other"/> off.
    /// </summary>
    private static bool Holds(InputState input, KeyAction action, bool toggled, ref bool on, ref bool other)
    {
        var key = input.Bindings[action];
        if (!toggled)
        {
            on = false;
            return input.GetKey(key);
        }

        if (input.GetKeyDown(key))
        {
            on = !on;
            if (on)
            {
                other = false;
            }
        }

        return on;
    }

    private static Vector2 Deadzone(Vector2 v, float zone) => v.LengthSquared() < zone * zone ? Vector2.Zero : v;

    private static Vector2 ClampLength(Vector2 v)
    {
        var len = v.Length();
        return len > 1f ? v / len : v;
    }
}
