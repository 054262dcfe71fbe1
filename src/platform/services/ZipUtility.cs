using System.IO.Compression;
using SilentMission.Platform.Log;
using SilentMission.Platform.Storage;

namespace SilentMission.Platform.Services;

/// <summary>Limits of one archive, all checked from its directory before anything is unpacked.</summary>
public sealed record ArchiveLimits
{
    /// <summary>Entries, and the files and folders they make together (a file's folders count even without entries of their own).</summary>
    public int MaxEntries { get; init; } = 512;

    /// <summary>Counted while inflating, so an archive that inflates hugely is stopped early.</summary>
    public long MaxUnpackedBytes { get; init; } = 50L * 1024 * 1024;

    /// <summary>How many folders deep an entry may lie (the promotion's pictures lie at the top).</summary>
    public int MaxFolderDepth { get; init; } = 4;

    /// <summary>Folders the archive makes in all.</summary>
    public int MaxFolders { get; init; } = 64;

    /// <summary>The longest entry name, its folders included, in characters.</summary>
    public int MaxNameLength { get; init; } = 255;
}

/// <summary>The outcome of unpacking: the number of files and bytes written, or why nothing was.</summary>
public sealed record UnpackResult(bool Ok, int Files, long Bytes, string Error)
{
    public static UnpackResult Failed(string error) => new(false, 0, 0, error);
}

/// <summary>What an unpack that was stopped part-way had left, found at start: folders removed, and whether the old folder had to be put back.</summary>
public sealed record UnpackLeftovers(int FoldersRemoved, int FoldersKept, bool PutBack)
{
    public bool Any => FoldersRemoved + FoldersKept > 0 || PutBack;
}

/// <summary>Unpacks one zip archive into one folder. Safe to call off the main thread.</summary>
public interface IZipUtility
{
    /// <summary>Never throws: every fault is an <see cref="UnpackResult"/>, and then the folder is as it was.</summary>
    UnpackResult ExtractToDirectory(string archivePath, string folder);

    /// <summary>
    /// Undoes what an unpack into <paramref name="folder"/> that was stopped part-way left. When this
    /// returns, the folder holds a whole set again (an old one renamed aside is put back); the task
    /// removes the leftover folders beside it, which may take long, off the calling thread. Never throws.
    /// </summary>
    Task<UnpackLeftovers> RecoverAsync(string folder);
}

/// <summary>
/// Reads the archive's directory first and refuses the archive before a folder is made: an entry
/// whose path leaves the folder (a "..", an absolute path, a drive letter, a backslash), a link or
/// any other entry that is not a plain file or folder, a name that appears twice, a name over the
/// limit, an entry lying deeper than the limit, more folders than the limit, more entries (files
/// and folders together) than the limit. Then it unpacks into a fresh staging folder beside the
/// target, counting the bytes as they inflate, hard-links in the plain files at the top of the
/// target that the archive does not replace, and puts the staging folder in the target's place in
/// one step (<see cref="FolderSwap"/>), so the target always holds either the old set or the new one,
/// never part of one. Existing links inside the target are never followed.
/// </summary>
public sealed class SafeZipUtility : IZipUtility
{
    /// <summary>Follows the target folder's name in the name of a staging folder.</summary>
    public const string StagingMark = ".unpack-";

    private const int UnixTypeMask = 0xF000;
    private const int UnixFile = 0x8000;
    private const int UnixFolder = 0x4000;
    private const int UnixLink = 0xA000;

    public SafeZipUtility(ArchiveLimits? limits = null) => Limits = limits ?? new ArchiveLimits();

    public ArchiveLimits Limits { get; }

    public UnpackResult ExtractToDirectory(string archivePath, string folder)
    {
        ArgumentNullException.ThrowIfNull(archivePath);
        ArgumentNullException.ThrowIfNull(folder);
        var target = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var staging = target + StagingMark + Guid.NewGuid().ToString("N")[..12];
        try
        {
            return Extract(archivePath, target, staging);
        }
        catch (InvalidDataException ex)
        {
            return UnpackResult.Failed($"the archive could not be read ({LogText.Printable(ex.Message)})");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return UnpackResult.Failed($"the archive could not be unpacked ({LogText.Printable(ex.Message)})");
        }
        finally
        {
            TryDeleteFolder(staging);
        }
    }

    public Task<UnpackLeftovers> RecoverAsync(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var target = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        bool putBack;
        try
        {
            putBack = FolderSwap.PutBack(target);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            putBack = false;
        }

        return Task.Run(() =>
        {
            try
            {
                var (removed, kept) = RemoveLeftovers(target);
                return new UnpackLeftovers(removed, kept, putBack);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The folder beside could not be listed: nothing is known to be left.
                return new UnpackLeftovers(0, 0, putBack);
            }
        });
    }

    // One file of the archive and where it goes, relative to the folder.
    private readonly record struct PlannedFile(ZipArchiveEntry Entry, string Name);

    private UnpackResult Extract(string archivePath, string target, string staging)
    {
        using var archive = ZipFile.OpenRead(archivePath);
        var entries = archive.Entries;
        if (entries.Count > Limits.MaxEntries)
        {
            return UnpackResult.Failed($"the archive has {entries.Count} entries, more than the limit of {Limits.MaxEntries}");
        }

        if (IsLink(target))
        {
            return UnpackResult.Failed($"the folder {target} is a link");
        }

        if (Plan(entries, target, staging, out var files, out var folders) is { } refused)
        {
            return UnpackResult.Failed(refused);
        }

        // Every entry passed: unpack into the staging folder, parents before their folders.
        RemoveLeftovers(target);
        SafeFiles.CreatePrivateFolder(staging);
        foreach (var name in folders.Order(StringComparer.Ordinal))
        {
            Directory.CreateDirectory(Path.Combine(staging, name));
        }

        long total = 0;
        foreach (var (entry, name) in files)
        {
            if (entry.Length > Limits.MaxUnpackedBytes - total)
            {
                return TooLarge();
            }

            using (var input = entry.Open())
            using (var output = new FileStream(Path.Combine(staging, name), FileMode.CreateNew, FileAccess.Write))
            {
                total = Copy(input, output, total);
            }

            if (total < 0)
            {
                return TooLarge();
            }
        }

        KeepOtherFiles(target, staging);
        var old = FolderSwap.Replace(target, staging);
        SafeFiles.SyncFolder(Path.GetDirectoryName(target)!);
        if (old is not null && old != staging)
        {
            TryDeleteFolder(old);
        }

        return new UnpackResult(true, files.Count, total, string.Empty);
    }

    /// <summary>
    /// Checks every entry against the limits from the archive's directory alone; null when all
    /// pass, with the files to write and the folders to make (relative, '/' between folders).
    /// </summary>
    private string? Plan(IReadOnlyCollection<ZipArchiveEntry> entries, string target, string staging, out List<PlannedFile> files, out HashSet<string> folders)
    {
        files = new List<PlannedFile>();
        folders = new HashSet<string>(StringComparer.Ordinal);
        var names = new HashSet<string>(StringComparer.Ordinal);
        var stagingRoot = staging + Path.DirectorySeparatorChar;
        long declared = 0;
        foreach (var entry in entries)
        {
            var name = entry.FullName.TrimEnd('/');
            var isFolder = entry.FullName.EndsWith('/');
            var parts = name.Split('/');
            var depth = isFolder ? parts.Length : parts.Length - 1;
            var refusal = Refusal(entry);
            if (refusal is null && entry.FullName.Length > Limits.MaxNameLength)
            {
                refusal = $"its name is {entry.FullName.Length} characters long, more than the limit of {Limits.MaxNameLength}";
            }

            if (refusal is null && depth > Limits.MaxFolderDepth)
            {
                refusal = $"it lies {depth} folders deep, more than the limit of {Limits.MaxFolderDepth}";
            }

            if (refusal is null && !names.Add(name))
            {
                refusal = "it appears twice";
            }

            if (refusal is null && !Path.GetFullPath(Path.Combine(staging, name)).StartsWith(stagingRoot, StringComparison.Ordinal))
            {
                refusal = "its path leaves the folder";
            }

            if (refusal is null && parts.Length > 1 && IsLink(Path.Combine(target, parts[0])))
            {
                refusal = "a folder on its way is a link";
            }

            if (refusal is not null)
            {
                return $"entry '{LogText.Printable(entry.FullName)}' refused: {refusal}";
            }

            for (var i = 1; i <= depth; i++)
            {
                folders.Add(string.Join('/', parts, 0, i));
            }

            if (folders.Count > Limits.MaxFolders)
            {
                return $"the archive makes more than the limit of {Limits.MaxFolders} folders";
            }

            if (!isFolder)
            {
                files.Add(new PlannedFile(entry, name));
                declared += entry.Length;
                if (declared > Limits.MaxUnpackedBytes)
                {
                    return TooLarge().Error;
                }
            }

            if (files.Count + folders.Count > Limits.MaxEntries)
            {
                return $"the archive makes more files and folders than the limit of {Limits.MaxEntries}";
            }
        }

        foreach (var file in files)
        {
            if (folders.Contains(file.Name))
            {
                return $"entry '{LogText.Printable(file.Name)}' refused: it appears twice (as a file and as a folder)";
            }
        }

        return null;
    }

    /// <summary>Hard-links the plain files at the top of the target that the new set has no entry for into it, so they stay.</summary>
    private static void KeepOtherFiles(string target, string staging)
    {
        if (!Directory.Exists(target))
        {
            return;
        }

        foreach (var file in Directory.GetFiles(target))
        {
            var kept = Path.Combine(staging, Path.GetFileName(file));
            if (SafeFiles.KindOf(file) == EntryKind.File && SafeFiles.KindOf(kept) == EntryKind.Missing)
            {
                SafeFiles.LinkOrCopy(file, kept);
            }
        }
    }

    private UnpackResult TooLarge() => UnpackResult.Failed($"the archive unpacks to more than the limit of {Limits.MaxUnpackedBytes} bytes");

    /// <summary>Copies one entry; returns the running total, or -1 as soon as it passes the limit.</summary>
    private long Copy(Stream input, Stream output, long total)
    {
        Span<byte> buffer = stackalloc byte[16 * 1024];
        int read;
        while ((read = input.Read(buffer)) > 0)
        {
            total += read;
            if (total > Limits.MaxUnpackedBytes)
            {
                return -1;
            }

            output.Write(buffer[..read]);
        }

        return total;
    }

    /// <summary>Why an entry may not be unpacked, or null when it may.</summary>
    internal static string? Refusal(ZipArchiveEntry entry)
    {
        var name = entry.FullName;
        if (name.Length == 0)
        {
            return "it has no name";
        }

        if (name.Contains('\\'))
        {
            return "a backslash in its path";
        }

        if (name.Contains(':'))
        {
            return "a drive letter or colon in its path";
        }

        if (name[0] == '/' || Path.IsPathRooted(name))
        {
            return "an absolute path";
        }

        foreach (var c in name)
        {
            if (char.IsControl(c))
            {
                return "a control character in its name";
            }
        }

        foreach (var part in name.TrimEnd('/').Split('/'))
        {
            if (part is "" or "." or "..")
            {
                return "its path leaves the folder";
            }
        }

        var type = (entry.ExternalAttributes >> 16) & UnixTypeMask;
        if (type == UnixLink)
        {
            return "it is a link";
        }

        if (type is not (0 or UnixFile or UnixFolder))
        {
            return "it is not a plain file";
        }

        return null;
    }

    private static bool IsLink(string path) => SafeFiles.KindOf(path) == EntryKind.Link;

    /// <summary>
    /// Removes the staging folders and old folders renamed aside that a run stopped in the middle of
    /// an unpack left beside the target (never a link planted under such a name). Returns how many
    /// were removed and how many could not be.
    /// </summary>
    private static (int Removed, int Kept) RemoveLeftovers(string target)
    {
        var parent = Path.GetDirectoryName(target);
        if (parent is null || !Directory.Exists(parent))
        {
            return (0, 0);
        }

        var name = Path.GetFileName(target);
        int removed = 0, kept = 0;
        foreach (var left in Directory.GetDirectories(parent, name + StagingMark + "*").Concat(Directory.GetDirectories(parent, name + FolderSwap.AsideMark + "*")))
        {
            if (IsLink(left))
            {
                continue;
            }

            if (TryDeleteFolder(left))
            {
                removed++;
            }
            else
            {
                kept++;
            }
        }

        return (removed, kept);
    }

    private static bool TryDeleteFolder(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                Directory.Delete(path, recursive: true);
            }

            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A staging folder left behind holds nothing the game reads; the next start tries again.
            return false;
        }
    }
}
