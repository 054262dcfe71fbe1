/*
 * Runs the desktop host inside the test process and judges it by its exit code, its console text
 * and what is left on disk. Most cases go through Run, which gives HostProgram a made-up
 * environment and the writers _out and _err; others call the script parser, the dump target check
 * or the script runner directly. The data folder, the scripts and the victim files are siblings
 * under _root, so a write that escapes the data folder shows up as a changed victim. Cases that
 * might block on a pipe or a device run as a task with a time limit.
 */
using System.Diagnostics;
using SilentMission.Desktop;
using SilentMission.Platform.Services;
using SilentMission.Platform.Storage;

namespace SilentMission.Game.Tests.Desktop;

/// <summary>
/// The host and the data folder against bad input and a hostile neighbour: bad data folders, bad
/// script lines and options, links planted in the data folder. Each case ends in one clear line
/// and a safe outcome: no stack trace, no hang, nothing written outside the folder.
/// </summary>
public sealed class HardeningTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("sm-hardening-").FullName;
    /// <summary>
    /// Both writers collect the output of every run in a test, so a check after a second run also
    /// sees the text of the first.
    /// </summary>
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Only a path: the folder is not created here, and the permission test depends on the host
    /// creating it.
    /// </summary>
    private string DataDir => Path.Combine(_root, "data");

    /// <summary>
    /// Builds the lookup the host uses in place of the real environment. An unknown name finds the
    /// default tuple, whose Value is null, so it reads as unset. The method hides the
    /// System.Environment class, which is why that is written in full below.
    /// </summary>
    private static Func<string, string?> Environment(params (string Name, string? Value)[] values)
        => name => values.FirstOrDefault(v => v.Name == name).Value;

    private int Run(Func<string, string?> environment, params string[] args)
        => HostProgram.Run(args, _out, _err, environment);

    // --- Bad data folders -------------------------------------------------------------------

    [Theory]
    [InlineData("empty", "the name is empty")]
    [InlineData("a file", "it is a file")]
    [InlineData("too long", "could not be created")]
    [InlineData("under a file", "could not be created")]
    [InlineData("HOME not set", "HOME is not set")]
    [InlineData("HOME relative", "not an absolute path")]
    [InlineData("HOME missing", "does not exist")]
    public void A_data_folder_that_cannot_be_used_ends_the_start_with_one_line_and_exit_2(string kind, string reason)
    {
        // Serves two cases: as the data folder itself, and as the parent of one, where no folder
        // can be created.
        var file = Path.Combine(_root, "plain-file");
        File.WriteAllText(file, "x");
        // The HOME cases pass no --data-dir, so the host has to work out its default folder. The
        // long case has names of 300 and 5000 characters, beyond what common Linux file systems
        // accept.
        string[] dataDir = kind switch
        {
            "empty" => ["--data-dir", ""],
            "a file" => ["--data-dir", file],
            "too long" => ["--data-dir", Path.Combine(_root, new string('d', 300), new string('e', 5000))],
            "under a file" => ["--data-dir", Path.Combine(file, "sub")],
            _ => [],
        };
        var home = kind switch
        {
            "HOME relative" => "relative/home",
            "HOME missing" => Path.Combine(_root, "no-such-home"),
            _ => null,
        };

        var code = Run(Environment(("HOME", home), ("DISPLAY", ":0")), ["--headless", "--frames", "1", .. dataDir]);

        Assert.Equal(HostProgram.BadUsage, code);
        // Exactly one line: a stack trace or a second message would fail here.
        var line = Assert.Single(_err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: ", line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        // With HOME set to relative/home or missing, a careless default would create .local under
        // the current directory.
        Assert.False(Directory.Exists(Path.Combine(System.Environment.CurrentDirectory, ".local")), "the default folder went relative");
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_new_data_folder_is_readable_by_its_owner_only_and_relative_names_are_made_absolute()
    {
        var code = Run(Environment(), "--headless", "--frames", "1", "--data-dir", DataDir);

        Assert.Equal(HostProgram.Ok, code);
        // Read, write and enter for the owner and nothing for group or others, mode 700.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(DataDir));
        // The relative form of the same folder must come back as the absolute path, so a later
        // change of directory cannot redirect it.
        Assert.Equal(Path.Combine(_root, "data"), DataFolder.Prepare(Path.GetRelativePath(System.Environment.CurrentDirectory, DataDir), Environment()));
    }

    [Fact]
    public void The_default_folder_follows_XDG_DATA_HOME_then_HOME()
    {
        // XDG_DATA_HOME gets the game's folder directly beneath it, while HOME gets .local/share
        // in between.
        Assert.Equal(Path.Combine(_root, "silent-mission"), DataFolder.Default(Environment(("XDG_DATA_HOME", _root), ("HOME", "/nowhere"))));
        // A relative XDG_DATA_HOME is passed over and HOME is used instead.
        Assert.Equal(Path.Combine(_root, ".local", "share", "silent-mission"), DataFolder.Default(Environment(("XDG_DATA_HOME", "relative"), ("HOME", _root))));
    }

    // --- Bad script lines and options ---------------------------------------------------------

    [Theory]
    [InlineData("wait 1e6", "more than a day")]
    [InlineData("wait 86401", "more than a day")]
    [InlineData("key W 1e30", "more than a day")]
    [InlineData("wait -1", "negative")]
    [InlineData("long line", "characters long")]
    public void A_script_line_that_cannot_end_or_is_too_long_is_refused_before_the_run(string line, string said)
    {
        // The six characters of the command and its space put the line over MaxLineChars.
        var text = line == "long line" ? "click " + new string('x', ScriptParser.MaxLineChars) : line;

        // The bad line is second, after a valid one, so the message has to count lines to say
        // s.txt:2.
        var error = Assert.Throws<ScriptException>(() => ScriptParser.Parse("wait 1\n" + text, "s.txt"));

        Assert.StartsWith("s.txt:2: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(said, error.Message, StringComparison.Ordinal);
        // The message must stay short even when the refused line is very long.
        Assert.True(error.Message.Length < 600);
    }

    /// <summary>
    /// The limit includes the day itself: 86400 seconds pass here and 86401 are refused above.
    /// </summary>
    [Fact]
    public void A_wait_of_a_day_is_allowed()
        => Assert.Single(ScriptParser.Parse("wait 86400", "s.txt"));

    // Each wait within a day, but repeated, they never end either: a day is the limit of the whole script.
    [Theory]
    [InlineData("repeat 200000\nwait 86400\nend", "s.txt:2: wait 86400: ")]
    [InlineData("wait 50000\nkey W 50000", "s.txt:2: key W 50000: ")]
    [InlineData("repeat 100\nrepeat 100\nwait 9\nend\nend", "s.txt:3: wait 9: ")]
    [InlineData("repeat 2000\nwalk 0 0\nend", "s.txt:2: walk 0 0: ")]
    public void A_script_that_would_wait_more_than_a_day_in_all_is_refused_before_the_run(string text, string at)
    {
        // Repeats multiply and waits add up: 100 times 100 times 9 is 90000 seconds, over 86400,
        // and so is 50000 plus 50000. The line that crosses the limit is the one named. Walks
        // count as well: 2000 of them are refused, so each is charged more than 43.2 seconds.
        var error = Assert.Throws<ScriptException>(() => ScriptParser.Parse(text, "s.txt"));

        Assert.StartsWith(at, error.Message, StringComparison.Ordinal);
        Assert.Contains("more than a day in all", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("/dev/zero", "not a plain file")]
    [InlineData("fifo", "not a plain file")]
    [InlineData("folder", "is a folder")]
    [InlineData("huge", "over 1 MB")]
    public async Task A_script_file_that_is_not_a_short_plain_file_is_refused_with_exit_2(string kind, string said)
    {
        // Reading /dev/zero never ends and opening a pipe waits for a writer, so the kind of file
        // must be checked before it is read.
        var path = kind switch
        {
            "/dev/zero" => "/dev/zero",
            "fifo" => MakeFifo(Path.Combine(_root, "script.fifo")),
            "folder" => _root,
            _ => Path.Combine(_root, "huge.txt"),
        };
        if (kind == "huge")
        {
            // 100,000 lines of 11 bytes make 1.1 million bytes, yet wait only 100 seconds in all,
            // so the size is the only reason to refuse it.
            File.WriteAllText(path, string.Concat(Enumerable.Repeat("wait 0.001\n", 100_000)));
        }

        // A hang shows as a time-out.
        var code = await Task.Run(() => Run(Environment(("DISPLAY", ":0")), "--script", path, "--data-dir", DataDir)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(HostProgram.BadUsage, code);
        Assert.Contains(said, _err.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("fifo", "is not a plain file (a pipe or a device)")]
    [InlineData("/dev/zero", "is not a plain file (a pipe or a device)")]
    [InlineData("folder", "is a folder")]
    [InlineData("missing", "does not exist")]
    public async Task An_image_to_check_that_is_not_a_plain_file_is_refused_with_one_line(string kind, string said)
    {
        var path = kind switch
        {
            "fifo" => MakeFifo(Path.Combine(_root, "shot.fifo")),
            "/dev/zero" => "/dev/zero",
            "folder" => _root,
            _ => Path.Combine(_root, "no-such.png"),
        };

        // A hang shows as a time-out.
        var code = await Task.Run(() => Run(Environment(), "--check-image", path)).WaitAsync(TimeSpan.FromSeconds(20));

        // An image that fails the check gives Failed, not the BadUsage that a bad script file
        // gives.
        Assert.Equal(HostProgram.Failed, code);
        Assert.Equal($"check-image: '{path}' {said}", _err.ToString().Trim());
    }

    [Fact]
    public void Without_a_display_a_window_run_says_so_and_exits_2()
    {
        // Neither DISPLAY nor WAYLAND_DISPLAY is set and --headless is missing, so the host must
        // stop before it opens a window.
        var code = Run(Environment(("HOME", _root)), "--data-dir", DataDir);

        Assert.Equal(HostProgram.BadUsage, code);
        Assert.Equal(WindowHost.NoWindowMessage, _err.ToString().Trim());
    }

    // A name alone is not a display: a stale DISPLAY (the X server gone) crashed inside the window
    // library as surely as none at all.
    [Theory]
    [InlineData("DISPLAY", ":12345")]
    [InlineData("DISPLAY", "   ")]
    [InlineData("WAYLAND_DISPLAY", "wayland-12345")]
    public void A_display_that_is_named_but_cannot_be_reached_counts_as_none(string variable, string value)
        => Assert.False(HostProgram.DisplayAvailable(Environment((variable, value))));

    [Fact]
    public void A_frame_report_for_the_largest_frame_count_takes_a_fixed_sample()
    {
        // The frame count asked for is the largest an int holds, so storage sized by it could not
        // work; MaxSamples has to bound it.
        var report = new FrameReport(int.MaxValue);
        for (var i = 0; i < FrameReport.MaxSamples + 500; i++)
        {
            report.BeginFrame();
            report.EndFrame();
        }

        // Count leaves out only the warm-up frames. It is not capped at MaxSamples, although the
        // loop runs 500 frames beyond that.
        Assert.Equal(FrameReport.MaxSamples + 500 - FrameReport.WarmUpFrames, report.Count);
        Assert.True(report.Percentile(99) >= report.Percentile(50));
    }

    /// <summary>
    /// No --frames is given, so this also fixes the default length of a headless run: 60 measured
    /// frames.
    /// </summary>
    [Fact]
    public void A_plain_headless_run_measures_frames_after_its_warm_up()
    {
        var code = Run(Environment(), "--headless", "--scene", "0", "--data-dir", DataDir);

        Assert.Equal(HostProgram.Ok, code);
        // The warm-up lasts until the code is optimised: its 60 frames at least, and half a second.
        var match = System.Text.RegularExpressions.Regex.Match(_out.ToString(), "frame report \\(headless\\): 60 frames after (\\d+) warm-up");
        Assert.True(match.Success, _out.ToString());
        Assert.True(int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= FrameReport.WarmUpFrames);
    }

    [Theory]
    [InlineData("--size")]
    [InlineData("--no-vsync")]
    [InlineData("--no-msaa")]
    [InlineData("--bench")]
    [InlineData("--fixed-step")]
    [InlineData("--list-scenes")]
    public void Help_names_every_option(string option)
    {
        Assert.Equal(HostProgram.Ok, Run(Environment(), "--help"));
        Assert.Contains(option, _out.ToString(), StringComparison.Ordinal);
    }

    // --- Dumps ------------------------------------------------------------------------------

    [Theory]
    [InlineData("out.json", "scripts/out.json")]
    [InlineData("new/out.json", "scripts/new/out.json")]
    [InlineData("../beside.json", "beside.json")]
    [InlineData("~/x.json", null)]
    [InlineData("~", null)]
    [InlineData("a/b/c/d/e/f/x.json", null)]
    [InlineData("../data/prefs.json", null)]
    [InlineData("../data/prefs.json.bak", null)]
    [InlineData("../data/settings.json", null)]
    [InlineData("../data/silent-mission.log", null)]
    [InlineData("../data/analytics.jsonl", null)]
    [InlineData("../data/CP Plugin/x.png", null)]
    [InlineData("../data/run-dump.json", "data/run-dump.json")]
    public void A_dump_path_is_taken_from_the_script_folder_and_never_reaches_the_games_files(string path, string? lands)
    {
        // The scripts folder lies beside the data folder, so ../data/ in a path leads from one
        // into the other.
        var scripts = Directory.CreateDirectory(Path.Combine(_root, "scripts")).FullName;
        Directory.CreateDirectory(DataDir);

        // A null target means refusal. The game's own names are refused in the data folder, as are
        // a leading ~ and a path six new folders deep, while run-dump.json is allowed there
        // because the game does not use that name.
        if (lands is null)
        {
            Assert.Throws<IOException>(() => DebugDump.Target(path, scripts, DataDir));
        }
        else
        {
            Assert.Equal(Path.Combine(_root, lands), DebugDump.Target(path, scripts, DataDir));
        }
    }

    [Theory]
    [InlineData("dump path", "alias/prefs.json")]
    [InlineData("dump path", "alias/CP Plugin/x.png")]
    [InlineData("dump path", "alias/../alias/settings.json")]
    [InlineData("data folder", "data/prefs.json.bak")]
    public void A_dump_reaching_the_data_folder_through_a_linked_folder_is_refused_too(string linked, string path)
    {
        var scripts = Directory.CreateDirectory(Path.Combine(_root, "scripts")).FullName;
        Directory.CreateDirectory(Path.Combine(DataDir, "CP Plugin"));
        var alias = Path.Combine(_root, "alias");
        // The alias and the data folder are the same place under two names, so comparing the paths
        // as text would miss the match.
        Directory.CreateSymbolicLink(alias, DataDir);

        // Tries both directions: the link in the dump's path with the real data folder, and the
        // real path with the link given as the data folder. Both sides therefore have to be
        // resolved first.
        var error = Assert.Throws<IOException>(() => DebugDump.Target(Path.Combine(_root, path), scripts, linked == "data folder" ? alias : DataDir));

        Assert.Contains("the game's own files", error.Message, StringComparison.Ordinal);
    }

    // Run as root, a script once wrote its dump over a file in /etc: a dump replaces only a dump.
    [Theory]
    [InlineData("a text file", "root:x:0:0:root:/root:/bin/bash\n")]
    [InlineData("empty", "")]
    [InlineData("another JSON object", "{\"name\": \"config\", \"scene\": 1}")]
    [InlineData("a dump's keys but one", "{\"scene\":0,\"timeScale\":1,\"level\":0,\"prefs\":{},\"panels\":[],\"texts\":{},\"log\":[]}")]
    [InlineData("a dump's keys and one more", "{\"scene\":0,\"timeScale\":1,\"level\":0,\"prefs\":{},\"panels\":[],\"texts\":{},\"log\":[],\"analytics\":[],\"x\":1}")]
    [InlineData("a JSON array", "[\"scene\", \"timeScale\"]")]
    public void A_dump_over_a_file_that_is_not_a_dump_is_refused_with_one_line_and_the_file_kept(string kind, string content)
    {
        // The contents come close to a dump on purpose. One lacks only the analytics key and
        // another has one key too many, so the keys must match exactly; an empty file does not
        // count as a dump either.
        var victim = Path.Combine(_root, "victim.txt");
        File.WriteAllText(victim, content);
        var script = Path.Combine(_root, "s.txt");
        File.WriteAllText(script, $"wait 0.1\ndump {victim}\n");

        var code = Run(Environment(), "--script", script, "--scene", "0", "--data-dir", DataDir);

        Assert.True(code == HostProgram.Failed, kind);
        // The refusal must come before the file is opened for writing, since opening it could
        // already empty it.
        Assert.Equal(content, File.ReadAllText(victim));
        var line = Assert.Single(_err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.EndsWith("the file there is not a dump (a dump replaces only an earlier dump)", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_dump_replaces_an_earlier_dump()
    {
        var dump = Path.Combine(_root, "d.json");
        var script = Path.Combine(_root, "s.txt");
        // The second dump replaces one from the same run, and the second run below replaces one
        // left by an earlier run.
        File.WriteAllText(script, $"dump {dump}\nwait 0.5\ndump {dump}\n");

        Assert.Equal(HostProgram.Ok, Run(Environment(), "--script", script, "--scene", "0", "--data-dir", DataDir));
        Assert.Equal(HostProgram.Ok, Run(Environment(), "--script", script, "--scene", "0", "--data-dir", DataDir));

        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
        // Parsing the whole file also shows that the later dump replaced the earlier one and was
        // not added after it.
        Assert.Equal(DebugDump.Keys, json.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public async Task A_dump_to_a_pipe_fails_the_script_at_once_instead_of_waiting_for_a_reader()
    {
        // Opening a pipe for writing waits until someone reads it, and nobody does here, so the
        // dump has to look at the file's kind first.
        var fifo = MakeFifo(Path.Combine(_root, "dump.fifo"));
        var options = HostOptions.Parse(["--data-dir", DataDir, "--scene", "0"], out _)!;

        // The script is passed as text, with s.txt only as its name in messages.
        var code = await Task.Run(() => ScriptRunner.Run(options, "dump " + fifo, "s.txt", _out, _err)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(HostProgram.Failed, code);
        Assert.Contains("not a plain file", _err.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_relative_dump_in_a_script_file_lands_beside_the_script()
    {
        var scripts = Directory.CreateDirectory(Path.Combine(_root, "scripts")).FullName;
        var script = Path.Combine(scripts, "s.txt");
        // The out folder does not exist yet, so the dump has to create it, and beside the script
        // and not in the current directory.
        File.WriteAllText(script, "wait 0.1\ndump out/d.json\n");

        var code = Run(Environment(), "--script", script, "--scene", "0", "--data-dir", DataDir);

        Assert.True(code == HostProgram.Ok, _err.ToString());
        Assert.True(File.Exists(Path.Combine(scripts, "out", "d.json")));
    }

    // --- Planted links ----------------------------------------------------------------------

    [Theory]
    [InlineData(PreferenceStore.FileName + ".tmp")]
    [InlineData(PreferenceStore.FileName)]
    [InlineData(GameHost.LogFileName)]
    [InlineData(LocalAnalyticsService.FileName)]
    [InlineData("dump.json")]
    public void A_link_planted_in_the_data_folder_is_never_written_through(string name)
    {
        Directory.CreateDirectory(DataDir);
        var victim = Path.Combine(_root, "victim.txt");
        File.WriteAllText(victim, "someone else's file\n");
        // Links one of the names the run writes to a file outside the data folder; a write that
        // followed it would change the victim.
        File.CreateSymbolicLink(Path.Combine(DataDir, name), victim);
        var options = HostOptions.Parse(["--data-dir", DataDir, "--scene", "0"], out _)!;

        // Consent, then a save and an analytics event; the dump goes through the planted name.
        var code = ScriptRunner.Run(options, "click Ok\nwait 0.5\ndump " + Path.Combine(DataDir, "dump.json"), "s.txt", _out, _err);

        Assert.Equal("someone else's file\n", File.ReadAllText(victim));
        var said = _out.ToString() + _err.ToString();
        // Silence is not enough: the output must name the planted path, so the user learns which
        // file was not used.
        Assert.Contains(Path.Combine(DataDir, name), said, StringComparison.Ordinal);
        // A store that is a link is not used: the run's progress cannot be saved, which fails the run.
        Assert.Equal(name is "dump.json" or PreferenceStore.FileName ? HostProgram.Failed : HostProgram.Ok, code);
        // A planted store must not be moved to the backup name either, or the link would live on
        // there and be met at the next restore.
        Assert.NotEqual(EntryKind.Link, SafeFiles.KindOf(Path.Combine(DataDir, PreferenceStore.FileName + ".bak")));
    }

    // --- Recoveries said aloud --------------------------------------------------------------

    [Fact]
    public void A_preferences_file_moved_aside_and_restored_from_its_backup_is_told_on_the_console_and_in_the_log_file()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, PreferenceStore.FileName), "{ not json");
        // Levels 3 exists only in the backup, so reading 3 proves that the value came from there.
        File.WriteAllText(Path.Combine(DataDir, PreferenceStore.FileName + ".bak"), "{\"version\":1,\"ints\":{\"Levels\":3}}");
        var options = HostOptions.Parse(["--data-dir", DataDir], out _)!;

        // The host is disposed at the end of this block, before its log file is read.
        using (var host = GameHost.Create(options, audio: null, links: log => new HeadlessLinkOpener(log), console: _out))
        {
            Assert.Equal(3, host.Runtime.Prefs.GetInt("Levels"));
        }

        var logFile = File.ReadAllText(Path.Combine(DataDir, GameHost.LogFileName));
        // Both messages must appear in both places: the file moved aside, and the backup restored.
        foreach (var said in new[] { "is corrupt or unreadable", "Restored preferences from backup" })
        {
            Assert.Contains(said, _out.ToString(), StringComparison.Ordinal);
            Assert.Contains(said, logFile, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_data_folder_whose_name_holds_a_line_break_cannot_forge_a_log_line()
    {
        // The folder's name reaches the store's and the analytics' lines, and the messages of the
        // errors they catch.
        var dataDir = Path.Combine(_root, "data\nForged: Game Complete\u001B[2J");
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, PreferenceStore.FileName), "{ not json");
        // A pipe where the analytics file belongs makes that service fail too, so its error line,
        // which holds the folder's name, is tested along with the store's.
        MakeFifo(Path.Combine(dataDir, LocalAnalyticsService.FileName));

        Assert.Equal(HostProgram.Ok, Run(Environment(), "--headless", "--frames", "1", "--scene", "0", "--data-dir", dataDir));

        var said = _out.ToString() + File.ReadAllText(Path.Combine(dataDir, GameHost.LogFileName));
        Assert.Contains("is corrupt or unreadable", said, StringComparison.Ordinal);
        // If the line break got through, the rest of the folder's name would start a line of its
        // own and look like a genuine entry.
        Assert.DoesNotContain(said.Split('\n'), line => line.StartsWith("Forged", StringComparison.Ordinal));
        // The escape character would let the name send commands to the terminal, such as clearing
        // the screen.
        Assert.DoesNotContain('\u001B', said);
    }

    /// <summary>
    /// Runs the mkfifo command, which must be installed. The path must be unused, otherwise the
    /// command exits with an error and the assertion stops the test here.
    /// </summary>
    private static string MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
        return path;
    }
}
