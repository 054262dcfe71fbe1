/*
 * Plays whole levels from script files and checks the JSON state dumps they leave behind. Play
 * seeds the saved progress, runs one script through ProjectScripts and returns its dumps by name;
 * Text and Panels then read single values out of a dump. A script can dump at several moments, so
 * a test can compare the middle of a level with its end. Event order is judged from the log lines
 * inside a dump.
 */
using System.Globalization;
using System.Text.Json;
using SilentMission.Desktop;
using SilentMission.Game.Tests.Spine;
using SilentMission.Platform.Storage;

namespace SilentMission.Game.Tests.Story;

/// <summary>The story scripts under tests/scripts, played by the headless runner.</summary>
public class StoryScriptTests
{
    /// <summary>Runs a script at a level with <paramref name="unlocked"/> levels open (and <paramref name="cash"/> to spend); every dump goes to its own file name in the data folder.</summary>
    internal static Dictionary<string, JsonElement> Play(string script, int level, int unlocked, out string log, float cash = 0f)
        => ProjectScripts.Play(script, ["--scene", "5", "--level", level.ToString(CultureInfo.InvariantCulture)], store =>
        {
            // Progress is written to the store by this callback, so the script plays as a player
            // with that many levels open. The dictionary built from the result needs distinct dump
            // names, since a repeated one makes ToDictionary throw.
            store.SetInt("Levels", unlocked);
            // Without cash the key is left unwritten instead of being set to zero.
            if (cash > 0f)
            {
                store.SetFloat("Cash", cash);
            }
        }, out log).ToDictionary(d => d.Name, d => d.Dump);

    /// <summary>
    /// Throws when the text is not in the dump, so tests for an absent text use TryGetProperty
    /// instead.
    /// </summary>
    private static string Text(JsonElement dump, string name) => dump.GetProperty("texts").GetProperty(name).GetString()!;

    private static int[] Panels(JsonElement dump) => dump.GetProperty("panels").EnumerateArray().Select(p => p.GetInt32()).ToArray();

    [Fact]
    public void The_captive_talk_types_mid_line_and_the_report_to_control_ends_the_level()
    {
        var dumps = Play("level3.txt", 3, 3, out _);

        // A second into the talk: the technician's first line, partly typed, on the dialogue panel.
        var mid = dumps["level3-midline.json"];
        Assert.Equal([0, 11], Panels(mid));
        Assert.Equal("Mara Ilves", Text(mid, "personName"));
        var partial = Text(mid, "dialogue");
        // The full line has 60 characters, so a length from 10 to 40 proves that typing has begun
        // and not finished. The partial text is then passed as the expected prefix of the full
        // line, not the other way round.
        Assert.InRange(partial.Length, 10, 40);
        Assert.StartsWith(partial, "Who's there? Please - I already told them everything I know.", StringComparison.Ordinal);

        // Freed, she followed through the stairwell door (which opened the report), unseen.
        var end = dumps["level3-dump.json"];
        var log = end.GetProperty("log").EnumerateArray().Select(l => l.GetString()).ToList();
        Assert.Contains("Technician reached the stairwell", log);
        Assert.DoesNotContain(log, l => l!.StartsWith("Security camera", StringComparison.Ordinal));
        Assert.Equal([0, 2], Panels(end));
        // The run began with 3 levels open and finishing level 3 raised the count to 4; the level
        // 0 test sees the same step from 0 to 1.
        Assert.Equal(4, end.GetProperty("prefs").GetProperty("Levels").GetInt32());
        Assert.Contains("Game Complete", end.GetProperty("log").EnumerateArray().Select(l => l.GetString()));
        Assert.Equal(["StartLevel3", "CompleteLevel3"], end.GetProperty("analytics").EnumerateArray().Select(a => a.GetString()));
    }

    [Fact]
    public void Level_0_introduces_its_controls_one_tutorial_at_a_time_and_is_played_through()
    {
        var dumps = Play("level0.txt", 0, 0, out _);

        var pause = dumps["level0-pause-tutorial.json"];
        Assert.Equal("Pause the mission here at any time.", Text(pause, "PauseTutorialText"));
        // The attack tutorial must be absent here and the pause tutorial absent in the next dump,
        // which together show that the two are never up in both dumps.
        Assert.False(pause.GetProperty("texts").TryGetProperty("AttackTutorialText", out _));
        var log = pause.GetProperty("log").EnumerateArray().Select(l => l.GetString()).ToList();
        Assert.Contains("Name = PauseButton", log);
        Assert.DoesNotContain("Name = AttackButton", log);

        // The walk into the second room stops where the attack button and its tutorial come up.
        var attack = dumps["level0-attack-tutorial.json"];
        Assert.Equal("Click the hand, or press F, to strike a guard.", Text(attack, "AttackTutorialText"));
        Assert.False(attack.GetProperty("texts").TryGetProperty("PauseTutorialText", out _));
        log = attack.GetProperty("log").EnumerateArray().Select(l => l.GetString()).ToList();
        Assert.Contains("Name = AttackButton", log);
        Assert.Contains(log, l => l!.StartsWith("Walk to (0, 6.3) ended", StringComparison.Ordinal));

        var end = dumps["level0-dump.json"];
        Assert.Equal([0, 2], Panels(end));
        Assert.Equal(1, end.GetProperty("prefs").GetProperty("Levels").GetInt32());
    }

    [Fact]
    public void A_companion_left_behind_cuts_across_the_stairwell_into_the_cameras_view_and_raises_the_alarm()
    {
        var dumps = Play("level3-alarm.txt", 3, 3, out _);

        var dump = dumps["level3-alarm.json"];
        var log = dump.GetProperty("log").EnumerateArray().Select(l => l.GetString()).ToList();
        var reached = log.IndexOf("Technician reached the stairwell");
        var seen = log.IndexOf("Security camera 'StairCamera' saw 'Technician': alarm raised");
        // IndexOf gives -1 for a missing line. Requiring reached to be at least 0 and seen to be
        // greater therefore proves both lines exist and in which order; the whole log is the
        // failure message.
        Assert.True(reached >= 0 && seen > reached, string.Join('\n', log));
        // The alarm has to come from the companion alone, so the same camera must not have
        // reported the player.
        Assert.DoesNotContain("Security camera 'StairCamera' saw 'Player': alarm raised", log);
        Assert.DoesNotContain("Game Complete", log);
    }
}
