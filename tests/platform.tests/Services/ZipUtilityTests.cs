/*
 * Checks that SafeZipUtility unpacks an archive into a folder as a whole or not at all, and that
 * RecoverAsync tidies up after an unpack that was stopped. Archives are built in memory and
 * written beside the target folder in a TempFolder. Most tests then compare the listing of that
 * parent folder, because staging folders are made next to the target and a forgotten one shows
 * there. The kill test runs the unpacking in a separate process and inspects the target before
 * recovery touches it.
 */
using System.Text;
using SilentMission.Platform.Services;
using SilentMission.Tests.Net;

namespace SilentMission.Platform.Tests.Services;

public class ZipUtilityTests
{
    /// <summary>
    /// 1024 * 1024 is the 1048576 that the bomb rows of Refused expect, and 100 is the limit in
    /// "many". The limits of 4 folders deep, 64 folders and 255 characters are not set here, so
    /// changing them elsewhere breaks those rows.
    /// </summary>
    private static readonly ArchiveLimits Small = new() { MaxEntries = 100, MaxUnpackedBytes = 1024 * 1024 };

    [Fact]
    public void A_good_archive_replaces_the_files_of_the_folder_keeps_the_others_and_clears_old_staging()
    {
        using var folder = new TempFolder();
        var target = folder.Combine("CP Plugin");
        Directory.CreateDirectory(target);
        File.WriteAllText(Path.Combine(target, "a.png"), "old");
        File.WriteAllText(Path.Combine(target, "keep.txt"), "kept");
        Directory.CreateDirectory(target + ".unpack-0123456789ab");
        File.WriteAllText(Path.Combine(target + ".unpack-0123456789ab", "a.png"), "left by a run that stopped half-way");
        var archive = Write(folder, Archives.Zip(("a.png", [1, 2]), ("b.jpg", [3]), ("more/c.png", [4])));

        var result = new SafeZipUtility(Small).ExtractToDirectory(archive, target);

        Assert.True(result.Ok, result.Error);
        // Only files from the archive count: a.png, b.jpg and more/c.png make 3, without the
        // folder "more" or the kept keep.txt.
        Assert.Equal(3, result.Files);
        Assert.Equal(new byte[] { 1, 2 }, File.ReadAllBytes(Path.Combine(target, "a.png")));
        Assert.Equal([3], File.ReadAllBytes(Path.Combine(target, "b.jpg")));
        Assert.Equal([4], File.ReadAllBytes(Path.Combine(target, "more", "c.png")));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(target, "keep.txt")));
        // Nothing but the archive and the target may remain, which proves the old staging folder
        // gone. Both sides are sorted since the file system promises no order.
        Assert.Equal(new[] { archive, target }.Order(StringComparer.Ordinal), Directory.GetFileSystemEntries(folder.Path).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Each row names an archive for Archives.Bad and a part of the expected error. Depth counts
    /// the folders above an entry: 'a/b/c/d/e/x.png' lies in five, one over the limit of 4.
    /// </summary>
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
        { "many", "more than the limit of 100" },
        { "deep", "entry 'a/b/c/d/e/x.png' refused: it lies 5 folders deep, more than the limit of 4" },
        { "deep-folder", "entry 'a/b/c/d/e/' refused: it lies 5 folders deep, more than the limit of 4" },
        { "nested-1500", "characters long, more than the limit of 255" },
        { "long-name", "refused: its name is 256 characters long, more than the limit of 255" },
        { "many-folders", "the archive makes more than the limit of 64 folders" },
        { "folders-as-entries", "the archive makes more files and folders than the limit of 100" },
        { "file-and-folder", "entry 'a' refused: it appears twice (as a file and as a folder)" },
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
        var target = folder.Combine("data", "CP Plugin");
        Directory.CreateDirectory(target);
        File.WriteAllText(Path.Combine(target, "old.png"), "old");
        var archive = Write(folder, Archives.Bad(kind));
        // Taken after the archive is written, so the archive is in both lists and any difference
        // comes from the unpacking.
        var before = Snapshot(folder.Path);

        var result = new SafeZipUtility(Small).ExtractToDirectory(archive, target);

        Assert.False(result.Ok);
        Assert.Contains(reason, result.Error, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot(folder.Path));
        // The snapshot sees only the temp folder; this looks at a fixed path outside it.
        Assert.False(File.Exists("/tmp/silentmission-evil.png"));
    }

    // An unpack puts its staging folder in the target's place in one step; stopped just after, the
    // old set is left in the staging folder; stopped between the two renames where folders cannot be
    // exchanged in one step, the target is missing and the old set lies aside.
    [Theory]
    [InlineData(true, "new.png")]
    [InlineData(false, "old.png")]
    public async Task At_start_what_a_stopped_unpack_left_is_removed_and_a_folder_renamed_aside_is_put_back(bool targetThere, string holds)
    {
        using var folder = new TempFolder();
        var target = folder.Combine("CP Plugin");
        var archive = Write(folder, Archives.Zip(("x.png", [1])));
        // With the target there, the old set lies in a staging folder and the target holds the new
        // one. Without it, the old set lies under the aside name and the new one is still in
        // staging. The loop below adds a half-made staging folder in both cases.
        var leftOld = targetThere ? target + SafeZipUtility.StagingMark + "0123456789ab" : target + SilentMission.Platform.Storage.FolderSwap.AsideMark + "0123456789ab";
        var leftNew = targetThere ? target : target + SafeZipUtility.StagingMark + "ba9876543210";
        foreach (var (path, file) in new[] { (leftOld, "old.png"), (leftNew, "new.png"), (target + SafeZipUtility.StagingMark + "halfwayhalfw", "new.png") })
        {
            Directory.CreateDirectory(Path.Combine(path, "more"));
            File.WriteAllText(Path.Combine(path, file), file);
        }

        var left = await new SafeZipUtility(Small).RecoverAsync(target);

        // Two staging folders have to go in either case: the half-made one, plus the old set's
        // when the target is there or the new set's when it is missing. The last value is true
        // only when the old set had to be renamed back.
        Assert.Equal(new UnpackLeftovers(2, 0, !targetThere), left);
        Assert.Equal([holds], Directory.GetFiles(target).Select(Path.GetFileName));
        Assert.Equal(new[] { archive, target }.Order(StringComparer.Ordinal), Directory.GetFileSystemEntries(folder.Path).Order(StringComparer.Ordinal));
    }

    // The files used to be moved in one by one: a run stopped half-way left half a set, and its
    // staging folder, in the data folder.
    [Fact]
    public async Task An_unpack_killed_at_any_moment_leaves_the_old_set_or_the_new_one_whole()
    {
        using var folder = new TempFolder();
        var target = folder.Combine("CP Plugin");
        Directory.CreateDirectory(target);
        File.WriteAllText(Path.Combine(target, "keep.txt"), "kept");
        // Both sets use the same names, but no file has the same bytes in both: p0.png is filled
        // with 97 in the first and 98 in the second. The highest value, 98 + 149 = 247, still fits
        // in a byte.
        var sets = new[] { Set('a'), Set('b') };
        var archives = sets.Select((set, i) =>
        {
            var path = folder.Combine($"set{i}.zip");
            File.WriteAllBytes(path, Archives.Zip(set.Select(f => (f.Key, f.Value)).ToArray()));
            return path;
        }).ToArray();
        // Left unseeded, so each run tries other moments; the delay goes into the failure message,
        // from 1 to 119 ms as the upper bound is exclusive.
        var random = new Random();

        for (var round = 1; round <= 8; round++)
        {
            var delayMs = random.Next(1, 120);
            var writer = Storage.StoreWriterProcess.RunAndKill(["--unpack", target, archives[0], archives[1]], delayMs);

            var context = $"round {round}, killed {delayMs} ms after the first unpack";
            Assert.True(writer.Errors.Count == 0, $"{context}: {string.Join(" | ", writer.Errors)}");
            // A writer that ended before the kill would make the round prove nothing.
            Assert.False(writer.QuitOnItsOwn, context);
            // Read before RecoverAsync runs: the target itself must already be whole, without help
            // from the clean-up.
            var seen = Directory.GetFiles(target, "*", SearchOption.AllDirectories)
                .ToDictionary(f => Path.GetRelativePath(target, f).Replace('\\', '/'), File.ReadAllBytes);
            Assert.Equal("kept", Encoding.UTF8.GetString(seen["keep.txt"]));
            // keep.txt belongs to neither set and would upset the count below, where equal counts
            // and equal bytes for each name together mean exactly one set.
            seen.Remove("keep.txt");
            Assert.True(sets.Any(set => set.Count == seen.Count && set.All(f => seen.TryGetValue(f.Key, out var bytes) && bytes.SequenceEqual(f.Value))), $"{context}: {seen.Count} files, not one whole set");

            // Clears this round's leftovers so that the next round starts with only the archives
            // and the target, which keeps the set it has.
            await new SafeZipUtility().RecoverAsync(target);
            Assert.Equal(archives.Append(target).Order(StringComparer.Ordinal), Directory.GetFileSystemEntries(folder.Path).Order(StringComparer.Ordinal));
        }
    }

    // The same 150 pictures of 4 KB, some in a folder, each set's bytes its own: a mix shows.
    private static Dictionary<string, byte[]> Set(char mark)
        => Enumerable.Range(0, 150)
            .Select(i => (Name: i < 140 ? $"p{i}.png" : $"more/p{i}.png", Bytes: Enumerable.Repeat((byte)(mark + i), 4096).ToArray()))
            .ToDictionary(f => f.Name, f => f.Bytes);

    [Fact]
    public void Files_are_never_moved_through_a_link_inside_the_folder()
    {
        using var folder = new TempFolder();
        var target = folder.Combine("CP Plugin");
        var outside = folder.Combine("outside");
        Directory.CreateDirectory(target);
        Directory.CreateDirectory(outside);
        // The archive is harmless in itself; the link is in the target. Followed, it would put
        // more/c.png into "outside".
        Directory.CreateSymbolicLink(Path.Combine(target, "more"), outside);
        var archive = Write(folder, Archives.Zip(("more/c.png", [4])));

        var result = new SafeZipUtility(Small).ExtractToDirectory(archive, target);

        Assert.False(result.Ok);
        Assert.Contains("is a link", result.Error, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(outside));
    }

    /// <summary>
    /// The name is fixed, so a second call in the same folder overwrites the first archive.
    /// </summary>
    private static string Write(TempFolder folder, byte[] archive)
    {
        var path = folder.Combine("archive.zip");
        File.WriteAllBytes(path, archive);
        return path;
    }

    /// <summary>
    /// Lists each path below the root with its size, sorted so that two lists can be compared
    /// directly. Folders get -1, which tells them from empty files with size 0.
    /// </summary>
    private static List<string> Snapshot(string root)
        => Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Select(p => p + ":" + (File.Exists(p) ? new FileInfo(p).Length : -1))
            .Order(StringComparer.Ordinal)
            .ToList();
}
