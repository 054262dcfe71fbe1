/*
 * Covers how a level ends and what follows: completion, failure, running out of health or time,
 * and the panels and scenes reached afterwards. Tests mostly start a copy of one simple level with
 * Gameplay.Start or Playing, then either move the player or call GameManager directly, and read
 * the result from preferences, panels, analytics and the log. Completion hangs on taskTrigger, the
 * kill count and the level's isTrigger setting, evaluated by checkTask. Preferences and services
 * have to be set in the callback given to Start, since it runs before the scene is built.
 */
using SilentMission.Game.Frontend;

namespace SilentMission.Game.Tests.Spine;

public class CompletionTests
{
    /// <summary>
    /// Levels becomes the larger of its old value and level + 1, capped at 9: level 2 with 2
    /// unlocked gives 3, with 5 unlocked it stays 5, and level 9 stays 9.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 3)]
    [InlineData(2, 5, 5)]
    [InlineData(3, 5, 5)]
    [InlineData(0, 0, 1)]
    [InlineData(8, 8, 9)]
    [InlineData(9, 9, 9)]
    public void Completing_a_level_pays_and_unlocks_only_the_furthest(int level, int unlocked, int unlockedAfter)
    {
        using var play = Gameplay.Start(level, Gameplay.Ten(cash: 12.5f, exp: 30), r =>
        {
            r.Prefs.SetInt("Levels", unlocked);
            r.Prefs.SetFloat("Cash", 100f);
            r.Prefs.SetInt("Exp", 7);
        });
        play.Press("ObjectiveOk");
        // The simple level has its exit at (0, 8), so this move ends it.
        play.PutPlayer(0f, 8f);

        var prefs = play.Runtime.Prefs;
        Assert.Equal(unlockedAfter, prefs.GetInt("Levels"));
        // Pay is added to what was stored: 100 + 12.5 cash and 7 + 30 experience. The panel texts
        // below show these new totals, not the level's own pay.
        Assert.Equal(112.5f, prefs.GetFloat("Cash"));
        Assert.Equal(37, prefs.GetInt("Exp"));
        Assert.Equal("112.5", play.Ui.txt_levelCompCash!.Value);
        Assert.Equal("37", play.Ui.txt_levelCompExp!.Value);
        Assert.True(play.Runtime.Log.Contains("Game Complete"));
        Assert.Equal(["StartLevel" + level, "CompleteLevel" + level], play.Analytics.LoggedEvents);
        // The pending timer call must be gone, or the countdown would go on after the level has
        // ended.
        Assert.False(play.Game.IsInvoking("checkTimer"));
    }

    /// <summary>
    /// Level 9 ends on panel 4, the other levels tried here on panel 2.
    /// </summary>
    [Theory]
    [InlineData(9, 4)]
    [InlineData(0, 2)]
    [InlineData(5, 2)]
    public void The_end_panel_opens_half_a_second_after_completion(int level, int panel)
    {
        using var play = Gameplay.Playing(level, Gameplay.Ten());
        // Stands in for reaching the exit; with no kills required, this flag is enough for the
        // check to complete the level.
        play.Game.taskTrigger = true;
        play.Game.checkTask();

        // The two waits bracket the delay: nothing yet at 0.45 s, open by 0.55 s. Panel 0 stays
        // active beneath the end panel.
        play.Seconds(0.45f);
        Assert.Equal([0], play.Panels);
        play.Seconds(0.1f);
        Assert.Equal([0, panel], play.Panels);
    }

    [Fact]
    public void Failing_writes_nothing_and_shows_the_failed_panel_without_the_pause_button()
    {
        using var play = Gameplay.Playing(3, Gameplay.Ten(), r => r.Prefs.SetInt("Levels", 3));
        // ToList fixes the stored values at this moment, so any write made by the failure shows up
        // as a difference.
        var before = play.Runtime.Prefs.Snapshot().ToList();

        play.Game.levelFail();
        play.Seconds(0.6f);

        Assert.Equal(before, play.Runtime.Prefs.Snapshot().ToList());
        Assert.Equal([0, 3], play.Panels);
        Assert.False(play.Ui.pauseButton!.ActiveSelf);
        Assert.Equal(["StartLevel3", "FailLevel3"], play.Analytics.LoggedEvents);
        Assert.False(play.Game.IsInvoking("checkTimer"));
    }

    /// <summary>
    /// A trigger level needs both the exit and the kills. At the exit the count is 1 of 2, so
    /// nothing completes, but taskTrigger stays set and a check after the second kill succeeds
    /// without another visit.
    /// </summary>
    [Fact]
    public void A_trigger_level_short_of_kills_does_not_complete_until_a_later_check()
    {
        using var play = Gameplay.Start(1, Gameplay.Ten(kills: 2));
        play.Press("ObjectiveOk");
        play.Game.KillEnemyCountInc();
        play.PutPlayer(0f, 8f);
        Assert.True(play.Game.taskTrigger);
        Assert.False(play.Runtime.Log.Contains("Game Complete"));

        play.Game.KillEnemyCountInc();
        play.Game.checkTask();
        Assert.True(play.Runtime.Log.Contains("Game Complete"));
    }

    /// <summary>
    /// With isTrigger false, reaching the exit still sets taskTrigger and hides the exit, and from
    /// then on even the full kill count does not complete the level. The next test makes the same
    /// check with taskTrigger unset, and it completes.
    /// </summary>
    [Fact]
    public void A_kill_level_is_not_completed_by_its_exit_and_never_after_it()
    {
        using var play = Gameplay.Start(1, Gameplay.Ten(isTrigger: false, kills: 1));
        play.Press("ObjectiveOk");
        play.PutPlayer(0f, 8f);
        var exit = play.Game.GameObject.GetChild(1).FindChild("LevelCompleteTrigger")!;
        Assert.False(exit.ActiveSelf);
        Assert.True(play.Game.taskTrigger);

        play.Game.KillEnemyCountInc();
        play.Game.checkTask();
        Assert.False(play.Runtime.Log.Contains("Game Complete"));
    }

    [Fact]
    public void A_kill_level_completes_from_a_check_made_before_any_trigger()
    {
        using var play = Gameplay.Start(1, Gameplay.Ten(isTrigger: false, kills: 1));
        play.Game.KillEnemyCountInc();
        play.Game.checkTask();
        Assert.True(play.Runtime.Log.Contains("Game Complete"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(5, true)]
    public void The_map_shows_after_the_objective_except_in_the_first_level(int level, bool shown)
    {
        using var play = Gameplay.Start(level, Gameplay.Ten());
        // The map stays hidden while the objective is open, also in levels that show it
        // afterwards.
        Assert.False(play.Game._map!.ActiveSelf);
        play.Press("ObjectiveOk");
        play.Frames();
        Assert.Equal(shown, play.Game._map!.ActiveSelf);
    }

    [Fact]
    public void Opening_sets_up_the_selected_level_only()
    {
        using var play = Gameplay.Start(4);
        var manager = play.Game;
        Assert.Equal(4, manager.dummyLevelNum);
        Assert.Equal(manager.currentLevel.levelTime, manager.gamePlayTimer);
        Assert.Equal(manager.currentLevel.objectText, play.Ui.objectiveText!.Value);
        Assert.Equal(manager.currentLevel.playerPos!.Transform.Position, play.Player.Transform.Position);
        // The manager's children are indexed by level number, so only child 4 may be active.
        var active = Enumerable.Range(0, manager.GameObject.ChildCount).Where(i => manager.GameObject.GetChild(i).ActiveSelf);
        Assert.Equal([4], active);
        Assert.True(play.Runtime.Log.Contains("4 Dumy Level"));
        Assert.Equal(["StartLevel4"], play.Analytics.LoggedEvents);
    }

    /// <summary>
    /// Valid numbers are 0 to 9. 42 and -1 fall back to the stored 3; with 99 stored the fallback
    /// is itself limited to 9. The corrected number is also written back to
    /// LevelSelection.levelNumber.
    /// </summary>
    [Theory]
    [InlineData(42, 3, 3)]
    [InlineData(-1, 3, 3)]
    [InlineData(10, 99, 9)]
    public void A_level_number_out_of_range_falls_back_to_the_highest_unlocked(int selected, int unlocked, int played)
    {
        using var play = Gameplay.Start(selected, before: r => r.Prefs.SetInt("Levels", unlocked));
        Assert.Equal(played, play.Game.dummyLevelNum);
        Assert.Equal(played, LevelSelection.levelNumber);
        Assert.True(play.Runtime.Log.Contains($"Level {selected} does not exist; playing level {played}"));
    }

    [Theory]
    [InlineData("Home", 2)]
    [InlineData("Restart", 4)]
    public void Leaving_from_the_pause_panel_restores_time(string command, int scene)
    {
        using var play = Gameplay.Start(0, Gameplay.Ten());
        play.Press("Pause");
        play.Frames();
        play.Press(command);
        // Checked before the next frame changes the scene: the clock belongs to the runtime, so a
        // scale left by the pause would carry over into the next scene.
        Assert.Equal(1f, play.Runtime.Clock.TimeScale);
        play.Frames();
        Assert.Equal(scene, play.Runtime.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Next_on_the_complete_panel_goes_to_the_level_selection()
    {
        using var play = Gameplay.Start(0, Gameplay.Ten());
        play.Press("ObjectiveOk");
        play.PutPlayer(0f, 8f);
        // The Next button sits on the panel that opens half a second after completion, and Press
        // fails when no active button has the command.
        play.Seconds(0.6f);
        play.Press("Next");
        play.Frames();
        Assert.Equal(3, play.Runtime.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Losing_all_health_opens_the_continue_offer_once()
    {
        using var play = Gameplay.Start(2, Gameplay.Ten());
        play.Press("ObjectiveOk");
        var health = play.Player.GetBehaviour<Platform.Controller.Health>()!;
        health.Change(-150f);
        Assert.Equal([0, 6], play.Panels);
        Assert.True(play.Ui.imgHealth!.ActiveSelf);
        Assert.False(play.Ui.imgTime!.ActiveSelf);

        // Closes the offer as if the player had gone on; a further loss must not open panel 6
        // again.
        play.Ui.activatingPanels(0);
        health.Change(-10f);
        Assert.Equal([0], play.Panels);
    }

    [Fact]
    public void The_video_button_asks_for_a_video_only_once_the_adverts_are_ready()
    {
        var ads = new Platform.Services.RecordingAdsService();
        // A level time of 0 runs out at once, which brings up the continue offer within the 1.1 s
        // waited below.
        using var play = Gameplay.Start(2, Gameplay.Ten(time: 0f), r => r.Services.Set<Platform.Services.IAdsService>(ads));
        play.Press("ObjectiveOk");
        play.Seconds(1.1f);
        Assert.Equal([0, 6], play.Panels);

        play.Press("RewardedVideo");
        Assert.DoesNotContain("ShowRewarded 3", ads.Calls);

        SilentMission.Game.Services.PluginsInitialization.isPluginInitialized = true;
        // Raised so that the press can be seen to lower it when the video is requested.
        SilentMission.Game.Services.PluginsInitialization.isRewarded = true;
        play.Press("RewardedVideo");
        Assert.Contains("ShowRewarded 3", ads.Calls);
        Assert.False(SilentMission.Game.Services.PluginsInitialization.isRewarded);
    }

    [Theory]
    [InlineData("RateUs")]
    [InlineData("MoreApps")]
    public void Link_commands_open_the_configured_pages(string command)
    {
        var ads = new Platform.Services.RecordingAdsService();
        var links = new Platform.Services.RecordingLinkOpener();
        using var play = Gameplay.Start(2, Gameplay.Ten(), r =>
        {
            r.Services.Set<Platform.Services.IAdsService>(ads);
            r.Services.Set<Platform.Services.ILinkOpener>(links);
        });
        // Called directly, so no active button with this command is needed. The expected address
        // is read from the same adverts service the game was given.
        play.Ui.btnEvents(command);
        Assert.Equal([command == "RateUs" ? ads.RateUsLink : ads.MoreAppsLink], links.Opened);
    }
}
