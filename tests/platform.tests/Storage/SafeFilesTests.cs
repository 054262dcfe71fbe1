/*
 * Checks how SafeFiles classifies a path, replaces a planted link, gives a file a second name and
 * syncs a folder. The tests work on real entries inside a TempFolder; xUnit builds a new instance
 * for each test case, so no entries carry over, and Dispose removes the folder's hold afterwards.
 * The kind cases need a Unix-like system, because they use mkfifo and /dev/null.
 */
using System.Diagnostics;
using SilentMission.Platform.Storage;

namespace SilentMission.Platform.Tests.Storage;

public sealed class SafeFilesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("missing", EntryKind.Missing)]
    [InlineData("file", EntryKind.File)]
    [InlineData("folder", EntryKind.Directory)]
    [InlineData("link to a file", EntryKind.Link)]
    [InlineData("link to nothing", EntryKind.Link)]
    [InlineData("pipe", EntryKind.Other)]
    [InlineData("/dev/null", EntryKind.Other)]
    public void A_name_is_told_for_what_it_is_without_following_it(string what, EntryKind kind)
    {
        var path = _folder.Combine("entry");
        var file = _folder.Combine("file.txt");
        File.WriteAllText(file, "x");
        switch (what)
        {
            case "file": File.WriteAllText(path, "x"); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "link to a file": File.CreateSymbolicLink(path, file); break;
            case "link to nothing": File.CreateSymbolicLink(path, _folder.Combine("nothing")); break;
            // The pipe exists only once mkfifo has exited, so the wait must come before KindOf
            // looks at the path.
            case "pipe":
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                }

                break;
            case "/dev/null": path = "/dev/null"; break;
        }

        Assert.Equal(kind, SafeFiles.KindOf(path));
        // RefusalFor returns null, meaning no objection, just for a missing name or a plain file;
        // folders, links, pipes and devices each get a refusal.
        Assert.Equal(kind is EntryKind.Missing or EntryKind.File, SafeFiles.RefusalFor(path) is null);
    }

    [Fact]
    public void Creating_over_a_planted_link_replaces_the_link_and_leaves_its_target_alone()
    {
        var victim = _folder.Combine("victim.txt");
        File.WriteAllText(victim, "theirs");
        var path = _folder.Combine("prefs.json.tmp");
        File.CreateSymbolicLink(path, victim);

        // Had CreateNew opened the path through the link, the byte would have landed in victim.txt
        // and changed "theirs".
        using (var stream = SafeFiles.CreateNew(path))
        {
            stream.WriteByte((byte)'x');
        }

        Assert.Equal("theirs", File.ReadAllText(victim));
        Assert.Equal(EntryKind.File, SafeFiles.KindOf(path));
    }

    [Fact]
    public void A_folder_syncs_and_a_second_name_shares_the_file()
    {
        var file = _folder.Combine("a.json");
        File.WriteAllText(file, "{}");

        SafeFiles.LinkOrCopy(file, _folder.Combine("b.json"));

        Assert.True(SafeFiles.SyncFolder(_folder.Path));
        Assert.Equal("{}", File.ReadAllText(_folder.Combine("b.json")));
        // b.json exists by now, and LinkOrCopy must throw rather than overwrite a taken name.
        Assert.Throws<IOException>(() => SafeFiles.LinkOrCopy(file, _folder.Combine("b.json")));
    }
}
