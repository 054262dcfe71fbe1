/*
 * Plays a level script end to end in a temporary folder and compares the JSON dump it leaves with
 * the expected progress, cash, experience, panels and analytics. The theory first stores the
 * unlocked level, then gives the runner the same folder as its data directory, so the run starts
 * from that progress. ScriptsFolder finds the scripts by walking up from the test binaries. The
 * temporary folder is deleted in finally, even when a check fails.
 */
using System.Text.Json;
using SilentMission.Desktop;
using SilentMission.Platform.Storage;

namespace SilentMission.Game.Tests.Spine;

/// <summary>The level scripts under tests/scripts, played by the headless runner as a player would.</summary>
public class ScriptTests
{
    [Theory]
    [InlineData("level0.txt", 0, 0, 1, 100f, 50)]
    [InlineData("level1.txt", 1, 1, 2, 150f, 75)]
    public void A_level_script_plays_from_the_objective_to_the_completion_panel(string script, int level, int unlocked, int unlockedAfter, float cash, int exp)
    {
        var dataDir = Directory.CreateTempSubdirectory("sm-script-");
        try
        {
            var seeded = new PreferenceStore(Path.Combine(dataDir.FullName, "prefs.json"), _ => { });
            seeded.SetInt("Levels", unlocked);
            // The value has to be on disk before the run, which gets only the folder path and not
            // this store object.
            seeded.Flush();

            // The script's own relative dump (out/...) is written under the folder it is played from.
            var playedFrom = Path.Combine(dataDir.FullName, "scripts");
            Directory.CreateDirectory(playedFrom);
            var text = File.ReadAllText(Path.Combine(ScriptsFolder(), script));
            // The last dump line counts, as it holds the state at the end of the script. Trim also
            // removes the carriage return left by a file with Windows line ends.
            var dumpLine = text.Split('\n').Last(l => l.StartsWith("dump ", StringComparison.Ordinal));
            var dumpPath = Path.Combine(playedFrom, dumpLine["dump ".Length..].Trim());
            var options = HostOptions.Parse(["--scene", "5", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataDir.FullName, "--headless"], out var error)!;
            Assert.Null(error);
            var stderr = new StringWriter();

            var code = ScriptRunner.Run(options, text, script, TextWriter.Null, stderr, scriptFolder: playedFrom);

            // The runner's error output serves as the failure message, so a failing script says
            // why.
            Assert.True(code == 0, stderr.ToString());
            using var dump = JsonDocument.Parse(File.ReadAllText(dumpPath));
            var root = dump.RootElement;
            var prefs = root.GetProperty("prefs");
            Assert.Equal(unlockedAfter, prefs.GetProperty("Levels").GetInt32());
            Assert.Equal(cash, prefs.GetProperty("Cash").GetSingle());
            Assert.Equal(exp, prefs.GetProperty("Exp").GetInt32());
            Assert.Contains("Game Complete", root.GetProperty("log").EnumerateArray().Select(l => l.GetString()));
            Assert.Equal([0, 2], root.GetProperty("panels").EnumerateArray().Select(p => p.GetInt32()));
            Assert.Equal(["StartLevel" + level, "CompleteLevel" + level], root.GetProperty("analytics").EnumerateArray().Select(a => a.GetString()));
        }
        finally
        {
            dataDir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Climbs from the test binaries to the drive root, where Parent is null and the loop ends in
    /// the exception. The solution file must lie beside the tests folder, so a copy of
    /// tests/scripts elsewhere on the way up is not taken by mistake.
    /// </summary>
    internal static string ScriptsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "scripts");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "SilentMission.slnx")))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("tests/scripts not found above " + AppContext.BaseDirectory);
    }
}
