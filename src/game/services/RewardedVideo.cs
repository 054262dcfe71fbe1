using SilentMission.Platform.Engine;

namespace SilentMission.Game.Services;

/// <summary>A generic rewarded-video control: its reward only marks the video as paid.</summary>
public class RewardedVideo : Behaviour
{
    /// <summary>The rewarded placement.</summary>
    public int index;

    protected override void OnEnabled() => AdsMediation.ListenForReward(index, GiveReward);

    protected override void OnDisabled() => AdsMediation.Sdk.RewardedVideoCompleted.RemoveListener(GiveReward);

    public void showRewardedVideo() => AdsMediation.ShowRewardedVideo(index);

    public void GiveReward()
    {
        if (PluginsInitialization.isRewarded)
        {
            return;
        }

        PluginsInitialization.isRewarded = true;
    }
}
