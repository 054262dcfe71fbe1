/*
 * Checks which calls the advert behaviours send to the ads service, and which listeners CustomGA
 * puts on a button. Each test builds a scene in a TestRun and then switches objects off and on,
 * because enabling and disabling is what sets these behaviours off. The banner and interstitial
 * tests turn on the static flag PluginsInitialization.isPluginInitialized, which the first test
 * shows being raised by the service's own report.
 */
using SilentMission.Game.Services;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Tests.Services;

public class AdvertPlacesTests
{
    [Fact]
    public void The_service_reporting_ready_sets_the_flag_and_logs_once()
    {
        using var run = new TestRun();
        run.Scene(0, _ => new GameObject("Plugins").AddBehaviour<PluginsInitialization>());
        Assert.False(PluginsInitialization.isPluginInitialized);

        run.Ads.ReportInitialized();

        Assert.True(PluginsInitialization.isPluginInitialized);
        Assert.Single(run.Runtime.Log.Lines, l => l == "Plugins Initialized Successfully.....!!!");
    }

    /// <summary>
    /// The calls column holds what enabling sent, a bar, then what disabling sent. Ready without
    /// hideOnExit gives "HideBanner,Banner 3|", so banner 3 is still up at the end; not ready
    /// leaves the part before the bar empty, yet the hide on exit is still sent.
    /// </summary>
    [Theory]
    [InlineData(true, true, "HideBanner,Banner 3|HideBanner", null)]
    [InlineData(true, false, "HideBanner,Banner 3|", 3)]
    [InlineData(false, true, "|HideBanner", null)]
    public void A_banner_replaces_the_shown_one_and_hides_on_exit_when_asked(bool ready, bool hideOnExit, string calls, int? shownAfter)
    {
        using var run = new TestRun();
        // Set before the scene is built, because the banner is requested as soon as the strip is
        // enabled.
        PluginsInitialization.isPluginInitialized = ready;
        GameObject strip = null!;
        run.Scene(0, _ =>
        {
            strip = new GameObject("Banner");
            strip.AddBehaviour<showBanner>(b =>
            {
                b.bannerId = 3;
                b.hideBannerOnExit = hideOnExit;
            });
        });
        var onEnable = string.Join(",", run.Ads.Calls);
        // Cleared so that the second half of the compared string holds only what disabling sends.
        run.Ads.ClearCalls();

        strip.SetActive(false);

        Assert.Equal(calls, onEnable + "|" + string.Join(",", run.Ads.Calls));
        Assert.Equal(shownAfter, run.Ads.ShownBanner);
    }

    [Fact]
    public void An_interstitial_shows_when_enabled_and_on_request_only_when_ready()
    {
        using var run = new TestRun();
        ShowAds ad = null!;
        run.Scene(0, _ => ad = new GameObject("Ad").AddBehaviour<ShowAds>(a => a.index = 1));
        ad.TestingAd();
        Assert.Empty(run.Ads.Calls);

        PluginsInitialization.isPluginInitialized = true;
        ad.TestingAd();
        // Going off and on enables the behaviour again, which adds a second interstitial to the
        // one TestingAd has just shown.
        ad.GameObject.SetActive(false);
        ad.GameObject.SetActive(true);

        Assert.Equal(["Interstitial 1", "Interstitial 1"], run.Ads.Calls);
    }
}

public class CustomGATests
{
    [Fact]
    public void A_button_hook_enabled_three_times_is_called_three_times_per_click_and_changes_nothing()
    {
        using var run = new TestRun();
        Platform.Ui.Button button = null!;
        run.Scene(0, _ =>
        {
            var canvas = Platform.Ui.UiBuilder.Canvas("C");
            button = canvas.GameObject.Button("Hooked", "Hooked", Platform.Ui.Anchor.Center, new System.Numerics.Vector2(200, 80));
            button.GameObject.AddBehaviour<CustomGA>(g => g.anaType = AnaType.ButtonEvent);
            canvas.GameObject.Button("Panel", "Panel", Platform.Ui.Anchor.Top, new System.Numerics.Vector2(200, 80))
                .GameObject.AddBehaviour<CustomGA>(g => g.anaType = AnaType.Panel);
        });
        button.GameObject.SetActive(false);
        button.GameObject.SetActive(true);
        button.GameObject.SetActive(false);
        button.GameObject.SetActive(true);

        // One listener from the scene's start and one from each of the two later enables make 3,
        // since disabling removes none.
        Assert.Equal(3, button.OnClick.ListenerCount);
        Assert.Equal(0, run.Object("Panel").GetBehaviour<Platform.Ui.Button>()!.OnClick.ListenerCount);
        run.Click("Hooked");
        Assert.Empty(run.Runtime.Log.Lines);
    }
}
