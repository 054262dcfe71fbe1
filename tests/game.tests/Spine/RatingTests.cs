/*
 * Checks how a run turns into stars and a new-best flag, and how those results are stored and read
 * back for each level and difficulty track. A run is described by RunFacts, scored by
 * LevelRatings.Stars and saved by LevelRatings.Record; the tests then read the store through
 * BestTime, Stars, Unseen and TotalStars. Some tests use an in-memory store. Others write a file
 * in a temporary folder and open it with a new PreferenceStore, which stands for the next launch
 * of the game.
 */
using SilentMission.Game.Core;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Storage;

namespace SilentMission.Game.Tests.Spine;

/// <summary>The rating of a run from its facts, and the best runs kept in the preference store.</summary>
public class RatingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a file written by one case
    /// is not seen by the next.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("sm-rating-");
    /// <summary>
    /// Nothing hands this runtime to the store or to LevelRatings, yet the bad-value test expects
    /// their messages in its Log, so it has to exist before they are called.
    /// </summary>
    private readonly GameRuntime _runtime = new(new GameRuntimeOptions { Seed = 1, Strict = true });

    public void Dispose()
    {
        _runtime.Dispose();
        _folder.Delete(recursive: true);
    }

    /// <summary>
    /// This name hides System.IO.File inside the class, so file calls here need the full name.
    /// </summary>
    private string File => Path.Combine(_folder.FullName, PreferenceStore.FileName);

    /// <summary>
    /// The rows add up as one star for completing, one for beating the 60-second par and one for
    /// staying unseen: 70 seconds unseen gives 1 + 0 + 1 = 2. A continued run stays at 1 whatever
    /// else it did, and it cannot set a best time.
    /// </summary>
    [Theory]
    [InlineData(true, 40f, false, false, 3, true)] // completed fast and unseen
    [InlineData(true, 70f, false, false, 2, true)] // slower than the par
    [InlineData(true, 40f, true, false, 2, true)] // fast but seen
    [InlineData(true, 40f, true, true, 1, false)] // seen, then revived
    [InlineData(true, 540f, false, true, 1, false)] // time up, then continued with more time
    [InlineData(false, 40f, false, false, 0, false)] // not completed
    public void A_run_is_rated_from_its_facts(bool completed, float time, bool seen, bool continued, int stars, bool setsBest)
    {
        var prefs = PreferenceStore.InMemory();
        var run = new RunFacts(completed, time, 60f, seen, continued);

        Assert.Equal(stars, LevelRatings.Stars(run));
        // The row that was not completed ends here, so these rows say nothing about recording such
        // a run.
        if (!completed)
        {
            return;
        }

        var rating = LevelRatings.Record(prefs, 4, run);
        Assert.Equal(stars, rating.Stars);
        Assert.Equal(setsBest, rating.NewBest);
        Assert.Equal(setsBest ? time : null, LevelRatings.BestTime(prefs, 4));
        Assert.Equal(stars, LevelRatings.Stars(prefs, 4));
        // Continuing costs the unseen mark too: the 540-second row was not seen but was continued,
        // so false is expected.
        Assert.Equal(!seen && !continued, LevelRatings.Unseen(prefs, 4));
    }

    [Fact]
    public void The_best_time_and_most_stars_are_kept_across_launches_and_a_worse_run_changes_neither()
    {
        var first = new PreferenceStore(File, _ => { });
        first.SetInt(ProgressKeys.Levels, 3);
        LevelRatings.Record(first, 3, new RunFacts(true, 50f, 60f, false, false));
        // The next store reads the same file, so the values must be flushed before it is opened.
        first.Flush();

        var second = new PreferenceStore(File, _ => { });
        Assert.Equal(50f, LevelRatings.BestTime(second, 3));
        // Slower than 50 seconds, over the par and seen, so it improves nothing.
        var worse = LevelRatings.Record(second, 3, new RunFacts(true, 80f, 60f, true, false));
        // Seen, so worth only 2 stars, but 5 seconds faster than the stored time. Time, stars and
        // unseen mark are kept apart: the third store must show 45 seconds from this run beside
        // the 3 stars and unseen mark of the first.
        var better = LevelRatings.Record(second, 3, new RunFacts(true, 45f, 60f, true, false));
        second.Flush();

        var third = new PreferenceStore(File, _ => { });
        Assert.False(worse.NewBest);
        Assert.True(better.NewBest);
        Assert.Equal(45f, LevelRatings.BestTime(third, 3));
        Assert.Equal(3, LevelRatings.Stars(third, 3));
        Assert.True(LevelRatings.Unseen(third, 3));
        Assert.Equal(3, LevelRatings.TotalStars(third));
        Assert.Equal(3, third.GetInt(ProgressKeys.Levels));
        // Sorting makes the check independent of the snapshot's order. The exact list also proves
        // that recording adds no further keys and leaves Levels in place.
        Assert.Equal(["BestTime3", "Levels", "Stars3", "Unseen3"], third.Snapshot().Select(p => p.Key).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// A bad time reads as null, while bad stars move to the nearest limit, so 7 becomes 3 and -2
    /// becomes 0. A time under "ints" is reported as NaN because it is not stored as a float. The
    /// expected line leaves out the leading word "Stored".
    /// </summary>
    [Theory]
    [InlineData("floats", "\"BestTime2\": -5", null, 0, "\"BestTime2\" -5 is not a time a level can take; it is dropped")]
    [InlineData("floats", "\"BestTime2\": 1e9", null, 0, "\"BestTime2\" 1E+09 is not a time a level can take; it is dropped")]
    [InlineData("ints", "\"BestTime2\": 30", null, 0, "\"BestTime2\" NaN is not a time a level can take; it is dropped")]
    [InlineData("ints", "\"Stars2\": 7", null, 3, "\"Stars2\" 7 is out of range (0 to 3); using 3")]
    [InlineData("ints", "\"Stars2\": -2", null, 0, "\"Stars2\" -2 is out of range (0 to 3); using 0")]
    [InlineData("floats", "\"BestTime2\": 41", 41f, 0, null)]
    public void A_bad_stored_value_is_dropped_or_clamped_with_one_line(string section, string entry, float? best, int stars, string? line)
    {
        // Doubled braces are literal in an interpolated string, so the first row writes
        // {"version": 1, "floats": {"BestTime2": -5}}.
        System.IO.File.WriteAllText(File, $"{{\"version\": 1, \"{section}\": {{{entry}}}}}");
        var prefs = new PreferenceStore(File, _ => { });

        Assert.Equal(best, LevelRatings.BestTime(prefs, 2));
        // Each value is read twice because the single log line expected below must not be repeated
        // by a second read.
        Assert.Equal(best, LevelRatings.BestTime(prefs, 2));
        Assert.Equal(stars, LevelRatings.Stars(prefs, 2));
        Assert.Equal(stars, LevelRatings.Stars(prefs, 2));
        var said = _runtime.Log.Lines.Where(l => l.StartsWith("Stored \"", StringComparison.Ordinal)).ToArray();
        if (line is null)
        {
            Assert.Empty(said);
        }
        else
        {
            // The range skips the seven characters of "Stored " and its space.
            Assert.Equal(line, Assert.Single(said)[7..]);
        }

        // A better run writes over a dropped time.
        Assert.Equal(best is null, LevelRatings.Record(prefs, 2, new RunFacts(true, 50f, 60f, false, false)).NewBest);
    }

    // Each difficulty keeps its ratings apart; normal's are the keys that came before difficulties.
    // Story's easier rules earn the completion star only, with no best time and no unseen mark.
    [Theory]
    [InlineData(Difficulty.Normal, "", 3, true)]
    [InlineData(Difficulty.Hard, "Hard", 3, true)]
    [InlineData(Difficulty.Story, "Story", 1, false)]
    public void A_completed_run_is_kept_under_its_difficulty(Difficulty difficulty, string track, int stars, bool rated)
    {
        var prefs = PreferenceStore.InMemory();
        // All three rows record the same fast, unseen run. The last RunFacts argument lowers the
        // Story result, while the track only chooses the keys.
        var rating = LevelRatings.Record(prefs, 6, new RunFacts(true, 30f, 60f, false, false, difficulty == Difficulty.Story), LevelRatings.Track(difficulty));

        Assert.Equal(track, LevelRatings.Track(difficulty));
        Assert.Equal((stars, rated), (rating.Stars, rating.NewBest));
        // Reading with the literal suffix, not with Track, ties the test to the key names that
        // stored files already use.
        Assert.Equal(stars, LevelRatings.Stars(prefs, 6, track));
        Assert.Equal(rated ? 30f : null, LevelRatings.BestTime(prefs, 6, track));
        Assert.Equal(rated, LevelRatings.Unseen(prefs, 6, track));
        Assert.Equal(track == "", prefs.HasKey("Stars6")); // normal's own keys only for normal
    }

    [Fact]
    public void A_difficulty_track_keeps_its_own_keys()
    {
        var prefs = PreferenceStore.InMemory();
        LevelRatings.Record(prefs, 5, new RunFacts(true, 30f, 60f, false, false), track: "Hard");

        // Without a track the key has no suffix, so the time under BestTime5Hard is not found. The
        // star totals below are split in the same way.
        Assert.Null(LevelRatings.BestTime(prefs, 5));
        Assert.Equal(30f, LevelRatings.BestTime(prefs, 5, "Hard"));
        Assert.Equal("BestTime5Hard", LevelRatings.BestTimeKey(5, "Hard"));
        Assert.Equal(0, LevelRatings.TotalStars(prefs));
        Assert.Equal(3, LevelRatings.TotalStars(prefs, "Hard"));
    }
}
