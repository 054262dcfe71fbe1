/*
 * Runs LocalAnalyticsService against temporary folders with a fixed clock and reads back the JSON
 * lines it writes. Events are held until collection is enabled; enabling also starts a repair of
 * the file's tail, which may have been cut short, and Repaired completes when that is done. Most
 * tests therefore enable collection, await Repaired, log an event and inspect the file. The second
 * class covers the size cap, where a full file is moved to an old one before writing goes on.
 */
using System.Text.Json;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Services;

namespace SilentMission.Platform.Tests.Services;

public class LocalAnalyticsServiceTests
{
    private static readonly DateTimeOffset Noon = new(2026, 3, 4, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Parses every line, so a broken one left in the file makes the test fail here with an
    /// exception.
    /// </summary>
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

        // Logged before collection is allowed, so nothing may reach the disk yet; the event must
        // turn up first once collection is on.
        analytics.LogEvent("StartLevel0");
        Assert.False(File.Exists(analytics.FilePath));

        analytics.SetAnalyticsCollectionEnabled(true);
        await analytics.Repaired;
        // The quotes must be escaped in the file and come back unchanged. The fixed clock gives
        // both events the same time.
        analytics.LogEvent("Complete \"Level\" 0");

        Assert.Equal(
            [("2026-03-04T12:00:00.000Z", "StartLevel0"), ("2026-03-04T12:00:00.000Z", "Complete \"Level\" 0")],
            ReadLines(analytics.FilePath!));
        Assert.Equal(["StartLevel0", "Complete \"Level\" 0"], analytics.LoggedEvents);
    }

    /// <summary>
    /// The files left by an earlier run: a whole line with a partial one after it, a partial line
    /// alone, and a clean file. The number is how many old lines survive.
    /// </summary>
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

    /// <summary>
    /// One complete event without its line break, so the cases can choose whether and how the file
    /// goes on after it.
    /// </summary>
    private const string Whole = "{\"time\":\"2026-01-01T00:00:00.000Z\",\"name\":\"StartLevel3\"}";

    /// <summary>
    /// A last line that parses but lacks its break is kept and the break is added; one that does
    /// not parse is removed. Without either repair the next event would be glued to the old text.
    /// The third value is the log text that tells the two apart.
    /// </summary>
    [Theory]
    [InlineData(Whole, 1, "lacked its line break")]
    [InlineData(Whole + "\n" + Whole, 2, "lacked its line break")]
    [InlineData(Whole + "\n{\"time\":\"2026", 1, "unfinished line")]
    public async Task A_whole_last_line_is_never_dropped_and_only_a_broken_tail_is(string before, int keptLines, string said)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.Combine(LocalAnalyticsService.FileName), before);
        var log = new List<string>();
        var analytics = new LocalAnalyticsService(folder.Path, log.Add, () => Noon);
        analytics.SetAnalyticsCollectionEnabled(true);
        await analytics.Repaired;

        analytics.LogEvent("FailLevel3");

        var lines = ReadLines(analytics.FilePath!);
        Assert.Equal(keptLines + 1, lines.Count);
        Assert.All(lines.Take(keptLines), l => Assert.Equal("StartLevel3", l.Name));
        Assert.Contains(log, l => l.Contains(said, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_huge_tail_without_a_line_break_is_kept_and_only_its_end_is_read()
    {
        using var folder = new TempFolder();
        var path = folder.Combine(LocalAnalyticsService.FileName);
        var lines = string.Concat(Enumerable.Repeat(Whole + "\n", 1000));
        // Three times the length the repair reads from the end, with no line break in it, so the
        // repair cannot find where the last line starts. It must then keep everything and only add
        // a break, as the "\n{" below checks.
        File.WriteAllText(path, lines + new string('x', 3 * LocalAnalyticsService.MaxTailBytes));
        var length = new FileInfo(path).Length;
        var analytics = new LocalAnalyticsService(folder.Path, _ => { }, () => Noon);

        analytics.SetAnalyticsCollectionEnabled(true);
        await analytics.Repaired;
        analytics.LogEvent("FailLevel3");

        var text = File.ReadAllText(path);
        Assert.StartsWith(lines + new string('x', 3 * LocalAnalyticsService.MaxTailBytes) + "\n{", text, StringComparison.Ordinal);
        Assert.True(new FileInfo(path).Length > length);
    }

    [Fact]
    public async Task Events_logged_while_the_tail_is_mended_wait_and_are_written_after_it()
    {
        using var folder = new TempFolder();
        using var runtime = new GameRuntime();
        File.WriteAllText(folder.Combine(LocalAnalyticsService.FileName), Whole + "\n{\"ti");
        var analytics = new LocalAnalyticsService(folder.Path, _ => { }, () => Noon);

        analytics.SetAnalyticsCollectionEnabled(true);
        // Logged without waiting for the repair. Writing at once could put the event after the
        // broken tail, which is about to be cut off.
        analytics.LogEvent("StartLevel4");
        await analytics.Repaired;
        // Gives work queued for the main thread its turn before the file is read.
        runtime.Frame(1f / 60f);

        Assert.Equal(["StartLevel3", "StartLevel4"], ReadLines(analytics.FilePath!).Select(l => l.Name));
    }

    [Fact]
    public async Task The_dependency_check_reports_to_a_continuation_on_the_main_thread()
    {
        using var folder = new TempFolder();
        using var runtime = new GameRuntime();
        var analytics = new LocalAnalyticsService(Path.Combine(folder.Path, "new"), _ => { });
        // Neither -1 is a value the check could report, so both assertions fail if the
        // continuation never runs.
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
        // The test may resume on another thread after the await. Frame and this line have no await
        // between them, so the current thread is the one that ran the frame.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }
}

/// <summary>
/// Covers what happens when the next line would take the file past MaxFileBytes, with files filled
/// beforehand by FullFile.
/// </summary>
public class AnalyticsRotationTests
{
    private static readonly DateTimeOffset Noon = new(2026, 3, 4, 12, 0, 0, TimeSpan.Zero);

    // A file of whole event lines, <paramref name="spare"/> bytes short of the cap.
    private static string FullFile(string path, int spare)
    {
        var line = LocalAnalyticsService.FormatLine(Noon, "StartLevel1") + "\n";
        var size = (int)LocalAnalyticsService.MaxFileBytes - spare;
        // Repeats the line past the wanted size, cuts to that size, then back to the last line
        // break. With a line of 100 and a size of 250, three copies are cut to 250 and then to
        // 200, so the room left can exceed spare by almost a line.
        var text = string.Concat(Enumerable.Repeat(line, (size / line.Length) + 1))[..size];
        text = text[..(text.LastIndexOf('\n') + 1)];
        File.WriteAllText(path, text);
        return text;
    }

    /// <summary>
    /// Waits for the repair, so the events a test logs afterwards meet a settled file.
    /// </summary>
    private static async Task<LocalAnalyticsService> Started(TempFolder folder, List<string> log)
    {
        var analytics = new LocalAnalyticsService(folder.Path, log.Add, () => Noon);
        analytics.SetAnalyticsCollectionEnabled(true);
        await analytics.Repaired;
        return analytics;
    }

    [Fact]
    public async Task A_line_that_would_pass_the_cap_moves_the_file_to_the_old_one_and_starts_a_new_file()
    {
        using var folder = new TempFolder();
        var log = new List<string>();
        var current = folder.Combine(LocalAnalyticsService.FileName);
        var old = folder.Combine(LocalAnalyticsService.OldFileName);
        // An old file is already there, to show that the move replaces its contents rather than
        // adding to them.
        File.WriteAllText(old, "an older file\n");
        var full = FullFile(current, spare: 10);
        var analytics = await Started(folder, log);

        analytics.LogEvent("CompleteLevel1");
        // The second event goes into the new, nearly empty file, so the move must be logged just
        // once.
        analytics.LogEvent("StartLevel2");

        Assert.Equal(full, File.ReadAllText(old));
        Assert.Equal(
            LocalAnalyticsService.FormatLine(Noon, "CompleteLevel1") + "\n" + LocalAnalyticsService.FormatLine(Noon, "StartLevel2") + "\n",
            File.ReadAllText(current));
        Assert.Single(log, l => l.Contains("moved it to analytics.1.jsonl", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_file_under_the_cap_grows_and_the_old_file_is_not_touched()
    {
        using var folder = new TempFolder();
        var current = folder.Combine(LocalAnalyticsService.FileName);
        // A spare of 1000 leaves ample room for one more line, so the event is appended in place
        // and no old file appears.
        var full = FullFile(current, spare: 1000);
        var analytics = await Started(folder, []);

        analytics.LogEvent("CompleteLevel1");

        Assert.Equal(full + LocalAnalyticsService.FormatLine(Noon, "CompleteLevel1") + "\n", File.ReadAllText(current));
        Assert.False(File.Exists(folder.Combine(LocalAnalyticsService.OldFileName)));
    }

    [Fact]
    public async Task A_link_as_the_old_file_is_not_replaced_and_the_full_file_grows_no_more()
    {
        using var folder = new TempFolder();
        var log = new List<string>();
        var current = folder.Combine(LocalAnalyticsService.FileName);
        var old = folder.Combine(LocalAnalyticsService.OldFileName);
        var victim = folder.Combine("victim.txt");
        File.WriteAllText(victim, "theirs");
        // The old file's name is a link to someone else's file. Moving the full file over it is
        // refused, so the link and its target must both survive.
        File.CreateSymbolicLink(old, victim);
        var full = FullFile(current, spare: 10);
        var analytics = await Started(folder, log);

        analytics.LogEvent("CompleteLevel1");
        // With the move refused, neither event may be added to the full file, and two attempts
        // still give a single log line.
        analytics.LogEvent("StartLevel2");

        Assert.Equal(victim, new FileInfo(old).LinkTarget);
        Assert.Equal("theirs", File.ReadAllText(victim));
        Assert.Equal(full, File.ReadAllText(current));
        Assert.Single(log, l => l.Contains($"'{old}' is not replaced (it is a link)", StringComparison.Ordinal));
    }
}
