using System.Globalization;
using SilentMission.Game.Scenes;
using SilentMission.Platform.Audio;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Log;
using SilentMission.Platform.Replay;
using SilentMission.Platform.Services;
using SilentMission.Platform.Storage;

namespace SilentMission.Desktop;

/// <summary>
/// Plays replay files: headless to their end (one end line), or prints their header. A replay
/// runs in a run of its own with an in-memory store holding the recorded values, so the player's
/// progress and every file of the data folder stay as they are.
/// </summary>
public static class ReplayRunner
{
    public const string RefusedPrefix = "replay cannot be played: ";

    /// <summary><c>--replay FILE</c>: plays the file headless and prints its end line; exit 0 when it ended as recorded.</summary>
    public static int RunHeadless(string path, TextWriter stdout, TextWriter stderr)
    {
        var file = Load(path, stderr, forPlay: true);
        if (file is null)
        {
            return HostProgram.BadUsage;
        }

        var end = PlayToEnd(file, out var divergence);
        stdout.WriteLine(end.Line);
        return Report(file, end, divergence, stderr);
    }

    /// <summary>Prints a replay's header for a report: level, date, build, length, outcome.</summary>
    public static int PrintInfo(string path, TextWriter stdout, TextWriter stderr)
    {
        var file = Load(path, stderr, forPlay: false);
        if (file is null)
        {
            return HostProgram.BadUsage;
        }

        foreach (var line in InfoLines(file))
        {
            stdout.WriteLine(line);
        }

        return HostProgram.Ok;
    }

    public static IEnumerable<string> InfoLines(ReplayFile file)
    {
        var c = CultureInfo.InvariantCulture;
        yield return string.Format(c, "level {0}, {1}, clock {2:0.000} s, {3} frames", file.Level, ReplayFile.OutcomeName(file.Outcome), file.Seconds, file.FrameCount);
        yield return string.Format(c, "recorded {0:yyyy-MM-dd HH:mm:ss} UTC by build {1}, play version {2}{3}", file.RecordedAt, LogText.Printable(file.Build, 80), file.PlayVersion, LevelReplays.Refusal(file) is null ? string.Empty : " (not this game's)");
        yield return string.Format(c, "seed {0}, end state {1:x16}", file.Seed, file.EndHash);
        yield return "store: " + string.Join(", ", file.Store.Select(p => $"{LogText.Printable(p.Key, 60)}={LogText.Printable(Convert.ToString(p.Value, c), 60)}"));
        yield return "settings: " + string.Join(", ", file.Settings.Select(p => $"{LogText.Printable(p.Key, 60)}={LogText.Printable(p.Value, 60)}"));
        yield return "context: " + string.Join(", ", file.Context.Select(p => $"{LogText.Printable(p.Key, 60)}={LogText.Printable(p.Value, 60)}"));
    }

    /// <summary>The window size of the replay's first frame, or null for none.</summary>
    public static System.Numerics.Vector2? ScreenOf(ReplayFile file)
    {
        if (file.FrameCount == 0)
        {
            return null;
        }

        var at = 0;
        var state = FrameCodec.State.Unknown;
        FrameCodec.Read(file.Frames, ref at, ref state, out _, out var input, null);
        var size = input.ScreenSize;
        return size.X is >= 160 and <= 16384 && size.Y is >= 90 and <= 16384 ? size : null;
    }

    /// <summary>Reads and checks a replay file; on a refusal prints one line and returns null.</summary>
    public static ReplayFile? Load(string path, TextWriter stderr, bool forPlay)
    {
        var (file, refusal) = Read(path, forPlay);
        if (refusal is not null)
        {
            stderr.WriteLine(RefusedPrefix + refusal);
        }

        return file;
    }

    /// <summary>The replay in <paramref name="path"/>, or why it cannot be played.</summary>
    public static (ReplayFile? File, string? Refusal) Read(string path, bool forPlay)
    {
        if (InputFile.Refusal(path, ReplayFile.MaxBytes, "; a replay is far smaller") is { } refusal)
        {
            return (null, $"'{LogText.Printable(path)}' {refusal}");
        }

        try
        {
            var bytes = InputFile.ReadBounded(path, ReplayFile.MaxBytes);
            if (bytes is null)
            {
                return (null, $"'{LogText.Printable(path)}' grew over {ReplayFile.MaxBytes / (1024 * 1024)} MB while it was read");
            }

            var file = ReplayFile.Parse(bytes);
            return forPlay && LevelReplays.Refusal(file) is { } other ? (null, other) : (file, null);
        }
        catch (ReplayException ex)
        {
            return (null, ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (null, $"'{LogText.Printable(path)}' cannot be read ({LogText.Printable(ex.Message)})");
        }
    }

    /// <summary>
    /// A fresh run set up as the recorded level started, with an in-memory store, the local
    /// services and no data folder; its log goes to <paramref name="log"/> (or nowhere).
    /// </summary>
    public static (GameRuntime Runtime, ReplayPlayer Player) NewRun(ReplayFile file, IAudioBackend? audio = null, Action<string>? log = null)
    {
        var runtime = new GameRuntime(new GameRuntimeOptions
        {
            Strict = false,
            AudioBackend = audio,
            LogSinks = log is null ? [] : [log],
        });
        LocalServices.Install(runtime);
        BuildList.Register(runtime);
        return (runtime, LevelReplays.Prepare(runtime, file));
    }

    /// <summary>Plays a replay to its end in a run of its own and tells its end.</summary>
    public static LevelEnd PlayToEnd(ReplayFile file, out string? divergence)
    {
        var current = GameRuntime.HasCurrent ? GameRuntime.Current : null;
        var (runtime, player) = NewRun(file);
        try
        {
            while (player.Step())
            {
            }

            divergence = player.Divergence;
            return LevelReplays.EndOf(runtime, file.Outcome, file.Clock, player.Played);
        }
        finally
        {
            runtime.Dispose();
            current?.MakeCurrent();
        }
    }

    /// <summary>Exit 0 when the replay ended as the recording did; otherwise 1 and a line saying how it differs.</summary>
    public static int Report(ReplayFile file, LevelEnd end, string? divergence, TextWriter stderr)
    {
        if (end.Hash == file.EndHash && divergence is null)
        {
            return HostProgram.Ok;
        }

        stderr.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay went another way than its recording (recorded state {file.EndHash:x16}){(divergence is null ? string.Empty : $"; {divergence}")}"));
        return HostProgram.Failed;
    }
}
