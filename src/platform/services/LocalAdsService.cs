using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Services;

public enum AdvertKind
{
    Rewarded,
    Interstitial,
}

/// <summary>What the local advertising service shows: a full-screen advert and a banner strip.</summary>
public interface IAdvertView
{
    /// <summary>Opens the full-screen advert. A rewarded video counts down from <paramref name="seconds"/>; an interstitial has no countdown (0).</summary>
    void ShowAdvert(AdvertKind kind, int placement, float seconds);

    /// <summary>Seconds left of a rewarded video; 0 once it has been watched to the end.</summary>
    void UpdateCountdown(float secondsLeft);

    void HideAdvert();

    void ShowBanner(int placement);

    void HideBanner();
}

/// <summary>
/// The advertising mediation service as it runs on the desktop: it becomes ready a moment after
/// <see cref="Initialize"/>, shows rewarded videos as a full-screen advert with a countdown and a
/// close button (closing before the end pays nothing; watching to the end raises
/// <see cref="RewardedVideoCompleted"/> once), interstitials as an advert with a close button, and
/// banners as a strip along the bottom of the screen. Every event arrives on the main thread at the
/// end of a frame. Adverts run on real time, so they count down while the game is paused.
/// </summary>
public sealed class LocalAdsService : IAdsService
{
    /// <summary>Seconds between <see cref="Initialize"/> and the ready report.</summary>
    public const float InitializationDelay = 0.5f;

    /// <summary>Seconds a rewarded video takes to load.</summary>
    public const float LoadDelay = 0.25f;

    /// <summary>Length of a rewarded video.</summary>
    public const float RewardedVideoLength = 5f;

    private readonly GameRuntime _runtime;
    private readonly MainThreadDispatcher _dispatcher;
    private readonly HashSet<int> _loaded = new();
    private readonly HashSet<int> _loading = new();
    private bool _initializing;

    public LocalAdsService(GameRuntime runtime, GameSettings settings, IAdvertView? view = null)
    {
        _runtime = runtime;
        _dispatcher = MainThreadDispatcher.Of(runtime);
        RateUsLink = settings.RateUsUrl;
        MoreAppsLink = settings.MoreAppsUrl;
        View = view;
        runtime.FrameEnded += Tick;
    }

    public GameEvent InitializationSucceeded { get; } = new();
    public GameEvent RewardedVideoCompleted { get; } = new();
    public bool IsInitialized { get; private set; }
    public bool? UserConsent { get; private set; }
    public string RateUsLink { get; }
    public string MoreAppsLink { get; }
    public int? ShownBanner { get; private set; }

    /// <summary>Where adverts and banners are drawn; null shows nothing (headless tests).</summary>
    public IAdvertView? View { get; set; }

    /// <summary>The full-screen advert on screen, or null.</summary>
    public AdvertKind? ShownAdvert { get; private set; }

    public int ShownAdvertPlacement { get; private set; } = -1;

    /// <summary>Seconds left of the rewarded video on screen.</summary>
    public float SecondsLeft { get; private set; }

    /// <summary>True once the rewarded video on screen has been watched to the end.</summary>
    public bool RewardEarned { get; private set; }

    public bool IsLoaded(int placement) => _loaded.Contains(placement);

    public void Initialize(bool userConsent)
    {
        UserConsent = userConsent;
        if (_initializing || IsInitialized)
        {
            Log($"Ads: already initialised; consent is now {userConsent}");
            return;
        }

        _initializing = true;
        Log($"Ads: initialising with user consent {userConsent}");
        _dispatcher.Post(ReportReady, InitializationDelay);
    }

    /// <summary>
    /// Ready at once, with these rewarded videos loaded: a replay starts its level with the adverts
    /// as the recorded run had them.
    /// </summary>
    public void StartReady(bool userConsent, IEnumerable<int> loaded)
    {
        UserConsent = userConsent;
        _initializing = false;
        IsInitialized = true;
        _loaded.UnionWith(loaded);
    }

    /// <summary>The rewarded videos loaded, in ascending order.</summary>
    public IReadOnlyList<int> LoadedPlacements => _loaded.Order().ToArray();

    public void LoadRewardedVideo(int placement)
    {
        if (!IsInitialized)
        {
            Log($"Ads: not initialised; rewarded video {placement} not loaded");
            return;
        }

        if (_loaded.Contains(placement) || !_loading.Add(placement))
        {
            return;
        }

        _dispatcher.Post(
            () =>
            {
                _loading.Remove(placement);
                _loaded.Add(placement);
            },
            LoadDelay);
    }

    public void ShowRewardedVideo(int placement)
    {
        var what = $"rewarded video {placement}";
        if (!CanShow(what))
        {
            return;
        }

        if (!_loaded.Contains(placement))
        {
            Log($"Ads: {what} is not loaded yet");
            return;
        }

        Show(AdvertKind.Rewarded, placement, RewardedVideoLength, what);
    }

    public void ShowInterstitial(int placement)
    {
        var what = $"interstitial {placement}";
        if (CanShow(what))
        {
            Show(AdvertKind.Interstitial, placement, 0f, what);
        }
    }

    /// <summary>True if an advert may go on screen now; logs why not otherwise.</summary>
    private bool CanShow(string what)
    {
        if (!IsInitialized)
        {
            Log($"Ads: not initialised; {what} not shown");
            return false;
        }

        if (ShownAdvert is not null)
        {
            Log($"Ads: an advert is already on screen; {what} not shown");
            return false;
        }

        return true;
    }

    private void Show(AdvertKind kind, int placement, float seconds, string what)
    {
        Log($"Ads: showing {what}");
        ShownAdvert = kind;
        ShownAdvertPlacement = placement;
        SecondsLeft = seconds;
        RewardEarned = false;
        View?.ShowAdvert(kind, placement, seconds);
    }

    public void ShowBanner(int placement)
    {
        if (!IsInitialized)
        {
            Log($"Ads: not initialised; banner {placement} not shown");
            return;
        }

        ShownBanner = placement;
        View?.ShowBanner(placement);
    }

    public void HideBanner()
    {
        ShownBanner = null;
        View?.HideBanner();
    }

    /// <summary>The advert's close button. A rewarded video closed before its end pays nothing.</summary>
    public void CloseAdvert()
    {
        if (ShownAdvert is null)
        {
            return;
        }

        if (ShownAdvert == AdvertKind.Rewarded && !RewardEarned)
        {
            Log($"Ads: rewarded video {ShownAdvertPlacement} closed before the end; no reward");
        }

        ShownAdvert = null;
        ShownAdvertPlacement = -1;
        SecondsLeft = 0f;
        View?.HideAdvert();
    }

    private void ReportReady()
    {
        _initializing = false;
        IsInitialized = true;
        InitializationSucceeded.Invoke();
    }

    private void Tick()
    {
        if (ShownAdvert != AdvertKind.Rewarded || RewardEarned)
        {
            return;
        }

        SecondsLeft = Math.Max(0f, SecondsLeft - _runtime.Clock.UnscaledDeltaTime);
        View?.UpdateCountdown(SecondsLeft);
        if (SecondsLeft <= 0f)
        {
            RewardEarned = true;
            Log($"Ads: rewarded video {ShownAdvertPlacement} watched to the end");
            RewardedVideoCompleted.Invoke();
        }
    }

    private void Log(string line) => _runtime.Log.Write(line);
}
