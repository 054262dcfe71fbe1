using SilentMission.Platform.Engine;
using SilentMission.Platform.Log;

namespace SilentMission.Game.Services;

/// <summary>
/// The advert flags every advert user reads, and the callback that marks the advertising service as
/// ready. The flags live for the whole run, across scene loads.
/// </summary>
public class PluginsInitialization : Behaviour
{
    private static readonly RunSlot<bool> s_isPluginInitialized = new();
    private static readonly RunSlot<bool> s_isRewarded = new();
    private static readonly RunSlot<bool> s_isConsent = new();

    /// <summary>The advertising service has reported ready; every advert request waits for it.</summary>
    public static bool isPluginInitialized
    {
        get => s_isPluginInitialized.Value;
        set => s_isPluginInitialized.Value = value;
    }

    /// <summary>The reward of the last requested rewarded video has been paid.</summary>
    public static bool isRewarded
    {
        get => s_isRewarded.Value;
        set => s_isRewarded.Value = value;
    }

    /// <summary>The player has answered the consent question.</summary>
    public static bool isConsent
    {
        get => s_isConsent.Value;
        set => s_isConsent.Value = value;
    }

    protected override void OnCreated() => RegisterEvents();

    public void RegisterEvents() => AdsMediation.Sdk.InitializationSucceeded.AddListener(onAdsInitialization);

    public void onAdsInitialization()
    {
        isPluginInitialized = true;
        Debug.Log("Plugins Initialized Successfully.....!!!");
        AdsMediation.LoadWaitingVideos();
    }
}
