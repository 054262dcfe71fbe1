/*
 * Plays whole levels from script files and judges them only by the JSON dumps the scripts write.
 * Play turns each dump into plain log lines, open panels and screen texts, keyed by the dump's
 * file name, so a test must ask for the name its script writes. Count then gives the number of log
 * lines with a given fragment. Most checks ask for an exact number, because an event that fires
 * twice is as wrong here as one that does not fire.
 */
using SilentMission.Game.Tests.Story;

namespace SilentMission.Game.Tests.Security;

/// <summary>The security scripts under tests/scripts, played through the headless runner with every level unlocked and Cash to spare.</summary>
public class SecurityScriptTests
{
    /// <summary>Plays <paramref name="script"/> at <paramref name="level"/>; returns each dump's log, panels and texts, by dump file name.</summary>
    private static Dictionary<string, (string[] Log, int[] Panels, Dictionary<string, string> Texts)> Play(string script, int level)
        => StoryScriptTests.Play(script, level, 9, out _, cash: 10000f).ToDictionary(d => d.Key, d => (
            d.Value.GetProperty("log").EnumerateArray().Select(l => l.GetString()!).ToArray(),
            d.Value.GetProperty("panels").EnumerateArray().Select(p => p.GetInt32()).ToArray(),
            d.Value.GetProperty("texts").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!)));

    /// <summary>
    /// Counts lines, not occurrences, and the match is case-sensitive. A short fragment such as
    /// "alarm raised" also matches longer lines, like the one a laser beam writes.
    /// </summary>
    private static int Count(string[] log, string fragment) => log.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// The first count takes in alarms from any source, the second only the sighting by CameraEast.
    /// CameraArchive saw nobody but must go off as well, since one alarm switches off both.
    /// </summary>
    [Fact]
    public void Walking_into_a_camera_view_raises_the_alarm_exactly_once()
    {
        var (log, _, _) = Play("security-camera.txt", 4)["camera.json"];
        Assert.Equal(1, Count(log, "alarm raised"));
        Assert.Equal(1, Count(log, "Security camera 'CameraEast' saw 'Player'"));
        Assert.Equal(1, Count(log, "Alarm overlay on"));
        Assert.Equal(1, Count(log, "Doors locked"));
        Assert.Equal(1, Count(log, "Camera enemy placed"));
        Assert.Equal(1, Count(log, "Security camera 'CameraEast' switched off"));
        Assert.Equal(1, Count(log, "Security camera 'CameraArchive' switched off"));
        Assert.Equal(1, Count(log, "Guard 'CameraEnemy': Patrol -> Chase"));
    }

    /// <summary>
    /// Unlike a camera, a beam keeps working after an alarm, so the second crossing must place the
    /// enemy and lock the doors again.
    /// </summary>
    [Fact]
    public void Walking_through_a_laser_beam_twice_raises_the_alarm_twice()
    {
        var (log, _, _) = Play("security-laser.txt", 7)["laser.json"];
        Assert.Equal(2, Count(log, "Laser beam 'Laser1' crossed: alarm raised"));
        Assert.Equal(2, Count(log, "Camera enemy placed"));
        Assert.Equal(2, Count(log, "Doors locked"));
    }

    /// <summary>
    /// The three dumps come from one run, so each log holds the arrivals of the one before. Counts
    /// of 1, 2 and 4 would pass, while 1, 1 and 2 would mean the guard had stopped. The order is
    /// read from the last and longest log.
    /// </summary>
    [Fact]
    public void A_guard_walks_its_route_in_order()
    {
        var dumps = Play("security-patrol.txt", 5);
        var arrivals = new[] { "patrol-1.json", "patrol-2.json", "patrol-3.json" }.Select(n => dumps[n].Log.Where(l => l.StartsWith("Guard 'LabGuard' reached point", StringComparison.Ordinal)).ToArray()).ToArray();
        Assert.True(arrivals[0].Length < arrivals[1].Length && arrivals[1].Length < arrivals[2].Length, string.Join(" / ", arrivals.Select(a => a.Length)));
        Assert.Equal(["Guard 'LabGuard' reached point 1 at (3.5, 16.0)", "Guard 'LabGuard' reached point 2 at (-3.5, 16.0)", "Guard 'LabGuard' reached point 3 at (-3.5, 10.5)"], arrivals[2].Take(3));
    }

    /// <summary>
    /// The panels are compared as a whole list, so the continue offer, panel 6, must be the only
    /// one open on top of panel 0.
    /// </summary>
    [Fact]
    public void A_guard_that_sees_the_player_chases_and_defeats_them_which_opens_the_continue_offer()
    {
        var (log, panels, texts) = Play("security-chase.txt", 5)["chase.json"];
        Assert.Equal(1, Count(log, "Guard 'LabGuard': Patrol -> Chase"));
        Assert.Equal([0, 6], panels);
        Assert.Equal("You were defeated", texts["HealthText"]);
    }

    /// <summary>
    /// The guard sets out towards point 1, so an arrival at point 0 is logged only when a round is
    /// complete. Without that check, no chase could simply mean that the guard never came near.
    /// </summary>
    [Fact]
    public void A_player_standing_still_behind_the_wall_of_the_labs_first_room_is_not_seen_by_the_lab_guard()
    {
        var (log, panels, _) = Play("security-behind-wall.txt", 5)["behind-wall.json"];

        // The guard has walked his whole round, down the leg whose sight points at the wall.
        Assert.True(Count(log, "Guard 'LabGuard' reached point 0") >= 1, string.Join("\n", log));
        Assert.Equal(0, Count(log, "Guard 'LabGuard': Patrol -> Chase"));
        Assert.Equal([0], panels);
    }

    /// <summary>
    /// The step straight from Patrol to Defeated shows that the guard never started a chase. The
    /// single panel 0 shows that the kill did not end the level.
    /// </summary>
    [Fact]
    public void The_player_knocks_the_guard_out_from_behind_with_F_and_the_kill_is_counted()
    {
        var (log, panels, _) = Play("security-fight.txt", 5)["fight.json"];
        Assert.Equal(1, Count(log, "Guard 'LabGuard' knocked out from behind"));
        Assert.Equal(1, Count(log, "Guard 'LabGuard': Patrol -> Defeated"));
        Assert.Equal(1, Count(log, "Kills: 1"));
        Assert.Equal([0], panels);
    }

    /// <summary>
    /// The count of one for night vision shows that the button worked, and the task text shows that
    /// the player has been given his next errand.
    /// </summary>
    [Fact]
    public void Binoculars_in_a_night_level_show_the_button_which_turns_night_vision_on()
    {
        var (log, _, texts) = Play("security-binoculars.txt", 6)["binoculars.json"];
        Assert.Equal(1, Count(log, "Binoculars picked up"));
        Assert.Equal(1, Count(log, "Night vision on"));
        Assert.Equal("Go back and disable the security system", texts["currentTaskText"]);
    }
}
