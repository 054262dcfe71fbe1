/*
 * Checks the player's assist settings from the file to their effect in play. The first tests write
 * settings.json in a temporary folder, load it through AssistSettings and compare values, log
 * lines and the file's text, with KeyBindings and GameSettings reading the same file. The later
 * ones set assists directly on a runtime's input and read the resulting push from a Joystick after
 * a frame, or ask UiSystem for a canvas size. The log list gathers what the readers and writers
 * report, so an empty list means that they had no complaint.
 */
using System.Numerics;
using System.Text.Json;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Services;
using SilentMission.Platform.Ui;

namespace SilentMission.Platform.Tests.Input;

public sealed class AssistSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives each case its own
    /// folder and cases cannot see each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sm-assists-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public AssistSettingsTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string SettingsFile => Path.Combine(_dir, "settings.json");

    [Fact]
    public void Saved_assists_load_again_and_the_keys_and_links_beside_them_are_kept()
    {
        // The link and the key belong to other readers; saving the assists has to merge into this
        // text instead of replacing it.
        File.WriteAllText(SettingsFile, """{"rateUsUrl": "https://example.org/rate", "keys": {"attack": "Q"}}""");
        var assists = AssistSettings.Load(_dir, _log.Add);
        // The values differ from the defaults that the bad-value cases name (Story against normal,
        // 150 against 100, 0.3 against 0.15), since a setting left at its default would load equal
        // even if it had never been written.
        assists.Difficulty = Difficulty.Story;
        assists.SlowGame = true;
        assists.InterfaceScale = 150;
        assists.DeadZone = 0.3f;
        assists.RunThreshold = 0.8f;
        assists.DragSpeed = 2f;
        assists.WalkToggle = true;
        assists.ColourSafe = true;
        assists.Captions = CaptionMode.Off;
        assists.HighContrast = true;
        assists.ReduceMotion = true;
        Assert.True(assists.Save(_dir, _log.Add));

        var again = AssistSettings.Load(_dir, _log.Add);
        Assert.Equal(assists.ToEntries(), again.ToEntries());
        Assert.Equal(Key.Q, KeyBindings.Load(_dir, _log.Add)[KeyAction.Attack]);
        Assert.Equal("https://example.org/rate", GameSettings.Load(_dir, null, _log.Add).RateUsUrl);
        // Reading the raw JSON pins the names and spellings in the file; the round trip above
        // would still pass if saving and loading changed them together.
        using var json = JsonDocument.Parse(File.ReadAllText(SettingsFile));
        Assert.Equal("story", json.RootElement.GetProperty("difficulty").GetString());
        Assert.Equal("colourSafe", json.RootElement.GetProperty("colourPalette").GetString());
        Assert.Equal("off", json.RootElement.GetProperty("captions").GetString());
        Assert.True(json.RootElement.GetProperty("highContrast").GetBoolean());
        Assert.True(json.RootElement.GetProperty("reduceMotion").GetBoolean());
        Assert.Empty(_log);
    }

    // A value that is not one of the setting's: one line, the default, and the other settings read.
    [Theory]
    [InlineData("difficulty", "\"impossible\"", "Settings: \"difficulty\" holds \"impossible\", not \"story\", \"normal\" or \"hard\"; using normal")]
    [InlineData("difficulty", "2", "Settings: \"difficulty\" holds 2, not \"story\", \"normal\" or \"hard\"; using normal")]
    [InlineData("interfaceScale", "300", "Settings: \"interfaceScale\" holds 300, not 100, 125 or 150; using 100")]
    [InlineData("stickDeadZone", "\"NaN\"", "Settings: \"stickDeadZone\" holds \"NaN\", not a number from 0.05 to 0.5; using 0.15")]
    [InlineData("walkToggle", "\"yes\"", "Settings: \"walkToggle\" holds \"yes\", not true or false; using false")]
    [InlineData("gameSpeed", "{}", "Settings: \"gameSpeed\" holds {}, not \"normal\" or \"slow\"; using normal")]
    [InlineData("colourPalette", "\"protan\"", "Settings: \"colourPalette\" holds \"protan\", not \"standard\" or \"colourSafe\"; using standard")]
    [InlineData("captions", "true", "Settings: \"captions\" holds true, not \"auto\", \"on\" or \"off\"; using auto")]
    [InlineData("highContrast", "1", "Settings: \"highContrast\" holds 1, not true or false; using false")]
    [InlineData("reduceMotion", "\"on\"", "Settings: \"reduceMotion\" holds \"on\", not true or false; using false")]
    public void A_bad_value_gives_the_default_with_one_log_line(string name, string value, string line)
    {
        // With two dollar signs only double braces are filled in, and the value goes in as raw
        // JSON: "difficulty" and 2 give {"difficulty": 2, "runToggle": true}. The second, valid
        // setting shows that reading goes on past the bad one.
        File.WriteAllText(SettingsFile, $$"""{"{{name}}": {{value}}, "runToggle": true}""");
        var assists = AssistSettings.Load(_dir, _log.Add);
        // Compares the whole list, so a second line fails the test as surely as a wrong one.
        Assert.Equal([line], _log);
        Assert.Equal(new AssistSettings().ToEntries().First(e => e.Key == name), assists.ToEntries().First(e => e.Key == name));
        Assert.True(assists.RunToggle);

        // The links' reader leaves the assists to their own reader.
        _log.Clear();
        GameSettings.Load(_dir, null, _log.Add);
        Assert.Empty(_log);
    }

    // Captions: on, off, or (by default) on exactly where the host has no sound device.
    [Theory]
    [InlineData(CaptionMode.Auto, true, false)]
    [InlineData(CaptionMode.Auto, false, true)]
    [InlineData(CaptionMode.On, true, true)]
    [InlineData(CaptionMode.Off, false, false)]
    public void Captions_show_when_asked_for_or_where_there_is_no_sound(CaptionMode mode, bool soundDevice, bool shown)
        => Assert.Equal(shown, new AssistSettings { Captions = mode }.CaptionsShown(soundDevice));

    [Fact]
    public void A_settings_file_that_cannot_be_read_gives_the_defaults_and_is_left_alone_when_saving()
    {
        File.WriteAllText(SettingsFile, "{ not json");
        var assists = AssistSettings.Load(_dir, _log.Add);
        Assert.Equal(new AssistSettings().ToEntries(), assists.ToEntries());
        // A changed setting gives Save something to write, yet it must return false and keep the
        // unreadable text as it stands.
        assists.Difficulty = Difficulty.Hard;
        Assert.False(assists.Save(_dir, _log.Add));
        Assert.Equal("{ not json", File.ReadAllText(SettingsFile));
    }

    [Fact]
    public void Toggled_walk_and_run_keys_switch_on_with_one_press_and_off_with_the_next()
    {
        using var runtime = new GameRuntime(new GameRuntimeOptions { Strict = true });
        runtime.Input.Assists.WalkToggle = true;
        runtime.Input.Assists.RunToggle = true;
        var stick = new GameObject(runtime, "Stick").AddBehaviour<Joystick>();
        // The frame with the key up is as needed as the one with it down: without it a second
        // press of the same key would look like one long hold and switch nothing.
        void Press(Key key)
        {
            runtime.Input.SetKey(key, true);
            runtime.Frame(1f / 60f);
            runtime.Input.SetKey(key, false);
            runtime.Frame(1f / 60f);
        }

        // W stays down through the next presses, so a changed push can come only from the walk and
        // run toggles.
        runtime.Input.SetKey(Key.W, true);
        runtime.Frame(1f / 60f);
        Assert.Equal(1f, stick.Value.Y, 3);
        Press(Key.LeftControl);
        Assert.Equal(Joystick.WalkPush, stick.Value.Y, 3);
        Press(Key.LeftShift);
        Assert.Equal(1f, stick.Value.Y, 3);
        // Changing from W to A must not reset running. The push now lies along the other axis, so
        // its length is measured from here on.
        runtime.Input.SetKey(Key.W, false);
        runtime.Input.SetKey(Key.A, true);
        runtime.Frame(1f / 60f);
        Assert.Equal(1f, stick.Value.Length(), 3);
        // Shift turns running off, then Ctrl gives walking. As Ctrl flips the toggle, walking must
        // have been off by then, although the first Ctrl press had switched it on: running clears
        // walking and does not merely cover it.
        Press(Key.LeftShift);
        Press(Key.LeftControl);
        Assert.Equal(Joystick.WalkPush, stick.Value.Length(), 3);
        Press(Key.LeftControl);
        Assert.Equal(1f, stick.Value.Length(), 3);
    }

    [Theory]
    [InlineData(0.1f, 0.2f, true)]
    [InlineData(0.3f, 0.2f, false)]
    public void The_sticks_dead_zone_is_the_players(float zone, float push, bool moves)
    {
        using var runtime = new GameRuntime(new GameRuntimeOptions { Strict = true });
        runtime.Input.Assists.DeadZone = zone;
        var stick = new GameObject(runtime, "Stick").AddBehaviour<Joystick>();
        // A push of 0.2 also clears the default zone of 0.15, so the case with a zone of 0.3 is
        // the one that fails if the player's setting is ignored.
        runtime.Input.LeftStick = new Vector2(0f, push);
        runtime.Frame(1f / 60f);
        Assert.Equal(moves, stick.Value.Y > 0f);
    }

    // At 150 % the canvas is 720 units high wherever the window is 16:9 or wider, and never narrower
    // than 1280 units; at 100 % nothing changes.
    [Theory]
    [InlineData(1920, 1080, 100, 1920, 1080)]
    [InlineData(1280, 720, 150, 1280, 720)]
    [InlineData(1920, 1080, 150, 1280, 720)]
    [InlineData(2560, 1080, 150, 1706.67f, 720)]
    [InlineData(1920, 1080, 125, 1536, 864)]
    [InlineData(1024, 768, 150, 1280, 960)]
    [InlineData(1024, 768, 100, 1440, 1080)]
    public void The_interface_scale_makes_the_canvas_that_much_smaller(int width, int height, int percent, float canvasWidth, float canvasHeight)
    {
        // For 1024 by 768 at 100 % a height of 1080 gives a width of 1440. At 150 % a height of
        // 720 would give only 960, so the width is held at 1280 and the height grows to 960 to
        // keep the 4:3 shape.
        var size = UiSystem.CanvasSizeFor(new Vector2(width, height), percent);
        // Compared to one decimal place, because widths such as 1706.67 are rounded in the table.
        Assert.Equal(canvasWidth, size.X, 1);
        Assert.Equal(canvasHeight, size.Y, 1);
    }
}
