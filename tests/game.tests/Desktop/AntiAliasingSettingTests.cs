/*
 * Checks how the anti-aliasing mode is chosen from settings.json and from the command line. The
 * first test writes a file, reads it through the graphics settings and looks at both the mode and
 * the reported problems. The others parse arguments: valid ones are combined with a settings file,
 * and invalid ones must give an error and no options.
 */
using SilentMission.Desktop;
using SilentMission.Platform.Rendering;

namespace SilentMission.Game.Tests.Desktop;

public sealed class AntiAliasingSettingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each row, so each starts with an empty folder; the null row
    /// relies on that to have no settings file.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("sm-aa-").FullName;

    /// <summary>
    /// Spaces and letter case are ignored, and the last of two equal keys wins. An unknown name, a
    /// number or a lone surrogate falls back to auto and is reported; a missing key, or a root that
    /// is no object, gives auto without a report for this key.
    /// </summary>
    [Theory]
    [InlineData(null, AntiAliasingMode.Auto, false)]
    [InlineData("{}", AntiAliasingMode.Auto, false)]
    [InlineData("""{"antiAliasing": "auto"}""", AntiAliasingMode.Auto, false)]
    [InlineData("""{"antiAliasing": "msaa4"}""", AntiAliasingMode.Msaa4, false)]
    [InlineData("""{"antiAliasing": " Edge "}""", AntiAliasingMode.Edge, false)]
    [InlineData("""{"keys": {"attack": "G"}, "antiAliasing": "off"}""", AntiAliasingMode.Off, false)]
    [InlineData("""{"antiAliasing": "edge", "antiAliasing": "msaa4"}""", AntiAliasingMode.Msaa4, false)]
    [InlineData("""{"antiAliasing": "fxaa"}""", AntiAliasingMode.Auto, true)]
    [InlineData("""{"antiAliasing": 4}""", AntiAliasingMode.Auto, true)]
    [InlineData("""{"antiAliasing": "\ud800"}""", AntiAliasingMode.Auto, true)]
    [InlineData("""{"antiAliasing": "edge" """, AntiAliasingMode.Auto, false)] // malformed: the settings reader says so
    [InlineData("""["edge"]""", AntiAliasingMode.Auto, false)]
    public void The_setting_file_chooses_the_mode(string? file, AntiAliasingMode expected, bool logged)
    {
        if (file is not null)
        {
            File.WriteAllText(Path.Combine(_dir, "settings.json"), file);
        }

        var problems = new List<string>();
        var mode = GraphicsSettings.Read(_dir, problems).AntiAliasing;
        // Only a problem that opens with this key counts. A false in the table therefore doesn't
        // mean an empty list: malformed JSON may be reported in other words.
        var problem = problems.Find(p => p.StartsWith("Settings: " + GraphicsSettings.AntiAliasingKey + " ", StringComparison.Ordinal));

        Assert.Equal(expected, mode);
        Assert.Equal(logged, problem is not null);
        if (logged)
        {
            Assert.Contains("antiAliasing", problem, StringComparison.Ordinal);
            Assert.EndsWith("using auto", problem, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(new string[0], AntiAliasingMode.Edge)]
    [InlineData(new[] { "--msaa", "4" }, AntiAliasingMode.Msaa4)]
    [InlineData(new[] { "--msaa", "0" }, AntiAliasingMode.Off)]
    [InlineData(new[] { "--no-msaa" }, AntiAliasingMode.Off)]
    [InlineData(new[] { "--msaa", "edge" }, AntiAliasingMode.Edge)]
    public void The_command_line_wins_over_the_setting(string[] args, AntiAliasingMode expected)
    {
        // The file says edge in every row, so the row without arguments shows the setting in use,
        // while msaa4 and off can only have come from the command line.
        File.WriteAllText(Path.Combine(_dir, "settings.json"), """{"antiAliasing": "edge"}""");
        var options = HostOptions.Parse(args, out _)!;

        Assert.Equal(expected, options.Graphics(_dir, []).AntiAliasing);
    }

    [Theory]
    [InlineData("2")]
    [InlineData("msaa4")]
    public void The_msaa_option_takes_none_but_its_own_values(string value)
    {
        // A refused value gives no options at all, only the error text. "msaa4" is valid in the
        // settings file but not here, where the same mode is written as 4.
        Assert.Null(HostOptions.Parse(["--msaa", value], out var error));
        Assert.Contains("--msaa needs 0 (none), 4 (4x multisampling) or edge", error, StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
