using System.Runtime.InteropServices;

namespace SilentMission.Platform.Storage;

/// <summary>What a name in a folder is, without following it when it is a link.</summary>
public enum EntryKind
{
    Missing,
    File,
    Directory,
    Link,

    /// <summary>A pipe, device or socket: never read or written as a file.</summary>
    Other,
}

/// <summary>
/// File operations for the data folder, which may sit in a shared place (such as /tmp) where
/// another local user can plant links: nothing here writes through a link or opens a pipe or a
/// device. Temporary files are created exclusively, appends check that the file they opened is
/// the plain file the name holds, and folders are created readable by their owner only.
/// </summary>
public static class SafeFiles
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const uint StatxIno = 0x100;
    private const int StatxSize = 256;
    private const int FileTypeMask = 0xF000;
    private const int TypeRegular = 0x8000;
    private const int TypeDirectory = 0x4000;
    private const int TypeLink = 0xA000;

    private static bool s_noStatx = !OperatingSystem.IsLinux();

    /// <summary>What <paramref name="path"/> names, a link counting as a link whatever it points at.</summary>
    public static EntryKind KindOf(string path)
    {
        if (TryStat(path, follow: false, out var mode, out _, out _))
        {
            return (mode & FileTypeMask) switch
            {
                TypeRegular => EntryKind.File,
                TypeDirectory => EntryKind.Directory,
                TypeLink => EntryKind.Link,
                _ => EntryKind.Other,
            };
        }

        if (!s_noStatx)
        {
            return EntryKind.Missing;
        }

        // Without statx: links and folders are told apart; pipes and devices read as files.
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            return EntryKind.Link;
        }

        return Directory.Exists(path) ? EntryKind.Directory : info.Exists ? EntryKind.File : EntryKind.Missing;
    }

    /// <summary>A short reason why <paramref name="path"/> must not be opened as a file, or null when it may (a plain file or nothing yet).</summary>
    public static string? RefusalFor(string path) => Refusal(KindOf(path));

    private static string? Refusal(EntryKind kind) => kind switch
    {
        EntryKind.Link => "it is a link",
        EntryKind.Directory => "it is a folder",
        EntryKind.Other => "it is not a plain file (a pipe or a device)",
        _ => null,
    };

    /// <summary>
    /// Creates <paramref name="path"/> afresh for writing: whatever entry had the name (a leftover
    /// file or a planted link) is removed, never followed, and the new file is created exclusively,
    /// so a link planted in between makes this throw instead of writing through it.
    /// </summary>
    public static FileStream CreateNew(string path, int bufferSize = 4096)
    {
        if (KindOf(path) is EntryKind.File or EntryKind.Link or EntryKind.Other)
        {
            File.Delete(path);
        }

        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize);
    }

    /// <summary>
    /// Opens a plain file for reading and writing, creating it when missing. Null with a
    /// <paramref name="refusal"/> when the name is a link, a folder, a pipe or a device, or when
    /// what was opened is not what the name holds (someone swapped it in between).
    /// </summary>
    public static FileStream? OpenExisting(string path, out string? refusal)
    {
        var kind = KindOf(path);
        refusal = Refusal(kind);
        if (refusal is not null)
        {
            return null;
        }

        // A missing file is created exclusively, so a link planted in between fails the open
        // instead of creating a file where it points.
        var stream = new FileStream(path, kind == EntryKind.Missing ? FileMode.CreateNew : FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
        if (SameEntry(stream, path))
        {
            return stream;
        }

        stream.Dispose();
        refusal = "it changed while it was opened (a link swapped in)";
        return null;
    }

    /// <summary>Creates a folder (and its missing parents) readable and writable by its owner only.</summary>
    public static void CreatePrivateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// Writes a folder's entries to disk (after a rename in it), so a power cut keeps the new name.
    /// False where the folder could not be synced (the rename itself stands).
    /// </summary>
    public static bool SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }

        try
        {
            var fd = Native.open(CString(folder), 0);
            if (fd < 0)
            {
                return false;
            }

            var synced = Native.fsync(fd) == 0;
            return Native.close(fd) == 0 && synced;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc to ask: the rename itself still took place.
            return false;
        }
    }

    /// <summary>
    /// Makes <paramref name="newPath"/> a second name of the plain file <paramref name="existing"/>
    /// (a hard link; where there are none, a copy synced to disk). Fails when the new name is taken.
    /// </summary>
    public static void LinkOrCopy(string existing, string newPath)
    {
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                if (Native.link(CString(existing), CString(newPath)) == 0)
                {
                    return;
                }

                var errno = Marshal.GetLastPInvokeError();
                if (errno is 17) // EEXIST: the name is taken
                {
                    throw new IOException($"'{newPath}' already exists");
                }
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                // No libc: copy below.
            }
        }

        using var source = new FileStream(existing, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var copy = new FileStream(newPath, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        source.CopyTo(copy);
        copy.Flush(flushToDisk: true);
    }

    private static byte[] CString(string text)
    {
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
        System.Text.Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    // The stream was opened from the same inode the name now holds, as a plain file.
    private static bool SameEntry(FileStream stream, string path)
    {
        if (s_noStatx)
        {
            return new FileInfo(path).LinkTarget is null;
        }

        var handle = stream.SafeFileHandle;
        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (!TryStat(handle.DangerousGetHandle().ToInt32(), out var openMode, out var openDev, out var openIno)
                || !TryStat(path, follow: false, out var nameMode, out var nameDev, out var nameIno))
            {
                return false;
            }

            return (openMode & FileTypeMask) == TypeRegular && (nameMode & FileTypeMask) == TypeRegular
                && openDev == nameDev && openIno == nameIno;
        }
        finally
        {
            if (added)
            {
                handle.DangerousRelease();
            }
        }
    }

    private static bool TryStat(string path, bool follow, out int mode, out ulong device, out ulong inode)
        => TryStatx(AtFdCwd, path, follow ? 0 : AtSymlinkNoFollow, out mode, out device, out inode);

    private static bool TryStat(int fd, out int mode, out ulong device, out ulong inode)
        => TryStatx(fd, string.Empty, AtEmptyPath, out mode, out device, out inode);

    private static bool TryStatx(int dirFd, string path, int flags, out int mode, out ulong device, out ulong inode)
    {
        mode = 0;
        device = 0;
        inode = 0;
        if (s_noStatx)
        {
            return false;
        }

        var buffer = new byte[StatxSize];
        try
        {
            if (Native.statx(dirFd, CString(path), flags, StatxType | StatxIno, buffer) != 0)
            {
                return false;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            s_noStatx = true;
            return false;
        }

        // struct statx: stx_mode is a u16 at 28, stx_ino a u64 at 32, stx_dev_major/minor u32s at 136/140.
        mode = BitConverter.ToUInt16(buffer, 28);
        inode = BitConverter.ToUInt64(buffer, 32);
        device = ((ulong)BitConverter.ToUInt32(buffer, 136) << 32) | BitConverter.ToUInt32(buffer, 140);
        return true;
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, byte[] pathname, int flags, uint mask, [Out] byte[] statxbuf);

        [DllImport("libc", SetLastError = true)]
        public static extern int open(byte[] pathname, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int link(byte[] oldpath, byte[] newpath);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
