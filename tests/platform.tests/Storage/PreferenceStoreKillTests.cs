using System.Diagnostics;
using System.Globalization;
using SilentMission.Platform.Storage;
using Xunit.Abstractions;

namespace SilentMission.Platform.Tests.Storage;

/// <summary>A test that takes minutes: it runs only when SILENT_MISSION_LONG_TESTS is 1.</summary>
public sealed class LongFactAttribute : FactAttribute
{
    public const string Switch = "SILENT_MISSION_LONG_TESTS";

    public LongFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Switch) != "1")
        {
            Skip = $"a long test; set {Switch}=1 to run it";
        }
    }
}

/// <summary>
/// The store's writer killed a thousand times at random moments (tests/storewriter, which saves in a
/// tight loop and says "saved N" after each save has returned). After every kill the file must load
/// without a word, hold every key at one counter no lower than the last save reported, and the
/// backup must be there and load too. Run it with
/// <c>SILENT_MISSION_LONG_TESTS=1 dotnet test tests/platform.tests -c Release --filter FullyQualifiedName~PreferenceStoreKillTests</c>;
/// the figures go to the test output.
/// </summary>
public sealed class PreferenceStoreKillTests(ITestOutputHelper output) : IDisposable
{
    private static readonly int Kills = int.TryParse(Environment.GetEnvironmentVariable("SILENT_MISSION_KILLS"), out var n) ? n : 1000;
    private const int KeyCount = 150;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [LongFact]
    public void A_writer_killed_a_thousand_times_loses_nothing_it_saved()
    {
        string path = _folder.Combine("prefs.json");
        var random = new Random();
        int unreadable = 0, lost = 0, missingBackups = 0, inconsistent = 0;
        var watch = Stopwatch.StartNew();

        for (int kill = 1; kill <= Kills; kill++)
        {
            var writer = StoreWriterProcess.RunAndKill(path, KeyCount, random.Next(5, 120));
            int committed = writer.Committed;
            Assert.True(writer.Errors.Count == 0, $"kill {kill}: writer said {string.Join(" | ", writer.Errors)}");

            var log = new List<string>();
            var store = new PreferenceStore(path, log.Add);
            int counter = store.GetInt("counter");
            unreadable += log.Count > 0 ? 1 : 0;
            lost += counter < committed ? 1 : 0;
            inconsistent += Enumerable.Range(0, KeyCount).Any(k => store.GetInt($"int.{k}") != counter || store.GetFloat($"float.{k}") != counter + 0.25f) ? 1 : 0;

            var backupLog = new List<string>();
            string backupCopy = _folder.Combine("backup-check.json");
            if (File.Exists(path + ".bak"))
            {
                File.Copy(path + ".bak", backupCopy, overwrite: true);
                var backup = new PreferenceStore(backupCopy, backupLog.Add);
                missingBackups += backupLog.Count > 0 || !backup.HasKey("counter") ? 1 : 0;
            }
            else if (kill > 1)
            {
                missingBackups++;
            }
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Kills} kills in {watch.Elapsed.TotalSeconds:F0} s: {unreadable} unreadable files, {lost} lost committed values, {inconsistent} mixed saves, {missingBackups} kills without a loadable backup"));
        Assert.Equal(0, unreadable);
        Assert.Equal(0, lost);
        Assert.Equal(0, inconsistent);
        Assert.Equal(0, missingBackups);
    }
}
