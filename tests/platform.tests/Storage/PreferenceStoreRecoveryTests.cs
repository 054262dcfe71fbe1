/*
 * Covers what PreferenceStore does when it opens a file that is broken, wrong in places, missing
 * or repeats a key. A file that cannot be used as a whole is moved aside to a name ending in
 * .corrupt-N, and the .bak backup is loaded instead if it can be. A file with single bad values
 * stays where it is and loses only those. The tests plant the files, call Open and then check the
 * values, the files left on disk and the lines in _log.
 */
using System.Text;
using SilentMission.Platform.Storage;

namespace SilentMission.Platform.Tests.Storage;

public sealed class PreferenceStoreRecoveryTests : IDisposable
{
    /// <summary>
    /// JSON cut off inside an object, so it cannot be parsed.
    /// </summary>
    private static readonly byte[] Garbage = Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"cash\":12");

    private readonly TempFolder _folder = new();
    /// <summary>
    /// Collects the lines of every store a test opens. xUnit makes a new instance of the class for
    /// each test, so it starts empty.
    /// </summary>
    private readonly List<string> _log = [];

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.Combine("prefs.json");

    private string BackupPath => PrefsPath + ".bak";

    private PreferenceStore Open() => new(PrefsPath, _log.Add);

    public static TheoryData<byte[]> BrokenFiles()
    {
        var data = new TheoryData<byte[]>
        {
            Array.Empty<byte>(),
            new byte[4096], // zeros, as a power cut can leave behind
            new byte[] { 0xFF, 0xFE, 0x7B, 0x00 },
        };
        // In turn: cut off, an array instead of an object, no version, and a version other than 1.
        // The last two are valid JSON and are still refused whole.
        string[] texts =
        [
            "{\"version\":1,\"ints\":{\"cash\":12",
            "[]",
            "{\"ints\":{\"cash\":1}}",
            "{\"version\":2,\"ints\":{}}",
        ];
        foreach (string text in texts)
        {
            data.Add(Encoding.UTF8.GetBytes(text));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFileIsMovedAsideIntactAndTheStoreStartsEmpty(byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);

        PreferenceStore store = Open();

        string moved = PrefsPath + ".corrupt-1";
        Assert.Equal(content, File.ReadAllBytes(moved));
        // Nothing is written in place of the moved file, and the store is not dirty, so the next
        // start finds no file, as on a fresh install.
        Assert.False(File.Exists(PrefsPath));
        Assert.Empty(store.Snapshot());
        Assert.False(store.IsDirty);
        string line = Assert.Single(_log);
        Assert.Contains($"'{PrefsPath}'", line, StringComparison.Ordinal);
        Assert.Contains($"'{moved}'", line, StringComparison.Ordinal);
    }

    // One bad value costs its own key: the rest of the file, other sections included, is kept.
    [Theory]
    [InlineData("\"ints\":{\"Levels\":\"x\",\"Exp\":50},\"floats\":{\"Cash\":120.5}", "\"ints\".\"Levels\"")]
    [InlineData("\"ints\":{\"Levels\":2147483648,\"Exp\":50},\"floats\":{\"Cash\":120.5}", "\"ints\".\"Levels\"")]
    [InlineData("\"ints\":{\"Levels\":1.5,\"Exp\":50},\"floats\":{\"Cash\":120.5}", "\"ints\".\"Levels\"")]
    [InlineData("\"ints\":{\"Exp\":50},\"floats\":{\"MusicVolume\":1e39,\"Cash\":120.5}", "\"floats\".\"MusicVolume\"")]
    [InlineData("\"ints\":{\"Exp\":50},\"floats\":{\"Cash\":120.5},\"strings\":{\"IsWeaponEquipped0\":7}", "\"strings\".\"IsWeaponEquipped0\"")]
    [InlineData("\"ints\":{\"Exp\":50},\"floats\":{\"Cash\":120.5},\"strings\":{\"IsWeaponEquipped0\":\"\\uD800\"}", "\"strings\".\"IsWeaponEquipped0\"")]
    [InlineData("\"ints\":{\"Exp\":50},\"floats\":{\"Cash\":120.5},\"strings\":[]", "\"strings\" holds []")]
    public void ABadValueIsDroppedAloneWithOneLineNamingIt(string sections, string named)
    {
        // Each case keeps Exp and Cash good and spoils one thing: a text or a fraction as an int,
        // 2147483648, which is one above int.MaxValue, 1e39, which is beyond the range of a float,
        // a number as a string, half a surrogate pair, or an array as a section.
        File.WriteAllText(PrefsPath, "{\"version\":1," + sections + "}");

        PreferenceStore store = Open();

        Assert.Equal(50, store.GetInt("Exp"));
        Assert.Equal(120.5f, store.GetFloat("Cash"));
        // Only Exp and Cash are left, so the bad key is absent and not stored with a default
        // value.
        Assert.Equal(2, store.Snapshot().Count);
        Assert.False(File.Exists(PrefsPath + ".corrupt-1"));
        string line = Assert.Single(_log);
        Assert.Contains(named, line, StringComparison.Ordinal);
    }

    // Values the store's own rules give a meaning to stay as they were read.
    [Fact]
    public void ValuesOfTheRightTypeAreKeptAsRead()
    {
        File.WriteAllText(PrefsPath, "{\"version\":1,\"ints\":{\"Fist\":2,\"Orange\":0},\"strings\":{\"IsWeaponEquipped0\":\"equipped\"}}");

        PreferenceStore store = Open();

        Assert.Empty(_log);
        Assert.Equal(2, store.GetInt("Fist"));
        Assert.Equal(0, store.GetInt("Orange"));
        Assert.Equal("equipped", store.GetString("IsWeaponEquipped0"));
    }

    /// <summary>
    /// The repeat lies within one section, in a second section of the same name, or across two
    /// types. A key has one type, so the last case counts as a duplicate as well.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"ints\":{\"Exp\":5,\"Exp\":50}}", "\"Exp\" appears more than once")]
    [InlineData("{\"version\":1,\"ints\":{\"Exp\":5},\"ints\":{\"Exp\":50}}", "a second \"ints\" section")]
    [InlineData("{\"version\":1,\"ints\":{\"Exp\":5},\"floats\":{\"Exp\":50}}", "\"Exp\" appears more than once")]
    public void DuplicatesAreSaidAndTheLastReadIsKept(string json, string said)
    {
        File.WriteAllText(PrefsPath, json);

        PreferenceStore store = Open();

        Assert.Contains(_log, l => l.Contains(said, StringComparison.Ordinal));
        // Compared as text because the kept value is an int in the first two cases and a float in
        // the third; both print as 50.
        Assert.Equal("50", Assert.Single(store.Snapshot()).Value.ToString());
    }

    [Fact]
    public void BrokenFileFallsBackToThePreviousSaveAndPutsItBack()
    {
        PreferenceStore first = Open();
        first.SetInt("cash", 100);
        first.Flush();
        first.SetInt("cash", 200);
        first.Flush(); // the 100 save is now the backup
        // The save of 200 is destroyed here, so 100 is the newest value that can still be had.
        File.WriteAllBytes(PrefsPath, Garbage);

        PreferenceStore store = Open();

        Assert.Equal(100, store.GetInt("cash"));
        Assert.Equal(Garbage, File.ReadAllBytes(PrefsPath + ".corrupt-1"));
        // The order matters: first the line on the file moved aside, then the one on the backup
        // used in its place.
        Assert.Equal(2, _log.Count);
        Assert.Contains($"'{PrefsPath}.corrupt-1'", _log[0], StringComparison.Ordinal);
        Assert.Contains($"'{BackupPath}'", _log[1], StringComparison.Ordinal);
        // The values now exist only in memory and in the backup. Being dirty makes the next
        // WriteIfDirty put the main file back, although no value was set.
        Assert.True(store.IsDirty);

        store.WriteIfDirty();
        _log.Clear();
        Assert.Equal(100, Open().GetInt("cash"));
        Assert.Empty(_log);
    }

    [Fact]
    public void MissingFileWithABackupRestoresTheBackup()
    {
        // What a recovery leaves behind if the game quits before its next save.
        PreferenceStore first = Open();
        first.SetInt("cash", 100);
        first.Flush();
        // The first Flush has no earlier file to keep; this one turns that save into the backup,
        // though no value changed in between.
        first.Flush();
        File.Delete(PrefsPath);

        PreferenceStore store = Open();

        Assert.Equal(100, store.GetInt("cash"));
        Assert.Contains($"'{BackupPath}'", Assert.Single(_log), StringComparison.Ordinal);
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void UnusableBackupMeansStartingEmpty()
    {
        File.WriteAllBytes(PrefsPath, Garbage);
        File.WriteAllBytes(BackupPath, Garbage);

        PreferenceStore store = Open();

        Assert.Empty(store.Snapshot());
        // One line for the main file and one for the backup.
        Assert.Equal(2, _log.Count);
        Assert.Contains($"'{BackupPath}'", _log[1], StringComparison.Ordinal);
    }

    [Fact]
    public void EarlierMovedAsideFilesAreNeverOverwritten()
    {
        File.WriteAllText(PrefsPath + ".corrupt-1", "older");
        File.WriteAllBytes(PrefsPath, Garbage);

        // The name .corrupt-1 is taken, so the next free number, 2, is used.
        Open();

        Assert.Equal("older", File.ReadAllText(PrefsPath + ".corrupt-1"));
        Assert.Equal(Garbage, File.ReadAllBytes(PrefsPath + ".corrupt-2"));
        Assert.Contains($"'{PrefsPath}.corrupt-2'", Assert.Single(_log), StringComparison.Ordinal);
    }
}
