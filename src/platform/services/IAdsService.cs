using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Services;

/// <summary>
/// The advertising mediation service: one instance per run, found through the run's services.
/// Placements are chosen by index. Every event is raised on the main thread, between frames.
/// </summary>
public interface IAdsService
{
    /// <summary>Raised once the service is ready after <see cref="Initialize"/>.</summary>
    GameEvent InitializationSucceeded { get; }

    /// <summary>Raised when a rewarded video has been watched to the end; every listener added at that moment is called.</summary>
    GameEvent RewardedVideoCompleted { get; }

    bool IsInitialized { get; }

    /// <summary>The consent flag passed to <see cref="Initialize"/>, or null before it was called.</summary>
    bool? UserConsent { get; }

    /// <summary>The configured store page where the player rates the game.</summary>
    string RateUsLink { get; }

    /// <summary>The configured page with the publisher's other apps.</summary>
    string MoreAppsLink { get; }

    void Initialize(bool userConsent);

    void LoadRewardedVideo(int placement);

    void ShowRewardedVideo(int placement);

    void ShowInterstitial(int placement);

    void ShowBanner(int placement);

    void HideBanner();

    /// <summary>The banner placement on screen, or null.</summary>
    int? ShownBanner { get; }
}
