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
/// the plain file the name holds, and files and folders are created readable by their owner only.
/// </summary>
public static class SafeFiles
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const uint StatxMode = 0x2;
    private const uint StatxUid = 0x8;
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

        return new FileStream(path, Private(FileMode.CreateNew, FileAccess.Write, bufferSize));
    }

    /// <summary>
    /// A name beside <paramref name="preferred"/> to write a temporary file under: the name itself
    /// when it is free or holds a plain file (a leftover, replaced), otherwise (a link, a folder, a
    /// pipe) a name of its own, and <paramref name="note"/> says what was in the way: it is left alone.
    /// </summary>
    public static string TempNameBeside(string preferred, out string? note)
    {
        var kind = KindOf(preferred);
        if (kind is EntryKind.Missing or EntryKind.File)
        {
            note = null;
            return preferred;
        }

        var own = preferred + "-" + Guid.NewGuid().ToString("N")[..8];
        note = $"'{preferred}' is not used ({Refusal(kind)}); left it alone and wrote through '{own}'";
        return own;
    }

    /// <summary>
    /// Whether files can be made in <paramref name="folder"/>: a small file is made afresh, written,
    /// synced to disk and removed. Null when that worked; otherwise a short reason (a read-only
    /// folder, a full disk).
    /// </summary>
    public static string? WriteTest(string folder)
    {
        // One name, so a run killed in between leaves at most one empty file, removed by the next test.
        var probe = TempNameBeside(Path.Combine(folder, ".write-test"), out _);
        try
        {
            if (KindOf(probe) == EntryKind.File)
            {
                File.Delete(probe);
            }

            using (var stream = new FileStream(probe, Private(FileMode.CreateNew, FileAccess.Write, 0)))
            {
                stream.WriteByte((byte)'\n');
                stream.Flush(flushToDisk: true);
            }

            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            try
            {
                if (KindOf(probe) == EntryKind.File)
                {
                    File.Delete(probe);
                }
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // A probe that was made but could not be removed is one empty file.
            }

            return Reason(ex);
        }
    }

    /// <summary>What went wrong with a file operation, in a few words and without the path (the system's own text for its error number).</summary>
    public static string Reason(Exception ex) => ex switch
    {
        UnauthorizedAccessException => "Permission denied",
        IOException io when !OperatingSystem.IsWindows() && io.HResult is > 0 and < 4096 => Marshal.GetPInvokeErrorMessage(io.HResult),
        _ => ex.Message,
    };

    /// <summary>
    /// The owner's user id and the permission bits of what <paramref name="path"/> names (a link
    /// followed: the data folder may be a link the player chose). False where that cannot be asked.
    /// </summary>
    public static bool TryOwnerAndMode(string path, out uint owner, out UnixFileMode mode)
    {
        owner = 0;
        mode = 0;
        if (!TryStatx(AtFdCwd, path, 0, StatxType | StatxMode | StatxUid, out var raw, out _, out _, out owner))
        {
            return false;
        }

        mode = (UnixFileMode)(raw & 0xFFF);
        return true;
    }

    /// <summary>The user id the game runs as (null where there is none to ask).</summary>
    public static uint? CurrentUser()
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        try
        {
            return Native.geteuid();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static FileStreamOptions Private(FileMode mode, FileAccess access, int bufferSize)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = FileShare.Read, BufferSize = bufferSize };
        if (!OperatingSystem.IsWindows() && mode is FileMode.CreateNew or FileMode.Create or FileMode.OpenOrCreate)
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        return options;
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
        var stream = new FileStream(path, Private(kind == EntryKind.Missing ? FileMode.CreateNew : FileMode.Open, FileAccess.ReadWrite, 4096));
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
        using var copy = new FileStream(newPath, Private(FileMode.CreateNew, FileAccess.Write, 4096));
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
        => TryStatx(AtFdCwd, path, follow ? 0 : AtSymlinkNoFollow, StatxType | StatxIno, out mode, out device, out inode, out _);

    private static bool TryStat(int fd, out int mode, out ulong device, out ulong inode)
        => TryStatx(fd, string.Empty, AtEmptyPath, StatxType | StatxIno, out mode, out device, out inode, out _);

    private static bool TryStatx(int dirFd, string path, int flags, uint mask, out int mode, out ulong device, out ulong inode, out uint owner)
    {
        mode = 0;
        device = 0;
        inode = 0;
        owner = 0;
        if (s_noStatx)
        {
            return false;
        }

        var buffer = new byte[StatxSize];
        try
        {
            if (Native.statx(dirFd, CString(path), flags, mask, buffer) != 0)
            {
                return false;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            s_noStatx = true;
            return false;
        }

        // struct statx: stx_uid is a u32 at 20, stx_mode a u16 at 28, stx_ino a u64 at 32, stx_dev_major/minor u32s at 136/140.
        owner = BitConverter.ToUInt32(buffer, 20);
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

        [DllImport("libc")]
        public static extern uint geteuid();
    }
}
