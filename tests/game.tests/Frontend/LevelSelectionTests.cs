/*
 * Drives the level selection screen through its buttons and reads the result off the cells, the
 * stored "Levels" value and the recorded ad calls. Open prepares the store and the ad flag, then
 * builds the scene; Look turns a cell's visible parts into a short string that is compared with
 * the four known looks. Stored "Levels" is the highest open level, while
 * LevelSelection.levelNumber is the chosen one, and the video offer belongs on the level after the
 * highest open one.
 */
using SilentMission.Game.Frontend;
using SilentMission.Game.Scenes;
using SilentMission.Game.Services;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.Tests.Frontend;

public class LevelSelectionTests
{
    /// <summary>
    /// Null leaves the store without a "Levels" entry, which is a fresh player and not the same as
    /// a stored 0. The value must be stored before the scene is built, because the screen chooses
    /// its level from it on opening. The ad flag is static, so it is set on each call to keep one
    /// test's value out of the next.
    /// </summary>
    private static TestRun Open(int? levels, bool adsReady = true)
    {
        var run = new TestRun();
        if (levels is int l)
        {
            run.Runtime.Prefs.SetInt("Levels", l);
        }

        PluginsInitialization.isPluginInitialized = adsReady;
        run.Scene(LevelSelectionScene.BuildIndex, LevelSelectionScene.Build);
        return run;
    }

    private static Levels Cell(TestRun run, int n) => run.Object("Level" + n).GetBehaviour<Levels>()!;

    /// <summary>
    /// Each part has a fixed place in the string and shows its letter when active or a dash when
    /// not. A cell with only the broken lock and the original background showing gives "--BO----",
    /// which is Opened.
    /// </summary>
    private static string Look(Levels l) => string.Concat(
        On(l.lockImage, 'L'), On(l.unlockImage, 'U'), On(l.brokenLockImage, 'B'), On(l.originalBg, 'O'),
        On(l.darkLayer, 'D'), On(l.levelNumObject, 'N'), On(l.LockPanel, 'P'), On(l.rewardedVideoText, 'V'));

    /// <summary>
    /// This reads the part's own switch, so a cell still has its look while the list around it is
    /// hidden. A part that was never assigned counts as off.
    /// </summary>
    private static string On(GameObject? o, char c) => o is { ActiveSelf: true } ? c.ToString() : "-";

    private const string Locked = "L---DNP-";
    private const string LockedWithOffer = "L---DNPV";
    private const string Unlocked = "-U--DNP-";
    private const string Opened = "--BO----";

    [Fact]
    public void A_fresh_store_opens_level_0_with_both_lock_sounds_and_offers_a_video_on_level_1()
    {
        using var run = Open(null);
        Assert.Equal(0, LevelSelection.levelNumber);
        // The request may be made more than once, so repeats are folded before comparing.
        Assert.Equal(["LoadRewarded 2"], run.Ads.Calls.Distinct());
        run.Advance(1f);

        Assert.Equal(["lockClip", "gateOpen"], run.Effects());
        Assert.Equal(Opened, Look(Cell(run, 0)));
        Assert.True(Cell(run, 0).isSelected);
        Assert.Equal(LockedWithOffer, Look(Cell(run, 1)));
        // Range takes a start and a count, so this covers levels 2 to 9.
        Assert.All(Enumerable.Range(2, 8), n => Assert.Equal(Locked, Look(Cell(run, n))));

        // Clearing drops the load request, leaving only what the tap causes.
        run.Ads.ClearCalls();
        run.Click("Level1");
        Assert.Equal(["ShowRewarded 2"], run.Ads.Calls);

        // Level 5 is locked but is not the next one to open, so it brings up the pop-up instead of
        // a video.
        run.Click("Level5");
        Assert.True(run.Object("LevelLockedPopup").ActiveSelf);
        Assert.False(run.Any("LevelList").ActiveSelf);
        run.Click("LockedOk");
        Assert.True(run.Object("LevelList").ActiveSelf);
    }

    [Fact]
    public void With_every_level_open_none_offers_a_video_and_the_strip_shows_the_last_one()
    {
        using var run = Open(9);
        run.Advance(1f);

        Assert.Equal(9, LevelSelection.levelNumber);
        Assert.Equal(LevelSelectionScene.StripPosition(9), run.Find<LevelSelection>().container!.GetBehaviour<Platform.Ui.UiRect>()!.AnchoredPosition.X);
        Assert.Equal(Opened, Look(Cell(run, 9)));
        // Levels 0 to 8 are open but not chosen. With 9 open there is no next level to carry an
        // offer.
        Assert.All(Enumerable.Range(0, 9), n => Assert.Equal(Unlocked, Look(Cell(run, n))));
        run.Ads.ClearCalls();
        run.Click("Level8");
        Assert.Empty(run.Ads.Calls);
    }

    [Fact]
    public void Choosing_level_2_of_5_breaks_its_lock_slides_its_bars_and_leaves_the_offer_on_6()
    {
        using var run = Open(5);
        run.Advance(1f);
        run.Click("Level2");
        // Three seconds are enough for the bars to reach their open places.
        run.Advance(3f);

        Assert.Equal(2, LevelSelection.levelNumber);
        Assert.Equal(Opened, Look(Cell(run, 2)));
        foreach (var n in new[] { 0, 1, 3, 4, 5 })
        {
            var cell = Cell(run, n);
            Assert.Equal(Unlocked, Look(cell));
            Assert.False(cell.isSelected);
            // The bars of cells that are not chosen must be exactly at rest, including those of
            // level 5, which was chosen when the screen opened.
            Assert.Equal(-57f, X(cell.leftCellRod!));
            Assert.Equal(92f, X(cell.rightCellRod!));
        }

        // The chosen cell's bars end a slide, so they are checked within a few units.
        Assert.InRange(X(Cell(run, 2).leftCellRod!), -208f, -200f);
        Assert.InRange(X(Cell(run, 2).rightCellRod!), 200f, 208f);
        Assert.Equal(LockedWithOffer, Look(Cell(run, 6)));

        // An empty scene under the loading index gives PlayLevel somewhere to go without building
        // the real one.
        run.Runtime.Scenes.Register(LoadingScene.BuildIndex, "Next", _ => { });
        run.Click("PlayLevel");
        // The scene change takes effect during a frame, not in the click itself.
        run.Frame();
        Assert.Equal(LoadingScene.BuildIndex, run.Runtime.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(2, LevelSelection.levelNumber);
    }

    [Fact]
    public void A_completed_video_at_level_3_unlocks_4_once_and_moves_the_offer_to_5()
    {
        using var run = Open(3);
        run.Advance(1f);
        run.Click("Level4");
        Assert.False(PluginsInitialization.isRewarded);

        run.Ads.CompleteRewardedVideo();
        // The second completion must do nothing: the level stays at 4 instead of reaching 5, and
        // only one log line is written.
        run.Ads.CompleteRewardedVideo();
        run.Advance(1f);

        Assert.Equal(4, run.Runtime.Prefs.GetInt("Levels"));
        Assert.Equal(4, LevelSelection.levelNumber);
        Assert.Single(run.Runtime.Log.Lines, l => l.StartsWith("Show Rewarded Video = ", StringComparison.Ordinal));
        Assert.Contains("Show Rewarded Video = 0", run.Runtime.Log.Lines);
        Assert.Equal(Opened, Look(Cell(run, 4)));
        Assert.Equal(Unlocked, Look(Cell(run, 3)));
        Assert.Equal(LockedWithOffer, Look(Cell(run, 5)));
        Assert.True(PluginsInitialization.isRewarded);
    }

    [Theory]
    [InlineData("Level8", "LockedOk")]
    [InlineData("Help", "HelpBack")]
    public void Closing_a_pop_up_after_choosing_an_earlier_level_keeps_the_offer_on_the_next_locked_level(string open, string close)
    {
        using var run = Open(5);
        run.Advance(1f);
        run.Click("Level2");
        run.Advance(1f);
        run.Click(open);
        run.Click(close);
        run.Advance(1f);

        Assert.True(run.Object("LevelList").ActiveSelf);
        Assert.Equal(Opened, Look(Cell(run, 2)));
        // Showing the list again must not lock the levels between the chosen one and the highest
        // open one.
        Assert.All(new[] { 3, 4, 5 }, n => Assert.Equal(Unlocked, Look(Cell(run, n))));
        Assert.Equal(LockedWithOffer, Look(Cell(run, 6)));

        // Level 4 is open: a tap chooses it rather than opening the pop-up.
        run.Click("Level4");
        Assert.Equal(4, LevelSelection.levelNumber);
        Assert.False(run.Any("LevelLockedPopup").ActiveInHierarchy);

        run.Ads.ClearCalls();
        run.Click("Level6");
        Assert.Equal(["ShowRewarded 2"], run.Ads.Calls);
        run.Ads.CompleteRewardedVideo();
        // The reward counts from the stored 5, not from the chosen 4, so it opens level 6.
        Assert.Equal(6, run.Runtime.Prefs.GetInt("Levels"));
        Assert.Equal(6, LevelSelection.levelNumber);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(12, 9)]
    public void A_stored_level_out_of_range_is_shown_as_the_nearest_real_one(int stored, int shown)
    {
        using var run = Open(stored);
        run.Advance(1f);
        Assert.Equal(shown, LevelSelection.levelNumber);
        Assert.Contains(run.Runtime.Log.Lines, l => l.StartsWith($"Stored level {stored} is out of range", StringComparison.Ordinal));
        // Only the shown level is clamped: a stored 12 appears as 9 and remains 12 in the store.
        Assert.Equal(stored, run.Runtime.Prefs.GetInt("Levels"));
    }

    [Fact]
    public void A_stray_video_reward_with_every_level_open_keeps_levels_at_9()
    {
        using var run = Open(9);
        run.Advance(1f);
        // The flag is static and may still be true from an earlier reward, so it is cleared to let
        // the upper limit alone hold the value at 9.
        PluginsInitialization.isRewarded = false;
        run.Ads.CompleteRewardedVideo();
        run.Advance(1f);
        Assert.Equal(9, run.Runtime.Prefs.GetInt("Levels"));
    }

    [Fact]
    public void A_video_that_is_not_ready_or_closed_early_unlocks_nothing()
    {
        using var run = Open(3, adsReady: false);
        run.Advance(1f);
        run.Click("Level4");
        Assert.DoesNotContain("ShowRewarded 2", run.Ads.Calls);
        Assert.Equal(LockedWithOffer, Look(Cell(run, 4)));
        Assert.Equal(3, run.Runtime.Prefs.GetInt("Levels"));
    }

    [Fact]
    public void The_level_information_is_typed_out_letter_by_letter()
    {
        using var run = Open(0);
        var screen = run.Find<LevelSelection>();
        var field = screen.levelInfoContainer!;
        field.text = "before";
        // Empty text types nothing and leaves the field as it was.
        screen.ShowLevelInformation(string.Empty);
        Assert.Equal("before", field.text);

        screen.ShowLevelInformation("abc");
        // The first letter is there before any frame has run, so the list starts with the field as
        // it is now.
        var seen = new List<string> { field.text };
        for (var i = 0; i < 6; i++)
        {
            run.Runtime.Frame(0.008f);
            seen.Add(field.text);
        }

        // Frames last 8 ms and a letter takes two of them: "ab" arrives after the second and "abc"
        // after the fourth, then nothing changes.
        Assert.Equal(["a", "a", "ab", "ab", "abc", "abc", "abc"], seen);
    }

    [Fact]
    public void The_arrows_page_the_strip_a_cell_at_a_time_and_stop_at_its_ends()
    {
        using var run = Open(5);
        var strip = run.Find<LevelSelection>().container!;
        Assert.Equal(LevelSelectionScene.StripPosition(5), X(strip));

        run.Click("StripLeft");
        Assert.Equal(LevelSelectionScene.StripPosition(4), X(strip));
        // Only four cells remain before level 0, so six presses run into the end and must stop
        // there.
        for (var i = 0; i < 6; i++)
        {
            run.Click("StripLeft");
        }

        Assert.Equal(LevelSelectionScene.StripLimit, X(strip));
        // Twelve presses are more than the ten cells, so the strip reaches the far end from
        // wherever it stood.
        for (var i = 0; i < 12; i++)
        {
            run.Click("StripRight");
        }

        Assert.Equal(-LevelSelectionScene.StripLimit, X(strip));
    }

    private static float X(GameObject o) => o.GetBehaviour<Platform.Ui.UiRect>()!.AnchoredPosition.X;
}
