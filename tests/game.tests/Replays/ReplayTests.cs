/*
 * Levels are recorded by playing scripts, or by driving a GameHost frame by frame, and the
 * recordings are then replayed through HostProgram or ReplayRunner. The checks compare end lines,
 * hashes and exit codes, and the files left in the data folder. RunScript fills that folder,
 * ReplayFiles finds the recordings in it, and Snapshot shows whether a later step touched it.
 * Recode rewrites a recording's frames for the tests that need an altered file.
 */
using System.Globalization;
using SilentMission.Desktop;
using SilentMission.Game.Core;
using SilentMission.Game.Tests.Spine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Replay;
using SilentMission.Platform.Storage;

namespace SilentMission.Game.Tests.Replays;

/// <summary>
/// Recorded level runs replay headless to the same end, frame for frame: the same end line (level,
/// outcome, clock, hash of the end state) as the recording run logged.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case starts with an empty folder.
    /// Runs within one test share it, and their recordings and progress add up there.
    /// </summary>
    private readonly DirectoryInfo _dataDir = Directory.CreateTempSubdirectory("sm-replay-");

    public void Dispose() => _dataDir.Delete(recursive: true);

    [Fact]
    public void Every_level_of_the_whole_game_replays_headless_to_the_end_line_its_recording_logged()
    {
        // The script needs no scene or level option: it starts the game from its beginning and
        // yields one end line per level.
        var recorded = Lines(RunScript(Script("game.txt")));

        var files = ReplayFiles();
        Assert.Equal(10, files.Length);
        // Cuts each line before its clock, leaving the level and outcome, which are known in
        // advance. The clock and hash are compared with the replay below.
        Assert.Equal(Enumerable.Range(0, 10).Select(n => $"replay end: level {n}, complete"), recorded.Select(l => l[..l.IndexOf(", clock", StringComparison.Ordinal)]));
        // The pattern runs Host first, so code and err are set when they are tested. A replay that
        // fails becomes an "exit ..." text in the list, and the comparison below then shows which
        // level broke and why.
        var replayed = files.Select(f => Host(["--replay", f], out var code, out var err) is var line && code == 0 && err.Length == 0 ? line : $"exit {code}: {err}").ToList();
        Assert.Equal(recorded, replayed);
    }

    [Fact]
    public void A_run_with_a_window_like_clock_replays_to_the_same_end()
    {
        // Frame times as a window has them: uneven, now and then a long one past the clock's cap.
        var jitter = new Random(5);
        var host = GameHost.Create(Options("--level", "4"), audio: null, links: log => new HeadlessLinkOpener(log), console: TextWriter.Null);
        var deltas = new HashSet<float>();
        var errors = new StringWriter();
        using (host)
        {
            // Turning the dump lines into comments keeps the script from writing files outside the
            // test's folder.
            var commands = ScriptPlayer.Read(Script("level4.txt").Replace("dump ", "# dump ", StringComparison.Ordinal), "level4.txt", errors, out _)!;
            var player = new ScriptPlayer(host.Runtime, commands, "level4.txt", errors);
            float Delta()
            {
                // About one frame in fifty lasts 0.15 s; the others last from about 0.007 to 0.019
                // s, or roughly 144 down to 53 frames a second. The fixed seed gives the same
                // sequence on each run.
                var delta = jitter.Next(50) == 0 ? 0.15f : (1f / 144f) + ((float)jitter.NextDouble() * 0.012f);
                deltas.Add(delta);
                return delta;
            }

            // Through the loading screen, so the level starts at an uneven time with some of a fixed step owed.
            host.Start(4);
            while (host.Runtime.Scenes.ActiveScene.BuildIndex != 5)
            {
                host.Runtime.Frame(Delta());
            }

            // Checks the premise of the test: with nothing owed at this point, the recording would
            // not have to carry a part-filled fixed step into the replay.
            Assert.NotEqual(0.0, host.Runtime.Clock.FixedAccumulator);
            // The script's commands act before the frame they are meant for, and the loop ends
            // when the player has no more to do.
            while (player.BeforeFrame())
            {
                host.Runtime.Frame(Delta());
            }

            Assert.True(player.ExitCode == 0, errors.ToString());
        }

        // The level run ends with the run.
        var recording = host.Replays.Last;

        Assert.NotNull(recording);
        // This and the next check keep the test from passing on a trivial run: a short recording
        // or an even clock would prove little about replaying uneven frames.
        Assert.True(recording.FrameCount > 1000, "the level was played at length");
        Assert.True(deltas.Count > 100, "the frame times vary");
        var end = ReplayRunner.PlayToEnd(recording, out var divergence);
        Assert.Null(divergence);
        Assert.Equal(recording.EndHash, end.Hash);
        // Compared without a tolerance: the replay has to add up the very same frame times, not
        // merely similar ones.
        Assert.Equal(recording.Seconds, end.Seconds);
    }

    [Fact]
    public void Level_4_played_with_keys_pressed_shorter_than_a_frame_completes_and_replays_to_its_end_line()
    {
        // As a window's keyboard gives it: held keys, and quick presses that went down and up between
        // two frames (the objective's OK, the door, the focus and the lock's Pay). Cash pays the lock.
        const string route = "wait 3, press Enter, wait 0.3, press Enter, wait 0.3, hold A 0.45, hold W 1.1, press E, wait 0.6, "
            + "press Tab, wait 0.3, press Enter, wait 5, hold W 0.5, hold D 1.06, hold W 1.57, hold A 0.24, hold W 0.77, hold A 0.24, "
            + "hold W 0.64, hold A 1.49, hold W 0.85, hold D 1.28, wait 1.5, hold D 0.98, hold W 0.21, hold W 0.5, hold D 0.2, wait 2";
        const float frame = 1f / 60f;
        var console = new StringWriter();
        var host = GameHost.Create(Options("--level", "4"), audio: null, links: log => new HeadlessLinkOpener(log), console: console);
        using (host)
        {
            var runtime = host.Runtime;
            runtime.Prefs.SetFloat(ProgressKeys.Cash, 500f);
            runtime.Prefs.SetInt(ProgressKeys.FirstTimeLockPick, 1);
            host.Start(5);
            void Run(float seconds)
            {
                // The small margin absorbs float drift: 0.3 s is 18 frames, and a sum landing just
                // under 0.3 would otherwise add a nineteenth. Times between two frames round up,
                // so 0.64 s takes 39.
                for (var t = 0f; t < seconds - 1e-4f; t += frame)
                {
                    runtime.Frame(frame);
                }
            }

            // Each step is a verb and its arguments: "wait seconds", "press key", or "hold key
            // seconds", which falls to the default case.
            foreach (var step in route.Split(", "))
            {
                var parts = step.Split(' ');
                switch (parts[0])
                {
                    case "wait": Run(float.Parse(parts[1], CultureInfo.InvariantCulture)); break;
                    // PressKey without SetKey leaves the key not held, so the one frame run here
                    // sees a press with no hold. That is the case LatchedOnly counts.
                    case "press": runtime.Input.PressKey(ScriptParser.ParseKey(parts[1])); runtime.Frame(frame); break;
                    default:
                        var key = ScriptParser.ParseKey(parts[1]);
                        runtime.Input.SetKey(key, true);
                        Run(float.Parse(parts[2], CultureInfo.InvariantCulture));
                        runtime.Input.SetKey(key, false);
                        // One more frame after the release, so that the game sees the key up
                        // before the next step begins.
                        runtime.Frame(frame);
                        break;
                }
            }
        }

        var recording = host.Replays.Last;
        Assert.NotNull(recording);
        Assert.Equal(ReplayOutcome.Complete, recording.Outcome);
        // The route presses Enter three times, twice at the start and once after Tab. If they had
        // been recorded as held keys, the replay would not be testing short presses.
        Assert.True(LatchedOnly(recording, Key.Enter) >= 3, "the presses were recorded as latched ones");

        var end = ReplayRunner.PlayToEnd(recording, out var divergence);
        Assert.Null(divergence);
        Assert.Contains(end.Line, console.ToString().Split('\n').Select(l => l.TrimEnd('\r')));
        Assert.StartsWith("replay end: level 4, complete,", end.Line, StringComparison.Ordinal);
    }

    // Frames in which the key went down without being held: a press shorter than a frame.
    private static int LatchedOnly(ReplayFile file, Key key)
    {
        var bit = UInt128.One << (int)key;
        var at = 0;
        // Position and state are handed on from frame to frame, so reading has to start at the
        // first frame and go through them in order.
        var state = FrameCodec.State.Unknown;
        var count = 0;
        for (var i = 0; i < file.FrameCount; i++)
        {
            FrameCodec.Read(file.Frames, ref at, ref state, out _, out var input, null);
            // Pressed but not held in the same frame. A key that is held down normally has both
            // bits and is not counted.
            if ((input.KeyPresses & bit) != UInt128.Zero && (input.Keys & bit) == UInt128.Zero)
            {
                count++;
            }
        }

        return count;
    }

    [Fact]
    public void A_changed_input_in_the_file_changes_the_end_state_and_an_unchanged_one_does_not()
    {
        RunScript(Script("level0.txt"), "--scene", "5", "--level", "0");
        // Single also checks that the run left exactly one recording.
        var file = ReplayFile.Parse(File.ReadAllBytes(ReplayFiles().Single()));
        var same = Path.Combine(_dataDir.FullName, "same.smreplay");
        var changed = Path.Combine(_dataDir.FullName, "changed.smreplay");

        // Written again frame by frame, and once with S held for half a second in the middle.
        File.WriteAllBytes(same, Recode(file, (_, input) => input).ToBytes());
        var middle = file.FrameCount / 2;
        // The S bit is added to the held keys of 30 frames: with 1000 frames, those from 500 to
        // 529. Other keys in those frames stay as recorded. Recode keeps the old EndHash, which is
        // what lets the replay notice that it ended elsewhere.
        File.WriteAllBytes(changed, Recode(file, (i, input) => i >= middle && i < middle + 30 ? input with { Keys = input.Keys | (1UL << (int)Key.S) } : input).ToBytes());

        var sameLine = Host(["--replay", same], out var sameCode, out _);
        var changedLine = Host(["--replay", changed], out var changedCode, out var changedErr);

        Assert.Equal(HostProgram.Ok, sameCode);
        Assert.EndsWith(file.EndHash.ToString("x16", CultureInfo.InvariantCulture), sameLine, StringComparison.Ordinal);
        // Failed, not BadUsage: the file is well formed and is played through, and only its end
        // disagrees.
        Assert.Equal(HostProgram.Failed, changedCode);
        Assert.DoesNotContain(file.EndHash.ToString("x16", CultureInfo.InvariantCulture), changedLine, StringComparison.Ordinal);
        Assert.StartsWith("replay went another way than its recording", changedErr, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first value picks how the test spoils a good recording, the second is a part of the
    /// refusal expected for it. "missing" has no case in the switch, so its path is never created.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "empty", "it is not a replay file" },
        { "foreign", "it is not a replay file" },
        { "truncated", "it is cut short" },
        { "damaged", "damaged: its checksum does not match" },
        { "longer", "damaged: there are bytes after its end" },
        { "format", "it is in replay format 7; this game reads format 2" },
        { "play", "it was recorded by play version 99" },
        { "folder", "is a folder" },
        { "missing", "does not exist" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_one_line_exit_2_and_nothing_changed(string kind, string reason)
    {
        RunScript(Script("level0.txt"), "--scene", "5", "--level", "0");
        var good = File.ReadAllBytes(ReplayFiles().Single());
        var path = Path.Combine(_dataDir.FullName, "bad.smreplay");
        var parsed = ReplayFile.Parse(good);
        switch (kind)
        {
            case "empty": File.WriteAllBytes(path, []); break;
            case "foreign": File.WriteAllText(path, "{\"Levels\": 9}"); break;
            case "truncated": File.WriteAllBytes(path, good[..(good.Length / 2)]); break;
            // Flips a single bit 100 bytes before the end. The length stays right, so the checksum
            // has to catch it.
            case "damaged": File.WriteAllBytes(path, good.Select((b, i) => i == good.Length - 100 ? (byte)(b ^ 0x10) : b).ToArray()); break;
            case "longer": File.WriteAllBytes(path, [.. good, 0]); break;
            case "format": File.WriteAllBytes(path, good.Select((b, i) => i == 4 ? (byte)7 : b).ToArray()); break;
            // Written through Recode rather than patched in place, so the file is sound apart from
            // its play version and is not refused for its checksum first.
            case "play": File.WriteAllBytes(path, Recode(parsed, (_, input) => input, playVersion: 99).ToBytes()); break;
            case "folder": Directory.CreateDirectory(path); break;
        }

        // Taken after the bad file is in place, so that the file itself counts as part of the
        // state that must not change.
        var before = Snapshot();
        var home = Directory.CreateTempSubdirectory("sm-replay-home-");
        try
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            // The environment lookup answers HOME with an empty temporary folder and any other
            // name with null. Should the host create its default data there, the check for an
            // empty home below fails.
            var code = HostProgram.Run(["--replay", path], stdout, stderr, name => name == "HOME" ? home.FullName : null);

            Assert.Equal(HostProgram.BadUsage, code);
            Assert.Equal(string.Empty, stdout.ToString());
            var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.StartsWith(ReplayRunner.RefusedPrefix, lines[0], StringComparison.Ordinal);
            Assert.Contains(reason, lines[0], StringComparison.Ordinal);
            Assert.Equal(before, Snapshot());
            Assert.Empty(home.EnumerateFileSystemInfos());
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_replayed_completion_pays_nothing_and_leaves_every_file_of_the_data_folder_as_it_was()
    {
        RunScript(Script("level0.txt"), "--scene", "5", "--level", "0");
        var before = Snapshot();

        var line = Host(["--replay", ReplayFiles().Single()], out var code, out _);

        Assert.Equal(HostProgram.Ok, code);
        Assert.Contains("level 0, complete", line, StringComparison.Ordinal);
        // Equal snapshots mean that the store was not paid again and that the replay did not
        // record itself as a new run.
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void Watch_replay_on_the_level_complete_panel_plays_the_run_again_in_a_throwaway_store()
    {
        var log = RunScript(Script("level0.txt") + "\nwait 1\nclick WatchReplay\nwait 0.5\n", "--scene", "5", "--level", "0");

        // Lines takes lines that begin with "replay end: ", so the "Replay watched: " line is not
        // counted and Single finds the recorded run alone.
        var recorded = Lines(log).Single();
        Assert.Contains("Replay watched: " + recorded, log, StringComparison.Ordinal);
        var store = new PreferenceStore(Path.Combine(_dataDir.FullName, PreferenceStore.FileName), _ => { });
        // Level 0 pays 100. Had the watched run been paid into the real store as well, this would
        // be 200.
        Assert.Equal(100f, store.GetFloat("Cash"));
        Assert.Single(ReplayFiles());
    }

    [Fact]
    public void The_replays_folder_keeps_the_last_twenty_runs()
    {
        var folder = Directory.CreateDirectory(Path.Combine(_dataDir.FullName, "replays")).FullName;
        var names = Enumerable.Range(0, 25).Select(i => $"20270102T2000{i:00}.000Z-level{i % 10}-00000000.smreplay").ToList();
        foreach (var name in names)
        {
            // One byte is no valid replay, so pruning has to manage without reading the contents.
            File.WriteAllBytes(Path.Combine(folder, name), [1]);
        }

        File.WriteAllText(Path.Combine(folder, "notes.txt"), "kept");

        ReplayArchive.Prune(folder);

        // Of the runs numbered 00 to 24 the five oldest go and 05 to 24 stay. The notes file
        // neither counts towards the twenty nor is removed; it sorts last because letters follow
        // digits in ordinal order.
        Assert.Equal([.. names.Skip(5), "notes.txt"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_run_on_story_at_the_slower_speed_records_its_assists_and_replays_on_them_to_the_same_end()
    {
        // Written before the run, since the host takes its settings from the data folder.
        File.WriteAllText(Path.Combine(_dataDir.FullName, "settings.json"), """{"difficulty": "story", "gameSpeed": "slow", "runToggle": true}""");
        var log = RunScript(Script("level0.txt"), "--scene", "5", "--level", "0");
        Assert.Contains("Difficulty: Story", log, StringComparison.Ordinal);

        var (read, refusal) = ReplayRunner.Read(ReplayFiles().Single(), forPlay: true);
        Assert.Null(refusal);
        var file = read!;
        Assert.Equal("story", file.Setting("assists.difficulty"));
        Assert.Equal("slow", file.Setting("assists.gameSpeed"));
        Assert.Equal("true", file.Setting("assists.runToggle"));

        // The level clock is part of the end state: on the defaults it would have another.
        var end = ReplayRunner.PlayToEnd(file, out var divergence);
        // PlayToEnd is given the file and no data folder, so the assists it plays on have to come
        // from the recording.
        Assert.Null(divergence);
        Assert.Equal(file.EndHash, end.Hash);
    }

    [Fact]
    public void A_run_that_sets_a_new_best_time_is_kept_apart_and_outlives_the_last_twenty()
    {
        var first = Lines(RunScript(Script("level0.txt"), "--scene", "5", "--level", "0")).Single();
        var best = Path.Combine(_dataDir.FullName, ReplayArchive.FolderName, ReplayArchive.BestName(0));
        var kept = File.ReadAllBytes(best);

        // The same run again is no better: it is one more of the last runs, and the best stays.
        RunScript(Script("level0.txt"), "--scene", "5", "--level", "0");
        // Two, although the best run is stored in the same folder: its name does not fit the
        // pattern ReplayFiles searches for.
        Assert.Equal(2, ReplayFiles().Length);
        Assert.Equal(kept, File.ReadAllBytes(best));

        foreach (var i in Enumerable.Range(0, ReplayArchive.Kept + 5))
        {
            // Stamps far in the future sort after the two real runs. Of these 27 files pruning
            // removes the seven oldest, both real runs among them, which leaves the best copy as
            // the one playable recording of level 0.
            File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(best)!, $"20991231T2300{i:00}.000Z-level1-00000000.smreplay"), [1]);
        }

        ReplayArchive.Prune(Path.GetDirectoryName(best)!);
        Assert.Equal(ReplayArchive.Kept, ReplayFiles().Length);
        Assert.Equal(first, Host(["--replay", best], out var code, out var stderr));
        Assert.True(code == HostProgram.Ok, stderr);
    }

    [Fact]
    public void The_header_of_a_replay_is_printed_for_a_report()
    {
        RunScript(Script("level0.txt"), "--scene", "5", "--level", "0");

        var stdout = new StringWriter();
        var code = HostProgram.Run(["--replay-info", ReplayFiles().Single()], stdout, new StringWriter());

        Assert.Equal(HostProgram.Ok, code);
        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("level 0, complete, clock ", lines[0], StringComparison.Ordinal);
        // The lines were split at the line feed alone, so a carriage return may still stand at the
        // end.
        Assert.Matches(@"^recorded \d{4}-\d\d-\d\d \d\d:\d\d:\d\d UTC by build .+, play version 1\r?$", lines[1]);
        Assert.Contains("keys.attack=F", stdout.ToString(), StringComparison.Ordinal);
    }

    private static string Script(string name) => File.ReadAllText(Path.Combine(ScriptTests.ScriptsFolder(), name));

    /// <summary>
    /// Picks the end lines out of a run's log, in order. Carriage returns are cut so that the lines
    /// equal what Host returns.
    /// </summary>
    private static List<string> Lines(string log)
        => log.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("replay end: ", StringComparison.Ordinal)).ToList();

    private HostOptions Options(params string[] args)
        => HostOptions.Parse([.. args, "--data-dir", _dataDir.FullName, "--headless"], out _)!;

    // Plays a script headless (dumps dropped) in the data folder; returns what the run logged.
    private string RunScript(string text, params string[] args)
    {
        var lines = text.Split('\n').Where(l => !l.StartsWith("dump ", StringComparison.Ordinal));
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = ScriptRunner.Run(Options(args), string.Join('\n', lines), "test", stdout, stderr);
        // A script that fails stops the test here, so callers can take the returned log as that of
        // a finished run.
        Assert.True(code == 0, stderr.ToString());
        return stdout.ToString();
    }

    /// <summary>
    /// Runs the host as the command line would and hands the exit code and error output back
    /// unchecked, since some tests expect a failure. The trailing line break is trimmed to allow
    /// comparison with a logged line.
    /// </summary>
    private static string Host(string[] args, out int code, out string stderr)
    {
        var stdout = new StringWriter();
        var err = new StringWriter();
        code = HostProgram.Run(args, stdout, err);
        stderr = err.ToString();
        return stdout.ToString().TrimEnd();
    }

    /// <summary>
    /// The names begin with a time stamp, so ordinal order is the order of recording, oldest first.
    /// </summary>
    private string[] ReplayFiles()
        => Directory.GetFiles(Path.Combine(_dataDir.FullName, ReplayArchive.FolderName), "*-level*" + ReplayArchive.Extension).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Maps each file's path to its contents in hex, so a file added, removed or altered makes two
    /// snapshots differ. Folders without files do not show.
    /// </summary>
    private SortedDictionary<string, string> Snapshot()
        => new(Directory.EnumerateFiles(_dataDir.FullName, "*", SearchOption.AllDirectories)
            .ToDictionary(f => f, f => Convert.ToHexString(File.ReadAllBytes(f))), StringComparer.Ordinal);

    // The file with its frames written again, each input passed through change.
    private static ReplayFile Recode(ReplayFile file, Func<int, InputFrame, InputFrame> change, int? playVersion = null)
    {
        var read = FrameCodec.State.Unknown;
        // Reading and writing each need a state of their own: once change has altered an input,
        // the frames written no longer match the frames read.
        var write = FrameCodec.State.Unknown;
        var actions = new List<PlayAction>();
        var at = 0;
        var output = new MemoryStream();
        // Room for the largest frame plus 256 names of the greatest length, with 12 more bytes for
        // each.
        var buffer = new byte[FrameCodec.MaxFrameBytes + (256 * (FrameCodec.MaxNameBytes + 12))];
        for (var i = 0; i < file.FrameCount; i++)
        {
            FrameCodec.Read(file.Frames, ref at, ref read, out var delta, out var input, actions);
            var length = FrameCodec.Write(buffer, ref write, delta, change(i, input), actions);
            output.Write(buffer, 0, length);
        }

        // All but the frames and, if asked for, the play version is copied, including the end hash
        // and length. A file with altered input therefore still claims the end of the first
        // recording.
        return new ReplayFile
        {
            PlayVersion = playVersion ?? file.PlayVersion,
            Build = file.Build,
            RecordedAt = file.RecordedAt,
            Level = file.Level,
            Seed = file.Seed,
            Clock = file.Clock,
            Previous = file.Previous,
            Store = file.Store,
            Settings = file.Settings,
            Context = file.Context,
            Outcome = file.Outcome,
            FrameCount = file.FrameCount,
            Seconds = file.Seconds,
            EndHash = file.EndHash,
            Frames = output.ToArray(),
        };
    }
}
