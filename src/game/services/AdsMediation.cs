using SilentMission.Platform.Engine;
using SilentMission.Platform.Log;
using SilentMission.Platform.Services;

namespace SilentMission.Game.Services;

/// <summary>The advertising mediation service of the current run.</summary>
public static class AdsMediation
{
    /// <summary>The run's advertising service; a run that has none gets the local stand-ins.</summary>
    public static IAdsService Sdk
    {
        get
        {
            var runtime = GameRuntime.Current;
            if (runtime.Services.Find<IAdsService>() is { } sdk)
            {
                return sdk;
            }

            LocalServices.Install(runtime);
            return runtime.Services.Get<IAdsService>();
        }
    }

    /// <summary>
    /// Shows the rewarded video of <paramref name="placement"/> once the plugins are up; the reward is
    /// owed again until the video's completion hands it out.
    /// </summary>
    public static void ShowRewardedVideo(int placement)
    {
        if (!PluginsInitialization.isPluginInitialized)
        {
            Debug.Log($"Rewarded video {placement} not shown: the advertising service is not ready yet");
            return;
        }

        Sdk.ShowRewardedVideo(placement);
        PluginsInitialization.isRewarded = false;
    }

    /// <summary>
    /// A rewarded place coming into view: loads the video of <paramref name="placement"/> once the
    /// plugins are up, and hands every completed video to <paramref name="giveReward"/>.
    /// </summary>
    public static void ListenForReward(int placement, Action giveReward)
    {
        var sdk = Sdk;
        if (PluginsInitialization.isPluginInitialized)
        {
            sdk.LoadRewardedVideo(placement);
        }
        else if (!s_loadWhenReady.Value.Contains(placement))
        {
            s_loadWhenReady.Value.Add(placement);
        }

        sdk.RewardedVideoCompleted.AddListener(giveReward);
    }

    // Places that came into view before the service was ready (a run started at the level
    // selection, say): their videos are loaded when it reports ready, so their first request plays.
    private static readonly RunSlot<List<int>> s_loadWhenReady = new(static () => new List<int>());

    /// <summary>Loads the videos of the places that came into view before the service was ready.</summary>
    public static void LoadWaitingVideos()
    {
        var waiting = s_loadWhenReady.Value;
        foreach (var placement in waiting)
        {
            Sdk.LoadRewardedVideo(placement);
        }

        waiting.Clear();
    }

    /// <summary>Opens a link in the system browser through the host's link opener; false when no browser took it.</summary>
    public static bool OpenURL(string url)
    {
        // A refused link is logged by the opener itself.
        var opener = GameRuntime.Current.Services.Find<ILinkOpener>();
        if (opener is null)
        {
            GameRuntime.Current.Log.Write("Link not opened: this run has no link opener");
            return false;
        }

        return opener.Open(url);
    }
}
