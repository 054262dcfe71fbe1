/*
 * Polls raylib once per frame and translates what it reports into the game's own keys, buttons and
 * stick through one table, Keys. Feed is the main path: it takes the pending mouse presses, stops
 * early without focus, then writes held keys, queued key presses, the mouse and gamepad 0. The
 * class stores no changing state; pending presses wait in ButtonPresses and raylib's key queue,
 * and reading them removes them. So Feed and Forget compete for the same presses, and whichever
 * runs first gets them.
 */
using System.Numerics;
using SilentMission.Platform.Input;
using static Raylib_cs.Raylib;
using RlKey = Raylib_cs.KeyboardKey;

namespace SilentMission.Desktop;

/// <summary>
/// Writes the window's keyboard, mouse and gamepad into the run's input before each frame: what is
/// held now, and the keys (the window library's queue of presses) and mouse buttons
/// (<see cref="ButtonPresses"/>) that went down since the last frame, even if already up again.
/// </summary>
internal static class InputMapper
{
    /// <summary>
    /// Compared with the length of the whole stick vector, not with each axis on its own.
    /// </summary>
    private const float StickDeadZone = 0.15f;

    /// <summary>
    /// Each row joins one or two physical keys into one game key; Null in the third place means
    /// there is no second key. A raylib key appears in one row only, which lets the press lookup in
    /// Feed stop at its first match. Gamepad keys are not listed here, as Feed sets them directly.
    /// </summary>
    private static readonly (Key Key, RlKey Raylib, RlKey Alternative)[] Keys =
    [
        (Key.W, RlKey.W, RlKey.Null), (Key.A, RlKey.A, RlKey.Null), (Key.S, RlKey.S, RlKey.Null), (Key.D, RlKey.D, RlKey.Null),
        (Key.E, RlKey.E, RlKey.Null), (Key.F, RlKey.F, RlKey.Null), (Key.Q, RlKey.Q, RlKey.Null), (Key.R, RlKey.R, RlKey.Null),
        (Key.M, RlKey.M, RlKey.Null), (Key.N, RlKey.N, RlKey.Null), (Key.P, RlKey.P, RlKey.Null),
        (Key.Up, RlKey.Up, RlKey.Null), (Key.Down, RlKey.Down, RlKey.Null), (Key.Left, RlKey.Left, RlKey.Null), (Key.Right, RlKey.Right, RlKey.Null),
        (Key.Space, RlKey.Space, RlKey.Null), (Key.Enter, RlKey.Enter, RlKey.KpEnter), (Key.Escape, RlKey.Escape, RlKey.Null),
        (Key.Tab, RlKey.Tab, RlKey.Null), (Key.LeftShift, RlKey.LeftShift, RlKey.RightShift),
        (Key.LeftControl, RlKey.LeftControl, RlKey.RightControl), (Key.Backspace, RlKey.Backspace, RlKey.Null),
        (Key.Alpha0, RlKey.Zero, RlKey.Kp0), (Key.Alpha1, RlKey.One, RlKey.Kp1), (Key.Alpha2, RlKey.Two, RlKey.Kp2),
        (Key.Alpha3, RlKey.Three, RlKey.Kp3), (Key.Alpha4, RlKey.Four, RlKey.Kp4), (Key.Alpha5, RlKey.Five, RlKey.Kp5),
        (Key.Alpha6, RlKey.Six, RlKey.Kp6), (Key.Alpha7, RlKey.Seven, RlKey.Kp7), (Key.Alpha8, RlKey.Eight, RlKey.Kp8),
        (Key.Alpha9, RlKey.Nine, RlKey.Kp9), (Key.F11, RlKey.F11, RlKey.Null),
        (Key.B, RlKey.B, RlKey.Null), (Key.C, RlKey.C, RlKey.Null), (Key.G, RlKey.G, RlKey.Null), (Key.H, RlKey.H, RlKey.Null),
        (Key.I, RlKey.I, RlKey.Null), (Key.J, RlKey.J, RlKey.Null), (Key.K, RlKey.K, RlKey.Null), (Key.L, RlKey.L, RlKey.Null),
        (Key.O, RlKey.O, RlKey.Null), (Key.T, RlKey.T, RlKey.Null), (Key.U, RlKey.U, RlKey.Null), (Key.V, RlKey.V, RlKey.Null),
        (Key.X, RlKey.X, RlKey.Null), (Key.Y, RlKey.Y, RlKey.Null), (Key.Z, RlKey.Z, RlKey.Null),
        (Key.F1, RlKey.F1, RlKey.Null), (Key.F2, RlKey.F2, RlKey.Null), (Key.F3, RlKey.F3, RlKey.Null), (Key.F4, RlKey.F4, RlKey.Null),
        (Key.F5, RlKey.F5, RlKey.Null), (Key.F6, RlKey.F6, RlKey.Null), (Key.F7, RlKey.F7, RlKey.Null), (Key.F8, RlKey.F8, RlKey.Null),
        (Key.F9, RlKey.F9, RlKey.Null), (Key.F10, RlKey.F10, RlKey.Null), (Key.F12, RlKey.F12, RlKey.Null),
        (Key.Apostrophe, RlKey.Apostrophe, RlKey.Null), (Key.Comma, RlKey.Comma, RlKey.Null), (Key.Minus, RlKey.Minus, RlKey.Null),
        (Key.Period, RlKey.Period, RlKey.Null), (Key.Slash, RlKey.Slash, RlKey.Null), (Key.Semicolon, RlKey.Semicolon, RlKey.Null),
        (Key.Equal, RlKey.Equal, RlKey.Null), (Key.LeftBracket, RlKey.LeftBracket, RlKey.Null), (Key.Backslash, RlKey.Backslash, RlKey.Null),
        (Key.RightBracket, RlKey.RightBracket, RlKey.Null), (Key.Grave, RlKey.Grave, RlKey.Null),
        (Key.Insert, RlKey.Insert, RlKey.Null), (Key.Delete, RlKey.Delete, RlKey.Null), (Key.Home, RlKey.Home, RlKey.Null),
        (Key.End, RlKey.End, RlKey.Null), (Key.PageUp, RlKey.PageUp, RlKey.Null), (Key.PageDown, RlKey.PageDown, RlKey.Null),
        (Key.CapsLock, RlKey.CapsLock, RlKey.Null), (Key.ScrollLock, RlKey.ScrollLock, RlKey.Null), (Key.NumLock, RlKey.NumLock, RlKey.Null),
        (Key.PrintScreen, RlKey.PrintScreen, RlKey.Null), (Key.Pause, RlKey.Pause, RlKey.Null),
        (Key.LeftAlt, RlKey.LeftAlt, RlKey.RightAlt), (Key.LeftSuper, RlKey.LeftSuper, RlKey.RightSuper), (Key.ContextMenu, RlKey.KeyboardMenu, RlKey.Null),
        (Key.KeypadDecimal, RlKey.KpDecimal, RlKey.Null), (Key.KeypadDivide, RlKey.KpDivide, RlKey.Null), (Key.KeypadMultiply, RlKey.KpMultiply, RlKey.Null),
        (Key.KeypadSubtract, RlKey.KpSubtract, RlKey.Null), (Key.KeypadAdd, RlKey.KpAdd, RlKey.Null), (Key.KeypadEqual, RlKey.KpEqual, RlKey.Null),
    ];

    /// <summary>Drops the presses noted so far: they were meant for something else (the replay bar, a window without focus).</summary>
    public static void Forget()
    {
        ButtonPresses.Take();
        // Each call removes one press and returns 0 once the queue is empty, so the loop needs no
        // body.
        while (GetKeyPressed() != 0)
        {
        }
    }

    /// <summary>Every window-library key the mapper reads, each with the game key it becomes.</summary>
    internal static IEnumerable<(RlKey Raylib, Key Key)> ReadKeys()
    {
        foreach (var (key, main, alternative) in Keys)
        {
            yield return (main, key);
            // A row with two keys yields two pairs: Enter gives (Enter, Enter) and then (KpEnter,
            // Enter). Null is skipped, as it names no key.
            if (alternative != RlKey.Null)
            {
                yield return (alternative, key);
            }
        }
    }

    /// <summary>F11, or Enter (either) with Alt held: the window mode's keys went down this frame.</summary>
    public static bool WindowModeKeyPressed()
        => IsKeyPressed(RlKey.F11) || ((IsKeyDown(RlKey.LeftAlt) || IsKeyDown(RlKey.RightAlt)) && (IsKeyPressed(RlKey.Enter) || IsKeyPressed(RlKey.KpEnter)));

    /// <summary>Reads the devices into <paramref name="input"/>. Nothing is held while the window has no focus.</summary>
    public static void Feed(InputState input, int width, int height)
    {
        input.ScreenSize = new Vector2(width, height);
        // Taken before the focus test, so clicks noted without focus cannot surface in a later,
        // focused frame.
        var buttonPresses = ButtonPresses.Take();
        if (!IsWindowFocused())
        {
            // Empties the key queue as well, and the return below skips every device read, the
            // gamepad's included.
            Forget();
            input.ReleaseAll();
            return;
        }

        // Alt+Enter switches the window mode: its Enter presses no button.
        var alt = IsKeyDown(RlKey.LeftAlt) || IsKeyDown(RlKey.RightAlt);
        foreach (var (key, main, alternative) in Keys)
        {
            // Written for every row each frame, so a key that is up is set to false. Either key of
            // a pair holds the game key: RightShift alone holds LeftShift. The Alt test looks at
            // the game key, so it covers the keypad's Enter too.
            input.SetKey(key, (key != Key.Enter || !alt) && (IsKeyDown(main) || (alternative != RlKey.Null && IsKeyDown(alternative))));
        }

        // A key that went down and up between two frames is missed by IsKeyDown but is still in
        // this queue. The loop ends on Null, so inside it pressed is a real key and cannot match a
        // row's empty alternative.
        for (var pressed = (RlKey)GetKeyPressed(); pressed != RlKey.Null; pressed = (RlKey)GetKeyPressed())
        {
            foreach (var (key, main, alternative) in Keys)
            {
                // With Alt held, an Enter press matches no row and is dropped, though it has left
                // the queue.
                if ((pressed == main || pressed == alternative) && (key != Key.Enter || !alt))
                {
                    input.PressKey(key);
                    break;
                }
            }
        }

        input.SetPointer(GetMousePosition());
        input.SetButton(0, IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        input.SetButton(1, IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        input.SetButton(2, IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        for (var button = 0; button < 3; button++)
        {
            // Bit n stands for the button index used above: a mask of 5 (binary 101) presses 0,
            // left, and 2, middle.
            if ((buttonPresses & (1 << button)) != 0)
            {
                input.PressButton(button);
            }
        }
        input.Scroll = GetMouseWheelMove();

        // Stays zero when no gamepad is present, so unplugging one centres the stick.
        var stick = Vector2.Zero;
        if (IsGamepadAvailable(0))
        {
            // Gamepad Y grows downwards; the game's stick has +Y forward.
            stick = new Vector2(
                GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX),
                -GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY));
            // (0.1, 0.1) has length 0.14 and becomes zero; (0.1, 0.12) has length 0.16 and passes
            // unchanged, without rescaling.
            if (stick.Length() < StickDeadZone)
            {
                stick = Vector2.Zero;
            }
            else if (stick.Length() > 1f)
            {
                // Keeps the direction but caps the length at 1: a corner reading of (1, 1) becomes
                // about (0.71, 0.71).
                stick = Vector2.Normalize(stick);
            }
        }

        input.LeftStick = stick;
        // Without a gamepad every key below is set to false, so none stays held after a
        // disconnect.
        var pad = IsGamepadAvailable(0);
        input.SetKey(Key.GamepadFaceDown, pad && IsGamepadButtonDown(0, Raylib_cs.GamepadButton.RightFaceDown));
        input.SetKey(Key.GamepadFaceRight, pad && IsGamepadButtonDown(0, Raylib_cs.GamepadButton.RightFaceRight));
        // In raylib's naming the left face is the directional pad and the right face is the group
        // of action buttons.
        input.SetKey(Key.GamepadUp, pad && IsGamepadButtonDown(0, Raylib_cs.GamepadButton.LeftFaceUp));
        input.SetKey(Key.GamepadDown, pad && IsGamepadButtonDown(0, Raylib_cs.GamepadButton.LeftFaceDown));
        input.SetKey(Key.GamepadLeft, pad && IsGamepadButtonDown(0, Raylib_cs.GamepadButton.LeftFaceLeft));
        input.SetKey(Key.GamepadRight, pad && IsGamepadButtonDown(0, Raylib_cs.GamepadButton.LeftFaceRight));
        input.SetKey(Key.GamepadStart, pad && IsGamepadButtonDown(0, Raylib_cs.GamepadButton.MiddleRight));
        input.SetKey(Key.GamepadFaceLeft, pad && IsGamepadButtonDown(0, Raylib_cs.GamepadButton.RightFaceLeft));
    }
}
