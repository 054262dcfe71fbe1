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

    /// <summary>
    /// Adds <paramref name="line"/>. Whatever it quotes, it stays one printable line: a control
    /// character in it (a line break in a folder's name, an escape sequence in an error message) is
    /// written as an escape, so no outside text can forge a line or reach the terminal. Callers still
    /// clip the outside text they quote (<see cref="LogText.Printable"/>).
    /// </summary>
    public void Write(string line)
    {
        line = LogText.Printable(line, int.MaxValue);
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

/// <summary>
/// A log file sink that writes plain lines straight to the file, one write a line, so a crash loses
/// nothing. The file is made afresh each run and never through a link someone planted in its place.
/// A line that cannot be written (a full disk) is dropped; the first such failure is reported once
/// through the <c>failed</c> callback (the host's console) and the game goes on.
/// </summary>
public sealed class LogFileSink : IDisposable
{
    private readonly Stream? _stream;
    private readonly Action<string> _failed;
    private bool _reported;

    // Bytes of a line (and its line end) encoded without an array.
    private const int StackLineBytes = 1024;

    /// <param name="path">The log file.</param>
    /// <param name="failed">Told once, in one line, when a line could not be written.</param>
    public LogFileSink(string path, Action<string>? failed = null)
    {
        _failed = failed ?? (static _ => { });
        Path = path;
        try
        {
            Storage.Folders.EnsureFor(path);
            var refusal = Storage.SafeFiles.RefusalFor(path);
            if (refusal is not null)
            {
                Refusal = $"Log file '{LogText.Printable(path, 1000)}' not written: {refusal}";
                return;
            }

            _stream = Storage.SafeFiles.CreateNew(path, bufferSize: 0);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Refusal = $"Could not open the log file '{LogText.Printable(path, 1000)}': {LogText.Printable(ex.Message, 1000)}";
            _stream = null;
        }
    }

    /// <summary>A sink over any stream (tests hand it one that fails).</summary>
    internal LogFileSink(Stream stream, string path, Action<string> failed)
    {
        _stream = stream;
        _failed = failed;
        Path = path;
    }

    public string Path { get; }

    public bool IsOpen => _stream != null;

    /// <summary>Why the file is not open, as one log line; null when it is.</summary>
    public string? Refusal { get; }

    /// <summary>Lines that could not be written.</summary>
    public int DroppedLines { get; private set; }

    public void Write(string line)
    {
        if (_stream is null)
        {
            return;
        }

        try
        {
            // A line as long as most is encoded on the stack: a guard's arrival or a door's note costs nothing.
            var most = System.Text.Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
            Span<byte> bytes = most <= StackLineBytes ? stackalloc byte[StackLineBytes] : new byte[most];
            var length = System.Text.Encoding.UTF8.GetBytes(line, bytes);
            bytes[length] = (byte)'\n';
            _stream.Write(bytes[..(length + 1)]);
        }
        catch (Exception ex) when (ex is IOException or NotSupportedException or ObjectDisposedException)
        {
            DroppedLines++;
            if (!_reported)
            {
                _reported = true;
                _failed($"Log file '{LogText.Printable(Path, 1000)}' could not be written ({LogText.Printable(ex.Message, 1000)}); lines that cannot be written are dropped, the game goes on");
            }
        }
    }

    public void Dispose() => _stream?.Dispose();
}
