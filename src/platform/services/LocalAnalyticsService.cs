using System.Text;
using System.Text.Json;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Storage;

namespace SilentMission.Platform.Services;

/// <summary>
/// The analytics service as it runs on the desktop: named events are appended to
/// <c>analytics.jsonl</c> in the data folder, one JSON object per line with the time and the name.
/// Events logged before collection is switched on wait in memory and are written when it is.
/// Each line goes to the file in one write, flushed to disk. When collection is switched on, the
/// end of the file is checked off the main thread: a last line left unfinished by a crash is cut
/// off, a whole last line that only lacks its line break gets one, and no complete line is ever
/// dropped; events logged meanwhile wait in memory. The file is never written through a link.
/// A line that would take the file past <see cref="MaxFileBytes"/> first moves it to
/// <see cref="OldFileName"/> (one rename, over the older one), so the events take at most twice
/// that, and a run killed at any moment leaves every line written in one of the two files.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService, IAnalyticsControl
{
    public const string FileName = "analytics.jsonl";

    /// <summary>Where the event file goes when it is full: the one older file kept.</summary>
    public const string OldFileName = "analytics.1.jsonl";

    /// <summary>The size past which the event file is moved to <see cref="OldFileName"/> and started afresh.</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;

    private readonly List<string> _logged = new();
    private readonly List<(DateTimeOffset Time, string Name)> _pending = new();
    private readonly Func<DateTimeOffset> _clock;
    private readonly Func<AnalyticsDependencyStatus> _dependencyCheck;
    private readonly Action<string> _log;
    private Task<(string? Line, bool Refused)>? _repair;
    private bool _repairReported;
    private bool _writeFailed;

    /// <param name="dataDirectory">Folder of the event file; null keeps events in memory only.</param>
    /// <param name="log">The run's log.</param>
    /// <param name="clock">Time stamp of each event (the wall clock when null).</param>
    /// <param name="dependencyCheck">Replaces the built-in check (that the data folder can be written).</param>
    public LocalAnalyticsService(
        string? dataDirectory,
        Action<string> log,
        Func<DateTimeOffset>? clock = null,
        Func<AnalyticsDependencyStatus>? dependencyCheck = null)
    {
        DataDirectory = dataDirectory;
        FilePath = dataDirectory is null ? null : Path.Combine(dataDirectory, FileName);
        _log = log;
        _clock = clock ?? (static () => DateTimeOffset.UtcNow);
        _dependencyCheck = dependencyCheck ?? CheckDataFolder;
    }

    public string? DataDirectory { get; }
    public string? FilePath { get; }
    public IReadOnlyList<string> LoggedEvents => _logged;
    public bool CollectionEnabled { get; private set; }

    /// <summary>The end-of-file check started when collection was first switched on; done before that.</summary>
    public Task Repaired => _repair ?? Task.CompletedTask;

    /// <summary>The most bytes read back from the end of the file to find where its last line starts.</summary>
    public const int MaxTailBytes = 64 * 1024;

    public void LogEvent(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        _logged.Add(name);
        _pending.Add((_clock(), name));
        WritePending();
    }

    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(_dependencyCheck);

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        CollectionEnabled = enabled;
        if (!enabled)
        {
            return;
        }

        if (_repair is null && FilePath is not null)
        {
            var path = FilePath;
            _repair = Task.Run(() => RepairTail(path));
            if (GameRuntime.HasCurrent)
            {
                MainThreadDispatcher.Of(GameRuntime.Current).PostWhenDone(_repair, WritePending);
            }
        }

        WritePending();
    }

    /// <summary>
    /// At the end of a run: waits a little for the end-of-file check (when it is still going) and
    /// writes the events that waited for it, so a short run loses none.
    /// </summary>
    public void Finish()
    {
        if (_repair is { IsCompleted: false } repair)
        {
            try
            {
                repair.Wait(FinishWait);
            }
            catch (AggregateException)
            {
                // Said by WritePending.
            }
        }

        WritePending();
    }

    private static readonly TimeSpan FinishWait = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Writes the events waiting in memory, once collection is on and the end of the file has been
    /// checked. Runs on the main thread (after each event, and when the check finishes).
    /// </summary>
    public void WritePending()
    {
        if (!CollectionEnabled || _pending.Count == 0 && _repairReported)
        {
            return;
        }

        if (FilePath is null || _writeFailed)
        {
            _pending.Clear();
            return;
        }

        if (_repair is { IsCompleted: false })
        {
            return;
        }

        if (!_repairReported && _repair is not null)
        {
            _repairReported = true;
            var (outcome, refused) = _repair.IsFaulted
                ? ($"Analytics: the end of {FileName} could not be checked ({_repair.Exception!.GetBaseException().Message})", false)
                : _repair.Result;
            _writeFailed |= refused;
            if (outcome is not null)
            {
                _log(outcome);
            }

            if (_writeFailed)
            {
                _pending.Clear();
                return;
            }
        }

        foreach (var (time, name) in _pending)
        {
            Append(time, name);
        }

        _pending.Clear();
    }
    /// <summary>Formats one line of the event file (without the line break).</summary>
    public static string FormatLine(DateTimeOffset time, string name)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            writer.WriteString("name", name);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Append(DateTimeOffset time, string name)
    {
        if (FilePath is null || _writeFailed)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(DataDirectory!);
            using var stream = SafeFiles.OpenExisting(FilePath, out var refusal);
            if (stream is null)
            {
                _writeFailed = true;
                _log(RefusedLine(FilePath, refusal));
                return;
            }

            var bytes = Encoding.UTF8.GetBytes(FormatLine(time, name) + "\n");
            if (stream.Length > 0 && stream.Length + bytes.Length > MaxFileBytes)
            {
                stream.Dispose();
                if (!Rotate())
                {
                    return;
                }

                Append(time, name);
                return;
            }

            stream.Seek(0, SeekOrigin.End);
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush(flushToDisk: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _writeFailed = true;
            _log($"Analytics: {FileName} could not be written ({ex.Message}); events stay in memory");
        }
    }

    /// <summary>
    /// Moves the full event file over the older one in one rename; the next line starts a new file.
    /// False (with a line, and no more writing in this run) when the older file's name holds
    /// something the game does not replace: a link, a folder, a pipe.
    /// </summary>
    private bool Rotate()
    {
        var old = Path.Combine(DataDirectory!, OldFileName);
        if (SafeFiles.RefusalFor(old) is { } refusal)
        {
            _writeFailed = true;
            _log($"Analytics: {FileName} is full and '{old}' is not replaced ({refusal}); events stay in memory");
            return false;
        }

        File.Move(FilePath!, old, overwrite: true);
        SafeFiles.SyncFolder(DataDirectory!);
        _log($"Analytics: {FileName} reached {MaxFileBytes / (1024 * 1024)} MB; moved it to {OldFileName} and started a new one");
        return true;
    }

    private static string RefusedLine(string path, string? refusal) => $"Analytics: '{path}' is not written ({refusal}); events stay in memory";

    /// <summary>
    /// Mends the end of the file after a crash, reading at most <see cref="MaxTailBytes"/> back from
    /// its end: a last line that is a whole event without its line break gets the break; an
    /// unfinished one is cut off at the last line break; a tail longer than any line the game writes
    /// (no line break within reach) is kept and closed with a break. Returns the log line to say
    /// (null when the file was fine), and whether the file must not be written at all (a link, a
    /// pipe). Runs off the main thread and never logs itself.
    /// </summary>
    internal static (string? Line, bool Refused) RepairTail(string path)
    {
        if (SafeFiles.KindOf(path) == EntryKind.Missing)
        {
            return (null, false);
        }

        using var stream = SafeFiles.OpenExisting(path, out var refusal);
        if (stream is null)
        {
            return (RefusedLine(path, refusal), true);
        }

        return (Mend(stream), false);
    }

    private static string? Mend(FileStream stream)
    {
        var length = stream.Length;
        if (length == 0)
        {
            return null;
        }

        var window = (int)Math.Min(length, MaxTailBytes);
        var tail = new byte[window];
        stream.Seek(length - window, SeekOrigin.Begin);
        stream.ReadExactly(tail);
        if (tail[^1] == '\n')
        {
            return null;
        }

        var lastBreak = Array.LastIndexOf(tail, (byte)'\n');
        var lineStart = lastBreak + 1;
        var reachedLineStart = lastBreak >= 0 || window == length;
        if (reachedLineStart && IsWholeEvent(tail.AsSpan(lineStart)))
        {
            stream.Seek(0, SeekOrigin.End);
            stream.WriteByte((byte)'\n');
            stream.Flush(flushToDisk: true);
            return $"Analytics: the last line of {FileName} lacked its line break; added it";
        }

        if (!reachedLineStart)
        {
            stream.Seek(0, SeekOrigin.End);
            stream.WriteByte((byte)'\n');
            stream.Flush(flushToDisk: true);
            return $"Analytics: {FileName} ends in over {MaxTailBytes / 1024} KB without a line break; kept it and closed it with one";
        }

        stream.SetLength(length - window + lineStart);
        stream.Flush(flushToDisk: true);
        return $"Analytics: an unfinished line at the end of {FileName} ({window - lineStart} bytes) was removed";
    }

    private static bool IsWholeEvent(ReadOnlySpan<byte> line)
    {
        try
        {
            var reader = new Utf8JsonReader(line);
            using var doc = JsonDocument.ParseValue(ref reader);
            var rest = line[(int)reader.BytesConsumed..];
            return rest.Trim((ReadOnlySpan<byte>)[(byte)' ', (byte)'\r', (byte)'\t']).IsEmpty
                && doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private AnalyticsDependencyStatus CheckDataFolder()
    {
        if (DataDirectory is null)
        {
            return AnalyticsDependencyStatus.Available;
        }

        try
        {
            Directory.CreateDirectory(DataDirectory);
            return AnalyticsDependencyStatus.Available;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return AnalyticsDependencyStatus.UnavailablePermission;
        }
    }
}
