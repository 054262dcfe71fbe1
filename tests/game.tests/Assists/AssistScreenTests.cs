using System.Text.Json;
using SilentMission.Game.Scenes;
using SilentMission.Game.Tests.Spine;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;

namespace SilentMission.Game.Tests.Assists;

public sealed class AssistScreenTests : IDisposable
{
    private readonly DirectoryInfo _dataDir = Directory.CreateTempSubdirectory("sm-assist-screen-");

    public void Dispose() => _dataDir.Delete(recursive: true);

    private static void Tap(GameRuntime runtime, Key key)
    {
        runtime.Input.SetKey(key, true);
        runtime.Frame(1f / 60f);
        runtime.Input.SetKey(key, false);
        runtime.Frame(1f / 60f);
    }

    private static string? FocusedName(GameRuntime runtime) => runtime.Ui.Focus.Focused?.GameObject.Name;

    [Fact]
    public void The_accessibility_screen_is_reached_and_used_with_keys_alone_and_each_change_is_saved_at_once()
    {
        using var run = new TestRun(_dataDir.FullName);
        run.Scene(MainMenuScene.BuildIndex, MainMenuScene.Build);
        run.Advance(1f);
        run.Click("Settings");

        // Tab through the settings to the accessibility button, Enter opens its screen.
        for (var i = 0; i < 20 && FocusedName(run.Runtime) != "AccessibilityButton"; i++)
        {
            Tap(run.Runtime, Key.Tab);
        }

        Assert.Equal("AccessibilityButton", FocusedName(run.Runtime));
        Tap(run.Runtime, Key.Enter);
        Assert.True(run.Any(AccessibilityPanel.Name).ActiveInHierarchy);

        // The first key shows the focus on the difficulty; the pad's A presses it: normal goes to hard.
        Tap(run.Runtime, Key.Down);
        Assert.Equal(AssistSettings.DifficultyKey + "Choice", FocusedName(run.Runtime));
        Tap(run.Runtime, Key.GamepadFaceDown);
        Assert.Equal(Difficulty.Hard, run.Runtime.Input.Assists.Difficulty);
        Assert.Equal("Hard", run.Any(AssistSettings.DifficultyKey + "ChoiceLabel").GetBehaviour<Platform.Ui.Text>()!.Value);
        using (var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dataDir.FullName, "settings.json"))))
        {
            Assert.Equal("hard", json.RootElement.GetProperty("difficulty").GetString());
        }

        Assert.Equal(Difficulty.Hard, AssistSettings.Load(_dataDir.FullName, _ => { }).Difficulty);

        // Escape goes back to the settings.
        Tap(run.Runtime, Key.Escape);
        Assert.False(run.Any(AccessibilityPanel.Name).ActiveInHierarchy);
        Assert.True(run.Any("SettingsPanel").ActiveInHierarchy);
    }

    // Each accessibility choice steps to its next value on a press and is in settings.json at once.
    [Theory]
    [InlineData(AssistSettings.CaptionsKey, "On", "\"on\"")]
    [InlineData(AssistSettings.HighContrastKey, "On", "true")]
    [InlineData(AssistSettings.PaletteKey, "Colour-safe", "\"colourSafe\"")]
    [InlineData(AssistSettings.ReduceMotionKey, "On", "true")]
    public void An_accessibility_choice_is_pressed_to_its_next_value_and_saved_at_once(string key, string shown, string saved)
    {
        using var run = new TestRun(_dataDir.FullName);
        run.Scene(MainMenuScene.BuildIndex, MainMenuScene.Build);
        run.Advance(1f);
        run.Click("Settings");
        run.Click("AccessibilityButton");
        run.Frame();

        // The button is reached by keys like every other: Tab moves the focus through the screen.
        for (var i = 0; i < 20 && FocusedName(run.Runtime) != key + "Choice"; i++)
        {
            Tap(run.Runtime, Key.Tab);
        }

        Assert.Equal(key + "Choice", FocusedName(run.Runtime));
        Tap(run.Runtime, Key.Enter);
        Assert.Equal(shown, run.Any(key + "ChoiceLabel").GetBehaviour<Platform.Ui.Text>()!.Value);
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dataDir.FullName, "settings.json")));
        Assert.Equal(saved, json.RootElement.GetProperty(key).GetRawText());
    }

    [Fact]
    public void The_slower_game_speed_holds_in_play_through_pause_and_resume_and_the_menus_run_at_full_speed()
    {
        using var play = Gameplay.Playing(1, Gameplay.Ten(), r => r.Input.Assists.SlowGame = true);
        Assert.Equal(0.75f, play.Runtime.Clock.TimeScale);
        play.Press("Pause");
        Assert.Equal(0f, play.Runtime.Clock.TimeScale);
        play.Press("Resume");
        Assert.Equal(0.75f, play.Runtime.Clock.TimeScale);

        // The level clock runs at 0.75 of real time: 3.9 s of real time are 2.9 s of play, two ticks.
        play.Frames();
        var clock = play.Game.gamePlayTimer;
        play.Seconds(3.9f);
        Assert.Equal(clock - 2f, play.Game.gamePlayTimer);

        play.Press("Pause");
        play.Press("Home");
        Assert.Equal(1f, play.Runtime.Clock.TimeScale);
    }
}
