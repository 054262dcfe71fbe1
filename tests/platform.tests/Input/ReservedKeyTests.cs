/*
 * Checks that reserved keys cannot be bound, either through settings.json or through
 * KeyBindings.Set. The two ways differ in what they report: loading logs one line and uses the
 * default, while Set leaves the binding as it was.
 */
using SilentMission.Platform.Input;

namespace SilentMission.Platform.Tests.Input;

public sealed class ReservedKeyTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sm-reserved-").FullName;
    private readonly List<string> _log = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("Space", false)]
    [InlineData("Escape", false)]
    [InlineData("Up", false)]
    [InlineData("F11", false)]
    [InlineData("Alpha4", false)]
    [InlineData("F4", true)]
    [InlineData("KeypadMultiply", true)]
    [InlineData("Semicolon", true)]
    public void A_settings_file_may_bind_any_key_but_a_reserved_one_which_gives_the_default_with_one_line(string name, bool kept)
    {
        File.WriteAllText(Path.Combine(_dir, KeyBindings.FileName), "{\"keys\": {\"attack\": \"" + name + "\"}}");
        var keys = KeyBindings.Load(_dir, _log.Add);
        // The names are those of the Key enum, so a permitted one parses to the key expected; a
        // reserved one gives F.
        Assert.Equal(kept ? Enum.Parse<Key>(name) : Key.F, keys[KeyAction.Attack]);
        Assert.Equal(kept ? 0 : 1, _log.Count);
    }

    [Fact]
    public void Setting_a_reserved_key_changes_nothing()
    {
        var keys = new KeyBindings();
        // Neither call may throw or move Pause from P.
        keys.Set(KeyAction.Pause, Key.Space);
        keys.Set(KeyAction.Pause, Key.Alpha1);
        Assert.Equal(Key.P, keys[KeyAction.Pause]);
    }
}
