using SilentMission.Platform.Engine;

namespace SilentMission.Game.Services;

/// <summary>Shows an interstitial when its object is enabled, and again on request.</summary>
public class ShowAds : Behaviour
{
    /// <summary>The interstitial placement.</summary>
    public int index;

    protected override void OnEnabled() => TestingAd();

    public void TestingAd()
    {
        if (PluginsInitialization.isPluginInitialized)
        {
            AdsMediation.Sdk.ShowInterstitial(index);
        }
    }
}
