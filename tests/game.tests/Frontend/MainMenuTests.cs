using System.Numerics;
using SilentMission.Game.Frontend;
using SilentMission.Game.Scenes;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Services;

namespace SilentMission.Game.Tests.Frontend;

public class MainMenuTests
{
    private static readonly Vector3 Home = new(1.5f, -0.69f, 7.28f);
    private static readonly Vector3 Away = new(1.5f, -0.5f, 7.8f);

    public static TheoryData<string, int?, bool, string?, int?> Commands => new()
    {
        // command, panel shown after (null: unchanged), camera at home, link opened, scene loaded
        { "Settings", 2, false, null, null },
        { "Exit", 1, false, null, null },
        { "Inventory", 3, false, null, null },
        { "Accessibility", 4, false, null, null },
        { "Home", 0, true, null, null },
        { "Play", 0, true, null, 3 },
        { "RateUs", 0, true, GameSettings.DefaultRateUsUrl, null },
        { "MoreApps", 0, true, GameSettings.DefaultMoreAppsUrl, null },
        { "play", 0, true, null, null },
        { "", 0, true, null, null },
        { "Quit", 0, true, null, null },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void Each_command_switches_panels_moves_the_camera_and_plays_the_button_sound(string command, int? panel, bool cameraHome, string? link, int? scene)
    {
        using var run = new TestRun();
        run.Runtime.Services.Set(GameSettings.Defaults);
        run.Runtime.Services.Set<IAdsService>(new LocalAdsService(run.Runtime, GameSettings.Defaults));
        // Play needs a scene registered under 3 to load, and an empty one will do.
        run.Runtime.Scenes.Register(3, "LevelSelection", _ => { });
        run.Scene(MainMenuScene.BuildIndex, MainMenuScene.Build);
        var menu = run.Find<MainMenu>();
        // Going to the settings and back first means that the commands which leave the menu alone
        // are tested after the camera and the panels have moved.
        menu.btnEvents("Settings");
        menu.btnEvents("Home");
        // Those two commands played sounds of their own, which must not be counted.
        run.Audio.Calls.Clear();

        menu.btnEvents(command);

        Assert.Equal(cameraHome ? Home : Away, Camera.Main!.Transform.Position);
        // Single throws unless exactly one panel is active, so this also catches two panels open
        // at once.
        Assert.Equal(panel, Enumerable.Range(0, menu.panels.Length).Single(i => menu.panels[i].ActiveSelf));
        Assert.Equal(link is null ? [] : [link], run.Links.Opened);
        Assert.Equal(command == "Quit", Application.Lifetime(run.Runtime).QuitRequested);
        // Opening the store chooses its first tab, which plays the button sound a second time.
        Assert.Equal(command == "Inventory" ? ["buttonClip", "buttonClip"] : ["buttonClip"], run.Effects());
        // A scene asked for by Play becomes active only when a frame runs.
        run.Frame();
        Assert.Equal(scene ?? MainMenuScene.BuildIndex, run.Runtime.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void The_menu_opens_home_with_its_music_and_keeps_the_cash_text_up_to_date()
    {
        using var run = new TestRun();
        run.Runtime.Prefs.SetFloat("Cash", 1250f);
        run.Scene(MainMenuScene.BuildIndex, MainMenuScene.Build);
        var menu = run.Find<MainMenu>();

        Assert.Equal(["HomePanel", "ExitPanel", "SettingsPanel", "InventoryPanel", "AccessibilityPanel"], menu.panels.Select(p => p.Name));
        Assert.True(menu.panels[0].ActiveSelf);
        Assert.Equal(Home, Camera.Main!.Transform.Position);
        Assert.Contains(run.Audio.Calls, c => c.StartsWith("play ", StringComparison.Ordinal) && TestRun.ClipField(c.Split(' ')[2]) == "menuClip");
        Assert.Equal("1250", menu.mainMenuCash!.text);

        run.Runtime.Prefs.SetFloat("Cash", 1300.5f);
        Assert.Equal("1300.5", menu.mainMenuCash.text);
    }

    [Fact]
    public void A_panel_number_past_the_last_hides_every_panel_and_moves_the_camera_away()
    {
        using var run = new TestRun();
        run.Scene(MainMenuScene.BuildIndex, MainMenuScene.Build);
        var menu = run.Find<MainMenu>();

        // The four panels are numbered 0 to 3, so 7 matches none. It must not throw, and the
        // camera moves away as it does for any panel but the first.
        menu.ActivatingPanels(7);

        Assert.All(menu.panels, p => Assert.False(p.ActiveSelf));
        Assert.Equal(Away, Camera.Main!.Transform.Position);
    }

    [Fact]
    public void The_settings_sliders_show_and_store_the_volumes()
    {
        using var run = new TestRun();
        // The volumes are stored before the scene is built, so the sliders have to take their
        // positions from them.
        run.Runtime.Prefs.SetFloat("MusicVolume", 0.2f);
        run.Runtime.Prefs.SetFloat("SoundVolume", 0.7f);
        run.Scene(MainMenuScene.BuildIndex, MainMenuScene.Build);
        run.Click("Settings");

        var music = run.Object("MusicSlider").GetBehaviour<Platform.Ui.Slider>()!;
        var sound = run.Object("SoundSlider").GetBehaviour<Platform.Ui.Slider>()!;
        Assert.Equal(0.2f, music.Value, 3);
        Assert.Equal(0.7f, sound.Value, 3);

        // Moving one slider must store its own volume and leave the other as it was.
        music.Value = 0.9f;
        Assert.Equal(0.9f, run.Runtime.Prefs.GetFloat("MusicVolume"), 3);
        Assert.Equal(0.7f, run.Runtime.Prefs.GetFloat("SoundVolume"), 3);
    }
}
