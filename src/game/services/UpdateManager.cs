using SilentMission.Platform.Engine;
using SilentMission.Platform.Log;

namespace SilentMission.Game.Services;

/// <summary>
/// Decides, about once a week, that the promotion archive is downloaded again: at least 7 days after
/// the stored day of the last download, within the month as stored. The stored day is reset to 0 on
/// a month's last day (30, 31, or 28 and 29 in February, by today's month).
/// </summary>
public class UpdateManager : Behaviour
{
    /// <summary>Day of the month of the last download.</summary>
    public const string WeeklyUpdateKey = "weeklyUpdate";

    /// <summary>Download counter 0 to 6; its presence marks that the weekly check has been set up.</summary>
    public const string DailyCounterKey = "DailyCounter";

    /// <summary>Scene-configured listeners; the initializer's <see cref="CPPluginInitializer.DeleteAndRedownload"/> answers it.</summary>
    public GameEvent redownload = new();
    public int date;
    public int month;

    public void CheckForDayUpdate()
    {
        var today = Runtime.Clock.Today;
        date = today.Day;
        month = today.Month;
        var prefs = Runtime.Prefs;
        if (!prefs.HasKey(DailyCounterKey))
        {
            prefs.SetInt(DailyCounterKey, 0);
            prefs.SetInt(WeeklyUpdateKey, date);
            return;
        }

        CheckMonthChange();
        CheckForUpdate();
    }

    public void CheckMonthChange()
    {
        var prefs = Runtime.Prefs;
        var stored = prefs.GetInt(WeeklyUpdateKey);
        var reset = month switch
        {
            1 or 3 or 5 or 7 or 8 or 10 or 12 => stored == 31,
            4 or 6 or 9 or 11 => stored == 30,
            2 => stored is 28 or 29,
            _ => false,
        };
        if (reset)
        {
            prefs.SetInt(WeeklyUpdateKey, 0);
        }
    }

    public void CheckForUpdate()
    {
        var prefs = Runtime.Prefs;
        var stored = prefs.GetInt(WeeklyUpdateKey);
        if (date != stored && date - stored >= 7)
        {
            RedownloadFile();
            prefs.SetInt(WeeklyUpdateKey, date);
        }
        else if (stored > date)
        {
            Debug.Log($"CP Plugin: the last download is stored as day {stored}, later than today ({date}); no new download this time");
        }
    }

    public void RedownloadFile()
    {
        redownload.Invoke();
        UpdateDailyCounter();
    }

    public void UpdateDailyCounter()
    {
        var prefs = Runtime.Prefs;
        // A stored value out of range (edited by hand) still lands in 0 to 6.
        var next = (prefs.GetInt(DailyCounterKey) + 1) % 7;
        prefs.SetInt(DailyCounterKey, next < 0 ? next + 7 : next);
        prefs.Flush();
    }
}
