using System.Numerics;

namespace SilentMission.Platform.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// One frame's raw input as a replay keeps it: the keys held as bits in <see cref="Key"/> order, the
/// mouse buttons held as bits, the pointer, the stick, the wheel, the window's size, and the keys and
/// buttons that went down since the frame before (held now or already up again: a press shorter
/// than a frame).
/// </summary>
public readonly record struct InputFrame(
    UInt128 Keys, byte Buttons, Vector2 Pointer, Vector2 Stick, float Scroll, Vector2 ScreenSize,
    UInt128 KeyPresses = default, byte ButtonPresses = 0);

/// <summary>Keys the game and the host know about.</summary>
public enum Key
{
    None,
    W, A, S, D, E, F, Q, R, M, N, P,
    Up, Down, Left, Right,
    Space, Enter, Escape, Tab, LeftShift, LeftControl, Backspace,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F11,

    // The rest of a keyboard, all of it bindable but the function key above (window mode).
    B, C, G, H, I, J, K, L, O, T, U, V, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F12,
    Apostrophe, Comma, Minus, Period, Slash, Semicolon, Equal, LeftBracket, Backslash, RightBracket, Grave,
    Insert, Delete, Home, End, PageUp, PageDown, CapsLock, ScrollLock, NumLock, PrintScreen, Pause,

    /// <summary>Either Alt key.</summary>
    LeftAlt,

    /// <summary>Either Super (Windows, Command) key.</summary>
    LeftSuper,

    /// <summary>The context-menu key beside the right Ctrl.</summary>
    ContextMenu,

    // The keypad's own keys; its digits count as the digits and its Enter as Enter.
    KeypadDecimal, KeypadDivide, KeypadMultiply, KeypadSubtract, KeypadAdd, KeypadEqual,

    /// <summary>The gamepad's lower face button (A on most pads).</summary>
    GamepadFaceDown,

    /// <summary>The gamepad's right face button (B on most pads): back.</summary>
    GamepadFaceRight,
    GamepadUp,
    GamepadDown,
    GamepadLeft,
    GamepadRight,

    /// <summary>The gamepad's start (menu) button: pause.</summary>
    GamepadStart,

    /// <summary>The gamepad's left face button (X on most pads): attack.</summary>
    GamepadFaceLeft,
}

/// <summary>
/// The input of the current frame. The host (or the script runner) writes the raw state before a
/// frame; the runtime rolls it at the end of the frame so edges (down/up) last exactly one frame.
/// Positions are screen pixels from the top-left corner of the window.
/// <para>A press is latched: the host also says which keys and buttons went down since the last
/// frame (<see cref="PressKey"/>, <see cref="PressButton"/>), so a press that was already released
/// when the frame began still goes down in it, and comes up in the same frame. The frame's
/// <c>Down</c> and <c>Up</c> are then both true and the held state is false.</para>
/// </summary>
public sealed class InputState
{
    /// <summary>Keys in <see cref="Key"/>, at most 128 (a replay keeps them as one 128-bit word).</summary>
    internal const int KeyCount = (int)Key.GamepadFaceLeft + 1;
    private const int ButtonCount = 3;

    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _keysPrev = new bool[KeyCount];
    private readonly bool[] _keysPressed = new bool[KeyCount];
    private readonly bool[] _buttons = new bool[ButtonCount];
    private readonly bool[] _buttonsPrev = new bool[ButtonCount];
    private readonly bool[] _buttonsPressed = new bool[ButtonCount];
    private Vector2 _pointer;
    private Vector2 _pointerPrev;

    /// <summary>The player's keys for walking, running, attacking, interacting and pausing.</summary>
    public KeyBindings Bindings { get; set; } = new();

    /// <summary>The player's assists: difficulty, game speed, interface scale, stick and toggles.</summary>
    public AssistSettings Assists { get; set; } = new();

    /// <summary>Window size in pixels; the canvas scales from it.</summary>
    public Vector2 ScreenSize { get; set; } = new(1920, 1080);

    public Vector2 MousePosition => _pointer;

    /// <summary>The left gamepad stick, or a scripted stick; each axis -1..1, +Y is up (forward).</summary>
    public Vector2 LeftStick { get; set; }

    /// <summary>Mouse wheel movement of this frame.</summary>
    public float Scroll { get; set; }

    // ---- Writing (host side) ------------------------------------------------------------------

    public void SetKey(Key key, bool down) => _keys[(int)key] = down;

    public void SetPointer(Vector2 position) => _pointer = position;

    public void SetButton(int button, bool down)
    {
        if ((uint)button < ButtonCount)
        {
            _buttons[button] = down;
        }
    }

    /// <summary>The key went down since the last frame: it goes down in the coming one even when it is up again by then.</summary>
    public void PressKey(Key key) => _keysPressed[(int)key] = true;

    /// <summary>The button went down since the last frame: it goes down in the coming one even when it is up again by then.</summary>
    public void PressButton(int button)
    {
        if ((uint)button < ButtonCount)
        {
            _buttonsPressed[button] = true;
        }
    }

    /// <summary>Releases everything held (window lost focus, script ended), latched presses too.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_buttons);
        DropPresses();
        LeftStick = Vector2.Zero;
    }

    /// <summary>
    /// Forgets the latched presses of this frame: what they were pressed on is no longer there (the
    /// runtime calls it when a scene load replaces what was showing). Held keys and buttons stay.
    /// </summary>
    public void DropPresses()
    {
        Array.Clear(_keysPressed);
        Array.Clear(_buttonsPressed);
    }

    // ---- Replays --------------------------------------------------------------------------------

    /// <summary>The raw state the host wrote for the coming frame (keys, buttons, pointer, stick, wheel, window size).</summary>
    public InputFrame Capture()
        => new(Pack(_keys), (byte)Pack(_buttons), _pointer, LeftStick, Scroll, ScreenSize, Pack(_keysPressed), (byte)Pack(_buttonsPressed));

    /// <summary>What the last frame ended with (keys, buttons and pointer), against which this frame's edges are told.</summary>
    public InputFrame CapturePrevious()
        => new(Pack(_keysPrev), (byte)Pack(_buttonsPrev), _pointerPrev, Vector2.Zero, 0f, ScreenSize);

    /// <summary>Writes a recorded frame's raw state, as the host would have.</summary>
    public void Restore(in InputFrame frame)
    {
        Unpack(frame.Keys, _keys);
        Unpack(frame.Buttons, _buttons);
        Unpack(frame.KeyPresses, _keysPressed);
        Unpack(frame.ButtonPresses, _buttonsPressed);
        _pointer = frame.Pointer;
        LeftStick = frame.Stick;
        Scroll = frame.Scroll;
        ScreenSize = frame.ScreenSize;
    }

    /// <summary>Sets what the last frame ended with (a replay's start).</summary>
    public void RestorePrevious(in InputFrame frame)
    {
        Unpack(frame.Keys, _keysPrev);
        Unpack(frame.Buttons, _buttonsPrev);
        _pointerPrev = frame.Pointer;
    }

    private static UInt128 Pack(bool[] bits)
    {
        var packed = UInt128.Zero;
        for (var i = 0; i < bits.Length; i++)
        {
            if (bits[i])
            {
                packed |= UInt128.One << i;
            }
        }

        return packed;
    }

    private static void Unpack(UInt128 packed, bool[] bits)
    {
        for (var i = 0; i < bits.Length; i++)
        {
            bits[i] = (packed & (UInt128.One << i)) != UInt128.Zero;
        }
    }

    internal void EndFrame()
    {
        Array.Copy(_keys, _keysPrev, KeyCount);
        Array.Copy(_buttons, _buttonsPrev, ButtonCount);
        DropPresses();
        _pointerPrev = _pointer;
        Scroll = 0f;
    }

    // ---- Reading (game side) ------------------------------------------------------------------

    public bool GetKey(Key key) => _keys[(int)key];

    /// <summary>The key went down in this frame (held now, or a latched press already up again).</summary>
    public bool GetKeyDown(Key key) => (_keys[(int)key] && !_keysPrev[(int)key]) || _keysPressed[(int)key];

    /// <summary>The key came up in this frame (after being held, or after a latched press).</summary>
    public bool GetKeyUp(Key key) => !_keys[(int)key] && (_keysPrev[(int)key] || _keysPressed[(int)key]);

    public bool GetMouseButton(int button) => (uint)button < ButtonCount && _buttons[button];

    public bool GetMouseButtonDown(int button)
        => (uint)button < ButtonCount && ((_buttons[button] && !_buttonsPrev[button]) || _buttonsPressed[button]);

    public bool GetMouseButtonUp(int button)
        => (uint)button < ButtonCount && !_buttons[button] && (_buttonsPrev[button] || _buttonsPressed[button]);

    /// <summary>The primary pointer as a touch: 1 while pressed and in the frame it is released.</summary>
    public int TouchCount => _buttons[0] || _buttonsPrev[0] || _buttonsPressed[0] ? 1 : 0;

    /// <summary>The primary touch; a press that began and ended within the frame is <see cref="TouchPhase.Began"/>.</summary>
    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        var delta = _pointer - _pointerPrev;
        var phase = !_buttonsPrev[0] || _buttonsPressed[0] ? TouchPhase.Began
            : !_buttons[0] ? TouchPhase.Ended
            : delta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(0, _pointer, phase == TouchPhase.Began ? Vector2.Zero : delta, phase);
    }

    /// <summary>Movement axes from W/A/S/D and the arrows, -1..1 each (+Y forward).</summary>
    public Vector2 KeyboardAxes
    {
        get
        {
            var x = (GetKey(Key.D) || GetKey(Key.Right) ? 1f : 0f) - (GetKey(Key.A) || GetKey(Key.Left) ? 1f : 0f);
            var y = (GetKey(Key.W) || GetKey(Key.Up) ? 1f : 0f) - (GetKey(Key.S) || GetKey(Key.Down) ? 1f : 0f);
            return new Vector2(x, y);
        }
    }
}
