/*
 * Checks the sink that copies game log lines to a file or stream. One test attaches it to a
 * GameLog over a stream that fails on writing, to show that the game's own log survives; the
 * others write to the sink directly and compare the text and the memory used.
 */
using SilentMission.Platform.Log;

namespace SilentMission.Platform.Tests.Log;

public class LogFileSinkTests
{
    [Fact]
    public void A_full_disk_drops_the_lines_says_so_once_and_the_game_goes_on()
    {
        var said = new List<string>();
        using var sink = new LogFileSink(new FullDiskStream(), "/data/silent-mission.log", said.Add);
        var log = new GameLog();
        log.AddSink(sink.Write);

        for (var i = 0; i < 5; i++)
        {
            log.Write($"line {i}");
        }

        Assert.Equal(5, sink.DroppedLines);
        // The log keeps its five lines in memory even though the sink lost them all.
        Assert.Equal(5, log.Lines.Count);
        var line = Assert.Single(said);
        Assert.Contains("/data/silent-mission.log", line, StringComparison.Ordinal);
        Assert.Contains("No space left on device", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Lines_reach_the_file_one_by_one()
    {
        using var folder = new TempFolder();
        var path = folder.Combine("silent-mission.log");
        // Old text is put there first to show that opening the sink starts the file afresh.
        File.WriteAllText(path, "last run\n");

        using (var sink = new LogFileSink(path))
        {
            sink.Write("first");
            // Read while the sink is still open, so a line must be flushed at once and the file
            // left open to other readers.
            Assert.Equal("first\n", File.ReadAllText(path));
            sink.Write("second");
        }

        Assert.Equal("first\nsecond\n", File.ReadAllText(path));
    }

    /// <summary>A plain line, one beyond ASCII, and one longer than any kept on the stack.</summary>
    public static TheoryData<string, bool> Lines => new()
    {
        { "Guard 'DockGuard' reached point 1 at (7.0, 19.5)", true },
        { "Café «Nord» — 東京 ✓", true },
        { new string('x', 5000), false },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_is_written_as_utf8_and_a_short_one_allocates_nothing(string line, bool free)
    {
        using var stream = new MemoryStream();
        using var sink = new LogFileSink(stream, "/data/silent-mission.log", _ => { });

        var least = Allocations.LeastBytes(() => sink.Write(line));

        // Six copies are expected because the measuring helper runs the write six times.
        Assert.Equal(string.Concat(Enumerable.Repeat(line + "\n", 6)), System.Text.Encoding.UTF8.GetString(stream.ToArray()));
        Assert.Equal(0, sink.DroppedLines);
        if (free)
        {
            Assert.Equal(0, least);
        }
    }

    private sealed class FullDiskStream : MemoryStream
    {
        /// <summary>
        /// Both overloads fail, so the result does not depend on which one the sink calls.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");

        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
    }
}
