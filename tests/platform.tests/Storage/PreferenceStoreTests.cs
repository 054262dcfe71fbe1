/*
 * Covers the everyday behaviour of PreferenceStore: typed values under case-sensitive keys, when
 * it counts as dirty and raises Changed, and the JSON it writes and reads. File tests call Open on
 * one path in a temporary folder, Flush, and Open again, so the second store knows only what
 * reached the disk. Tests that need no file use InMemory. An empty _log is checked as well where
 * the store must have nothing to complain about.
 */
using System.Text;
using System.Text.Json;
using SilentMission.Platform.Storage;

namespace SilentMission.Platform.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _log = [];

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.Combine("prefs.json");

    private PreferenceStore Open() => new(PrefsPath, _log.Add);

    [Fact]
    public void FreshInstallStartsEmptyQuietlyAndCreatesNothingUntilSaved()
    {
        PreferenceStore store = Open();

        Assert.Empty(store.Snapshot());
        Assert.False(store.IsDirty);
        // The store is not dirty, so this must not create the file.
        store.WriteIfDirty();
        Assert.False(File.Exists(PrefsPath));
        Assert.Empty(_log);
    }

    [Fact]
    public void ValuesOfAllThreeTypesSurviveAReload()
    {
        PreferenceStore store = Open();
        store.SetInt("cash", 1250);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetFloat("volume.music", 0.8f);
        store.SetFloat("best.time", 93.125f);
        // Quotes, a line break and a tab need escaping in JSON, and the emoji is a surrogate pair
        // in UTF-16.
        store.SetString("name", "Agent \"Zéro\" 😀\n\ttab");
        store.SetString("empty", "");
        store.SetInt("Cash", -7); // keys are case-sensitive
        store.Flush();

        PreferenceStore reloaded = Open();

        Assert.Equal(1250, reloaded.GetInt("cash"));
        Assert.Equal(-7, reloaded.GetInt("Cash"));
        Assert.Equal(int.MinValue, reloaded.GetInt("min"));
        Assert.Equal(int.MaxValue, reloaded.GetInt("max"));
        Assert.Equal(0.8f, reloaded.GetFloat("volume.music"));
        Assert.Equal(93.125f, reloaded.GetFloat("best.time"));
        Assert.Equal("Agent \"Zéro\" 😀\n\ttab", reloaded.GetString("name"));
        // An empty string reads the same as a missing key, so only HasKey can tell that it was
        // saved.
        Assert.True(reloaded.HasKey("empty"));
        // Compares every key and value at once, so a lost or an extra key would show too.
        Assert.Equal(store.Snapshot(), reloaded.Snapshot());
        Assert.False(reloaded.IsDirty);
        Assert.Empty(_log);
    }

    [Theory]
    [InlineData(unchecked((int)0x80000000))] // -0
    [InlineData(0x00000001)] // smallest subnormal
    [InlineData(0x000116C2)] // another subnormal
    [InlineData(0x7F7FFFFF)] // float.MaxValue
    [InlineData(unchecked((int)0xFF7FFFFF))] // float.MinValue
    [InlineData(0x3DCCCCCD)] // 0.1f
    [InlineData(0x3EAAAAAB)] // 1f / 3
    [InlineData(0x4B800001)] // 16777218, past the exact-integer range
    public void FloatsReloadBitForBit(int bits)
    {
        PreferenceStore store = Open();
        store.SetFloat("f", BitConverter.Int32BitsToSingle(bits));
        store.Flush();

        // Compared as bits because == holds -0 and 0 to be equal, which would hide a lost sign.
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(Open().GetFloat("f")));
    }

    [Fact]
    public void EachKeyHoldsOneTypeAndOtherTypesReadAsMissing()
    {
        PreferenceStore store = Open();
        store.SetInt("door.open", 1);

        Assert.True(store.HasKey("door.open"));
        Assert.False(store.HasKey("Door.Open"));
        // The int 1 is not converted to 1f; a read of another type gives the caller's default, as
        // if the key were missing.
        Assert.Equal(2.5f, store.GetFloat("door.open", 2.5f));
        Assert.Equal("shut", store.GetString("door.open", "shut"));
        Assert.Equal((0, 0f, ""), (store.GetInt("absent"), store.GetFloat("absent"), store.GetString("absent")));

        // Setting another type replaces the value, so the key must not turn up under both types
        // after a reload.
        store.SetString("door.open", "yes");
        store.Flush();
        PreferenceStore reloaded = Open();

        Assert.Equal(-1, reloaded.GetInt("door.open", -1));
        Assert.Equal([new KeyValuePair<string, object>("door.open", "yes")], reloaded.Snapshot());
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void NonFiniteFloatsAreRefusedAndTheOldValueKept(float bad)
    {
        PreferenceStore store = Open();
        store.SetFloat("volume", 0.5f);
        store.Flush();
        int changes = 0;
        store.Changed += () => changes++;

        store.SetFloat("volume", bad);
        // Repeated to show that the second refusal of the same key adds no line: one for volume
        // and one for fresh make the two expected below.
        store.SetFloat("volume", bad);
        store.SetFloat("fresh", bad);

        Assert.Equal(0.5f, store.GetFloat("volume"));
        Assert.False(store.HasKey("fresh"));
        // The refused calls leave the store as clean as Flush left it, so they cause no write.
        Assert.False(store.IsDirty);
        Assert.Equal(0, changes);
        Assert.Equal(2, _log.Count); // once per key, not per call
        Assert.Equal(0.5f, Open().GetFloat("volume"));
    }

    [Fact]
    public void SavesAndNotifiesOnlyWhenAValueActuallyChanges()
    {
        PreferenceStore store = Open();
        int changes = 0;
        store.Changed += () => changes++;
        store.SetInt("cash", 10);
        // The key is new, so this counts as a change although 0 is also what a missing float reads
        // as.
        store.SetFloat("volume", 0f);
        store.WriteIfDirty();
        Assert.False(store.IsDirty);
        // With the file gone, any write by the next calls would be seen as a new file.
        File.Delete(PrefsPath);

        store.SetInt("cash", 10);
        store.SetFloat("volume", 0f);
        store.WriteIfDirty();
        Assert.False(File.Exists(PrefsPath)); // nothing changed, nothing written

        // 0 and -0 are equal under ==, so the store must tell them apart by their sign for this to
        // count as a change.
        store.SetFloat("volume", -0f);
        Assert.True(store.IsDirty);
        store.WriteIfDirty();

        // The first cash, the first volume and the change to -0; setting equal values again raised
        // nothing.
        Assert.Equal(3, changes);
        Assert.False(store.IsDirty);
        Assert.True(float.IsNegative(Open().GetFloat("volume")));
    }

    [Fact]
    public void InMemoryStoreKeepsValuesAndClearsDirtyOnWrite()
    {
        PreferenceStore store = PreferenceStore.InMemory();
        store.SetString("flag", "on");

        Assert.Null(store.FilePath);
        Assert.True(store.IsDirty);
        // There is no file to write, yet the call must still clear the dirty mark.
        store.WriteIfDirty();
        Assert.False(store.IsDirty);
        Assert.Equal("on", store.GetString("flag"));
    }

    [Fact]
    public void SnapshotListsEveryKeyInOrdinalOrderWithItsTypedValue()
    {
        PreferenceStore store = PreferenceStore.InMemory();
        store.SetString("b", "text");
        store.SetFloat("a", 1.5f);
        store.SetInt("_", 3);
        store.SetInt("B", 2);

        // Ordinal order goes by character code: B is 66, _ is 95, a is 97 and b is 98. The order
        // does not depend on the type of the value or on the culture of the machine.
        KeyValuePair<string, object>[] expected =
        [
            new("B", 2),
            new("_", 3),
            new("a", 1.5f),
            new("b", "text"),
        ];
        Assert.Equal(expected, store.Snapshot());
    }

    [Fact]
    public void ReadsDoNotAllocate()
    {
        PreferenceStore store = PreferenceStore.InMemory();
        store.SetInt("i", 1);
        store.SetFloat("f", 1f);
        store.SetString("s", "x");

        long total = 0;
        long least = Allocations.LeastBytes(() =>
        {
            for (int n = 0; n < 1000; n++)
            {
                // Adding up the results uses every read, and the sum shows below that the reads
                // found their values.
                total += Read();
            }
        });

        Assert.Equal(0, least);
        Assert.NotEqual(0, total);

        // Mixes hits, reads of the wrong type and missing keys, since each of these ways must be
        // free of allocations. One call adds up to 4: the int, the float, the length of "x" and
        // the one key that exists; the rest give 0.
        long Read() =>
            store.GetInt("i") + store.GetInt("f") + store.GetInt("missing")
            + (long)store.GetFloat("f") + (long)store.GetFloat("s")
            + store.GetString("s").Length + store.GetString("i").Length
            + (store.HasKey("i") ? 1 : 0) + (store.HasKey("missing") ? 1 : 0);
    }

    [Fact]
    public void SavedFileIsVersionedJsonWithOneSectionPerType()
    {
        PreferenceStore store = Open();
        store.SetInt("cash", 300);
        store.SetFloat("volume", 0.25f);
        store.SetString("name", "Zéro");
        store.Flush();

        using JsonDocument file = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        // Read with JsonDocument and not with the store, so a change of the format fails here even
        // if the store could still read its own files.
        JsonElement root = file.RootElement;
        Assert.Equal(1, root.GetProperty("version").GetInt32());
        Assert.Equal(300, root.GetProperty("ints").GetProperty("cash").GetInt32());
        Assert.Equal(0.25f, root.GetProperty("floats").GetProperty("volume").GetSingle());
        Assert.Equal("Zéro", root.GetProperty("strings").GetProperty("name").GetString());
    }

    [Theory]
    [InlineData("{\"version\":1,\"ints\":{\"cash\":5},\"floats\":{\"volume\":0.5},\"strings\":{\"name\":\"A\"}}")]
    [InlineData("\uFEFF{ \"strings\": {\"name\": \"A\"}, \"version\": 1, \"ints\": {\"cash\": 5}, \"floats\": {\"volume\": 5e-1} }")]
    [InlineData("{\"version\":1,\"ints\":{\"cash\":5},\"floats\":{\"volume\":0.5},\"strings\":{\"name\":\"A\"},\"note\":[1]}")]
    public void LoadsHandEditedFiles(string json)
    {
        // Order, whitespace, a BOM and unknown extras are fine.
        File.WriteAllText(PrefsPath, json, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));

        PreferenceStore store = Open();

        Assert.Empty(_log);
        // In ordinal key order, as Snapshot gives it, not in the order of the sections.
        KeyValuePair<string, object>[] expected = [new("cash", 5), new("name", "A"), new("volume", 0.5f)];
        Assert.Equal(expected, store.Snapshot());
    }

    [Fact]
    public void TextThatIsNotValidUtf16StillSavesALoadableFile()
    {
        PreferenceStore store = Open();
        // Each text holds half a surrogate pair, which has no UTF-8 form. Both must be replaced in
        // saving, as a file that kept them would lose the value on the next load.
        store.SetString("name\uD800", "\uDC00x");
        store.Flush();

        PreferenceStore reloaded = Open();

        Assert.Empty(_log);
        // Each lone half comes back as U+FFFD, in the key as well as in the value, so the value is
        // found under the changed name.
        Assert.Equal("\uFFFDx", reloaded.GetString("name\uFFFD"));
    }
}
