/*
 * Checks how graphics settings are chosen, applied and saved. Values from settings.json are
 * overridden by command-line options in HostOptions, WindowGraphics turns the render scale into a
 * percentage for a window size, and the settings menu writes changes back to the same file.
 * Describe flattens the settings into one string, so a single comparison covers the five values.
 * Each test has its own temporary folder, which Dispose deletes.
 */
using SilentMission.Desktop;
using SilentMission.Game.Frontend;
using SilentMission.Game.Scenes;
using SilentMission.Game.Services;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Tests.Desktop;

public sealed class GraphicsOptionsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sm-gfxopt-").FullName;

    /// <summary>
    /// The order is window mode, anti-aliasing, render scale, vsync and frame cap. A scale of 0
    /// means auto and a cap of 0 means none, as the second row of the next test shows.
    /// </summary>
    private static string Describe(GraphicsSettings g)
        => $"{GraphicsSettings.NameOf(g.WindowMode)} {GraphicsSettings.NameOf(g.AntiAliasing)} {g.RenderScale} {g.VSync} {g.FrameCap}";

    [Theory]
    [InlineData(new string[0], "borderless edge 60 False 120")]
    [InlineData(new[] { "--window-mode", "windowed", "--msaa", "auto", "--render-scale", "auto", "--vsync", "--frame-cap", "none" }, "windowed auto 0 True 0")]
    [InlineData(new[] { "--msaa", "4", "--render-scale", "85", "--frame-cap", "30" }, "borderless msaa4 85 False 30")]
    [InlineData(new[] { "--no-msaa", "--no-vsync", "--render-scale", "100" }, "borderless off 100 False 120")]
    public void The_command_line_wins_over_each_graphics_setting_of_the_file(string[] args, string expected)
    {
        // The file sets all five values, so whatever the arguments leave out must show through:
        // with --msaa 4, --render-scale 85 and --frame-cap 30, borderless and False still come
        // from here.
        File.WriteAllText(Path.Combine(_dir, "settings.json"), """{"windowMode": "borderless", "antiAliasing": "edge", "renderScale": 60, "vsync": false, "frameCap": 120}""");
        var options = HostOptions.Parse(args, out var error);

        Assert.Null(error);
        Assert.Equal(expected, Describe(options!.Graphics(_dir, new List<string>())));
    }

    [Theory]
    [InlineData("--window-mode", "fullscreen", "--window-mode needs windowed or borderless")]
    [InlineData("--render-scale", "49", "--render-scale needs auto or a whole percentage from 50 to 100")]
    [InlineData("--render-scale", "75.5", "--render-scale needs auto or a whole percentage from 50 to 100")]
    [InlineData("--frame-cap", "144", "--frame-cap needs 30, 60, 120 or none")]
    [InlineData("--frame-cap", "0", "--frame-cap needs 30, 60, 120 or none")]
    public void A_bad_graphics_option_is_refused_with_its_values(string option, string value, string message)
    {
        // A refused option gives no options object at all. The value 0 is refused for the frame
        // cap although it is how none is stored, so users must write the word.
        Assert.Null(HostOptions.Parse([option, value], out var error));
        Assert.StartsWith(message, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// On a software renderer the percentage falls as the pixel count grows: 640x360 stays at 100,
    /// 1024x768 gets 75, 1280x720 gets 70 and 1920x1080 gets 50. Otherwise the size makes no
    /// difference and 1920x1080 keeps 100.
    /// </summary>
    [Theory]
    [InlineData(true, 1280, 720, 70)]
    [InlineData(true, 1920, 1080, 50)]
    [InlineData(true, 1024, 768, 75)]
    [InlineData(true, 640, 360, 100)]
    [InlineData(false, 1920, 1080, 100)]
    public void Auto_scales_the_3d_view_down_only_on_a_software_renderer(bool software, int width, int height, int percent)
        => Assert.Equal(percent, WindowGraphics.AutoScale(software, width, height));

    [Theory]
    [InlineData(false, 0, 70)]
    [InlineData(true, 0, 100)]
    [InlineData(false, 80, 80)]
    [InlineData(true, 80, 80)]
    public void Auto_keeps_a_multisampled_window_at_full_size_on_a_software_renderer(bool multisampled, int setting, int percent)
    {
        // A setting of 0 is auto, which gives 70 at this size, or 100 when multisampled. An
        // explicit 80 is used as it is in both cases.
        using var graphics = new WindowGraphics(new GraphicsSettings { RenderScale = setting }, software: true, "llvmpipe", multisampled, bench: false);
        Assert.Equal(percent, graphics.ScaleFor(1280, 720));
    }

    [Fact]
    public void A_row_of_the_graphics_section_steps_its_setting_shows_it_and_saves_it()
    {
        using var run = new TestRun(_dir);
        // A static flag, set before the main menu scene is built; it outlives this test.
        PluginsInitialization.isPluginInitialized = true;
        run.Scene(MainMenuScene.BuildIndex, MainMenuScene.Build);
        run.Advance(1f);
        run.Find<MainMenu>().btnEvents("Settings");
        run.Advance(0.3f);
        run.Click(GraphicsSection.OpenCommand);
        run.Advance(0.3f);

        // One step from auto lands on 50%, and one step from no cap lands on 30 fps.
        run.Click("NextRenderScale");
        run.Click("NextFrameCap");
        run.Advance(0.1f);

        Assert.Equal("50%", run.Object("RenderScaleChoice").GetBehaviourInChildren<Text>()!.Value);
        Assert.Equal("30 fps", run.Object("FrameCapChoice").GetBehaviourInChildren<Text>()!.Value);
        // Read again from disk, so this proves the save and not just the labels. The folder began
        // without a settings file, so windowed, auto and True are the defaults.
        Assert.Equal("windowed auto 50 True 30", Describe(GraphicsSettings.Read(_dir, new List<string>())));

        // Back closes the section; the settings panel stays.
        run.Click(GraphicsSection.BackCommand);
        run.Advance(0.1f);
        Assert.Null(run.Runtime.FindObject("GraphicsPanel"));
        Assert.NotNull(run.Runtime.FindObject("SettingsPanel"));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
