/*
 * Runs the desktop host inside the test process and checks its exit codes, error text, log,
 * settings and dump file. Command-line tests call HostProgram.Run, settings tests build a GameHost
 * from parsed options and read its services, and script tests go through RunScript to
 * ScriptRunner.Run. They share a data folder path and two string writers held in instance fields;
 * xUnit makes a new instance for each case, so no text or file carries over. The link opener tests
 * pass their own start delegate, so no process is launched.
 */
using System.Diagnostics;
using System.Text.Json;
using SilentMission.Desktop;
using SilentMission.Game.Scenes;

namespace SilentMission.Game.Tests.Desktop;

public sealed class HostTests : IDisposable
{
    /// <summary>
    /// Just a path: the folder does not exist until a test or the host creates it. The Guid keeps
    /// cases apart in the shared temp folder, also when test classes run in parallel.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "sm-host-tests-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public void Dispose()
    {
        // A case refused at its command line may never have made the folder, and Directory.Delete
        // throws on a missing one.
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Each row is one whole argument list, which xUnit packs into the params array. The rows cover
    /// an unknown option, options without a value, values of the wrong kind or range, options that
    /// exclude each other, a script file that does not exist, and link options that are not http or
    /// https addresses. "--frames --headless" shows that a following option does not pass for the
    /// missing count.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--scene")]
    [InlineData("--scene", "x")]
    [InlineData("--scene", "-1")]
    [InlineData("--scene", "999")]
    [InlineData("--level", "abc")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "--headless")]
    [InlineData("--window")]
    [InlineData("--replay")]
    [InlineData("--replay", "run.smreplay", "--script", "level0.txt")]
    [InlineData("--replay", "run.smreplay", "--screenshot", "x.png")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--script", "/no/such/script.txt")]
    [InlineData("--rate-url", "javascript:alert(1)")]
    [InlineData("--privacy-url")]
    [InlineData("--promo-url", "ftp://files.example/")]
    [InlineData("--store-url", "promo/")]
    public void Bad_command_lines_print_the_usage_and_exit_2(params string[] args)
    {
        var code = HostProgram.Run(args, _out, _err);

        Assert.Equal(HostProgram.BadUsage, code);
        Assert.Contains("usage:", _err.ToString(), StringComparison.Ordinal);
    }

    // "1x1" is written as WIDTHxHEIGHT: the line must say what is wrong with it.
    [Theory]
    [InlineData("1x1")]
    [InlineData("100x2000")]
    [InlineData("20000x720")]
    [InlineData("16384x16384")]
    [InlineData("7681x4320")]
    [InlineData("7680x4321")]
    [InlineData("wide")]
    public void A_window_size_out_of_range_is_refused_with_the_range(string size)
    {
        // The size is refused even though --list-scenes is on the same line. The rows test each
        // axis alone: 100x2000 is too narrow but high enough, while 7681x4320 and 7680x4321 are
        // one pixel over on one side.
        Assert.Equal(HostProgram.BadUsage, HostProgram.Run(["--size", size, "--list-scenes"], _out, _err));
        Assert.StartsWith($"error: --size needs WIDTHxHEIGHT from 160x90 to 7680x4320, not '{size}'", _err.ToString(), StringComparison.Ordinal);
    }

    // A frame count is bounded like a script's waits: a day of frames at 60 a second.
    [Theory]
    [InlineData("--size", "7680x4320", HostProgram.Ok)]
    [InlineData("--frames", "5184000", HostProgram.Ok)]
    [InlineData("--frames", "5184001", HostProgram.BadUsage)]
    [InlineData("--frames", "2000000000", HostProgram.BadUsage)]
    public void The_largest_window_and_frame_count_are_taken_and_anything_beyond_is_refused(string option, string value, int exit)
    {
        // 60 frames x 86,400 seconds = 5,184,000, so that row is the last count taken and 5184001
        // the first one refused.
        Assert.Equal(exit, HostProgram.Run([option, value, "--list-scenes"], _out, _err));
        // The expected text names --frames, which fits because the refused rows are frame counts.
        // A refused row for another option would need its own message here.
        if (exit == HostProgram.BadUsage)
        {
            Assert.StartsWith($"error: --frames needs a whole number from 1 to 5184000, not '{value}'", _err.ToString(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Outside_pages_from_the_command_line_reach_the_settings()
    {
        // Parse returns null for a bad line, so the "!" relies on these arguments being valid.
        var options = HostOptions.Parse(["--data-dir", _dataDir, "--rate-url", "https://example.com/rate", "--promo-url", "http://127.0.0.1:9/", "--store-url", "https://store.example/?id="], out _)!;
        // The host is disposed at the end of the method, before xUnit calls Dispose, so its files
        // are closed when the data folder is deleted.
        using var host = GameHost.Create(options, audio: null, links: log => new HeadlessLinkOpener(log), console: null);

        var settings = host.Runtime.Services.Get<SilentMission.Platform.Services.GameSettings>();
        Assert.Equal("https://example.com/rate", settings.RateUsUrl);
        Assert.Equal(("http://127.0.0.1:9/", "https://store.example/?id="), (settings.PromoServerUrl, settings.StorePageUrl));
        // No --privacy-url was given, so this one must keep its default while the other three
        // change.
        Assert.Equal(SilentMission.Platform.Services.GameSettings.DefaultPrivacyPolicyUrl, settings.PrivacyPolicyUrl);
    }

    // One read of settings.json at start for the links, the keys, the assists and the graphics:
    // a file that gives the defaults says so once, and a good one reaches every reader.
    [Theory]
    [InlineData(null, "Settings: no settings.json in the data folder; using the defaults")]
    [InlineData("{ \"keys\": { \"attack\": \"G\" ", "Settings: settings.json is malformed (")]
    [InlineData("[1, 2]", "Settings: settings.json is not a JSON object; using the defaults")]
    [InlineData("{ \"rateUsUrl\": \"https://example.com/rate\", \"keys\": { \"attack\": \"G\" }, \"difficulty\": \"hard\", \"renderScale\": 80 }", null)]
    public void The_settings_file_is_read_once_for_all_its_readers(string? file, string? line)
    {
        // Made for the null row too: there the folder exists and just the file is missing.
        Directory.CreateDirectory(_dataDir);
        if (file is not null)
        {
            File.WriteAllText(Path.Combine(_dataDir, "settings.json"), file);
        }

        var options = HostOptions.Parse(["--data-dir", _dataDir], out _)!;
        var problems = new List<string>();
        // Graphics reads the settings before there is a host, so it reports into this list instead
        // of the host's log.
        var graphics = options.Graphics(_dataDir, problems);
        using var host = GameHost.Create(options, audio: null, links: log => new HeadlessLinkOpener(log), console: null);

        // Joins what both readers reported. If the host repeated a problem that Graphics had
        // already named, a second line would turn up here and fail the Single check below.
        var lines = problems.Concat(host.Runtime.Log.Lines).Where(l => l.StartsWith("Settings:", StringComparison.Ordinal)).ToList();
        var links = host.Runtime.Services.Get<SilentMission.Platform.Services.GameSettings>();
        // A null line marks the good file: nothing is reported, and one value is checked for each
        // reader, namely links, keys, assists and graphics.
        if (line is null)
        {
            Assert.Empty(lines);
            Assert.Equal("https://example.com/rate", links.RateUsUrl);
            Assert.Equal(SilentMission.Platform.Input.Key.G, host.Runtime.Input.Bindings[SilentMission.Platform.Input.KeyAction.Attack]);
            Assert.Equal(SilentMission.Platform.Input.Difficulty.Hard, host.Runtime.Input.Assists.Difficulty);
            Assert.Equal(80, graphics.RenderScale);
            return;
        }

        Assert.Single(lines);
        // Compared by its start, because the parser's own detail follows the "(" of the malformed
        // case.
        Assert.StartsWith(line, lines[0], StringComparison.Ordinal);
        Assert.Equal(SilentMission.Platform.Services.GameSettings.DefaultRateUsUrl, links.RateUsUrl);
        // The malformed row sets attack to G before it breaks off, yet F is expected: nothing from
        // a half-readable file may be used.
        Assert.Equal(SilentMission.Platform.Input.Key.F, host.Runtime.Input.Bindings[SilentMission.Platform.Input.KeyAction.Attack]);
    }

    [Fact]
    public void A_script_clicks_the_demo_button_taps_the_slider_and_dumps_every_key()
    {
        // The test does not create the "out" folder, so the run has to make it before it can write
        // the dump.
        var dump = Path.Combine(_dataDir, "out", "dump.json");

        // The slider spans canvas X 90..610 at Y 385..421 in the demo panel: a tap at a quarter sets 0.25.
        var code = RunScript($"""
            # press the demo button, then set the slider by tapping it
            click {DemoScene.ButtonCommand}
            wait 0.1
            tap 220 403
            dump {dump}
            """, "--level", "3");

        Assert.Equal(HostProgram.Ok, code);
        Assert.Equal(string.Empty, _err.ToString());
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        var root = json.RootElement;
        // Compares as a sequence, so both the names and their order must match DebugDump.Keys.
        Assert.Equal(DebugDump.Keys, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(BuildList.DemoSceneIndex, root.GetProperty("scene").GetInt32());
        Assert.Equal(3, root.GetProperty("level").GetInt32());
        Assert.Equal(1f, root.GetProperty("timeScale").GetSingle());
        // Shows both script steps at once: the click left its command, and the tap at X 220 gave
        // (220 - 90) / (610 - 90) = 130 / 520 = 0.25. Y 403 is the middle of 385..421.
        Assert.Equal("Command: DemoPress   Slider: 0.25", root.GetProperty("texts").GetProperty("DemoStatus").GetString());
        Assert.Equal("Renderer Demo", root.GetProperty("texts").GetProperty("DemoPanelTitle").GetString());
        Assert.Equal(JsonValueKind.Array, root.GetProperty("log").ValueKind);
        Assert.Equal(JsonValueKind.Array, root.GetProperty("analytics").ValueKind);
        Assert.Equal(JsonValueKind.Object, root.GetProperty("prefs").ValueKind);
    }

    [Theory]
    [InlineData("wait 1\nfly 3", 2, "unknown command 'fly'")]
    [InlineData("\n# nothing yet\nclick No Such Button", 3, "no active, interactable button named 'No Such Button'")]
    [InlineData("click DemoDisabled", 1, "no active, interactable button named 'DemoDisabled'")]
    [InlineData("wait 0.5\nkey Hyper 1", 2, "unknown key 'Hyper'")]
    [InlineData("wait 0.5\nkey 200 1", 2, "unknown key '200'")]
    [InlineData("wait 0.5\nkey 12 1", 2, "unknown key '12'")]
    [InlineData("wait soon", 1, "'soon' is not a number")]
    [InlineData("tap 10", 1, "needs X Y")]
    [InlineData("wait 0.1\nwalk 1 2", 2, "no player to walk")]
    public void A_failing_script_line_stops_the_run_with_exit_1_and_names_the_line(string script, int line, string message)
    {
        var code = RunScript(script);

        Assert.Equal(HostProgram.Failed, code);
        // Exactly one non-empty line may be written, so a stack trace or a second message fails
        // the test.
        var error = Assert.Single(_err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"test.script:{line}:", error, StringComparison.Ordinal);
        Assert.Contains(message, error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("www.example.com")]
    [InlineData("/relative/path")]
    [InlineData("")]
    [InlineData("http://")]
    public void The_link_opener_refuses_anything_but_absolute_http_and_https(string url)
    {
        var started = new List<ProcessStartInfo>();
        var log = new List<string>();
        // The delegate would report success, so a false from Open can come from the opener's own
        // check alone.
        var opener = new SystemLinkOpener(log.Add, info => { started.Add(info); return true; });

        Assert.False(opener.Open(url));
        Assert.Empty(started);
        Assert.Contains("Link refused", Assert.Single(log), StringComparison.Ordinal);
    }

    /// <summary>
    /// The second row shows the escaping: spaces become %20, while ";" and "~" pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", "https://example.com/privacy")]
    [InlineData("http://example.com/a b;rm -rf ~", "http://example.com/a%20b;rm%20-rf%20~")]
    public void The_link_opener_hands_the_url_to_the_launcher_as_one_argument_without_a_shell(string url, string passed)
    {
        var started = new List<ProcessStartInfo>();
        var opener = new SystemLinkOpener(_ => { }, info => { started.Add(info); return true; });

        Assert.True(opener.Open(url));
        var info = Assert.Single(started);
        Assert.Equal(SystemLinkOpener.Launcher, info.FileName);
        Assert.False(info.UseShellExecute);
        // ArgumentList hands over each entry as one argument without splitting it, and comparing
        // the whole list proves that nothing else is passed.
        Assert.Equal([passed], info.ArgumentList);
    }

    /// <summary>
    /// Runs script text in the demo scene without a script file; "test.script" is the name that
    /// error lines carry. Options that do not parse throw here, so a mistake in a test's setup
    /// cannot pass for a failing script.
    /// </summary>
    private int RunScript(string script, params string[] extra)
    {
        var args = new List<string> { "--data-dir", _dataDir, "--scene", BuildList.DemoSceneIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        args.AddRange(extra);
        var options = HostOptions.Parse(args, out var error) ?? throw new InvalidOperationException(error);
        return ScriptRunner.Run(options, script, "test.script", _out, _err);
    }
}
