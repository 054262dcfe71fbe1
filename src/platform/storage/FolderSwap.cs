using System.Runtime.InteropServices;
using System.Text;

namespace SilentMission.Platform.Storage;

/// <summary>
/// Puts a folder made in full beside another in that one's place, so that whoever looks, and
/// whatever stops the program, finds under the name either the whole old folder or the whole new
/// one. On Linux the two names are exchanged in one step (renameat2 with RENAME_EXCHANGE). Where
/// that is not to be had, the old folder is first renamed aside (its name followed by
/// <see cref="AsideMark"/>) and the new one renamed into its place; a run stopped between the two
/// renames leaves no folder under the name, and <see cref="PutBack"/> renames the aside one back.
/// </summary>
public static class FolderSwap
{
    /// <summary>Follows the folder's name in the name of an old folder renamed aside.</summary>
    public const string AsideMark = ".old-";

    private const uint RenameExchange = 2;
    private const int AtFdCwd = -100;

    private static bool s_noExchange = !OperatingSystem.IsLinux();

    /// <summary>
    /// Makes <paramref name="replacement"/> (a folder beside <paramref name="target"/>) the folder
    /// named <paramref name="target"/>. Returns where the old folder now is, for the caller to
    /// remove, or null when there was none.
    /// </summary>
    public static string? Replace(string target, string replacement)
    {
        if (!Directory.Exists(target))
        {
            Directory.Move(replacement, target);
            return null;
        }

        if (TryExchange(replacement, target))
        {
            return replacement;
        }

        var aside = target + AsideMark + Guid.NewGuid().ToString("N")[..12];
        Directory.Move(target, aside);
        Directory.Move(replacement, target);
        return aside;
    }

    /// <summary>
    /// When no folder is named <paramref name="target"/> but an old one renamed aside is there (a
    /// run stopped in the middle of <see cref="Replace"/>), renames the latest of them back. True
    /// when it did.
    /// </summary>
    public static bool PutBack(string target)
    {
        var parent = Path.GetDirectoryName(target);
        if (parent is null || !Directory.Exists(parent) || SafeFiles.KindOf(target) != EntryKind.Missing)
        {
            return false;
        }

        var latest = Directory.GetDirectories(parent, Path.GetFileName(target) + AsideMark + "*")
            .Where(d => SafeFiles.KindOf(d) == EntryKind.Directory)
            .OrderByDescending(Directory.GetLastWriteTimeUtc)
            .FirstOrDefault();
        if (latest is null)
        {
            return false;
        }

        Directory.Move(latest, target);
        return true;
    }

    private static bool TryExchange(string a, string b)
    {
        if (s_noExchange)
        {
            return false;
        }

        try
        {
            if (Native.renameat2(AtFdCwd, CString(a), AtFdCwd, CString(b), RenameExchange) == 0)
            {
                return true;
            }

            // ENOSYS, EINVAL: the kernel or the file system does not exchange; the two renames do.
            var errno = Marshal.GetLastPInvokeError();
            if (errno is 38 or 22)
            {
                s_noExchange = true;
                return false;
            }

            throw new IOException($"the folders {a} and {b} could not be exchanged (error {errno})");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            s_noExchange = true;
            return false;
        }
    }

    private static byte[] CString(string path) => Encoding.UTF8.GetBytes(path + "\0");

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int renameat2(int olddirfd, byte[] oldpath, int newdirfd, byte[] newpath, uint flags);
    }
}
