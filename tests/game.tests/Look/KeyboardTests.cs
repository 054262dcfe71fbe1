/*
 * Checks what the keyboard does outside free play: pausing, stepping back out of panels, and
 * moving a focus that Enter can press. The tests open a level through Gameplay or a menu scene
 * through TestRun, send keys with Tap, and then read the open panels, the clock's time scale or
 * the focused control. Keys take effect when a frame runs, so a state is read after Tap has
 * stepped the runtime. Several tests press the same key twice, because the first press must close
 * one layer and leave the one beneath it for the second.
 */
using SilentMission.Game.Scenes;
using SilentMission.Game.Services;
using SilentMission.Game.Tests.Spine;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Services;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Tests.Look;

public class KeyboardTests
{
    /// <summary>Holds a key for one frame and lets it go in the next.</summary>
    private static void Tap(GameRuntime runtime, Key key)
    {
        // The key must stay down across a frame to be seen, and the second frame lets the release
        // register. Without it, the next Tap of the same key would not count as a new press.
        runtime.Input.SetKey(key, true);
        runtime.Frame(1f / 60f);
        runtime.Input.SetKey(key, false);
        runtime.Frame(1f / 60f);
    }

    private static string? FocusedName(GameRuntime runtime) => runtime.Ui.Focus.Focused?.GameObject.Name;

    [Fact]
    public void Escape_pauses_and_resumes_and_the_resumed_timer_ticks_at_once()
    {
        using var play = Gameplay.Playing(0);
        play.Frames(30);
        var before = play.TimerText;

        Tap(play.Runtime, Key.Escape);
        Assert.Equal([0, 1], play.Panels);
        Assert.Equal(0f, play.Runtime.Clock.TimeScale);
        // Three seconds would take the timer down if it still ran; with the time scale at zero the
        // text must stay as it was.
        play.Runtime.Advance(3f);
        Assert.Equal(before, play.TimerText);

        Tap(play.Runtime, Key.Escape);
        Assert.Equal([0], play.Panels);
        Assert.Equal(1f, play.Runtime.Clock.TimeScale);

        // The restart ticks at once: one second off, as with the Resume button.
        var shown = play.TimerText;
        Assert.Equal(UiTimer(before) - 1, UiTimer(shown));
    }

    /// <summary>
    /// Turns a two-digit minutes and seconds text into seconds: "01:29" gives 1 * 60 + 29 = 89. The
    /// "--:--" shown before the timer starts would throw in int.Parse, so this is called on a
    /// running timer's text.
    /// </summary>
    private static int UiTimer(string text) => (int.Parse(text[..2]) * 60) + int.Parse(text[3..]);

    [Fact]
    public void Escape_does_nothing_on_the_objective_the_completion_or_a_mini_game()
    {
        using var play = Gameplay.Start(0);
        Tap(play.Runtime, Key.Escape);
        play.Runtime.Advance(2f);
        Assert.Equal([0, 5], play.Panels);
        Assert.Equal("--:--", play.TimerText);

        play.Press("ObjectiveOk");
        play.Ui.activatingPanels(8);
        Tap(play.Runtime, Key.Escape);
        Assert.Equal([0, 8], play.Panels);

        play.Game.levelComplete();
        // Escape falls between the completion of the level and the arrival of its panel. The later
        // checks show that panel 2 still comes, the timer stands still and the time scale stays at
        // one, so no pause slipped in.
        play.Runtime.Advance(1f);
        var timer = play.TimerText;
        Tap(play.Runtime, Key.Escape);
        play.Runtime.Advance(2.5f);
        Assert.Equal([0, 2], play.Panels);
        Assert.Equal(timer, play.TimerText);
        Assert.Equal(1f, play.Runtime.Clock.TimeScale);
    }

    [Theory]
    [InlineData(2, "Next")]
    [InlineData(3, "Home")]
    [InlineData(4, "Home")]
    public void The_first_key_on_an_end_panel_focuses_the_way_on_never_Restart(int panel, string expected)
    {
        using var play = Gameplay.Playing(0);
        play.Runtime.Advance(1f);
        play.Ui.activatingPanels(panel);

        // Nothing has the focus yet, so this first key places it and presses nothing. The starting
        // control must be the one that leads onward, since a second key could press it.
        Tap(play.Runtime, Key.Space);

        Assert.Equal(expected, FocusedName(play.Runtime));
    }

    [Fact]
    public void The_pause_key_from_the_settings_pauses_too()
    {
        using var play = Gameplay.Playing(0);
        // The binding is set directly on the input, without the settings panel. P must then do
        // nothing, which shows that the pause follows the binding and not a fixed key.
        play.Runtime.Input.Bindings.Set(KeyAction.Pause, Key.Q);
        Tap(play.Runtime, Key.P);
        Assert.Equal([0], play.Panels);
        Tap(play.Runtime, Key.Q);
        Assert.Equal([0, 1], play.Panels);
    }

    [Fact]
    public void Keys_move_a_focus_through_the_pause_panel_and_Enter_presses_it_while_the_heads_up_display_is_left_alone()
    {
        using var play = Gameplay.Playing(0);
        var runtime = play.Runtime;
        runtime.Advance(3f);

        // The pause button's tutorial takes the keys until its OK is pressed.
        Tap(runtime, Key.Down);
        Assert.Equal("PauseTutorialOk", FocusedName(runtime));
        Tap(runtime, Key.Enter);

        // Then only the heads-up display: nothing takes the focus, the arrows are the player's.
        Tap(runtime, Key.Down);
        Assert.Null(runtime.Ui.Focus.Focused);

        Tap(runtime, Key.Escape);
        Tap(runtime, Key.Tab);
        Assert.Equal("Resume", FocusedName(runtime));
        Assert.True(runtime.Ui.Focus.Visible);
        Tap(runtime, Key.Down);
        Assert.Equal("Restart", FocusedName(runtime));
        // Up takes the focus back from Restart to Resume, so the Enter that follows resumes the
        // level. Without this step it would press Restart.
        Tap(runtime, Key.Up);
        Tap(runtime, Key.Enter);
        Assert.Equal([0], play.Panels);
        Assert.Equal(1f, runtime.Clock.TimeScale);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.GamepadFaceRight)]
    public void Back_on_the_stores_video_closes_the_video_alone_and_the_next_back_the_store(Key back)
    {
        using var run = new TestRun();
        var ads = new LocalAdsService(run.Runtime, GameSettings.Defaults);
        // The view needs the service's own CloseAdvert, so it can be attached only once the
        // service exists. Both are in place before the first scene is built.
        ads.View = new UiAdvertView(run.Runtime, ads.CloseAdvert);
        run.Runtime.Services.Set<IAdsService>(ads);
        // A bare builder stands in for the consent screen: it makes just the plugins object and
        // keeps it alive across the change to the main menu.
        run.Scene(ConsentScene.BuildIndex, _ => new GameObject("Plugins").AddBehaviour<PluginsInitialization>().GameObject.DontDestroyOnLoad());
        ads.Initialize(true);
        run.Advance(1f);
        run.Scene(MainMenuScene.BuildIndex, MainMenuScene.Build);
        run.Advance(1f);
        run.Click("Inventory");
        run.Advance(0.5f);
        run.Click("StoreVideo");
        Assert.Equal(AdvertKind.Rewarded, ads.ShownAdvert);

        // The advert lies over the store. One back press must be used up by the advert, or the
        // store would close beneath it in the same frame.
        Tap(run.Runtime, back);
        Assert.Null(ads.ShownAdvert);
        Assert.False(run.Any("Advert").ActiveSelf);
        Assert.True(run.Any(MainMenuScene.InventoryPanelName).ActiveInHierarchy);

        Tap(run.Runtime, back);
        Assert.False(run.Any(MainMenuScene.InventoryPanelName).ActiveInHierarchy);
    }

    [Fact]
    public void Escape_while_a_key_button_waits_for_a_key_ends_the_wait_alone_and_the_next_Escape_closes_the_settings()
    {
        using var run = new TestRun();
        run.Scene(MainMenuScene.BuildIndex, MainMenuScene.Build);
        run.Advance(1f);
        run.Click("Settings");
        run.Click("BindPause");
        run.Frame();
        // Read before Escape is pressed, so the check below does not depend on which key is bound
        // to pause at the start.
        var binding = run.Runtime.Input.Bindings[KeyAction.Pause];

        Tap(run.Runtime, Key.Escape);
        Assert.True(run.Any("SettingsPanel").ActiveInHierarchy);
        Assert.Equal(binding, run.Runtime.Input.Bindings[KeyAction.Pause]);

        Tap(run.Runtime, Key.Escape);
        Assert.False(run.Any("SettingsPanel").ActiveInHierarchy);
    }

    [Fact]
    public void An_open_pop_up_keeps_the_focus_and_Escape_closes_it()
    {
        using var run = new TestRun();
        PluginsInitialization.isPluginInitialized = true;
        run.Scene(LevelSelectionScene.BuildIndex, LevelSelectionScene.Build);
        run.Advance(1f);

        Tap(run.Runtime, Key.Enter);
        Assert.Equal("PlayButton", FocusedName(run.Runtime));

        run.Click("Level5");
        Assert.True(run.Object("LevelLockedPopup").ActiveSelf);
        // Lists what the focus could move to, which is stronger than looking at one Tab: the level
        // buttons behind the pop-up must not be in the list at all.
        var reachable = run.Runtime.Ui.Focus.Candidates().Select(s => s.GameObject.Name).ToList();
        Assert.Equal(["LockedOk"], reachable);
        Tap(run.Runtime, Key.Tab);
        Assert.Equal("LockedOk", FocusedName(run.Runtime));

        Tap(run.Runtime, Key.Escape);
        Assert.False(run.Any("LevelLockedOverlay").ActiveSelf);
    }
}
