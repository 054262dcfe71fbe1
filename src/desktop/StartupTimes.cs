using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace SilentMission.Desktop;

/// <summary>
/// Where a window run's start-up goes: milliseconds from the process start (as the system counts
/// it, so the runtime's own start is in) to each step, written as one line once the first frame is
/// on the screen. tools/empty-window prints the same "first frame after" for a bare window.
/// </summary>
internal static class StartupTimes
{
    private static readonly List<(string Step, double At)> s_steps = new();

    public static void Mark(string step) => s_steps.Add((step, SinceProcessStart()));

    /// <summary>"first frame after N ms (main 15, window 190, …)": each step's time is when it ended; the first figure is when the frame was on the screen.</summary>
    public static string Line()
    {
        var s = new StringBuilder().Append(CultureInfo.InvariantCulture, $"first frame after {SinceProcessStart():F0} ms (");
        for (var i = 0; i < s_steps.Count; i++)
        {
            s.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? ", " : "")}{s_steps[i].Step} {s_steps[i].At:F0}");
        }

        return s.Append(')').ToString();
    }

    private static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }
}
