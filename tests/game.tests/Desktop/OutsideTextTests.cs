/*
 * Feeds hostile text to the link opener, the command line and the script parser, and checks what
 * each one writes out. Links are caught in a list through the opener's callback, option errors in
 * a string writer, and script errors as a thrown exception. Control characters must be gone by the
 * time the text reaches any of the three.
 */
using SilentMission.Desktop;

namespace SilentMission.Game.Tests.Desktop;

/// <summary>Outside text that reaches the log or the console comes out as one printable, clipped line.</summary>
public class OutsideTextTests
{
    [Theory]
    [InlineData("https://example.com/\nLink not opened in a headless run: https://forged.example/")]
    [InlineData("javascript:alert(1)\u001B[2J")]
    [InlineData("https://example.com/?q=\u001B]0;pwned\u0007")]
    public void Links_are_logged_on_one_line_without_escape_sequences(string url)
    {
        var lines = new List<string>();
        var opener = new HeadlessLinkOpener(lines.Add);

        opener.Open(url);

        // Single only proves that one call was made, so a line break inside that call needs its
        // own check.
        var line = Assert.Single(lines);
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\u001B', line);
    }

    [Fact]
    public void A_huge_link_makes_a_short_line()
    {
        var lines = new List<string>();
        // Ten million letters against a limit of 400 pass only if the address is cut, whatever
        // wording surrounds it.
        new HeadlessLinkOpener(lines.Add).Open("https://example.com/" + new string('a', 10_000_000));

        Assert.True(Assert.Single(lines).Length < 400);
    }

    [Theory]
    [InlineData("--\u001B[2Jbogus")]
    [InlineData("--scene", "1\n2")]
    [InlineData("--rate-url", "javascript:\u001B]0;x\u0007")]
    public void A_bad_option_is_named_without_its_control_characters(params string[] args)
    {
        var err = new StringWriter();

        Assert.Equal(HostProgram.BadUsage, HostProgram.Run(args, TextWriter.Null, err));

        // Cutting at the line break first matters, because the break is itself a control
        // character.
        var error = err.ToString().Split('\n')[0];
        Assert.StartsWith("error: ", error, StringComparison.Ordinal);
        Assert.DoesNotContain(error, c => char.IsControl(c));
    }

    [Theory]
    [InlineData("wait 1\u001B[2J")]
    [InlineData("bogus\u001B]0;title\u0007")]
    [InlineData("wait 1\u0085x")]
    public void A_bad_script_line_is_named_without_its_control_characters(string line)
    {
        var error = Assert.Throws<ScriptException>(() => ScriptParser.Parse(line, "s.txt"));

        Assert.DoesNotContain(error.Message, c => char.IsControl(c));
        Assert.StartsWith("s.txt:1: ", error.Message, StringComparison.Ordinal);
    }
}
