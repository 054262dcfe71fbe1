using System.Runtime.InteropServices;

namespace SilentMission.Desktop;

/// <summary>
/// Whether the X display a window would open on answers. The window library talks to X only, and
/// when it cannot reach the display it crashes instead of saying so; asking first lets the host say
/// it in one line.
/// </summary>
internal static class XDisplay
{
    /// <summary>True when the X display <paramref name="name"/> (":0", "localhost:10.0") accepts a connection.</summary>
    public static bool CanOpen(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return false;
        }

        try
        {
            var display = Native.XOpenDisplay(name);
            if (display == IntPtr.Zero)
            {
                return false;
            }

            // The display answered; how closing our probe connection goes does not change that.
            _ = Native.XCloseDisplay(display);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library the window library cannot open a window either.
            return false;
        }
    }

    private static class Native
    {
        [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        public static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

        [DllImport("libX11.so.6")]
        public static extern int XCloseDisplay(IntPtr display);
    }
}
