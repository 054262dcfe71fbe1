namespace SilentMission.Platform.Log;

/// <summary>
/// The run's log: plain lines, kept in order for debug dumps and passed to sinks
/// (the host adds the console and a log file in the data folder).
/// </summary>
public sealed class GameLog
{
    private readonly List<string> _lines = new();
    private readonly List<Action<string>> _sinks = new();

    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Keep at most this many lines in memory; older ones are dropped (sinks still see all).</summary>
    public int MaxKeptLines { get; set; } = 20_000;

    public void AddSink(Action<string> sink) => _sinks.Add(sink);

    public void Write(string line)
    {
        if (_lines.Count >= MaxKeptLines)
        {
            _lines.RemoveRange(0, MaxKeptLines / 4);
        }

        _lines.Add(line);
        foreach (var sink in _sinks)
        {
            sink(line);
        }
    }

    public bool Contains(string fragment)
    {
        foreach (var line in _lines)
        {
            if (line.Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>A log file sink that appends plain lines and flushes each one, so a crash loses nothing.</summary>
public sealed class LogFileSink : IDisposable
{
    private readonly StreamWriter? _writer;

    public LogFileSink(string path)
    {
        try
        {
            Storage.Folders.EnsureFor(path);
            _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read))
            {
                AutoFlush = true,
            };
        }
        catch (IOException)
        {
            _writer = null;
        }
        catch (UnauthorizedAccessException)
        {
            _writer = null;
        }
    }

    public bool IsOpen => _writer != null;

    public void Write(string line) => _writer?.WriteLine(line);

    public void Dispose() => _writer?.Dispose();
}
