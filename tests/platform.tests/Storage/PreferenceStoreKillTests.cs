using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using SilentMission.Platform.Services;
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

/// <summary>
/// The event file's writer killed at random moments around the move of a full file to the old one
/// (tests/storewriter --analytics, which says "saved N" once event N is on disk). After every kill
/// the two files hold, old one first, every line of the full file and then E1, E2, ... in order,
/// each once and none reported that is missing; only the very last line may be cut short, and the
/// next start mends it. Run with SILENT_MISSION_LONG_TESTS=1 like the store's kill test.
/// </summary>
public sealed class AnalyticsRotationKillTests(ITestOutputHelper output) : IDisposable
{
    private static readonly int Kills = int.TryParse(Environment.GetEnvironmentVariable("SILENT_MISSION_KILLS"), out var n) ? n / 5 : 200;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [LongFact]
    public void A_writer_killed_while_the_event_file_is_moved_loses_and_repeats_no_line()
    {
        var random = new Random();
        var current = _folder.Combine(LocalAnalyticsService.FileName);
        var old = _folder.Combine(LocalAnalyticsService.OldFileName);
        var filler = LocalAnalyticsService.FormatLine(DateTimeOffset.UnixEpoch, "P") + "\n";
        int broken = 0, lost = 0, repeated = 0, rotated = 0, cut = 0, mendFailed = 0;
        var watch = Stopwatch.StartNew();

        for (int kill = 1; kill <= Kills; kill++)
        {
            File.Delete(old);
            // A full file that a few dozen events push over the cap.
            int fillerLines = (int)(LocalAnalyticsService.MaxFileBytes / filler.Length) - random.Next(0, 60);
            File.WriteAllText(current, string.Concat(Enumerable.Repeat(filler, fillerLines)));

            var writer = StoreWriterProcess.RunAndKill(["--analytics", _folder.Path], random.Next(0, 80));
            Assert.True(writer.Errors.Count == 0, $"kill {kill}: writer said {string.Join(" | ", writer.Errors)}");

            // Killed between the move and the next line, there is no new file yet.
            var text = ReadIfThere(old) + ReadIfThere(current);
            rotated += File.Exists(old) ? 1 : 0;
            var lines = text.Split('\n');
            var last = lines[^1]; // after the last break: empty, or a line cut short
            cut += last.Length > 0 ? 1 : 0;
            var whole = lines[..^1];
            int fillers = whole.TakeWhile(l => l + "\n" == filler).Count();
            var events = whole.Skip(fillers).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToList();
            broken += fillers != fillerLines ? 1 : 0;
            repeated += events.Where((e, i) => e != "E" + (i + 1).ToString(CultureInfo.InvariantCulture)).Any() ? 1 : 0;
            lost += events.Count < writer.Committed ? 1 : 0;

            // The next start mends a cut line.
            var mend = LocalAnalyticsService.RepairTail(current);
            mendFailed += ReadIfThere(current) is { Length: > 0 } after && !after.EndsWith('\n') || mend.Refused ? 1 : 0;
            File.Delete(current);
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Kills} kills in {watch.Elapsed.TotalSeconds:F0} s: {rotated} after the move, {cut} with a cut last line, {broken} with filler lines lost, {lost} with reported events lost, {repeated} with events repeated or out of order, {mendFailed} not mended"));
        Assert.Equal(0, broken);
        Assert.Equal(0, lost);
        Assert.Equal(0, repeated);
        Assert.Equal(0, mendFailed);
        Assert.InRange(rotated, 1, Kills - 1);
    }

    private static string ReadIfThere(string path) => File.Exists(path) ? File.ReadAllText(path) : "";
}
