/*
 * Runs UpdateManager.CheckForDayUpdate once for each row of a date table. Each run seeds the two
 * stored keys, fixes the clock's date, opens a scene holding the manager, and then compares the
 * keys, the redownload count and the log with the row.
 */
using SilentMission.Game.Services;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.Tests.Services;

public class WeeklyCheckTests
{
    /// <summary>
    /// A download needs seven days since the stored day: from 3, the 9th is six days and does
    /// nothing, the 10th is seven. A stored day that is the last of the current month counts as 0,
    /// so 31 gives 0 on 5 January and a download on the 7th. In May 30 is not the last day, so it
    /// is only logged as later. The counter goes up by one modulo 7: 6 becomes 0, and -3 becomes 5.
    /// </summary>
    public static TheoryData<int?, int, string, int, int, bool, bool> Days => new()
    {
        // stored "weeklyUpdate" (null: no keys yet), stored "DailyCounter", today, "weeklyUpdate" after, "DailyCounter" after, downloads again, logs that the stored day is later
        { null, 0, "2026-03-10", 10, 0, false, false },
        { 3, 2, "2026-03-10", 10, 3, true, false },
        { 3, 2, "2026-03-09", 3, 2, false, false },
        { 3, 6, "2026-03-10", 10, 0, true, false },
        { 31, 1, "2026-01-05", 0, 1, false, false },
        { 31, 1, "2026-01-07", 7, 2, true, false },
        { 31, 1, "2026-01-31", 31, 2, true, false },
        { 30, 1, "2026-04-08", 8, 2, true, false },
        { 30, 1, "2026-05-08", 30, 1, false, true },
        { 31, 1, "2026-04-20", 31, 1, false, true },
        { 28, 4, "2026-02-10", 10, 5, true, false },
        { 29, 4, "2028-02-03", 0, 4, false, false },
        { 20, 4, "2026-06-05", 20, 4, false, true },
        { 1, -3, "2026-06-09", 9, 5, true, false },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void The_weekly_check_downloads_again_seven_days_on_within_the_month(int? weekly, int counter, string today, int weeklyAfter, int counterAfter, bool downloads, bool laterLine)
    {
        using var run = new TestRun();
        // With null the keys stay absent, and the check only stores today's day.
        if (weekly is int w)
        {
            run.Runtime.Prefs.SetInt(UpdateManager.WeeklyUpdateKey, w);
            run.Runtime.Prefs.SetInt(UpdateManager.DailyCounterKey, counter);
        }

        run.Runtime.Clock.Today = DateOnly.Parse(today, System.Globalization.CultureInfo.InvariantCulture);
        UpdateManager? updates = null;
        run.Scene(1, _ => updates = new GameObject("Updates").AddBehaviour<UpdateManager>());
        var redownloads = 0;
        updates!.redownload.AddListener(() => redownloads++);

        updates.CheckForDayUpdate();

        Assert.Equal(weeklyAfter, run.Runtime.Prefs.GetInt(UpdateManager.WeeklyUpdateKey));
        Assert.Equal(counterAfter, run.Runtime.Prefs.GetInt(UpdateManager.DailyCounterKey));
        Assert.Equal(downloads ? 1 : 0, redownloads);
        Assert.Equal(laterLine, run.Runtime.Log.Contains("later than today"));
    }
}
