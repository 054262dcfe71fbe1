/*
 * Drives LocalAdsService through initialisation, loading, showing and closing adverts, and then
 * the overlay that displays them. Time passes when a test calls Frame or Advance on the runtime,
 * so delays and video lengths are stepped through without waiting. A rewarded video needs
 * Initialize, its delay, a load and the load's delay, in that order, before it can be shown;
 * interstitials and banners need just the initialised service.
 */
using SilentMission.Platform.Engine;
using SilentMission.Platform.Services;
using SilentMission.Platform.Ui;

namespace SilentMission.Platform.Tests.Services;

public class LocalAdsServiceTests
{
    /// <summary>
    /// Returns a service already past its initialisation delay, with 0.1 seconds to spare; the
    /// caller must dispose of the runtime.
    /// </summary>
    private static (GameRuntime Runtime, LocalAdsService Ads) ReadyService()
    {
        var runtime = new GameRuntime();
        var ads = new LocalAdsService(runtime, GameSettings.Defaults);
        ads.Initialize(true);
        runtime.Advance(LocalAdsService.InitializationDelay + 0.1f);
        return (runtime, ads);
    }

    [Fact]
    public void Initialisation_reports_success_once_on_the_main_thread_after_a_short_delay()
    {
        using var runtime = new GameRuntime();
        var ads = new LocalAdsService(runtime, GameSettings.Defaults);
        var reports = new List<int>();
        // Recording thread ids lets one comparison check both that there was a single report and
        // that it came on the test's own thread.
        ads.InitializationSucceeded.AddListener(() => reports.Add(Environment.CurrentManagedThreadId));

        ads.Initialize(false);
        runtime.Frame(1f / 60f);
        Assert.False(ads.IsInitialized);
        Assert.Empty(reports);

        runtime.Advance(LocalAdsService.InitializationDelay);
        // The second call must not report success again, yet its consent value has to replace the
        // false given first.
        ads.Initialize(true);
        runtime.Advance(1f);

        Assert.True(ads.IsInitialized);
        Assert.Equal([Environment.CurrentManagedThreadId], reports);
        Assert.True(ads.UserConsent);
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_completes_once_and_closing_early_pays_nothing()
    {
        var (runtime, ads) = ReadyService();
        using var _ = runtime;
        var completions = 0;
        ads.RewardedVideoCompleted.AddListener(() => completions++);

        ads.ShowRewardedVideo(2);
        Assert.Null(ads.ShownAdvert);
        Assert.Contains("Ads: rewarded video 2 is not loaded yet", runtime.Log.Lines);

        // The refused show above does not start a load, so the test asks for one itself.
        ads.LoadRewardedVideo(2);
        runtime.Advance(LocalAdsService.LoadDelay + 0.05f);

        ads.ShowRewardedVideo(2);
        Assert.Equal(AdvertKind.Rewarded, ads.ShownAdvert);
        // Closes the video one second before its end, then lets a full length pass to show that no
        // late reward arrives.
        runtime.Advance(LocalAdsService.RewardedVideoLength - 1f);
        ads.CloseAdvert();
        runtime.Advance(LocalAdsService.RewardedVideoLength);
        Assert.Equal(0, completions);

        // The same video opens again without a new load, so closing early does not use it up.
        ads.ShowRewardedVideo(2);
        // With the time scale at 0 the countdown must still finish, so a paused game does not hold
        // up the advert.
        runtime.Clock.TimeScale = 0f;
        runtime.Advance(LocalAdsService.RewardedVideoLength + 0.1f);
        Assert.Equal(1, completions);
        Assert.True(ads.RewardEarned);
        runtime.Advance(3f);
        ads.CloseAdvert();
        Assert.Equal(1, completions);
        Assert.Null(ads.ShownAdvert);
    }

    [Fact]
    public void Nothing_is_loaded_or_shown_before_the_service_is_ready()
    {
        using var runtime = new GameRuntime();
        var ads = new LocalAdsService(runtime, GameSettings.Defaults);
        ads.LoadRewardedVideo(0);
        ads.ShowInterstitial(1);
        ads.ShowBanner(1);
        // Gives a wrongly queued request time to take effect before the checks.
        runtime.Advance(1f);

        Assert.False(ads.IsLoaded(0));
        Assert.Null(ads.ShownAdvert);
        Assert.Null(ads.ShownBanner);
    }

    [Fact]
    public void Interstitials_stay_until_closed_and_banners_are_replaced_and_hidden()
    {
        var (runtime, ads) = ReadyService();
        using var _ = runtime;

        ads.ShowInterstitial(4);
        // Half a minute passes to show that an interstitial has no timer that closes it.
        runtime.Advance(30f);
        Assert.Equal(AdvertKind.Interstitial, ads.ShownAdvert);
        Assert.Equal(4, ads.ShownAdvertPlacement);
        ads.CloseAdvert();
        Assert.Null(ads.ShownAdvert);

        ads.ShowBanner(1);
        ads.ShowBanner(3);
        Assert.Equal(3, ads.ShownBanner);
        ads.HideBanner();
        Assert.Null(ads.ShownBanner);
    }
}

public class UiAdvertViewTests
{
    [Fact]
    public void The_advert_overlay_counts_down_survives_scene_loads_and_its_close_button_closes_it()
    {
        using var runtime = new GameRuntime();
        runtime.Scenes.Register(0, "A", _ => { });
        runtime.Scenes.Register(1, "B", _ => { });
        runtime.Scenes.LoadScene(0);
        LocalServices.Install(runtime);
        // The cast gives access to members such as ShownAdvert that the checks read from the local
        // implementation.
        var ads = (LocalAdsService)runtime.Services.Get<IAdsService>();
        var completions = 0;
        ads.RewardedVideoCompleted.AddListener(() => completions++);
        ads.Initialize(true);
        // Must be longer than the initialisation delay, or the load request below would be
        // ignored.
        runtime.Advance(1f);
        ads.LoadRewardedVideo(5);
        ads.ShowBanner(1);
        runtime.Advance(1f);

        ads.ShowRewardedVideo(5);
        // The scene changes while the advert is up, so the overlay and the banner must not be
        // destroyed with the old scene.
        runtime.Scenes.LoadScene(1);
        runtime.Advance(2.5f);
        // The 3 depends on RewardedVideoLength and on the 2.5 seconds just run, so a change to
        // that length has to be matched here.
        Assert.Equal("Reward in 3", runtime.FindObject("AdvertCountdown")!.GetBehaviour<Text>()!.text);
        Assert.True(runtime.FindObject("AdvertBanner")!.ActiveInHierarchy);

        // Single also fails when there are two close buttons, as there would be if the overlay had
        // been built twice.
        var close = Assert.Single(runtime.Ui.FindButtons("AdvertClose"));
        Assert.True(runtime.Ui.Click(close));
        runtime.Advance(5f);

        Assert.Null(ads.ShownAdvert);
        Assert.Null(runtime.FindObject("Advert"));
        Assert.Equal(0, completions);
    }

    [Fact]
    public void While_the_advert_is_up_a_tap_on_a_game_button_under_it_does_nothing()
    {
        using var runtime = new GameRuntime();
        runtime.Input.ScreenSize = new System.Numerics.Vector2(1920, 1080);
        runtime.Scenes.Register(0, "A", _ => { });
        runtime.Scenes.LoadScene(0);
        runtime.Frame(1f / 60f);
        var presses = 0;
        // The button is 400 by 200 around the middle of a 1920 by 1080 screen, so a click at (960,
        // 540) lands on it.
        SilentMission.Platform.Ui.UiBuilder.Canvas("Game").GameObject.Button("Under", "Under", SilentMission.Platform.Ui.Anchor.Center, new System.Numerics.Vector2(400, 200), onClick: () => presses++);
        LocalServices.Install(runtime);
        var ads = (LocalAdsService)runtime.Services.Get<IAdsService>();
        ads.Initialize(true);
        runtime.Advance(1f);
        var centre = new System.Numerics.Vector2(960, 540);

        ads.ShowInterstitial(0);
        // No frame runs between showing and clicking, so the overlay has to block taps at once.
        runtime.Ui.ClickAt(centre);
        Assert.Equal(0, presses);

        ads.CloseAdvert();
        // The same click now counts, which proves that the first was blocked and did not just miss
        // the button.
        runtime.Ui.ClickAt(centre);
        Assert.Equal(1, presses);
    }
}
