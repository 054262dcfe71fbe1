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

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>
    /// Keeps the data folder to its owner: a folder the game's user owns is made 0700 and the plain
    /// files in it 0600 where they were wider (others could read the progress); a folder of another
    /// user is used as it is. Returns the one line to log, or null when there is nothing to say.
    /// Links in the folder are not followed (nothing is read or written through them anyway).
    /// </summary>
    public static string? Tighten(string folder)
        => OperatingSystem.IsWindows() || SafeFiles.CurrentUser() is not { } user ? null : Tighten(folder, user);

    /// <param name="folder">The data folder.</param>
    /// <param name="user">The user the game runs as.</param>
    internal static string? Tighten(string folder, uint user)
    {
        if (OperatingSystem.IsWindows() || !SafeFiles.TryOwnerAndMode(folder, out var owner, out var mode))
        {
            return null;
        }

        var name = LogText.Printable(folder);
        if (owner != user)
        {
            return $"Data folder '{name}' belongs to another user (uid {owner}); its permissions are left as they are";
        }

        try
        {
            var wideFolder = (mode & ~OwnerOnly) != 0;
            if (wideFolder)
            {
                // The folder first: once it is closed to others, nobody else can swap its entries.
                File.SetUnixFileMode(folder, mode & OwnerOnly);
            }

            var wideFiles = 0;
            foreach (var path in Directory.EnumerateFileSystemEntries(folder))
            {
                if (SafeFiles.KindOf(path) == EntryKind.File && SafeFiles.TryOwnerAndMode(path, out var fileOwner, out var fileMode)
                    && fileOwner == user && (fileMode & ~(UnixFileMode.UserRead | UnixFileMode.UserWrite)) != 0)
                {
                    File.SetUnixFileMode(path, fileMode & (UnixFileMode.UserRead | UnixFileMode.UserWrite));
                    wideFiles++;
                }
            }

            if (!wideFolder && wideFiles == 0)
            {
                return null;
            }

            var files = $"{wideFiles} file{(wideFiles == 1 ? "" : "s")} wider than 0600";
            return (wideFolder, wideFiles) switch
            {
                (true, 0) => $"Data folder '{name}' was open to other users (the folder {Octal(mode)}); made it {Octal(mode & OwnerOnly)}",
                (true, _) => $"Data folder '{name}' was open to other users (the folder {Octal(mode)}, {files}); made the folder {Octal(mode & OwnerOnly)} and its files 0600",
                _ => $"Data folder '{name}' held files open to other users ({files}); made them 0600",
            };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"Data folder '{name}': its permissions could not be narrowed ({SafeFiles.Reason(ex)})";
        }
    }

    private static string Octal(UnixFileMode mode) => "0" + Convert.ToString((int)mode, 8);
}
