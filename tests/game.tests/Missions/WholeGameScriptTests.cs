/*
 * Two tests guard the long script game.txt. The first runs it headless in a temporary data folder
 * and judges the game from the JSON dump it leaves: progress, pay, stars, panels and analytics.
 * The second runs nothing: it compares the script's text with the ten level scripts, both reduced
 * by Commands, so a route changed in one place has to be changed in the other too.
 */
using System.Text.Json;
using SilentMission.Desktop;
using SilentMission.Game.Tests.Spine;

namespace SilentMission.Game.Tests.Missions;

/// <summary>tests/scripts/game.txt plays the whole game from an empty data folder.</summary>
public class WholeGameScriptTests
{
    [Fact]
    public void The_whole_game_plays_from_consent_through_all_ten_levels_to_the_final_panel()
    {
        var dataDir = Directory.CreateTempSubdirectory("sm-game-");
        try
        {
            var dumpPath = Path.Combine(dataDir.FullName, "dump.json");
            var text = File.ReadAllText(Path.Combine(ScriptTests.ScriptsFolder(), "game.txt"));
            // Each dump line is pointed at the one path read below, whatever file name the script
            // gives.
            var lines = text.Split('\n').Select(l => l.StartsWith("dump ", StringComparison.Ordinal) ? "dump " + dumpPath : l);
            var options = HostOptions.Parse(["--data-dir", dataDir.FullName, "--headless"], out var error)!;
            Assert.Null(error);
            var stderr = new StringWriter();

            var code = ScriptRunner.Run(options, string.Join('\n', lines), "game.txt", TextWriter.Null, stderr);

            // A failed script shows up here with its own error output as the message, before a
            // missing dump could hide the cause.
            Assert.True(code == 0, stderr.ToString());
            var root = JsonDocument.Parse(File.ReadAllText(dumpPath)).RootElement;
            var prefs = root.GetProperty("prefs");
            Assert.Equal(1, prefs.GetProperty("UserConsent").GetInt32());
            Assert.Equal(9, prefs.GetProperty("Levels").GetInt32());
            // The sum of the ten levels' pay: 100 + 150 + 200 + 250 + 300 + 350 + 400 + 450 + 550
            // + 750. Exp is half of it.
            Assert.Equal(3500f, prefs.GetProperty("Cash").GetSingle());
            Assert.Equal(1750, prefs.GetProperty("Exp").GetInt32());
            Assert.Equal(5, root.GetProperty("scene").GetInt32());
            Assert.Equal([0, 4], root.GetProperty("panels").EnumerateArray().Select(p => p.GetInt32()));
            Assert.Equal(10, root.GetProperty("log").EnumerateArray().Count(l => l.GetString() == "Game Complete"));
            // Every level earns its three stars (completed, under par, unseen) but level 7, whose
            // script walks through a camera's view: seen, two.
            int[] stars = [3, 3, 3, 3, 3, 3, 3, 2, 3, 3];
            Assert.Equal(stars, Enumerable.Range(0, 10).Select(n => prefs.GetProperty("Stars" + n).GetInt32()));
            Assert.All(Enumerable.Range(0, 10), n => Assert.True(prefs.GetProperty("BestTime" + n).GetSingle() > 0f));
            // The comparison is ordered and exact: Unseen0 to Unseen9 without Unseen7, since level
            // 7 has two stars.
            Assert.Equal(Enumerable.Range(0, 10).Where(n => stars[n] == 3).Select(n => "Unseen" + n), prefs.EnumerateObject().Where(p => p.Name.StartsWith("Unseen", StringComparison.Ordinal) && p.Value.GetInt32() == 1).Select(p => p.Name));
            Assert.Contains(root.GetProperty("log").EnumerateArray(), l => l.GetString()!.StartsWith("Rating: level 9 in ", StringComparison.Ordinal) && l.GetString()!.Contains("3 of 3 stars", StringComparison.Ordinal));
            Assert.Equal("Par 00:55", root.GetProperty("texts").GetProperty("RunTime").GetString());
            var expected = Enumerable.Range(0, 10).SelectMany(n => new[] { "StartLevel" + n, "CompleteLevel" + n });
            // Twenty events, a start and a completion per level in turn, so a failed or repeated
            // level breaks the match.
            Assert.Equal(expected, root.GetProperty("analytics").EnumerateArray().Select(a => a.GetString()));
        }
        finally
        {
            dataDir.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_whole_game_plays_each_level_as_its_own_script_does()
    {
        var folder = ScriptTests.ScriptsFolder();
        var game = string.Join('\n', Commands(File.ReadAllText(Path.Combine(folder, "game.txt"))));
        var from = 0;
        for (var n = 0; n < 10; n++)
        {
            var level = string.Join('\n', Commands(File.ReadAllText(Path.Combine(folder, $"level{n}.txt"))));
            // Each search starts where the last match ended, so the levels must come in order
            // without overlapping. Other commands may stand between two levels, but not inside
            // one.
            var at = game.IndexOf(level, from, StringComparison.Ordinal);
            Assert.True(at >= 0, $"game.txt does not play level{n}.txt's commands after level {n - 1}");
            from = at + level.Length;
        }
    }

    // A script's commands without comments, blank lines and dumps.
    private static IEnumerable<string> Commands(string script)
        => script.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Trim().Length > 0 && !l.StartsWith('#') && !l.StartsWith("dump ", StringComparison.Ordinal));
}
