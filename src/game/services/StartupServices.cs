using SilentMission.Game.Core;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Log;

namespace SilentMission.Game.Services;

/// <summary>
/// The outside services' start: the run-long start-up objects (the advert flags' callback and the
/// analytics start-up), which the consent scene makes, and for a run that begins past the start-up
/// scenes the advertising service's initialisation, which the consent question would have made.
/// </summary>
public static class StartupServices
{
    /// <summary>Makes the two persistent start-up objects, unless the run has them already.</summary>
    public static void CreatePersistentObjects(GameRuntime runtime)
    {
        if (runtime.FindBehaviour<PluginsInitialization>() is null)
        {
            var plugins = new GameObject(runtime, "PluginsInitialization");
            plugins.AddBehaviour<PluginsInitialization>();
            plugins.DontDestroyOnLoad();
        }

        if (runtime.FindBehaviour<AnalyticsInitialization>() is null)
        {
            var analytics = new GameObject(runtime, "AnalyticsInitialization");
            analytics.AddBehaviour<AnalyticsInitialization>();
            analytics.DontDestroyOnLoad();
        }
    }

    /// <summary>
    /// For a run whose first scene is <paramref name="firstScene"/>, past the consent question: the
    /// start-up objects, and the advertising service initialised as the question would have left it,
    /// with consent when the player's "UserConsent" is stored and without it otherwise (as declining
    /// does; nothing is stored, so the question still comes at the next start from the beginning).
    /// </summary>
    public static void StartPastStartupScenes(GameRuntime runtime, int firstScene)
    {
        runtime.MakeCurrent();
        CreatePersistentObjects(runtime);
        var consent = runtime.Prefs.GetInt(ProgressKeys.UserConsent) != 0;
        Debug.Log($"Started past the start-up scenes (scene {firstScene}): advertising and analytics start here, with user consent {(consent ? "stored" : "not given")}");
        AdsMediation.Sdk.Initialize(consent);
    }
}
