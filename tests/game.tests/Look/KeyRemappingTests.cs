/*
 * Checks how the attack key is rebound through the main menu's settings panel, using simulated
 * clicks and key presses. Waiting brings a run to the point where the button listens, Press feeds
 * it one key and returns the label seen while that key is down, and the tests compare the label
 * with the binding held by the input. The run and the later reload of the bindings share one
 * temporary directory, which Dispose deletes after the test.
 */
using SilentMission.Game.Scenes;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Tests.Look;

/// <summary>The settings panel's key buttons take any key of the keyboard but the ones the game keeps, and say so at once.</summary>
public sealed class KeyRemappingTests : IDisposable
{
    private const string Refused = "That key can't be used";
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the cases do not see the
    /// bindings that another has saved.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("sm-remap-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Checks its own precondition: unless the label asks for a key, a later press would prove
    /// nothing about rebinding. The caller owns the returned run and disposes it.
    /// </summary>
    private TestRun Waiting()
    {
        var run = new TestRun(_dir);
        run.Scene(MainMenuScene.BuildIndex, MainMenuScene.Build);
        run.Click("Settings");
        run.Frame();
        run.Click("BindAttack");
        run.Frame();
        Assert.Equal("Press a key", Label(run));
        return run;
    }

    private static string Label(TestRun run) => run.Object("AttackKey").GetBehaviour<Button>()!.Label!.text;

    /// <summary>Presses a key down for one frame (the label is read in that frame), then lets it go.</summary>
    private static string Press(TestRun run, Key key)
    {
        run.Runtime.Input.SetKey(key, true);
        run.Frame();
        var shown = Label(run);
        run.Runtime.Input.SetKey(key, false);
        run.Frame();
        return shown;
    }

    [Theory]
    [InlineData("G", "G")]
    [InlineData("Z", "Z")]
    [InlineData("F5", "F5")]
    [InlineData("F12", "F12")]
    [InlineData("Semicolon", "Semicolon (;)")]
    [InlineData("Comma", "Comma (,)")]
    [InlineData("KeypadAdd", "Num +")]
    [InlineData("PageDown", "Page Down")]
    [InlineData("LeftAlt", "Alt")]
    [InlineData("Backspace", "Backspace")]
    public void Any_key_of_the_keyboard_can_be_bound_and_is_kept(string name, string shown)
    {
        var key = Enum.Parse<Key>(name);
        // The run is closed before the reload below, so the last check reads the binding from the
        // directory and not from the live input.
        using (var run = Waiting())
        {
            Assert.Equal(shown, Press(run, key));
            Assert.Equal(key, run.Runtime.Input.Bindings[KeyAction.Attack]);
        }

        Assert.Equal(key, KeyBindings.Load(_dir, _ => { })[KeyAction.Attack]);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Tab")]
    [InlineData("Up")]
    [InlineData("Left")]
    [InlineData("F11")]
    [InlineData("Space")]
    [InlineData("Alpha0")]
    [InlineData("Alpha7")]
    public void A_reserved_key_is_refused_at_once_and_the_button_waits_on(string name)
    {
        using var run = Waiting();
        Assert.Equal(Refused, Press(run, Enum.Parse<Key>(name)));
        Assert.Equal(Key.F, run.Runtime.Input.Bindings[KeyAction.Attack]);
        // Three seconds outlast the two after which the Escape test finds the old key's name back,
        // so a wait that had ended would show here.
        run.Advance(3f);
        Assert.Equal(Refused, Label(run));

        Assert.Equal("Q", Press(run, Key.Q));
        Assert.Equal(Key.Q, run.Runtime.Input.Bindings[KeyAction.Attack]);
    }

    [Fact]
    public void Escape_is_refused_too_and_ends_the_wait_with_the_old_key_kept_and_the_panel_open()
    {
        using var run = Waiting();
        Assert.Equal(Refused, Press(run, Key.Escape));
        Assert.Equal(Key.F, run.Runtime.Input.Bindings[KeyAction.Attack]);
        Assert.True(run.Object("SettingsPanel").ActiveSelf);

        // The refusal gives way to the old key's name within two seconds. Q then changes neither
        // label nor binding, which shows that the wait is over.
        run.Advance(2f);
        Assert.Equal("F", Label(run));
        Assert.Equal("F", Press(run, Key.Q));
        Assert.Equal(Key.F, run.Runtime.Input.Bindings[KeyAction.Attack]);
    }
}
