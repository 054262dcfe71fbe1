/*
 * Plants a symbolic link at the store's path or at one of its side names, takes a PreferenceStore
 * through loading and saving, and then looks at the link, the file behind it and the log. The
 * stores under test write to the shared _log, so lines from any preparation must be cleared before
 * they are counted.
 */
using SilentMission.Platform.Storage;

namespace SilentMission.Platform.Tests.Storage;

/// <summary>
/// One rule for links in the data folder: the store reads nothing through one, writes nothing
/// through one, and neither replaces nor removes it; one line names it. A link as the store's own
/// file means fresh progress in memory that cannot be saved in this run.
/// </summary>
public sealed class PreferenceStoreLinkTests : IDisposable
{
    /// <summary>
    /// A valid store file with a telling value: if it were read through the link, Cash would be
    /// 99999 and not 0, and a write through it would change this text.
    /// </summary>
    private const string Outside = """{"version":1,"ints":{},"floats":{"Cash":99999},"strings":{}}""";

    private readonly TempFolder _folder = new();
    private readonly List<string> _log = [];

    public void Dispose() => _folder.Dispose();

    private string Store => _folder.Combine(PreferenceStore.FileName);

    [Theory]
    [InlineData("", false)]
    [InlineData(".bak", true)]
    [InlineData(".tmp", true)]
    [InlineData(".bak.new", true)]
    public void A_link_under_a_name_of_the_store_is_neither_read_nor_written_and_is_named(string side, bool saves)
    {
        string victim = _folder.Combine("outside.json");
        File.WriteAllText(victim, Outside);
        // For these two names a real prefs.json is saved first, so the link meets a store that
        // loads normally. For "" that path must stay free for the link, and for ".bak" the missing
        // store makes the load turn to its backup.
        if (side is ".tmp" or ".bak.new")
        {
            var earlier = new PreferenceStore(Store, _log.Add);
            earlier.SetInt("Levels", 2);
            earlier.Flush();
        }

        string link = Store + side;
        File.CreateSymbolicLink(link, victim);
        _log.Clear();

        var store = new PreferenceStore(Store, _log.Add);
        Assert.Equal(0f, store.GetFloat("Cash"));
        store.SetFloat("Cash", 10f);
        store.Flush();
        store.Flush();
        bool saved = store.SaveBeforeExit(out string? problem);

        Assert.Equal(EntryKind.Link, SafeFiles.KindOf(link));
        Assert.Equal(victim, new FileInfo(link).LinkTarget);
        Assert.Equal(Outside, File.ReadAllText(victim));
        // One line must do for the load, both flushes and the save before exit together.
        Assert.Single(_log, l => l.Contains($"'{link}'", StringComparison.Ordinal));
        Assert.Equal(saves, saved);
        if (saves)
        {
            Assert.Null(store.SaveProblem);
            // A fresh store reads the value back from disk, so it cannot come from the first one's
            // memory.
            Assert.Equal(10f, new PreferenceStore(Store, _ => { }).GetFloat("Cash"));
        }
        else
        {
            Assert.Equal("prefs.json in the data folder is not used (it is a link)", problem);
            Assert.Equal(problem, store.SaveProblem);
        }
    }

    [Fact]
    public void The_backup_is_not_read_through_a_link_when_the_store_is_missing()
    {
        string victim = _folder.Combine("outside.json");
        File.WriteAllText(victim, Outside);
        // No prefs.json exists here, so the backup is the only place Cash could come from.
        File.CreateSymbolicLink(Store + ".bak", victim);

        var store = new PreferenceStore(Store, _log.Add);

        Assert.False(store.HasKey("Cash"));
        Assert.Contains(_log, l => l.Contains("is not read (it is a link)", StringComparison.Ordinal));
    }
}
