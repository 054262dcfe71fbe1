/*
 * Plays a level up to the continue panel and checks what a completed rewarded video changes, and
 * what it leaves alone. Run builds the level, records the ad calls and collects the values sent
 * through EventsHandler.rewardEvent. A test brings the player to time-up, defeat or both, then
 * calls Watch, which completes the video by hand; until that happens nothing is granted. Panel 6
 * on top of panel 0 is the continue panel, and it closes once the reward is given.
 */
using SilentMission.Game.Core;
using SilentMission.Game.Scenes;
using SilentMission.Game.Services;
using SilentMission.Game.Tests.Spine;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Services;

namespace SilentMission.Game.Tests.Services;

/// <summary>The continue panel: a watched video after time-up adds 500 s, after a defeat revives the player.</summary>
public class ContinueTests
{
    private const int Level = 3;

    private sealed class Run : IDisposable
    {
        public Run(float time)
        {
            // The same build is used for ten levels so that index Level exists. The enemy starts
            // inactive, which lets a test see the alarm sending it and the revival taking it back.
            LevelBuild build = kit =>
            {
                var record = Gameplay.Simple(time: time, isDoor: true)(kit);
                var door = kit.SlidingDoor("Door", 5f, 4f);
                record.Doors = [door.GameObject];
                var enemy = new GameObject(kit.Root.Runtime, "CameraEnemy", kit.Root);
                enemy.SetActive(false);
                record.CamEnemyInstance = enemy;
                record.isCamera = true;
                return record;
            };
            Play = Gameplay.Playing(Level, Enumerable.Repeat(build, 10).ToArray(), r =>
            {
                // Ads comes from a property initialiser, which runs before the constructor body,
                // so it is already there to register.
                r.Services.Set<IAdsService>(Ads);
                PluginsInitialization.isPluginInitialized = true;
            });
            EventsHandler.rewardEvent.AddListener(Rewards.Add);
        }

        public Gameplay Play { get; }
        public RecordingAdsService Ads { get; } = new();
        public List<int> Rewards { get; } = new();
        public Health Health => Play.Player.GetBehaviour<Health>()!;
        public DoorHandler Door => Play.Game.currentLevel.Doors[0].GetBehaviour<DoorHandler>()!;
        public GameObject Enemy => Play.Game.currentLevel.CamEnemyInstance!;

        /// <summary>The alarm as a camera raises it: overlay, enemy sent, doors locked.</summary>
        public void RaiseAlarm()
        {
            Play.Ui.activatingAlarmImageEffect(true);
            Play.Game.activatingCameraEnemy(true);
            Play.Game.lockAllDoors();
        }

        /// <summary>
        /// Pressing the button only requests the video; the reward follows from the completion, and
        /// the frames after it let the game act on it.
        /// </summary>
        public void Watch()
        {
            Play.Press("RewardedVideo");
            Assert.Contains("ShowRewarded 3", Ads.Calls);
            Ads.CompleteRewardedVideo();
            Play.Frames();
        }

        public bool TimePicture => Play.Ui.imgTime!.ActiveSelf;
        public bool HealthPicture => Play.Ui.imgHealth!.ActiveSelf;

        public void Dispose() => Play.Dispose();
    }

    [Fact]
    public void Time_up_then_a_watched_video_gives_500_seconds_ticking_at_once_and_leaves_the_rest()
    {
        using var run = new Run(time: 2f);
        run.RaiseAlarm();
        run.Play.Seconds(4f);
        Assert.Equal([0, 6], run.Play.Panels);
        Assert.True(run.TimePicture);
        Assert.False(run.HealthPicture);
        Assert.Contains("LoadRewarded 3", run.Ads.Calls);

        run.Watch();

        Assert.Equal([0], run.Play.Panels);
        // The 500 granted seconds have already lost one to an immediate tick, and 499 s is 8
        // minutes 19.
        Assert.Equal(499f, run.Play.Game.gamePlayTimer);
        Assert.Equal("08:19", run.Play.TimerText);
        Assert.True(PluginsInitialization.isRewarded);
        // After time-up the alarm is left as it was: door locked, overlay on, enemy out.
        Assert.True(run.Door.islocked);
        Assert.True(run.Play.Ui.imgObject!.ActiveSelf);
        Assert.True(run.Enemy.ActiveSelf);
        Assert.Equal(100f, run.Health.Current);
        Assert.Empty(run.Rewards);

        // Two more ticks fit in 2.05 s, so 499 falls to 497, shown as 08:17.
        run.Play.Seconds(2.05f);
        Assert.Equal("08:17", run.Play.TimerText);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_defeat_then_a_watched_video_revives_the_player_and_clears_the_alarm(bool enemySent)
    {
        using var run = new Run(time: 60f);
        run.Play.Seconds(20f);
        if (enemySent)
        {
            run.RaiseAlarm();
        }
        else
        {
            run.Play.Ui.activatingAlarmImageEffect(true);
            run.Play.Game.lockAllDoors();
        }

        run.Health.Change(-150f);
        Assert.Equal([0, 6], run.Play.Panels);
        Assert.True(run.HealthPicture);
        Assert.False(run.TimePicture);
        var left = run.Play.Game.gamePlayTimer;

        run.Watch();

        Assert.Equal([0], run.Play.Panels);
        Assert.Equal(100f, run.Health.Current);
        Assert.False(run.Play.Ui.imgObject!.ActiveSelf);
        Assert.False(run.Door.islocked);
        Assert.False(run.Enemy.ActiveSelf);
        // The reward event carries the level number and is raised only if the camera enemy had
        // been sent; the overlay and locked doors alone do not raise it.
        Assert.Equal(enemySent ? [Level] : [], run.Rewards);
        Assert.Equal(left, run.Play.Game.gamePlayTimer);
    }

    [Fact]
    public void Time_up_and_defeated_at_once_gets_both_and_a_second_completion_pays_nothing()
    {
        using var run = new Run(time: 2f);
        // Health reaches zero first and the clock runs out during the next four seconds, so both
        // causes are pending when the video completes.
        run.Health.Change(-100f);
        run.Play.Seconds(4f);
        Assert.Equal([0, 6], run.Play.Panels);

        run.Watch();
        Assert.Equal(100f, run.Health.Current);
        Assert.Equal(499f, run.Play.Game.gamePlayTimer);

        // The player is down and the panel is up again, but no new video was requested, so this
        // completion must leave health at 0 and the panel open.
        run.Health.Change(-100f);
        run.Play.Ui.activatingPanels(6);
        run.Ads.CompleteRewardedVideo();
        Assert.Equal(0f, run.Health.Current);
        Assert.Equal([0, 6], run.Play.Panels);
    }

    [Fact]
    public void A_video_that_never_completes_leaves_the_panel_up()
    {
        using var run = new Run(time: 2f);
        run.Play.Seconds(4f);
        run.Play.Press("RewardedVideo");
        run.Play.Seconds(2f);
        Assert.Equal([0, 6], run.Play.Panels);
        Assert.Equal(0f, run.Play.Game.gamePlayTimer);
    }
}
