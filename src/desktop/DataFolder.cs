using SilentMission.Platform.Log;
using SilentMission.Platform.Storage;

namespace SilentMission.Desktop;

/// <summary>A data folder that cannot be used; the message names the folder and the reason.</summary>
public sealed class DataFolderException(string message) : Exception(message);

/// <summary>
/// Finds and makes the data folder: <c>--data-dir</c>, else XDG_DATA_HOME/silent-mission, else
/// HOME/.local/share/silent-mission. The folder is always an absolute path (never one relative to
/// wherever the game was started), is created readable by its owner only, and is checked before
/// the run starts, so a bad one ends the start with one line instead of a stack trace.
/// </summary>
public static class DataFolder
{
    public const string AppFolder = "silent-mission";

    /// <summary>The default folder, or an exception saying why there is none.</summary>
    public static string Default(Func<string, string?> environment)
    {
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, AppFolder);
        }

        var home = OperatingSystem.IsWindows()
            ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)
            : environment("HOME");
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home))
        {
            throw new DataFolderException($"error: no data folder: HOME is {(string.IsNullOrEmpty(home) ? "not set" : $"'{LogText.Printable(home)}', not an absolute path")}; give one with --data-dir");
        }

        if (!Directory.Exists(home))
        {
            throw new DataFolderException($"error: no data folder: the home folder '{LogText.Printable(home)}' does not exist; give one with --data-dir");
        }

        return Path.Combine(home, ".local", "share", AppFolder);
    }

    /// <summary>
    /// The full path of the data folder for <paramref name="option"/> (the <c>--data-dir</c> value,
    /// or null for the default), created when missing.
    /// </summary>
    public static string Prepare(string? option, Func<string, string?> environment)
    {
        var chosen = option ?? Default(environment);
        string Fail(string reason) => throw new DataFolderException($"error: data folder '{LogText.Printable(chosen)}' cannot be used: {reason}");

        if (string.IsNullOrWhiteSpace(chosen))
        {
            Fail("the name is empty");
        }

        string full;
        try
        {
            full = Path.GetFullPath(chosen);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return Fail($"it is not a valid path ({ex.Message})");
        }

        switch (SafeFiles.KindOf(full))
        {
            case EntryKind.Directory:
                return full;
            case EntryKind.File:
                return Fail("it is a file, not a folder");
            case EntryKind.Other:
                return Fail("it is not a folder (a pipe or a device)");
            case EntryKind.Link when Directory.Exists(full):
                return full; // a link to a folder the user chose
            case EntryKind.Link:
                return Fail("it is a link that leads to no folder");
        }

        try
        {
            SafeFiles.CreatePrivateFolder(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail($"it could not be created ({ex.Message})");
        }

        return full;
    }
}
