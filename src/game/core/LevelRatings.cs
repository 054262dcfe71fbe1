using System.Globalization;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Log;
using SilentMission.Platform.Storage;

namespace SilentMission.Game.Core;

/// <summary>
/// What a finished run of a level did, as its rating reads it: completed or not, the level clock's
/// seconds used (mini-game panels that stop the clock not counted), the level's par, whether the
/// player was seen (an alarm raised or a guard's chase started), whether the run was continued
/// (time added or the player revived), and whether it was played on the story difficulty, whose
/// easier rules earn the completion star only.
/// </summary>
public readonly record struct RunFacts(bool Completed, float TimeUsed, float Par, bool Seen, bool Continued, bool Story = false);

/// <summary>The rating of one completed run, as the end panels show it.</summary>
public sealed record RunRating(int Level, float Time, float Par, int Stars, bool NewBest, bool Continued);

/// <summary>
/// Stars for a level and the best runs kept of them. A completed run earns one star, one more for a
/// time under the level's par and one more for never being seen; a continued run earns the
/// completion star only and sets no best time. Each level keeps, in the preference store under keys
/// of its own, its best time ("BestTime3", float seconds), its most stars ("Stars3", int 0 to 3) and
/// whether it was ever completed unseen ("Unseen3", int 1). Every value is checked where it is read:
/// a time that is negative, not a number or longer than a day is dropped (read as none, one log line
/// per key and run) and stars are clamped to 0 to 3. A <c>track</c> names a separate set of these
/// keys, appended to each ("BestTime3Hard"): each difficulty keeps its own (<see cref="Track"/>),
/// normal play the keys without one, so what was earned before difficulties existed stays normal's.
/// </summary>
public static class LevelRatings
{
    public const string BestTimePrefix = "BestTime";
    public const string StarsPrefix = "Stars";
    public const string UnseenPrefix = "Unseen";
    public const int MaxStars = 3;

    /// <summary>No level takes longer than this; a stored best time beyond it is damage.</summary>
    public const float LongestTime = 24f * 60f * 60f;

    private static readonly RunSlot<HashSet<string>> s_said = new(() => new HashSet<string>(StringComparer.Ordinal));

    public static string BestTimeKey(int level, string track = "") => Key(BestTimePrefix, level, track);

    public static string StarsKey(int level, string track = "") => Key(StarsPrefix, level, track);

    public static string UnseenKey(int level, string track = "") => Key(UnseenPrefix, level, track);

    /// <summary>The keys' suffix of a difficulty's ratings: none for normal.</summary>
    public static string Track(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Story => "Story",
        Difficulty.Hard => "Hard",
        _ => "",
    };

    /// <summary>The stars a run earns from its facts.</summary>
    public static int Stars(RunFacts run)
    {
        if (!run.Completed)
        {
            return 0;
        }

        if (run.Continued || run.Story)
        {
            return 1;
        }

        return 1 + (run.TimeUsed < run.Par ? 1 : 0) + (run.Seen ? 0 : 1);
    }

    /// <summary>The best time kept for <paramref name="level"/>, or null when there is none (or it was dropped as damaged).</summary>
    public static float? BestTime(PreferenceStore prefs, int level, string track = "")
    {
        var key = BestTimeKey(level, track);
        if (!prefs.HasKey(key))
        {
            return null;
        }

        var stored = prefs.GetFloat(key, float.NaN);
        if (float.IsFinite(stored) && stored >= 0f && stored <= LongestTime)
        {
            return stored;
        }

        SayOnce(key, $"Stored \"{key}\" {stored.ToString(CultureInfo.InvariantCulture)} is not a time a level can take; it is dropped");
        return null;
    }

    /// <summary>The most stars kept for <paramref name="level"/>, within 0 to 3.</summary>
    public static int Stars(PreferenceStore prefs, int level, string track = "")
    {
        var key = StarsKey(level, track);
        var stored = prefs.GetInt(key);
        var stars = Math.Clamp(stored, 0, MaxStars);
        if (stars != stored)
        {
            SayOnce(key, $"Stored \"{key}\" {stored.ToString(CultureInfo.InvariantCulture)} is out of range (0 to 3); using {stars.ToString(CultureInfo.InvariantCulture)}");
        }

        return stars;
    }

    /// <summary>True once <paramref name="level"/> was completed unseen (only the value 1 counts).</summary>
    public static bool Unseen(PreferenceStore prefs, int level, string track = "") => prefs.GetInt(UnseenKey(level, track)) == 1;

    /// <summary>The stars kept over levels 0 to <see cref="ProgressKeys.LastLevel"/>.</summary>
    public static int TotalStars(PreferenceStore prefs, string track = "")
    {
        var total = 0;
        for (var level = 0; level <= ProgressKeys.LastLevel; level++)
        {
            total += Stars(prefs, level, track);
        }

        return total;
    }

    /// <summary>
    /// Rates a completed run of <paramref name="level"/> and keeps what it improved: a better time
    /// (not for a continued run), more stars, the unseen mark. Logs one line with the rating.
    /// </summary>
    public static RunRating Record(PreferenceStore prefs, int level, RunFacts run, string track = "")
    {
        var stars = Stars(run);
        var best = BestTime(prefs, level, track);
        var rated = run.Completed && !run.Continued && !run.Story;
        var newBest = rated && (best is null || run.TimeUsed < best.Value);
        if (newBest)
        {
            prefs.SetFloat(BestTimeKey(level, track), run.TimeUsed);
        }

        if (stars > Stars(prefs, level, track))
        {
            prefs.SetInt(StarsKey(level, track), stars);
        }

        if (rated && !run.Seen)
        {
            prefs.SetInt(UnseenKey(level, track), 1);
        }

        var rating = new RunRating(level, run.TimeUsed, run.Par, stars, newBest, run.Continued);
        Debug.Log(string.Create(CultureInfo.InvariantCulture,
            $"Rating: level {level} in {run.TimeUsed:0} s (par {run.Par:0} s), {stars} of {MaxStars} stars{(run.Seen ? ", seen" : ", unseen")}{(run.Continued ? ", continued" : "")}{(run.Story ? ", story" : "")}{(newBest ? ", new best" : "")}"));
        return rating;
    }

    private static string Key(string prefix, int level, string track) => prefix + level.ToString(CultureInfo.InvariantCulture) + track;

    private static void SayOnce(string key, string line)
    {
        if (s_said.Value.Add(key))
        {
            Debug.Log(line);
        }
    }
}
