using System.Text.Json;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Services;

namespace SilentMission.Platform.Tests.Services;

public class LocalAnalyticsServiceTests
{
    private static readonly DateTimeOffset Noon = new(2026, 3, 4, 12, 0, 0, TimeSpan.Zero);

    private static List<(string Time, string Name)> ReadLines(string path)
        => File.ReadAllLines(path)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => (e.GetProperty("time").GetString()!, e.GetProperty("name").GetString()!))
            .ToList();

    [Fact]
    public async Task Events_wait_for_collection_and_are_then_written_as_json_lines()
    {
        using var folder = new TempFolder();
        var analytics = new LocalAnalyticsService(folder.Path, _ => { }, () => Noon);

        analytics.LogEvent("StartLevel0");
        Assert.False(File.Exists(analytics.FilePath));

        analytics.SetAnalyticsCollectionEnabled(true);
        await analytics.Repaired;
        analytics.LogEvent("Complete \"Level\" 0");

        Assert.Equal(
            [("2026-03-04T12:00:00.000Z", "StartLevel0"), ("2026-03-04T12:00:00.000Z", "Complete \"Level\" 0")],
            ReadLines(analytics.FilePath!));
        Assert.Equal(["StartLevel0", "Complete \"Level\" 0"], analytics.LoggedEvents);
    }

    [Theory]
    [InlineData("{\"time\":\"2026-01-01T00:00:00.000Z\",\"name\":\"StartLevel3\"}\n{\"time\":\"2026-01-0", 1)]
    [InlineData("{\"time\":\"2026-01-0", 0)]
    [InlineData("{\"time\":\"2026-01-01T00:00:00.000Z\",\"name\":\"StartLevel3\"}\n", 1)]
    public async Task A_line_cut_short_by_a_crash_is_removed_before_the_next_event(string before, int keptLines)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.Combine(LocalAnalyticsService.FileName), before);
        var analytics = new LocalAnalyticsService(folder.Path, _ => { }, () => Noon);
        analytics.SetAnalyticsCollectionEnabled(true);
        await analytics.Repaired;

        analytics.LogEvent("FailLevel3");

        var lines = ReadLines(analytics.FilePath!);
        Assert.Equal(keptLines + 1, lines.Count);
        Assert.Equal("FailLevel3", lines[^1].Name);
    }

    [Fact]
    public async Task The_dependency_check_reports_to_a_continuation_on_the_main_thread()
    {
        using var folder = new TempFolder();
        using var runtime = new GameRuntime();
        var analytics = new LocalAnalyticsService(Path.Combine(folder.Path, "new"), _ => { });
        var result = (AnalyticsDependencyStatus)(-1);
        var thread = -1;

        var check = analytics.CheckAndFixDependenciesAsync();
        check.ContinueWithOnMainThread(t =>
        {
            result = t.Result;
            thread = Environment.CurrentManagedThreadId;
        });
        await check;
        runtime.Frame(1f / 60f);

        Assert.Equal(AnalyticsDependencyStatus.Available, result);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }
}
