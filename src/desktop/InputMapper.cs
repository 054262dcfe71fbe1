/*
 * Polls raylib for the current state of the devices and writes it into the run's InputState. Feed
 * sets the screen size, then either releases everything because the window lacks focus, or goes
 * through the keyboard table, the mouse and gamepad 0. It keeps no state of its own between calls:
 * each call writes what is down at that moment, released keys included.
 */
using System.Numerics;
using SilentMission.Platform.Input;
using static Raylib_cs.Raylib;
using RlKey = Raylib_cs.KeyboardKey;

namespace SilentMission.Desktop;

/// <summary>Writes the window's keyboard, mouse and gamepad into the run's input before each frame.</summary>
internal static class InputMapper
{
    /// <summary>
    /// Compared with the length of the stick vector, not with each axis: (0.1, 0.1) has length 0.14
    /// and counts as rest.
    /// </summary>
    private const float StickDeadZone = 0.15f;

    /// <summary>
    /// Each row ties a game key to one or two keyboard keys; Null in the last place means there is
    /// no second one. A keyboard key without a row never reaches the game.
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
    ];

    /// <summary>Reads the devices into <paramref name="input"/>. Nothing is held while the window has no focus.</summary>
    public static void Feed(InputState input, int width, int height)
    {
        input.ScreenSize = new Vector2(width, height);
        if (!IsWindowFocused())
        {
            // Polling stops here, so without the release a key held while focus was lost would
            // stay down.
            input.ReleaseAll();
            return;
        }

        foreach (var (key, main, alternative) in Keys)
        {
            // Both keys go into one call, since a second SetKey for the alternative would
            // overwrite the first one's answer.
            input.SetKey(key, IsKeyDown(main) || (alternative != RlKey.Null && IsKeyDown(alternative)));
        }

        input.SetPointer(GetMousePosition());
        input.SetButton(0, IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        input.SetButton(1, IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        input.SetButton(2, IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        input.Scroll = GetMouseWheelMove();

        // Starting from zero brings the stick back to rest when the gamepad is unplugged.
        var stick = Vector2.Zero;
        if (IsGamepadAvailable(0))
        {
            // Gamepad Y grows downwards; the game's stick has +Y forward.
            stick = new Vector2(
                GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX),
                -GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY));
            if (stick.Length() < StickDeadZone)
            {
                stick = Vector2.Zero;
            }
            else if (stick.Length() > 1f)
            {
                // Caps diagonals at full tilt: (1, 1) has length 1.41 and becomes about (0.71,
                // 0.71). Lengths between the dead zone and 1 pass unscaled.
                stick = Vector2.Normalize(stick);
            }
        }

        input.LeftStick = stick;
        // Without a gamepad the calls below still run and pass false, so a button held while it is
        // unplugged is released.
        var pad = IsGamepadAvailable(0);
        input.SetKey(Key.GamepadFaceDown, pad && IsGamepadButtonDown(0, Raylib_cs.GamepadButton.RightFaceDown));
        input.SetKey(Key.GamepadFaceRight, pad && IsGamepadButtonDown(0, Raylib_cs.GamepadButton.RightFaceRight));
        input.SetKey(Key.GamepadUp, pad && IsGamepadButtonDown(0, Raylib_cs.GamepadButton.LeftFaceUp));
        input.SetKey(Key.GamepadDown, pad && IsGamepadButtonDown(0, Raylib_cs.GamepadButton.LeftFaceDown));
        input.SetKey(Key.GamepadLeft, pad && IsGamepadButtonDown(0, Raylib_cs.GamepadButton.LeftFaceLeft));
        input.SetKey(Key.GamepadRight, pad && IsGamepadButtonDown(0, Raylib_cs.GamepadButton.LeftFaceRight));
        input.SetKey(Key.GamepadStart, pad && IsGamepadButtonDown(0, Raylib_cs.GamepadButton.MiddleRight));
        input.SetKey(Key.GamepadFaceLeft, pad && IsGamepadButtonDown(0, Raylib_cs.GamepadButton.RightFaceLeft));
    }
}
