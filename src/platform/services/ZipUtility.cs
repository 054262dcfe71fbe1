using System.IO.Compression;
using SilentMission.Platform.Log;

namespace SilentMission.Platform.Services;

/// <summary>Limits of one archive.</summary>
public sealed record ArchiveLimits
{
    public int MaxEntries { get; init; } = 512;

    /// <summary>Counted while inflating, so an archive that inflates hugely is stopped early.</summary>
    public long MaxUnpackedBytes { get; init; } = 50L * 1024 * 1024;
}

/// <summary>The outcome of unpacking: the number of files and bytes written, or why nothing was.</summary>
public sealed record UnpackResult(bool Ok, int Files, long Bytes, string Error)
{
    public static UnpackResult Failed(string error) => new(false, 0, 0, error);
}

/// <summary>Unpacks one zip archive into one folder. Safe to call off the main thread.</summary>
public interface IZipUtility
{
    /// <summary>Never throws: every fault is an <see cref="UnpackResult"/>, and then the folder is as it was.</summary>
    UnpackResult ExtractToDirectory(string archivePath, string folder);
}

/// <summary>
/// Unpacks into a fresh staging folder beside the target, and moves the files into the target only
/// when every entry has passed, so a half-unpacked set never shows. Refused: an entry whose path
/// leaves the folder (a "..", an absolute path, a drive letter, a backslash), a link or any other
/// entry that is not a plain file or folder, a name that appears twice, more entries than the limit,
/// and more unpacked bytes than the limit. Existing links inside the target are never followed.
/// </summary>
public sealed class SafeZipUtility : IZipUtility
{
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
        var staging = target + ".unpack-" + Guid.NewGuid().ToString("N")[..12];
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

        RemoveLeftStaging(target);
        var stagingRoot = staging + Path.DirectorySeparatorChar;
        Directory.CreateDirectory(staging);
        var names = new HashSet<string>(StringComparer.Ordinal);
        var files = new List<string>();
        long total = 0;
        foreach (var entry in entries)
        {
            var refusal = Refusal(entry);
            if (refusal is null && !names.Add(entry.FullName.TrimEnd('/')))
            {
                refusal = "it appears twice";
            }

            var path = refusal is null ? Path.GetFullPath(Path.Combine(staging, entry.FullName)) : string.Empty;
            if (refusal is null && !path.StartsWith(stagingRoot, StringComparison.Ordinal))
            {
                refusal = "its path leaves the folder";
            }

            if (refusal is not null)
            {
                return UnpackResult.Failed($"entry '{LogText.Printable(entry.FullName)}' refused: {refusal}");
            }

            if (entry.FullName.EndsWith('/'))
            {
                Directory.CreateDirectory(path);
                continue;
            }

            if (entry.Length > Limits.MaxUnpackedBytes - total)
            {
                return TooLarge();
            }

            Storage.Folders.EnsureFor(path);
            using (var input = entry.Open())
            using (var output = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
            {
                total = Copy(input, output, total);
            }

            if (total < 0)
            {
                return TooLarge();
            }

            files.Add(Path.GetRelativePath(staging, path));
        }

        // Every entry passed: move the files into the target.
        Directory.CreateDirectory(target);
        foreach (var relative in files)
        {
            var destination = Path.Combine(target, relative);
            if (!RealFolders(target, Path.GetDirectoryName(relative)))
            {
                return UnpackResult.Failed($"a folder on the way to '{LogText.Printable(relative)}' is a link");
            }

            File.Move(Path.Combine(staging, relative), destination, overwrite: true);
        }

        return new UnpackResult(true, files.Count, total, string.Empty);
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

    /// <summary>Creates the folders of <paramref name="relative"/> under <paramref name="root"/>, refusing any that is a link.</summary>
    private static bool RealFolders(string root, string? relative)
    {
        if (string.IsNullOrEmpty(relative))
        {
            return true;
        }

        var path = root;
        foreach (var part in relative.Split(Path.DirectorySeparatorChar))
        {
            path = Path.Combine(path, part);
            if (IsLink(path))
            {
                return false;
            }

            Directory.CreateDirectory(path);
        }

        return true;
    }

    private static bool IsLink(string path) => Storage.SafeFiles.KindOf(path) == Storage.EntryKind.Link;

    /// <summary>Removes staging folders that a run ended in the middle of unpacking left beside the target.</summary>
    private static void RemoveLeftStaging(string target)
    {
        var parent = Path.GetDirectoryName(target);
        if (parent is null || !Directory.Exists(parent))
        {
            return;
        }

        foreach (var left in Directory.GetDirectories(parent, Path.GetFileName(target) + ".unpack-*"))
        {
            if (!IsLink(left))
            {
                TryDeleteFolder(left);
            }
        }
    }

    private static void TryDeleteFolder(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                Directory.Delete(path, recursive: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A staging folder left behind holds nothing the game reads.
        }
    }
}
