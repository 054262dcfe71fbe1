/*
 * Checks how GraphicsSettings reads, holds and saves its values, using a settings.json in a
 * temporary folder. Read gives a settings object and adds a line to the problem list for a value
 * it rejects, while Save merges the settings into what the file already holds. Describe flattens
 * the five values into one string, so a test can compare them at once. In that string a render
 * scale of 0 means auto and a frame cap of 0 means none.
 */
using System.Text.Json;
using SilentMission.Platform.Rendering;

namespace SilentMission.Platform.Tests.Rendering;

public sealed class GraphicsSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees another's file.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("sm-gfx-").FullName;

    /// <summary>
    /// Hides the System.IO.File class inside this class, which is why the file calls below spell
    /// out the namespace.
    /// </summary>
    private string File => Path.Combine(_dir, "settings.json");

    /// <summary>
    /// The expected string lists window mode, anti-aliasing, render scale, vsync and frame cap; the
    /// number is the count of problem lines. Case and surrounding spaces are ignored, numbers may
    /// come as text, "80%" reads as 80, and of a repeated key the last one wins. Scales 40 and 101
    /// fall outside 50 to 100 and give auto. One bad value does not disturb the others.
    /// </summary>
    [Theory]
    [InlineData(null, "windowed auto 0 True 0", 0)]
    [InlineData("{}", "windowed auto 0 True 0", 0)]
    [InlineData("""{"windowMode": "borderless", "antiAliasing": "edge", "renderScale": 75, "vsync": false, "frameCap": 60}""", "borderless edge 75 False 60", 0)]
    [InlineData("""{"windowMode": " Borderless ", "antiAliasing": "OFF", "renderScale": "80%", "frameCap": "none"}""", "borderless off 80 True 0", 0)]
    [InlineData("""{"renderScale": "auto", "frameCap": "120", "vsync": "false"}""", "windowed auto 0 False 120", 0)]
    [InlineData("""{"renderScale": 50, "renderScale": 100}""", "windowed auto 100 True 0", 0)]
    [InlineData("""{"windowMode": "fullscreen", "antiAliasing": "fxaa", "renderScale": 40, "vsync": "yes", "frameCap": 144}""", "windowed auto 0 True 0", 5)]
    [InlineData("""{"renderScale": 101, "frameCap": -60, "vsync": null, "windowMode": 1}""", "windowed auto 0 True 0", 4)]
    [InlineData("""{"renderScale": 75.5, "frameCap": {"n": 60}, "antiAliasing": ["edge"]}""", "windowed auto 0 True 0", 3)]
    [InlineData("""{"renderScale": "\ud800"}""", "windowed auto 0 True 0", 1)]
    [InlineData("""{"renderScale": 75""", "windowed auto 0 True 0", 0)] // malformed: the settings reader says so
    [InlineData("""[75]""", "windowed auto 0 True 0", 0)]
    public void The_settings_file_is_read_and_a_bad_value_gives_its_default_with_one_line(string? file, string expected, int lines)
    {
        // Null stands for no file at all, which gives the defaults without a problem line.
        if (file is not null)
        {
            System.IO.File.WriteAllText(File, file);
        }

        var problems = new List<string>();
        var g = GraphicsSettings.Read(_dir, problems);

        Assert.Equal(expected, Describe(g));
        Assert.Equal(lines, problems.Count);
        Assert.All(problems, p => Assert.Matches("^Settings: (windowMode|antiAliasing|renderScale|vsync|frameCap) in settings.json is .*; using (windowed|auto|true|none)$", p));
    }

    [Fact]
    public void Saving_writes_the_graphics_settings_and_keeps_everything_else_in_the_file()
    {
        // Holds keys that are not graphics settings, one old value to replace and one invalid
        // value, which the save must overwrite with a valid one.
        System.IO.File.WriteAllText(File, """{"privacyPolicyUrl": "https://a.example/p", "keys": {"attack": "G"}, "renderScale": 60, "antiAliasing": "bad"}""");
        var g = GraphicsSettings.Read(_dir, new List<string>());
        g.WindowMode = WindowMode.Borderless;
        g.AntiAliasing = AntiAliasingMode.Msaa4;
        g.RenderScale = 90;
        g.VSync = false;
        g.FrameCap = 30;
        var log = new List<string>();

        Assert.True(g.Save(_dir, log.Add));

        Assert.Empty(log);
        Assert.Equal("borderless msaa4 90 False 30", Describe(GraphicsSettings.Read(_dir, log)));
        Assert.Empty(log);
        using var document = JsonDocument.Parse(System.IO.File.ReadAllText(File));
        var root = document.RootElement;
        Assert.Equal("https://a.example/p", root.GetProperty("privacyPolicyUrl").GetString());
        Assert.Equal("G", root.GetProperty("keys").GetProperty("attack").GetString());
        // Reading takes the last of repeated keys, so a save that appended a second renderScale
        // would pass the read-back above. Counting the keys rules that out.
        Assert.Equal(1, root.EnumerateObject().Count(p => p.Name == "renderScale"));

        // Auto and no cap are written by name, and read back as they were.
        g.RenderScale = 0;
        g.FrameCap = 0;
        Assert.True(g.Save(_dir, log.Add));
        Assert.Equal("borderless msaa4 0 False 0", Describe(GraphicsSettings.Read(_dir, log)));
        Assert.Contains("\"renderScale\": \"auto\"", System.IO.File.ReadAllText(File), StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_not_overwritten_by_a_save()
    {
        // An object cut off after its first key. Save has to parse the file to keep its other
        // contents, so here it must return false, say so in the log and leave the text as it was.
        System.IO.File.WriteAllText(File, """{"keys": """);
        var log = new List<string>();

        Assert.False(new GraphicsSettings { RenderScale = 70 }.Save(_dir, log.Add));

        Assert.Equal("""{"keys": """, System.IO.File.ReadAllText(File));
        Assert.Contains(log, l => l.Contains("the graphics settings were not saved", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_a_change_moves_the_version_and_values_are_held_to_their_ranges()
    {
        var g = new GraphicsSettings();
        var changes = 0;
        g.Changed += () => changes++;

        // Both values equal the defaults, so they must not count as changes.
        g.VSync = true;
        g.RenderScale = 0;
        Assert.Equal(0, g.Version);
        // Clamping comes before the comparison: 20 becomes 50 and 400 becomes 100, two changes,
        // while -5 becomes 0, the value already held. Version and the event count therefore both
        // end at 2.
        g.RenderScale = 20;
        Assert.Equal(50, g.RenderScale);
        g.RenderScale = 400;
        Assert.Equal(100, g.RenderScale);
        g.FrameCap = -5;
        Assert.Equal(0, g.FrameCap);
        Assert.Equal(2, g.Version);
        Assert.Equal(2, changes);
    }

    private static string Describe(GraphicsSettings g)
        => $"{GraphicsSettings.NameOf(g.WindowMode)} {GraphicsSettings.NameOf(g.AntiAliasing)} {g.RenderScale} {g.VSync} {g.FrameCap}";

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
