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
        var bindings = new KeyBindings();
        if (dataDirectory is null || ReadRoot(Path.Combine(dataDirectory, FileName), log, out _) is not { } document)
        {
            return bindings;
        }

        using (document)
        {
            // A name given twice counts as the settings reader counts it: the last one.
            if (Last(document.RootElement, Section) is not { ValueKind: JsonValueKind.Object } keys)
            {
                return bindings;
            }

            foreach (var action in Enum.GetValues<KeyAction>())
            {
                if (Last(keys, NameOf(action)) is not { } value)
                {
                    continue;
                }

                var name = value.ValueKind == JsonValueKind.String ? ReadString(value) : "";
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
        }

        return bindings;
    }

    /// <summary>Writes the keys into the settings file of <paramref name="dataDirectory"/>; false (with a log line) when it cannot.</summary>
    public bool Save(string? dataDirectory, Action<string> log)
    {
        if (dataDirectory is null)
        {
            return false;
        }

        var path = Path.Combine(dataDirectory, FileName);
        using var document = ReadRoot(path, log, out var missing);
        if (document is null && !missing)
        {
            // The file is there but unreadable, or not a plain file: leave it for the player to mend rather than lose it.
            log($"Settings: the keys were not saved, as {FileName} could not be read");
            return false;
        }

        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(dataDirectory);

            // Made afresh; a link or a folder under the temporary name is left alone, and the file
            // goes through a name of its own.
            temp = Storage.SafeFiles.TempNameBeside(temp, out var note);
            if (note is not null)
            {
                log($"Settings: {note}");
            }

            using (var stream = Storage.SafeFiles.CreateNew(temp))
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                if (document is not null)
                {
                    // Everything else in the file stays as it stands, names given twice included.
                    foreach (var property in document.RootElement.EnumerateObject())
                    {
                        if (property.Name != Section)
                        {
                            property.WriteTo(writer);
                        }
                    }
                }

                writer.WriteStartObject(Section);
                foreach (var action in Enum.GetValues<KeyAction>())
                {
                    writer.WriteString(NameOf(action), this[action].ToString());
                }

                writer.WriteEndObject();
                writer.WriteEndObject();
            }

            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            log($"Settings: the keys could not be saved ({Log.LogText.Printable(ex.Message)})");
            return false;
        }
    }

    /// <summary>The settings file as a JSON object, or null (missing: <paramref name="missing"/>; otherwise said in the log).</summary>
    private static JsonDocument? ReadRoot(string path, Action<string> log, out bool missing)
    {
        var text = Services.GameSettings.ReadText(path, out var refusal);
        missing = text is null && refusal is null;
        if (text is null)
        {
            // The settings reader has already said why it left the file alone.
            return null;
        }

        try
        {
            var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind == JsonValueKind.Object)
            {
                return document;
            }

            document.Dispose();
            log($"Settings: {FileName} is not a JSON object; using the default keys");
            return null;
        }
        catch (JsonException ex)
        {
            log($"Settings: {FileName} could not be read for the keys ({Log.LogText.Printable(ex.Message)}); using the default keys");
            return null;
        }
    }

    private static JsonElement? Last(JsonElement element, string name)
    {
        JsonElement? found = null;
        foreach (var property in element.EnumerateObject())
        {
            if (property.NameEquals(name))
            {
                found = property.Value;
            }
        }

        return found;
    }

    // A lone surrogate escape cannot be read back as text: it names no key.
    private static string ReadString(JsonElement value)
    {
        try
        {
            return value.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            return "";
        }
    }
}
