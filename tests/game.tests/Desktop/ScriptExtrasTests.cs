/*
 * Checks repeat blocks, the limits of the script reader and the type command. The tests enter at
 * three levels: HostProgram.Run with a script file for exit codes, ScriptParser.Parse for the
 * command list and its exceptions, and ScriptRunner.Run for errors that need a running scene.
 */
using SilentMission.Desktop;

namespace SilentMission.Game.Tests.Desktop;

public class ScriptExtrasTests
{
    // 60,000 levels (780 KB, under the file limit) overflowed the host's stack while the blocks were
    // unrolled: the process died with a trace of 50,000 frames. Blocks nest 32 deep; beyond that, and
    // past the other limits of the reader, the script is refused at read with one line and exit 2.
    [Theory]
    [InlineData(32, "wait 0", HostProgram.Ok, null)]
    [InlineData(33, "wait 0", HostProgram.BadUsage, "s.txt:33: repeat 1: 'repeat' blocks nest at most 32 deep")]
    [InlineData(60_000, "wait 0", HostProgram.BadUsage, "s.txt:33: repeat 1: 'repeat' blocks nest at most 32 deep")]
    [InlineData(1, "repeat 2000\nrepeat 101\nwait 0\nend", HostProgram.BadUsage, "s.txt:2: repeat 2000: the script would run more than 200000 commands")]
    [InlineData(1, "wait 86401", HostProgram.BadUsage, "s.txt:2: wait 86401: cannot wait more than a day (86400 s)")]
    [InlineData(2, "fly", HostProgram.Failed, "s.txt:3: fly: unknown command 'fly' (commands:")]
    public void Nesting_deeper_than_32_and_the_readers_other_limits_are_refused_at_read_with_one_line_and_exit_2(int depth, string inside, int exit, string? said)
    {
        var root = Directory.CreateTempSubdirectory("sm-nest-").FullName;
        try
        {
            var script = Path.Combine(root, "s.txt");
            File.WriteAllText(script, string.Concat(Enumerable.Repeat("repeat 1\n", depth)) + inside + "\n" + string.Concat(Enumerable.Repeat("end\n", depth)));
            var stderr = new StringWriter();

            // The data folder lies inside root, so the one delete in the finally block removes
            // script and data together.
            var code = HostProgram.Run(["--script", script, "--scene", "0", "--data-dir", Path.Combine(root, "data")], TextWriter.Null, stderr);

            Assert.Equal(exit, code);
            if (said is null)
            {
                Assert.Equal(string.Empty, stderr.ToString());
            }
            else
            {
                var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
                // The expected text begins with the script's file name, so combining it with root
                // gives the full path followed by the message.
                Assert.StartsWith("script error: " + Path.Combine(root, said), line, StringComparison.Ordinal);
                // Holds for the "fly" row as well: it exits with Failed instead of BadUsage but
                // leaves no log either.
                Assert.False(File.Exists(Path.Combine(root, "data", GameHost.LogFileName)), "a script refused at read starts no run");
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Repeat_blocks_unroll_and_nest_keeping_their_line_numbers()
    {
        var commands = ScriptParser.Parse("repeat 2\nwait 1\nrepeat 3\nkey Space 0\nend\nend\nclick Ok", "s.txt");
        // Two rounds of one wait and three keys, then the click: 2 x (1 + 3) + 1 = 9.
        Assert.Equal(9, commands.Count);
        Assert.Equal(["wait", "key", "key", "key", "wait", "key", "key", "key", "click"], commands.Select(c => c.Verb));
        // An unrolled copy keeps the line it was written on, so an error inside a block points
        // into the script.
        Assert.Equal(4, commands[1].Line);
    }

    [Theory]
    [InlineData("end", "s.txt:1: end: there is no 'repeat' for this 'end'")]
    [InlineData("wait 1\nrepeat 2\nwait 1", "s.txt:2: repeat 2: this 'repeat' has no 'end'")]
    [InlineData("repeat -1\nend", "needs a whole COUNT")]
    [InlineData("repeat 1.5\nend", "needs a whole COUNT")]
    [InlineData("repeat 200000\nrepeat 200000\nwait 0\nend\nend", "more than 200000 commands")]
    [InlineData("seed x", "'x' is not a number")]
    [InlineData("seed 1.5", "needs a whole number")]
    [InlineData("type", "needs LABEL, or LABEL START LENGTH")]
    [InlineData("type code 1", "needs LABEL, or LABEL START LENGTH")]
    [InlineData("type code -1 4", "whole numbers of 0 or more")]
    public void Bad_lines_of_the_extra_commands_are_refused_before_anything_runs(string script, string message)
    {
        // An unclosed block is reported at its "repeat", not at the end of the text. 200000 x
        // 200000 is 40,000,000,000, beyond a 32-bit int, and must still be refused as too many.
        var error = Assert.Throws<ScriptException>(() => ScriptParser.Parse(script, "s.txt"));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("type NoSuchLabel", "no active text label named 'NoSuchLabel'")]
    [InlineData("type objectiveText 0 4000", "shows only")]
    public void Typing_from_a_label_that_is_not_there_fails_with_one_line(string line, string message)
    {
        var options = HostOptions.Parse(["--scene", "5", "--level", "0", "--data-dir", Directory.CreateTempSubdirectory("sm-type-").FullName, "--headless"], out _)!;
        var stderr = new StringWriter();
        // The wait lets the scene run before the label is looked up. The second row asks for 4000
        // characters, more than the label shows.
        var code = ScriptRunner.Run(options, "wait 0.1\n" + line, "t.txt", TextWriter.Null, stderr);
        Assert.Equal(HostProgram.Failed, code);
        Assert.Contains(message, stderr.ToString(), StringComparison.Ordinal);
        Directory.Delete(options.DataDir!, recursive: true);
    }
}
