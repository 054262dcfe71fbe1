/*
 * Runs mini-game scripts through the headless runner and judges each run by the JSON dump it
 * leaves: open panels, log lines, analytics events, shown texts and saved prefs. Most tests go
 * through the private Play helper, which seeds the store and hands back the last dump. The
 * continue test calls ProjectScripts.Play itself, because it has to look at several dumps by name
 * from one run. Panels and event lists are compared whole and in order, so an extra entry fails a
 * test as surely as a missing one.
 */
using System.Globalization;
using System.Text.Json;
using SilentMission.Desktop;
using SilentMission.Game.Tests.Spine;
using SilentMission.Platform.Storage;

namespace SilentMission.Game.Tests.Minigames;

/// <summary>The mini-game scripts under tests/scripts, played by the headless runner as a player would.</summary>
public class MiniGameScriptTests
{
    /// <summary>
    /// A winning row names a log line and leaves the failure text null; a losing row does the
    /// opposite and expects panel 3 over panel 0. The code-win row ends on panel 2 because that run
    /// goes on to finish the level, while the lock and wire wins are dumped back in play with panel
    /// 0 alone.
    /// </summary>
    [Theory]
    [InlineData("lock-win.txt", 4, "Door is Unlocked", new[] { 0 }, null)]
    [InlineData("lock-lose.txt", 4, null, new[] { 0, 3 }, "The lock's time ran out")]
    [InlineData("wire-win.txt", 5, "Wire board done: the security cameras are off", new[] { 0 }, null)]
    [InlineData("wire-lose.txt", 5, null, new[] { 0, 3 }, "The wire board's time ran out")]
    [InlineData("code-win.txt", 7, "Access granted: the spike barrier is cleared", new[] { 0, 2 }, null)]
    [InlineData("code-lose.txt", 7, null, new[] { 0, 3 }, "No attempts left")]
    public void A_script_beats_or_loses_each_mini_game_in_play(string script, int level, string? beaten, int[] panels, string? failedBecause)
    {
        // The failure text doubles as the switch for the analytics check below: with null,
        // FailLevel must be absent, not merely unchecked.
        var failed = failedBecause is not null;
        // The level goes in twice: Play stores it as the unlocked level, and the arguments make
        // the runner start in it.
        var dump = Play(script, level, "--scene", "5", "--level", level.ToString(CultureInfo.InvariantCulture));
        if (failed)
        {
            // The failed panel says why.
            Assert.Equal(failedBecause, dump.GetProperty("texts").GetProperty("FailedText").GetString());
        }

        var log = dump.GetProperty("log").EnumerateArray().Select(l => l.GetString()).ToList();
        Assert.Equal(panels, dump.GetProperty("panels").EnumerateArray().Select(p => p.GetInt32()));
        var analytics = dump.GetProperty("analytics").EnumerateArray().Select(a => a.GetString()).ToList();
        Assert.Equal(failed, analytics.Contains("FailLevel" + level));
        if (beaten is not null)
        {
            Assert.Contains(beaten, log);
        }
    }

    [Fact]
    public void A_script_pays_the_code_machine_with_Cash_and_finishes_the_level()
    {
        var dump = Play("code-pay.txt", 7, "--scene", "5", "--level", "7");
        var prefs = dump.GetProperty("prefs");

        // 500 before, 150 for the machine, 450 for the level.
        Assert.Equal(800f, prefs.GetProperty("Cash").GetSingle());
        // The exact list also proves that the run logged no failure and started the level only
        // once.
        Assert.Equal(["StartLevel7", "CompleteLevel7"], dump.GetProperty("analytics").EnumerateArray().Select(a => a.GetString()));
    }

    [Fact]
    public void A_script_from_the_first_scene_opens_a_lock_with_a_rewarded_video()
    {
        // No level is passed here, so 4 reaches the game only through the stored "Levels" value.
        var dump = Play("lock-video.txt", 4, "--scene", "0");
        var log = dump.GetProperty("log").EnumerateArray().Select(l => l.GetString()).ToList();
        Assert.Contains("Plugins Initialized Successfully.....!!!", log);
        Assert.Contains("Door is Unlocked", log);
        // Still the seeded 500: the video takes no Cash, and the dump comes before any level
        // reward.
        Assert.Equal(500f, dump.GetProperty("prefs").GetProperty("Cash").GetSingle());
        Assert.Equal([0], dump.GetProperty("panels").EnumerateArray().Select(p => p.GetInt32()));
    }

    [Fact]
    public void A_code_machine_closed_by_the_time_up_opens_again_after_the_continue_and_is_beaten()
    {
        // An empty argument list leaves the start to the script and the store. The dumps are keyed
        // by file name, so two dumps of one name would throw here.
        var dumps = ProjectScripts.Play("code-continue.txt", [], store => store.SetInt("Levels", 7), out _).ToDictionary(d => d.Name, d => d.Dump);

        var offer = dumps["code-continue-offer.json"];
        // Panel 6 is the time-up offer, lying over the play panel.
        Assert.Equal([0, 6], Panels(offer));
        Assert.Equal("Time is up", offer.GetProperty("texts").GetProperty("TimeText").GetString());

        // Three new numbers after the three shown, and a fresh countdown.
        var reopened = dumps["code-continue-reopened.json"].GetProperty("texts");
        // Two openings of three four-digit numbers give 2 x 3 x 4 = 24 characters, because the
        // second opening appends to the text.
        Assert.Equal([0, 10], Panels(dumps["code-continue-reopened.json"]));
        Assert.Equal(24, reopened.GetProperty("random_code").GetString()!.Length);
        Assert.Equal("00:19", reopened.GetProperty("MachineTimer").GetString()); // level 7 gives the machine 20 s

        var end = dumps["code-continue-dump.json"];
        // Panel 2 goes with the CompleteLevel7 event below: the run does not stop at the opened
        // machine but finishes the level.
        Assert.Equal([0, 2], Panels(end));
        Assert.Contains("Access granted: the spike barrier is cleared", end.GetProperty("log").EnumerateArray().Select(l => l.GetString()));
        Assert.Equal(["StartLevel7", "CompleteLevel7"], end.GetProperty("analytics").EnumerateArray().Select(a => a.GetString()));
    }

    private static int[] Panels(JsonElement dump) => [.. dump.GetProperty("panels").EnumerateArray().Select(p => p.GetInt32())];

    // Runs a script with level `unlocked` open, 500 Cash and the lock hint seen only for the video run; returns its one dump.
    private static JsonElement Play(string script, int unlocked, params string[] where)
        => ProjectScripts.Play(script, where, store =>
        {
            store.SetInt("Levels", unlocked);
            store.SetFloat("Cash", 500f);
            if (script == "lock-video.txt")
            {
                store.SetInt("FirstTimeLockPick", 1);
            }
        }, out _)[^1].Dump;
}
