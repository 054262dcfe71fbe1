/*
 * Checks that a store file stays whole when its writer is killed while saving. The five rounds
 * share one file, so each writer starts from what the killed one before it left, and the counter
 * has to climb from round to round.
 */
using System.Globalization;
using SilentMission.Platform.Storage;

namespace SilentMission.Platform.Tests.Storage;

/// <summary>
/// Runs tests/storewriter in a child process, which rewrites every key with one counter value and
/// saves in a tight loop, kills it at random moments and checks what it left behind.
/// </summary>
public sealed class PreferenceStoreCrashTests : IDisposable
{
    private const int KeyCount = 150;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void KillingAWriterMidSaveAlwaysLeavesALoadableConsistentFile()
    {
        string path = _folder.Combine("prefs.json");
        var random = new Random();
        int previousCounter = 0;

        for (int round = 1; round <= 5; round++)
        {
            // Gives 50 to 299 ms, as the upper bound is excluded.
            int delayMs = random.Next(50, 300);
            var writer = StoreWriterProcess.RunAndKill(path, KeyCount, delayMs);

            var log = new List<string>();
            var store = new PreferenceStore(path, log.Add);

            string context = $"round {round}, killed {delayMs} ms after the first save";
            // An empty log means the file itself loaded; a fall back to the backup would log a
            // line and fail here.
            Assert.True(log.Count == 0, $"{context}: {string.Join(" | ", log)}");
            Assert.True(writer.Errors.Count == 0, $"{context}: writer said {string.Join(" | ", writer.Errors)}");
            Assert.False(writer.QuitOnItsOwn, $"{context}: store writer quit on its own");
            int counter = store.GetInt("counter");
            Assert.True(counter > previousCounter, $"{context}: counter {counter} after {previousCounter}");
            // One int, one float and one string for each of 150 numbers, plus the counter: 451
            // keys.
            Assert.Equal(3 * KeyCount + 1, store.Snapshot().Count);
            for (int k = 0; k < KeyCount; k++)
            {
                // The same counter in every key shows that they come from one save and not from
                // parts of two.
                Assert.Equal(counter, store.GetInt($"int.{k}"));
                Assert.Equal(counter + 0.25f, store.GetFloat($"float.{k}"));
                Assert.StartsWith(counter.ToString(CultureInfo.InvariantCulture) + " ", store.GetString($"string.{k}"), StringComparison.Ordinal);
            }

            previousCounter = counter;
        }
    }
}
