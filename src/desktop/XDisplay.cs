using System.Runtime.InteropServices;

namespace SilentMission.Desktop;

/// <summary>
/// Whether the X display a window would open on answers. The window library talks to X only, and
/// when it cannot reach the display it crashes instead of saying so; asking first lets the host say
/// it in one line.
/// </summary>
/// <remarks>
/// An X server resets itself when its last client leaves (unless started with -noreset), and a
/// connection that arrives during the reset is closed at once ("connection reset by peer"). With
/// several games starting and ending on one display that happens to a start now and then, so a
/// display that closed the connection is asked again a few times, after a short wait, before the
/// host gives up. A display that is not there at all (no server listening) is not waited for.
/// The connection that answered is kept open until the window is open (<see cref="Release"/>):
/// closed at once, it would leave a display with no other client to reset just as the window
/// library connects, which costs the start-up the server's reset or gets that connection refused.
/// </remarks>
internal static class XDisplay
{
    /// <summary>Waits before the second, third, ... attempt: about 1.5 s in all.</summary>
    internal static readonly TimeSpan[] RetryWaits =
        [TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(100), TimeSpan.FromMilliseconds(200), TimeSpan.FromMilliseconds(400), TimeSpan.FromMilliseconds(800)];

    private const int NoSuchFile = 2; // ENOENT: no socket under the display's name
    private const int ConnectionRefused = 111; // ECONNREFUSED: nobody listening

    private static IntPtr s_held;

    /// <summary>True when the X display <paramref name="name"/> (":0", "localhost:10.0") accepts a connection.</summary>
    public static bool CanOpen(string name) => CanOpen(name, TryOpen, Thread.Sleep);

    /// <summary>Closes the connection <see cref="CanOpen(string)"/> kept open (once the window is open, or could not be).</summary>
    public static void Release()
    {
        var display = Interlocked.Exchange(ref s_held, IntPtr.Zero);
        if (display != IntPtr.Zero)
        {
            _ = Native.XCloseDisplay(display);
        }
    }

    /// <param name="open">One attempt: whether the display answered, and the error number when not.</param>
    /// <param name="wait">Waits between attempts.</param>
    internal static bool CanOpen(string name, Func<string, (bool Opened, int Error)> open, Action<TimeSpan> wait)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return false;
        }

        for (var attempt = 0; ; attempt++)
        {
            var (opened, error) = open(name);
            if (opened)
            {
                return true;
            }

            if (error is NoSuchFile or ConnectionRefused || attempt == RetryWaits.Length)
            {
                return false;
            }

            wait(RetryWaits[attempt]);
        }
    }

    private static (bool Opened, int Error) TryOpen(string name)
    {
        try
        {
            var display = Native.XOpenDisplay(name);
            if (display == IntPtr.Zero)
            {
                return (false, Marshal.GetLastPInvokeError());
            }

            // The display answered; the connection stays open until the window is (see the remarks).
            Release();
            s_held = display;
            return (true, 0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library the window library cannot open a window either.
            return (false, NoSuchFile);
        }
    }

    private static class Native
    {
        [DllImport("libX11.so.6", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        public static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

        [DllImport("libX11.so.6")]
        public static extern int XCloseDisplay(IntPtr display);
    }
}
