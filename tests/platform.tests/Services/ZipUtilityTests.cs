/*
 * Checks that SafeZipUtility unpacks a good archive into a folder that already holds files, and
 * that it refuses a bad one without changing anything on disk. The tests save an archive in a
 * temporary folder with Write and unpack it under the limits of Small. For refusals, Snapshot
 * lists the whole tree before and after, so a stray file or a staging folder left behind shows as
 * a difference.
 */
using SilentMission.Platform.Services;
using SilentMission.Tests.Net;

namespace SilentMission.Platform.Tests.Services;

public class ZipUtilityTests
{
    /// <summary>
    /// Both limits are quoted in the messages Refused expects, 20 entries and 1024 * 1024 = 1048576
    /// bytes, so change them together.
    /// </summary>
    private static readonly ArchiveLimits Small = new() { MaxEntries = 20, MaxUnpackedBytes = 1024 * 1024 };

    [Fact]
    public void A_good_archive_replaces_the_files_of_the_folder_keeps_the_others_and_clears_old_staging()
    {
        using var folder = new TempFolder();
        var target = folder.Combine("CP Plugin");
        Directory.CreateDirectory(target);
        File.WriteAllText(Path.Combine(target, "a.png"), "old");
        File.WriteAllText(Path.Combine(target, "keep.txt"), "kept");
        // Has the form of a staging folder name, the target's own name plus .unpack- and a suffix;
        // the next unpacking must remove it.
        Directory.CreateDirectory(target + ".unpack-0123456789ab");
        File.WriteAllText(Path.Combine(target + ".unpack-0123456789ab", "a.png"), "left by a run that stopped half-way");
        // One file to overwrite, one new file and one in a subfolder that has to be created.
        var archive = Write(folder, Archives.Zip(("a.png", [1, 2]), ("b.jpg", [3]), ("more/c.png", [4])));

        var result = new SafeZipUtility(Small).ExtractToDirectory(archive, target);

        Assert.True(result.Ok, result.Error);
        Assert.Equal(3, result.Files);
        Assert.Equal(new byte[] { 1, 2 }, File.ReadAllBytes(Path.Combine(target, "a.png")));
        Assert.Equal([3], File.ReadAllBytes(Path.Combine(target, "b.jpg")));
        Assert.Equal([4], File.ReadAllBytes(Path.Combine(target, "more", "c.png")));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(target, "keep.txt")));
        // Only the archive and the target remain, so the old staging folder and the one of this
        // run are both gone. Both sides are sorted because the system lists entries in no promised
        // order.
        Assert.Equal(new[] { archive, target }.Order(StringComparer.Ordinal), Directory.GetFileSystemEntries(folder.Path).Order(StringComparer.Ordinal));
    }

    public static TheoryData<string, string> Refused => new()
    {
        { "traversal", "leaves the folder" },
        { "deep-traversal", "leaves the folder" },
        { "absolute", "absolute path" },
        { "drive", "drive letter" },
        { "backslash", "backslash" },
        { "link", "is a link" },
        { "fifo", "not a plain file" },
        { "twice", "appears twice" },
        { "many", "more than the limit of 20" },
        { "bomb", "more than the limit of 1048576 bytes" },
        { "spread-bomb", "more than the limit of 1048576 bytes" },
        { "not-zip", "could not be read" },
        { "truncated", "could not be read" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bad_archive_is_refused_whole_and_nothing_lands_anywhere(string kind, string reason)
    {
        using var folder = new TempFolder();
        // The target lies two levels down, so an entry that climbs one or two folders up still
        // lands inside the tree that Snapshot lists.
        var target = folder.Combine("data", "CP Plugin");
        Directory.CreateDirectory(target);
        File.WriteAllText(Path.Combine(target, "old.png"), "old");
        var archive = Write(folder, Archives.Bad(kind));
        // Taken after the archive is written, so that the archive is in both lists.
        var before = Snapshot(folder.Path);

        var result = new SafeZipUtility(Small).ExtractToDirectory(archive, target);

        Assert.False(result.Ok);
        Assert.Contains(reason, result.Error, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot(folder.Path));
        // This path is outside the temporary folder, where Snapshot would not see it.
        Assert.False(File.Exists("/tmp/silentmission-evil.png"));
    }

    [Fact]
    public void Files_are_never_moved_through_a_link_inside_the_folder()
    {
        using var folder = new TempFolder();
        var target = folder.Combine("CP Plugin");
        var outside = folder.Combine("outside");
        Directory.CreateDirectory(target);
        Directory.CreateDirectory(outside);
        // The archive itself is harmless here; the refusal has to come from looking at the folders
        // already in the target.
        Directory.CreateSymbolicLink(Path.Combine(target, "more"), outside);
        var archive = Write(folder, Archives.Zip(("more/c.png", [4])));

        var result = new SafeZipUtility(Small).ExtractToDirectory(archive, target);

        Assert.False(result.Ok);
        Assert.Contains("is a link", result.Error, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(outside));
    }

    private static string Write(TempFolder folder, byte[] archive)
    {
        var path = folder.Combine("archive.zip");
        File.WriteAllBytes(path, archive);
        return path;
    }

    /// <summary>
    /// Gives each entry as its path and size, with -1 for a folder, so old.png ends in ":3".
    /// Sorting makes two lists comparable.
    /// </summary>
    private static List<string> Snapshot(string root)
        => Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Select(p => p + ":" + (File.Exists(p) ? new FileInfo(p).Length : -1))
            .Order(StringComparer.Ordinal)
            .ToList();
}
