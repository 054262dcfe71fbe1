using SilentMission.Game.Frontend;
using SilentMission.Game.Scenes;
using SilentMission.Game.Services;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Tests.Frontend;

/// <summary>The level selection's briefing line always tells of the level Play starts.</summary>
public class BriefingLineTests
{
    private static TestRun Open(int levels)
    {
        var run = new TestRun();
        run.Runtime.Prefs.SetInt("Levels", levels);
        PluginsInitialization.isPluginInitialized = true;
        run.Scene(LevelSelectionScene.BuildIndex, LevelSelectionScene.Build);
        return run;
    }

    private static string Line(TestRun run) => run.Any("LevelInfoText").GetBehaviour<Text>()!.text;

    [Fact]
    public void Taps_on_locked_levels_leave_the_briefing_of_the_chosen_one_and_a_video_unlock_brings_its_own()
    {
        using var run = Open(5);
        Assert.StartsWith("Level 5 - Laboratory: ", Line(run), StringComparison.Ordinal);

        run.Click("Level2");
        run.Advance(3f);
        var chosen = Line(run);
        Assert.StartsWith("Level 2 - Warehouse: ", chosen, StringComparison.Ordinal);

        // A locked level: its pop-up, then back to the list.
        run.Click("Level8");
        run.Advance(0.5f);
        run.Click("LockedOk");
        run.Advance(3f);
        Assert.Equal(chosen, Line(run));
        Assert.Equal(2, LevelSelection.levelNumber);

        // The level after the furthest: the video offer. Asking for it changes no choice either.
        run.Click("Level6");
        run.Advance(3f);
        Assert.Equal(chosen, Line(run));

        run.Ads.CompleteRewardedVideo();
        run.Advance(3f);
        Assert.Equal(6, LevelSelection.levelNumber);
        Assert.StartsWith("Level 6 - Rooftop at night: ", Line(run), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Level3", "Level1", "Level 1 - Office wing: find the switch of the red door and reach the exit behind the office.")]
    [InlineData("Level1", "Level3", "Level 3 - Server floor: free the captive technician, bring her to the stairwell and report in.")]
    public void Two_quick_taps_end_on_the_second_levels_briefing_unmixed(string first, string second, string briefing)
    {
        using var run = Open(5);
        run.Click(first);
        run.Frame();
        run.Click(second);
        run.Advance(3f);
        Assert.Equal(briefing, Line(run));
    }
}
