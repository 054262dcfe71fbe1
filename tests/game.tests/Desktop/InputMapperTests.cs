/*
 * Checks from both ends that the key pairs from InputMapper.ReadKeys leave no gap, between the
 * window library's keys and the game's own.
 */
using SilentMission.Desktop;
using SilentMission.Platform.Input;
using RlKey = Raylib_cs.KeyboardKey;

namespace SilentMission.Game.Tests.Desktop;

public class InputMapperTests
{
    /// <summary>Keys the window library knows only on phones.</summary>
    private static readonly RlKey[] PhoneOnly = [RlKey.Null, RlKey.Back, RlKey.Menu, RlKey.VolumeUp, RlKey.VolumeDown];

    [Fact]
    public void Every_key_the_window_library_reports_reaches_the_game()
    {
        var read = InputMapper.ReadKeys().Select(k => k.Raylib).ToHashSet();
        // Walks the library's enum itself, so a key added by a newer version fails here until it
        // is mapped or listed as phone-only.
        var missing = Enum.GetValues<RlKey>().Where(k => !PhoneOnly.Contains(k) && !read.Contains(k)).ToList();
        Assert.True(missing.Count == 0, "not read: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_keyboard_key_of_the_game_is_fed_by_the_window_and_has_a_name_of_its_own()
    {
        var fed = InputMapper.ReadKeys().Select(k => k.Key).ToHashSet();
        // Relies on the order of the enum: a keyboard key declared after GamepadFaceDown would not
        // be checked.
        var keyboard = Enum.GetValues<Key>().Where(k => k != Key.None && k < Key.GamepadFaceDown).ToList();
        Assert.All(keyboard, k => Assert.Contains(k, fed));
        Assert.Equal(keyboard.Count, keyboard.Select(KeyBindings.DisplayName).Distinct().Count());
    }
}
