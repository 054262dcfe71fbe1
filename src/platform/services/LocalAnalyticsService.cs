using System.Text;
using System.Text.Json;

namespace SilentMission.Platform.Services;

/// <summary>
/// The analytics service as it runs on the desktop: named events are appended to
/// <c>analytics.jsonl</c> in the data folder, one JSON object per line with the time and the name.
/// Events logged before collection is switched on wait in memory and are written when it is.
/// Each line goes to the file in one write, flushed to disk; a line left unfinished by a crash is
/// cut off before the next line is appended, so the file only ever holds whole lines.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService, IAnalyticsControl
{
    public const string FileName = "analytics.jsonl";

    private readonly List<string> _logged = new();
    private readonly List<(DateTimeOffset Time, string Name)> _pending = new();
    private readonly Func<DateTimeOffset> _clock;
    private readonly Func<AnalyticsDependencyStatus> _dependencyCheck;
    private readonly Action<string> _log;
    private bool _repaired;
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

    public void LogEvent(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        _logged.Add(name);
        var time = _clock();
        if (CollectionEnabled)
        {
            Append(time, name);
        }
        else
        {
            _pending.Add((time, name));
        }
    }

    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(_dependencyCheck);

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        CollectionEnabled = enabled;
        if (!enabled)
        {
            return;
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
            using var stream = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            if (!_repaired)
            {
                CutUnfinishedLine(stream);
                _repaired = true;
            }

            stream.Seek(0, SeekOrigin.End);
            var bytes = Encoding.UTF8.GetBytes(FormatLine(time, name) + "\n");
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush(flushToDisk: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _writeFailed = true;
            _log($"Analytics: {FileName} could not be written ({ex.Message}); events stay in memory");
        }
    }

    /// <summary>Drops a last line that has no line break (a write cut short by a crash).</summary>
    private void CutUnfinishedLine(FileStream stream)
    {
        var length = stream.Length;
        if (length == 0)
        {
            return;
        }

        stream.Seek(-1, SeekOrigin.End);
        if (stream.ReadByte() == '\n')
        {
            return;
        }

        // Walk back to the last line break.
        var keep = 0L;
        var chunk = new byte[4096];
        var end = length;
        while (end > 0)
        {
            var start = Math.Max(0, end - chunk.Length);
            var count = (int)(end - start);
            stream.Seek(start, SeekOrigin.Begin);
            stream.ReadExactly(chunk, 0, count);
            var at = Array.LastIndexOf(chunk, (byte)'\n', count - 1, count);
            if (at >= 0)
            {
                keep = start + at + 1;
                break;
            }

            end = start;
        }

        stream.SetLength(keep);
        _log($"Analytics: an unfinished line at the end of {FileName} was removed");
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
