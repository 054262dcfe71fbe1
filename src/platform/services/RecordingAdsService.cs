using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Services;

/// <summary>
/// An advertising service for tests: records every request as a line ("Initialize True",
/// "LoadRewarded 2", "ShowRewarded 2", "Interstitial 1", "Banner 3", "HideBanner") and lets the test
/// decide when the service reports ready and when a video completes.
/// </summary>
public sealed class RecordingAdsService : IAdsService
{
    private readonly List<string> _calls = new();

    public GameEvent InitializationSucceeded { get; } = new();
    public GameEvent RewardedVideoCompleted { get; } = new();
    public IReadOnlyList<string> Calls => _calls;
    public bool IsInitialized { get; private set; }
    public bool? UserConsent { get; private set; }
    public string RateUsLink { get; set; } = "https://silentmission.example/rate";
    public string MoreAppsLink { get; set; } = "https://silentmission.example/more-apps";
    public int? ShownBanner { get; private set; }

    public void Initialize(bool userConsent)
    {
        UserConsent = userConsent;
        _calls.Add($"Initialize {userConsent}");
    }

    public void LoadRewardedVideo(int placement) => _calls.Add($"LoadRewarded {placement}");

    public void ShowRewardedVideo(int placement) => _calls.Add($"ShowRewarded {placement}");

    public void ShowInterstitial(int placement) => _calls.Add($"Interstitial {placement}");

    public void ShowBanner(int placement)
    {
        ShownBanner = placement;
        _calls.Add($"Banner {placement}");
    }

    public void HideBanner()
    {
        ShownBanner = null;
        _calls.Add("HideBanner");
    }

    /// <summary>The service reports that it is ready.</summary>
    public void ReportInitialized()
    {
        IsInitialized = true;
        InitializationSucceeded.Invoke();
    }

    /// <summary>A rewarded video has been watched to the end.</summary>
    public void CompleteRewardedVideo() => RewardedVideoCompleted.Invoke();

    public void ClearCalls() => _calls.Clear();
}
