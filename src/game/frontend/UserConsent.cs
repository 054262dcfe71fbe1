using SilentMission.Game.Core;
using SilentMission.Game.Services;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Services;

namespace SilentMission.Game.Frontend;

/// <summary>
/// The advertising-consent question of the first start-up scene. Asked until the player accepts;
/// whenever the panel closes, the second start-up scene loads after <see cref="LoadingWaitTime"/> seconds.
/// </summary>
public class UserConsent : Behaviour
{
    /// <summary>Seconds between the panel closing and the next scene loading.</summary>
    public float LoadingWaitTime = 5f;

    protected override void OnStart()
    {
        if (Runtime.Prefs.GetInt(ProgressKeys.UserConsent) != 0)
        {
            AdsMediation.Sdk.Initialize(true);
            GameObject.SetActive(false);
        }
    }

    protected override void OnDisabled()
    {
        // When the scene itself goes, destroying the panel cancels this call again.
        Invoke(nameof(LoadMainScene), LoadingWaitTime);
    }

    public void Ok()
    {
        PluginsInitialization.isConsent = true;
        AdsMediation.Sdk.Initialize(true);
        GameObject.SetActive(false);
        Runtime.Prefs.SetInt(ProgressKeys.UserConsent, 1);
    }

    public void No()
    {
        PluginsInitialization.isConsent = true;
        AdsMediation.Sdk.Initialize(false);
        GameObject.SetActive(false);
    }

    public void PrivacyPolicy()
        => AdsMediation.OpenURL((Runtime.Services.Find<GameSettings>() ?? GameSettings.Defaults).PrivacyPolicyUrl);

    public void LoadMainScene() => Runtime.Scenes.LoadScene(1);
}
