using System.Diagnostics;
using SilentMission.Platform.Services;

namespace SilentMission.Desktop;

/// <summary>
/// Opens links in the system browser: xdg-open on Linux, open on macOS, explorer on Windows. The URL
/// goes to the program as one argument, never through a shell, and only absolute http and https URLs
/// leave the game.
/// </summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    private readonly Func<ProcessStartInfo, bool> _start;
    private readonly Action<string> _log;

    /// <param name="log">Where refusals and failures are written.</param>
    /// <param name="start">Starts the process (tests pass a recorder); returns false when it could not start.</param>
    public SystemLinkOpener(Action<string> log, Func<ProcessStartInfo, bool>? start = null)
    {
        _log = log;
        _start = start ?? StartProcess;
    }

    /// <summary>The program that hands a URL to the browser on this system.</summary>
    public static string Launcher
        => OperatingSystem.IsWindows() ? "explorer.exe"
            : OperatingSystem.IsMacOS() ? "open"
            : "xdg-open";

    public bool Open(string url)
    {
        if (!LinkRules.IsOpenable(url))
        {
            _log(RefusedLine(url));
            return false;
        }

        // The parsed, escaped form: no spaces or control characters reach the launcher.
        var absolute = new Uri(url, UriKind.Absolute).AbsoluteUri;
        var info = new ProcessStartInfo(Launcher)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(absolute);
        bool started;
        try
        {
            started = _start(info);
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            _log($"Could not open link {LinkRules.ForLog(absolute)}: {ex.Message}");
            return false;
        }

        if (!started)
        {
            _log($"Could not open link {LinkRules.ForLog(absolute)}");
        }

        return started;
    }

    /// <summary>The log line for a refused link, with the address clipped and made printable.</summary>
    internal static string RefusedLine(string? url) => $"Link refused (only absolute http and https links open): {LinkRules.ForLog(url)}";

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process is not null;
    }
}
