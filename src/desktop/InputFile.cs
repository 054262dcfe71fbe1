using SilentMission.Platform.Storage;

namespace SilentMission.Desktop;

/// <summary>Files named on the command line that the host reads: only plain files, never a pipe or a device, which would leave it waiting for a writer.</summary>
public static class InputFile
{
    /// <summary>
    /// Why <paramref name="path"/> is not read (missing, a folder, a pipe or a device, larger than
    /// <paramref name="maxBytes"/>, said with <paramref name="why"/>), or null when it may be. A
    /// link is followed to what it names.
    /// </summary>
    public static string? Refusal(string path, long maxBytes = long.MaxValue, string why = "")
    {
        try
        {
            var full = Path.GetFullPath(path);
            var target = SafeFiles.KindOf(full) == EntryKind.Link ? File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full : full;
            return SafeFiles.KindOf(target) switch
            {
                EntryKind.Missing => "does not exist",
                EntryKind.File when new FileInfo(target).Length > maxBytes => TooLarge(maxBytes, why),
                EntryKind.File => null,
                EntryKind.Directory => "is a folder",
                _ => "is not a plain file (a pipe or a device)",
            };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return $"cannot be read ({ex.Message})";
        }
    }

    /// <summary>The refusal of a file over <paramref name="maxBytes"/>.</summary>
    public static string TooLarge(long maxBytes, string why) => $"is over {maxBytes / (1024 * 1024)} MB{why}";

    /// <summary>The file's bytes, at most <paramref name="maxBytes"/> (a file that grows meanwhile is still bounded); null when it is longer.</summary>
    public static byte[]? ReadBounded(string path, int maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var memory = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk)) > 0)
        {
            if (memory.Length + read > maxBytes)
            {
                return null;
            }

            memory.Write(chunk, 0, read);
        }

        return memory.ToArray();
    }
}
