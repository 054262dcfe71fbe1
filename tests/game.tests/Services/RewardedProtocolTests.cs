/*
 * Exercises how a finished rewarded video is credited when several controls listen to the same
 * advertising service. The first two tests drive the recording service behind run.Ads, whose Calls
 * list shows what was requested and whose completion is raised by hand. The last one installs a
 * LocalAdsService and clicks through real scenes with simulated time. The outcome is read from the
 * static PluginsInitialization flags and the stored Levels value, so each test sets the state it
 * depends on first.
 */
using SilentMission.Game.Frontend;
using SilentMission.Game.Scenes;
using SilentMission.Game.Services;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Services;

namespace SilentMission.Game.Tests.Services;

public class RewardedProtocolTests
{
    /// <summary>
    /// Completion goes to whichever control subscribed first. With true, the generic control is
    /// added before the scene is built, takes the reward, and Levels stays 3. With false, the
    /// scene's own listener comes first and Levels rises to 4. The isRewarded flag ends up true in
    /// both cases.
    /// </summary>
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 4)]
    public void A_generic_control_heard_first_takes_the_reward(bool controlFirst, int levelsAfter)
    {
        using var run = new TestRun();
        run.Runtime.Prefs.SetInt("Levels", 3);
        PluginsInitialization.isPluginInitialized = true;
        RewardedVideo control = null!;
        run.Scene(LevelSelectionScene.BuildIndex, r =>
        {
            if (controlFirst)
            {
                control = new GameObject("VideoButton").AddBehaviour<RewardedVideo>(v => v.index = 7);
            }

            LevelSelectionScene.Build(r);
            if (!controlFirst)
            {
                control = new GameObject("VideoButton").AddBehaviour<RewardedVideo>(v => v.index = 7);
            }
        });
        Assert.Contains("LoadRewarded 7", run.Ads.Calls);

        control.showRewardedVideo();
        Assert.Contains("ShowRewarded 7", run.Ads.Calls);
        Assert.False(PluginsInitialization.isRewarded);
        run.Ads.CompleteRewardedVideo();

        Assert.True(PluginsInitialization.isRewarded);
        Assert.Equal(levelsAfter, run.Runtime.Prefs.GetInt("Levels"));
    }

    [Fact]
    public void A_disabled_place_stops_listening_and_a_show_before_the_service_is_ready_changes_no_flag()
    {
        using var run = new TestRun();
        RewardedVideo control = null!;
        run.Scene(0, _ => control = new GameObject("VideoButton").AddBehaviour<RewardedVideo>());
        Assert.Empty(run.Ads.Calls);
        Assert.Equal(1, run.Ads.RewardedVideoCompleted.ListenerCount);

        // Raised beforehand so that a refused show which cleared the flag would be noticed; a show
        // that goes through leaves it false until completion.
        PluginsInitialization.isRewarded = true;
        control.showRewardedVideo();
        Assert.True(PluginsInitialization.isRewarded);
        Assert.Empty(run.Ads.Calls);
        Assert.Single(run.Runtime.Log.Lines, l => l == "Rewarded video 0 not shown: the advertising service is not ready yet");

        control.GameObject.SetActive(false);
        Assert.Equal(0, run.Ads.RewardedVideoCompleted.ListenerCount);
    }

    [Fact]
    public void With_the_local_service_a_video_closed_early_pays_nothing_and_one_watched_to_the_end_pays_once()
    {
        using var run = new TestRun();
        var ads = new LocalAdsService(run.Runtime, GameSettings.Defaults);
        ads.View = new UiAdvertView(run.Runtime, ads.CloseAdvert);
        run.Runtime.Services.Set<IAdsService>(ads);
        run.Runtime.Prefs.SetInt("Levels", 3);
        run.Scene(ConsentScene.BuildIndex, _ => new GameObject("Plugins").AddBehaviour<PluginsInitialization>().GameObject.DontDestroyOnLoad());
        ads.Initialize(true);
        run.Advance(1f);
        Assert.True(PluginsInitialization.isPluginInitialized);
        run.Scene(LevelSelectionScene.BuildIndex, LevelSelectionScene.Build);
        run.Advance(1f);

        run.Click("Level4");
        // Four seconds is too short to earn the reward, so Levels stays 3; the second viewing runs
        // 5.5 seconds before closing and earns it.
        run.Advance(4f);
        run.Click("AdvertClose");
        run.Advance(2f);
        Assert.Equal(3, run.Runtime.Prefs.GetInt("Levels"));

        run.Click("Level4");
        run.Advance(5.5f);
        run.Click("AdvertClose");
        run.Advance(1f);
        Assert.Equal(4, run.Runtime.Prefs.GetInt("Levels"));
        Assert.Equal(4, LevelSelection.levelNumber);
        // Two videos were opened, yet this line is logged once.
        Assert.Single(run.Runtime.Log.Lines, l => l.StartsWith("Show Rewarded Video = ", StringComparison.Ordinal));
    }
}
