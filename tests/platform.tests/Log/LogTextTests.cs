using SilentMission.Platform.Log;

namespace SilentMission.Platform.Tests.Log;

public class LogTextTests
{
    [Theory]
    [InlineData("https://example.com/a", "https://example.com/a")]
    [InlineData("line\nForged: Game Complete", "line\\nForged: Game Complete")]
    [InlineData("a\r\tb", "a\\r\\tb")]
    [InlineData("\u001B[2J\u001B]0;title\u0007", "\\u001B[2J\\u001B]0;title\\u0007")]
    [InlineData("x\u0085y\u2028z", "x\\u0085y\\u2028z")]
    [InlineData("abc\u202Egnp.exe", "abc\\u202Egnp.exe")]
    [InlineData("pair \uD83D\uDE00 kept", "pair \uD83D\uDE00 kept")]
    [InlineData("Zéro café", "Zéro café")]
    [InlineData(null, "(null)")]
    public void Outside_text_becomes_one_printable_line(string? text, string expected)
        => Assert.Equal(expected, LogText.Printable(text));

    /// <summary>
    /// Attribute arguments are stored as UTF-8, which cannot hold half a pair, so this case keeps
    /// its literal in the method body.
    /// </summary>
    [Fact]
    public void A_lone_surrogate_is_escaped() => Assert.Equal("lone \\uD800 half", LogText.Printable("lone \uD800 half"));

    [Fact]
    public void A_huge_text_is_clipped_and_says_how_much_was_left_off()
    {
        var huge = new string('a', 10_000_000);

        var line = LogText.Printable(huge);

        // 10,000,000 − 9,999,800 leaves 200 characters kept; the note about the rest comes on top
        // of that limit.
        Assert.Equal(new string('a', LogText.DefaultMaxLength) + "… (9999800 more characters)", line);
    }

    [Fact]
    public void Clipping_never_splits_a_surrogate_pair()
    {
        // The pair sits at indexes 9 and 10, so a plain cut at 10 would keep only its first half.
        var text = new string('a', 9) + "\uD83D\uDE00" + "bbb";

        var line = LogText.Printable(text, 10);

        Assert.StartsWith(new string('a', 9) + "…", line, StringComparison.Ordinal);
        Assert.DoesNotContain('\uD83D', line);
    }

    [Fact]
    public void Every_line_of_the_run_log_is_printable_whoever_wrote_it()
    {
        var log = new GameLog();
        var seen = new List<string>();
        log.AddSink(seen.Add);

        log.Write("Could not save preferences to '/tmp/x\nForged: Game Complete/prefs.json'");

        var line = Assert.Single(seen);
        Assert.Equal("Could not save preferences to '/tmp/x\\nForged: Game Complete/prefs.json'", line);
        Assert.Equal([line], log.Lines);
    }
}
