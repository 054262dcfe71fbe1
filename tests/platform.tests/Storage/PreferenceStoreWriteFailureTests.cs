using SilentMission.Platform.Storage;

namespace SilentMission.Platform.Tests.Storage;

public sealed class PreferenceStoreWriteFailureTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _log = [];

    public void Dispose() => _folder.Dispose();

    // Both obstacles also stop root, unlike a read-only folder.
    [Theory]
    [InlineData(true)] // the save folder's path is taken by a plain file
    [InlineData(false)] // the preferences file's path is taken by a folder
    public void FailedSavesLogOnceKeepTheDataAndRecoverOnTheirOwn(bool folderIsAFile)
    {
        string folder = _folder.Combine("saves");
        string path = Path.Combine(folder, "prefs.json");
        string obstacle = folderIsAFile ? folder : path;
        if (folderIsAFile)
        {
            File.WriteAllText(obstacle, "in the way");
        }
        else
        {
            Directory.CreateDirectory(obstacle);
        }

        var store = new PreferenceStore(path, _log.Add);
        store.SetInt("cash", 500);
        store.SetString("level", "docks");
        for (int frame = 0; frame < PreferenceStore.RetryDelayCalls * 3; frame++)
        {
            store.WriteIfDirty();
        }

        store.Flush();
        store.Flush();

        string line = Assert.Single(_log);
        Assert.Contains($"'{path}'", line, StringComparison.Ordinal);
        Assert.True(store.IsDirty);
        Assert.Equal(500, store.GetInt("cash"));
        Assert.False(File.Exists(path + ".tmp"));

        if (folderIsAFile)
        {
            File.Delete(obstacle);
        }
        else
        {
            Directory.Delete(obstacle);
        }

        for (int frame = 0; frame <= PreferenceStore.RetryDelayCalls && store.IsDirty; frame++)
        {
            store.WriteIfDirty();
        }

        Assert.False(store.IsDirty);
        Assert.Equal(2, _log.Count); // the second line says saving works again
        var reloaded = new PreferenceStore(path, _log.Add);
        Assert.Equal("docks", reloaded.GetString("level"));
        Assert.Equal(500, reloaded.GetInt("cash"));
    }

    // A folder left (or planted) under one of the store's side names must not stop every save: the
    // player's progress is written all the same, and the line says what was in the way.
    [Theory]
    [InlineData(".tmp")]
    [InlineData(".bak")]
    [InlineData(".bak.new")]
    public void A_folder_under_a_side_name_of_the_store_does_not_stop_the_save(string side)
    {
        string path = _folder.Combine("prefs.json");
        var first = new PreferenceStore(path, _log.Add);
        first.SetInt("cash", 100);
        first.Flush();
        Directory.CreateDirectory(path + side);
        File.WriteAllText(Path.Combine(path + side, "theirs.txt"), "theirs");

        var store = new PreferenceStore(path, _log.Add);
        store.SetInt("cash", 500);
        store.Flush();

        Assert.False(store.IsDirty);
        Assert.Equal(500, new PreferenceStore(path, _log.Add).GetInt("cash"));
        Assert.Equal("theirs", File.ReadAllText(Path.Combine(path + side, "theirs.txt")));
        Assert.Contains(_log, l => l.Contains(path + side, StringComparison.Ordinal));
    }
}
