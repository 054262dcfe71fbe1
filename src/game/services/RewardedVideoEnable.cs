using System.Globalization;
using SilentMission.Game.Core;
using SilentMission.Game.Frontend;
using SilentMission.Game.Ui;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Log;

namespace SilentMission.Game.Services;

/// <summary>
/// The continue panel of the gameplay screen (panel 6): when it is shown it picks the time-up or the
/// defeat picture and prepares the continue video; a completed video gives 500 more seconds to a
/// run that ran out of time and revives a defeated player (both, when both hold), then closes the
/// panel.
/// </summary>
public class RewardedVideoEnable : Behaviour
{
    /// <summary>The advertising service's placement of the continue video.</summary>
    public const int RewardedPlacement = 3;

    /// <summary>Seconds put back on the level timer.</summary>
    public const float ExtraTime = 500f;

    /// <summary>Health given back to a defeated player.</summary>
    public const float ReviveHealth = 100f;

    protected override void OnEnabled()
    {
        var timeUp = GameManager.Instance is { gamePlayTimer: <= 0f };
        var ui = UIManager.Instance;
        ui?.imgTime?.SetActive(timeUp);
        ui?.imgHealth?.SetActive(!timeUp);
        AdsMediation.ListenForReward(RewardedPlacement, GiveReward);
    }

    protected override void OnDisabled() => AdsMediation.Sdk.RewardedVideoCompleted.RemoveListener(GiveReward);

    public void GiveReward()
    {
        if (PluginsInitialization.isRewarded)
        {
            return;
        }

        var manager = GameManager.Instance;
        var ui = UIManager.Instance;
        if (manager is not null)
        {
            manager.noteContinued();
            if (manager.gamePlayTimer <= 0f)
            {
                manager.gamePlayTimer = ExtraTime;
                manager.startLevelTimer();
                Debug.Log("Continue: 500 more seconds on the clock");
            }

            var health = manager._player?.GetBehaviour<Health>();
            if (health is { Current: <= 0f })
            {
                ui?.activatingAlarmImageEffect(false);
                manager.OpenAllDoors();
                var enemy = manager.currentLevel.CamEnemyInstance;
                if (enemy is { ActiveInHierarchy: true })
                {
                    EventsHandler.rewardEvent.Invoke(LevelSelection.levelNumber);
                    enemy.SetActive(false);
                }

                health.Change(ReviveHealth);
                Debug.Log("Continue: the player is revived with " + health.Current.ToString(CultureInfo.InvariantCulture) + " health");
            }
        }

        ui?.activatingPanels(0);
        PluginsInitialization.isRewarded = true;
    }
}
