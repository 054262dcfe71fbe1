using SilentMission.Platform.Engine;

namespace SilentMission.Game.Services;

/// <summary>Shows a banner while its object is enabled.</summary>
public class showBanner : Behaviour
{
    public int bannerId;

    /// <summary>Hide the banner when this behaviour is disabled.</summary>
    public bool hideBannerOnExit = true;

    protected override void OnEnabled()
    {
        if (!PluginsInitialization.isPluginInitialized)
        {
            return;
        }

        var sdk = AdsMediation.Sdk;
        sdk.HideBanner();
        sdk.ShowBanner(bannerId);
    }

    protected override void OnDisabled()
    {
        if (hideBannerOnExit)
        {
            AdsMediation.Sdk.HideBanner();
        }
    }
}
