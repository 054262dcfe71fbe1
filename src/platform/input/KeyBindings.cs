using System.Text.Json;

namespace SilentMission.Platform.Input;

/// <summary>What a bound key does.</summary>
public enum KeyAction
{
    /// <summary>Held with the movement keys: walk instead of run.</summary>
    Walk,

    /// <summary>Held: run, however lightly the stick is pushed.</summary>
    Run,
    Attack,

    /// <summary>Presses the control the place offers (pick a lock, the binoculars).</summary>
    Interact,
    Pause,
}

/// <summary>
/// The player's keys for <see cref="KeyAction"/>s, kept in the "keys" object of <c>settings.json</c>
/// in the data folder (each action's name in lower case, each key by its name:
/// <c>{"keys": {"attack": "F"}}</c>). A missing file or entry gives the default; an entry that
/// names no key gives the default with one log line. Saving rewrites only the "keys" object and
/// keeps everything else in the file; it writes a temporary file first and then replaces the old one.
/// </summary>
public sealed class KeyBindings
{
    public const string FileName = "settings.json";
    public const string Section = "keys";

    private readonly Key[] _keys = new Key[Enum.GetValues<KeyAction>().Length];

    public KeyBindings() => ResetToDefaults();

    public static Key DefaultFor(KeyAction action) => action switch
    {
        KeyAction.Walk => Key.LeftControl,
        KeyAction.Run => Key.LeftShift,
        KeyAction.Attack => Key.F,
        KeyAction.Interact => Key.E,
        _ => Key.P,
    };

    /// <summary>Raised after any change of a key.</summary>
    public event Action? Changed;

    public Key this[KeyAction action] => _keys[(int)action];

    public static string NameOf(KeyAction action) => action.ToString().ToLowerInvariant();

    /// <summary>How a key is named on screen ("Ctrl", "Shift", "1", "Page Up", "Comma (,)").</summary>
    public static string DisplayName(Key key) => key switch
    {
        Key.LeftControl => "Ctrl",
        Key.LeftShift => "Shift",
        Key.LeftAlt => "Alt",
        Key.LeftSuper => "Super",
        Key.ContextMenu => "Menu key",
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        Key.Apostrophe => "Apostrophe (')",
        Key.Comma => "Comma (,)",
        Key.Minus => "Minus (-)",
        Key.Period => "Full stop (.)",
        Key.Slash => "Slash (/)",
        Key.Semicolon => "Semicolon (;)",
        Key.Equal => "Equals (=)",
        Key.LeftBracket => "Bracket ([)",
        Key.RightBracket => "Bracket (])",
        Key.Backslash => "Backslash (\\)",
        Key.Grave => "Backtick (`)",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.CapsLock => "Caps Lock",
        Key.ScrollLock => "Scroll Lock",
        Key.NumLock => "Num Lock",
        Key.PrintScreen => "Print Screen",
        Key.KeypadDecimal => "Num .",
        Key.KeypadDivide => "Num /",
        Key.KeypadMultiply => "Num *",
        Key.KeypadSubtract => "Num -",
        Key.KeypadAdd => "Num +",
        Key.KeypadEqual => "Num =",
        _ => key.ToString(),
    };

    /// <summary>
    /// Keys the game keeps for itself, which no action may take: Escape, Enter, Tab and the arrows
    /// (menus), F11 (window mode), the digits and Space (mini-games and dialogue), and the gamepad's
    /// buttons, whose roles are fixed.
    /// </summary>
    public static bool IsReserved(Key key) => key switch
    {
        Key.None or Key.Escape or Key.Enter or Key.Tab or Key.Up or Key.Down or Key.Left or Key.Right or Key.F11 or Key.Space => true,
        >= Key.Alpha0 and <= Key.Alpha9 => true,
        >= Key.GamepadFaceDown => true,
        _ => false,
    };

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/>; an action that had it before gets
    /// its old key. A reserved key (<see cref="IsReserved"/>) changes nothing.
    /// </summary>
    public void Set(KeyAction action, Key key)
    {
        if (IsReserved(key))
        {
            return;
        }

        var old = _keys[(int)action];
        for (var i = 0; i < _keys.Length; i++)
        {
            if (i != (int)action && _keys[i] == key)
            {
                _keys[i] = old;
            }
        }

        _keys[(int)action] = key;
        Changed?.Invoke();
    }

    public void ResetToDefaults()
    {
        foreach (var action in Enum.GetValues<KeyAction>())
        {
            _keys[(int)action] = DefaultFor(action);
        }

        Changed?.Invoke();
    }

    /// <summary>Reads the keys of <paramref name="dataDirectory"/>'s settings file (null: the defaults).</summary>
    public static KeyBindings Load(string? dataDirectory, Action<string> log)
    {
        if (dataDirectory is null || SettingsFile.ReadRoot(Path.Combine(dataDirectory, FileName), log, "the default keys") is not { } document)
        {
            return new KeyBindings();
        }

        using (document)
        {
            return From(document.RootElement, log);
        }
    }

    /// <summary>Reads the keys from the settings file already read at start (no file: the defaults).</summary>
    public static KeyBindings Load(Services.SettingsDocument file, Action<string> log)
        => file.Root is { } root ? From(root, log) : new KeyBindings();

    private static KeyBindings From(JsonElement root, Action<string> log)
    {
        var bindings = new KeyBindings();

        // A name given twice counts as the settings reader counts it: the last one.
        if (SettingsFile.Last(root, Section) is not { ValueKind: JsonValueKind.Object } keys)
        {
            return bindings;
        }

        foreach (var action in Enum.GetValues<KeyAction>())
        {
            if (SettingsFile.Last(keys, NameOf(action)) is not { } value)
            {
                continue;
            }

            var name = value.ValueKind == JsonValueKind.String ? SettingsFile.ReadString(value) : "";
            if (!Enum.TryParse<Key>(name, ignoreCase: true, out var key) || key == Key.None || !Enum.IsDefined(key) || int.TryParse(name, out _))
            {
                log($"Settings: the {NameOf(action)} key is not a key name; using {DefaultFor(action)}");
            }
            else if (IsReserved(key))
            {
                log($"Settings: the {NameOf(action)} key {key} is kept for the menus, the window or the mini-games; using {DefaultFor(action)}");
            }
            else
            {
                bindings._keys[(int)action] = key;
            }
        }

        return bindings;
    }

    /// <summary>Writes the keys into the settings file of <paramref name="dataDirectory"/>; false (with a log line) when it cannot.</summary>
    public bool Save(string? dataDirectory, Action<string> log)
        => SettingsFile.Rewrite(dataDirectory, [Section], "the keys", log, writer =>
        {
            writer.WriteStartObject(Section);
            foreach (var action in Enum.GetValues<KeyAction>())
            {
                writer.WriteString(NameOf(action), this[action].ToString());
            }

            writer.WriteEndObject();
        });
}
