using System.Globalization;
using SilentMission.Game.Core;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Ui;

/// <summary>
/// Stars and times on screen. On a level-complete panel (<see cref="level"/> below 0) it shows this
/// run's rating when the panel opens: the par (the time row above it is the level clock time used), the stars and "New best"; on a level
/// card it shows the level's best time and stars as kept for the difficulty set now (each difficulty
/// keeps its own), and hides itself while there are none.
/// </summary>
public class RatingView : Behaviour
{
    /// <summary>The level whose kept rating a card shows; below 0 for this run's rating.</summary>
    public int level = -1;

    public Text? timeText;
    public Image[] stars = [];
    public GameObject? newBest;
    public Color earned = Palette.UiAccent;
    public Color missing = Palette.UiTextDim.WithAlpha(0.35f);

    protected override void OnEnabled()
    {
        if (level < 0)
        {
            var run = GameManager.Instance?.lastRating;
            Show(run?.Stars ?? 0, run is null ? "" : "Par " + Clock(run.Par) + (run.Continued ? "   (continued)" : ""));
            newBest?.SetActive(run is { NewBest: true });
            return;
        }

        var prefs = Runtime.Prefs;
        var track = LevelRatings.Track(Runtime.Input.Assists.Difficulty);
        var best = LevelRatings.BestTime(prefs, level, track);
        var kept = LevelRatings.Stars(prefs, level, track);
        Show(kept, best is null ? "" : "Best " + Clock(best.Value));
        foreach (var child in Enumerable.Range(0, GameObject.ChildCount))
        {
            GameObject.GetChild(child).SetActive(kept > 0 || best is not null);
        }
    }

    private void Show(int count, string time)
    {
        for (var i = 0; i < stars.Length; i++)
        {
            stars[i].Color = i < count ? earned : missing;
        }

        if (timeText is not null)
        {
            timeText.Value = time;
        }
    }

    /// <summary>Whole seconds as the level clock shows them (72 gives 01:12).</summary>
    public static string Clock(float seconds) => UIManager.convertFloatToTimer(MathF.Round(MathF.Max(0f, seconds)));
}

/// <summary>The total of stars kept over every level, shown on the level selection.</summary>
public class StarTotal : Behaviour
{
    public Text? total;

    protected override void OnEnabled()
    {
        if (total is not null)
        {
            total.Value = LevelRatings.TotalStars(Runtime.Prefs, LevelRatings.Track(Runtime.Input.Assists.Difficulty)).ToString(CultureInfo.InvariantCulture) + " / " + ((ProgressKeys.LastLevel + 1) * LevelRatings.MaxStars).ToString(CultureInfo.InvariantCulture);
        }
    }
}
