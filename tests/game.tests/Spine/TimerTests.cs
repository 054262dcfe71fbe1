/*
 * Follows the level timer from the first tick to the time-up panel, through pause and lock
 * picking, and checks the text made from it. Starting or resuming the timer ticks at once, so a
 * level of 120 seconds reads 119 as soon as play begins, and the expected numbers build on that.
 * The text tests call UIManager.convertFloatToTimer directly, for its rounding, its allocations
 * and its independence from the locale.
 */
using System.Globalization;
using SilentMission.Game.Ui;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.Tests.Spine;

public class TimerTests
{
    [Fact]
    public void Accepting_the_objective_runs_the_timer_down_through_minus_one_then_opens_time_up()
    {
        using var play = Gameplay.Start(0, Gameplay.Ten(time: 3f));
        Assert.Equal([0, 5], play.Panels);

        play.Press("ObjectiveOk");
        play.Frames();
        // The press already costs a tick, so 3 shows as 00:02. Three more seconds lead to -1,
        // shown as -01:-01 with no new panel yet.
        var shown = new List<string> { play.TimerText };
        for (var i = 0; i < 3; i++)
        {
            play.Seconds(1f);
            shown.Add(play.TimerText);
        }

        Assert.Equal(["00:02", "00:01", "00:00", "-01:-01"], shown);
        Assert.Equal([0], play.Panels);

        // The next tick opens panel 6, sets the timer to 0 and stops it, but leaves the last text
        // on screen.
        play.Seconds(1f);
        Assert.Equal([0, 6], play.Panels);
        Assert.Equal(0f, play.Game.gamePlayTimer);
        Assert.Equal("-01:-01", play.TimerText);
        Assert.False(play.Game.IsInvoking("checkTimer"));
    }

    [Fact]
    public void Pause_stops_time_and_resume_costs_exactly_one_second()
    {
        using var play = Gameplay.Playing(1, Gameplay.Ten(time: 120f));
        Assert.Equal(119f, play.Game.gamePlayTimer);

        play.Seconds(0.5f);
        play.Press("Pause");
        play.Frames();
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal([0, 1], play.Panels);

        // Ten seconds pass at time scale 0 without a tick. Resume then ticks at once, 119 to 118,
        // whatever part of a second had run before the pause.
        play.Seconds(10f);
        Assert.Equal(119f, play.Game.gamePlayTimer);

        play.Press("Resume");
        play.Frames();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal([0], play.Panels);
        Assert.Equal(118f, play.Game.gamePlayTimer);
        Assert.Equal("01:58", play.TimerText);
    }

    /// <summary>
    /// The expected texts fit minutes rounded down and a remainder that keeps its sign and is
    /// rounded by itself. So 119.5 gives 1 and 59.5, shown as 01:60, and -61 gives -2 and -1, shown
    /// as -02:-01.
    /// </summary>
    [Theory]
    [InlineData(125f, "02:05")]
    [InlineData(59f, "00:59")]
    [InlineData(600f, "10:00")]
    [InlineData(6000f, "100:00")]
    [InlineData(-1f, "-01:-01")]
    [InlineData(3599f, "59:59")]
    [InlineData(0f, "00:00")]
    [InlineData(119.5f, "01:60")]
    [InlineData(-61f, "-02:-01")]
    [InlineData(-0f, "-00:-00")]
    public void Timer_text(float seconds, string expected)
        => Assert.Equal(expected, UIManager.convertFloatToTimer(seconds));

    [Fact]
    public void A_ticking_clock_allocates_no_text()
    {
        // One call before measuring, so that one-time setup is not counted.
        UIManager.convertFloatToTimer(0f);

        // The least of a few rounds, so a stray allocation by the runtime itself cannot fail it;
        // each round counts down its own five minutes, so every second is shown for the first time.
        var least = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var second = (300 * round) + 299; second >= 300 * round; second--)
            {
                UIManager.convertFloatToTimer(second);
            }

            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
    }

    [Fact]
    public void Numbers_on_screen_ignore_the_players_locale()
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so text made with the current culture would read 99,5.
        // The culture belongs to the thread and is put back in finally for the tests that follow.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var play = Gameplay.Start(2, Gameplay.Ten(cash: 99.5f, exp: 1500), r => r.Prefs.SetInt("Exp", 12000));
            Assert.Equal("12000", play.Ui.txt_expirence!.Value);
            // Finishes the level without walking to its goal; 12000 stored and 1500 earned make
            // 13500.
            play.Game.taskTrigger = true;
            play.Game.checkTask();
            Assert.Equal("99.5", play.Ui.txt_levelCompCash!.Value);
            Assert.Equal("13500", play.Ui.txt_levelCompExp!.Value);
            Assert.Equal("-01:-30", UIManager.convertFloatToTimer(-30.4f));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_lock_picking_screen_suspends_the_timer_and_beating_it_resumes_with_one_tick()
    {
        using var play = Gameplay.Playing(1, Gameplay.Ten(time: 120f), r =>
        {
            r.Prefs.SetFloat("Cash", 500f);
            r.Prefs.SetInt("FirstTimeLockPick", 1);
        });
        play.Ui.doorOpneButton!.SetActive(true);
        play.Press("doorOpneButton");
        Assert.Equal([0, 7], play.Panels);
        play.Seconds(3f);
        Assert.Equal(119f, play.Game.gamePlayTimer);

        play.Press("LockPay");
        // Only one tick falls into these 2.5 seconds, so the timer does not restart at the press
        // but more than 1.5 seconds later. The next three seconds then take three ticks, 118 to
        // 115.
        play.Seconds(2.5f);
        Assert.Equal([0], play.Panels);
        Assert.Equal(118f, play.Game.gamePlayTimer);
        play.Seconds(3f);
        Assert.Equal(115f, play.Game.gamePlayTimer);
    }
}
