using System.Globalization;
using SilentMission.Game.Scenes;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Log;
using SilentMission.Platform.Replay;
using SilentMission.Platform.Storage;

namespace SilentMission.Desktop;

/// <summary>
/// Keeps the run's recorded level runs: the last one in memory (for "Watch replay"), and each one
/// as a file in <c>replays/</c> in the data folder, written on a worker after the run so no frame
/// waits on the disk. The folder keeps the last <see cref="Kept"/> files; older ones are removed.
/// A completed run that sets a level's new best time is also kept apart as
/// <c>levelN-best.smreplay</c>, which only a later best run replaces. Nothing is written through a link, and a <c>replays</c> entry that is not a plain folder is left
/// alone with one line.
/// </summary>
public sealed class ReplayArchive : IReplayViewer
{
    public const string FolderName = "replays";
    public const string Extension = ".smreplay";
    public const int Kept = 20;

    private readonly GameRuntime _runtime;
    private readonly string? _folder;
    private readonly object _gate = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _lines = new();
    private Task _writes = Task.CompletedTask;

    public ReplayArchive(GameRuntime runtime, string? dataDirectory)
    {
        _runtime = runtime;
        _folder = dataDirectory is null ? null : Path.Combine(dataDirectory, FolderName);
        LevelReplays.Install(runtime, Keep);
        runtime.FrameEnded += SayLines;
        runtime.Services.Set<IReplayViewer>(this);
    }

    /// <summary>The last recorded level run, or null.</summary>
    public ReplayFile? Last { get; private set; }

    /// <summary>Set by "Watch replay"; the host takes it between frames (<see cref="TakeRequest"/>).</summary>
    public bool WatchRequested { get; private set; }

    public bool WatchLast()
    {
        if (Last is null)
        {
            return false;
        }

        WatchRequested = true;
        return true;
    }

    /// <summary>The run to watch, once, when one was asked for.</summary>
    public ReplayFile? TakeRequest()
    {
        if (!WatchRequested)
        {
            return null;
        }

        WatchRequested = false;
        return Last;
    }

    /// <summary>Waits for the files still being written (the run is ending).</summary>
    public void Flush()
    {
        Task writes;
        lock (_gate)
        {
            writes = _writes;
        }

        writes.Wait();
        SayLines();
    }

    // The worker's lines reach the log on the main thread.
    private void SayLines()
    {
        while (_lines.TryDequeue(out var line))
        {
            _runtime.Log.Write(line);
        }
    }

    private void Keep(ReplayFile file, LevelEnd end)
    {
        file.RecordedAt = DateTimeOffset.UtcNow;
        Last = file;
        if (_folder is null)
        {
            return;
        }

        var name = string.Create(CultureInfo.InvariantCulture, $"{file.RecordedAt:yyyyMMdd'T'HHmmss.fff'Z'}-level{file.Level}-{file.Seed:x8}{Extension}");
        var best = end.Outcome == ReplayOutcome.Complete && Game.Core.GameManager.Instance?.lastRating is { NewBest: true } rating && rating.Level == file.Level;
        lock (_gate)
        {
            _writes = _writes.ContinueWith(_ => Write(file, name, best, _lines.Enqueue), TaskScheduler.Default);
        }
    }

    /// <summary>The name the best run of <paramref name="level"/> is kept under.</summary>
    public static string BestName(int level) => string.Create(CultureInfo.InvariantCulture, $"level{level}-best{Extension}");

    // On the worker: the file's bytes, the file, then the oldest beyond the kept number go.
    private void Write(ReplayFile file, string name, bool best, Action<string> say)
    {
        var folder = _folder!;
        try
        {
            var kind = SafeFiles.KindOf(folder);
            if (kind == EntryKind.Missing)
            {
                SafeFiles.CreatePrivateFolder(folder);
            }
            else if (kind != EntryKind.Directory)
            {
                say($"Replay not saved: '{LogText.Printable(folder)}' is not a plain folder");
                return;
            }

            var path = Path.Combine(folder, name);
            var bytes = file.ToBytes();
            using (var stream = SafeFiles.CreateNew(path))
            {
                stream.Write(bytes);
            }

            say($"Replay saved: {LogText.Printable(path)} ({bytes.Length.ToString(CultureInfo.InvariantCulture)} bytes)");
            Prune(folder);
            if (best)
            {
                KeepBest(folder, file.Level, bytes, say);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            say($"Replay not saved: {LogText.Printable(ex.Message)}");
        }
    }

    // The best run goes in under a temporary name and is renamed over the last best, so a kill
    // leaves the old best or the new one; a link or a folder in its place is left alone.
    private static void KeepBest(string folder, int level, byte[] bytes, Action<string> say)
    {
        var path = Path.Combine(folder, BestName(level));
        if (SafeFiles.KindOf(path) is not (EntryKind.Missing or EntryKind.File))
        {
            say($"Best run not kept: '{LogText.Printable(path)}' is not a plain file; it is left alone");
            return;
        }

        var temp = SafeFiles.TempNameBeside(path + ".tmp", out var note);
        if (note is not null)
        {
            say(note);
        }

        using (var stream = SafeFiles.CreateNew(temp))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
        say($"Best run of level {level.ToString(CultureInfo.InvariantCulture)} kept: {LogText.Printable(path)}");
    }

    /// <summary>Removes the oldest replay files beyond <see cref="Kept"/> (names sort by the time they were recorded).</summary>
    internal static void Prune(string folder)
    {
        var files = Directory.GetFiles(folder, "*-level*" + Extension)
            .Where(f => SafeFiles.KindOf(f) == EntryKind.File)
            .Order(StringComparer.Ordinal)
            .ToList();
        foreach (var old in files.Take(Math.Max(0, files.Count - Kept)))
        {
            File.Delete(old);
        }
    }
}
