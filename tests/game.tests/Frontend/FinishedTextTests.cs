using SilentMission.Game.Frontend;
using SilentMission.Game.Scenes;
using SilentMission.Game.Tests.Spine;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Services;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Tests.Frontend;

/// <summary>What the adverts, the briefing, the level selection's help and the menu's links say: finished text, no stand-ins.</summary>
public class FinishedTextTests
{
    /// <summary>A link opener with no browser behind it.</summary>
    private sealed class NoBrowser : ILinkOpener
    {
        public List<string> Tried { get; } = new();

        public bool Open(string url)
        {
            Tried.Add(url);
            return false;
        }
    }

    private static string TextOf(GameRuntime runtime, string name) => runtime.AllObjects().Single(o => o.Name == name).GetBehaviour<Text>()!.text;

    [Theory]
    [InlineData("rewarded", 0, "AdvertInfo")]
    [InlineData("rewarded", 5, "AdvertInfo")]
    [InlineData("interstitial", 1, "AdvertInfo")]
    [InlineData("banner", 1, "AdvertBannerText")]
    public void The_adverts_speak_to_the_player_not_of_their_placement(string kind, int placement, string label)
    {
        using var run = new TestRun();
        var view = new UiAdvertView(run.Runtime, () => { });
        switch (kind)
        {
            case "banner":
                view.ShowBanner(placement);
                break;
            default:
                view.ShowAdvert(kind == "rewarded" ? AdvertKind.Rewarded : AdvertKind.Interstitial, placement, 5f);
                break;
        }

        var text = TextOf(run.Runtime, label);
        Assert.True(text.Length > 20, text);
        Assert.DoesNotContain("placement", text, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("Banner advert", text, StringComparison.Ordinal);
        Assert.False(text.Any(char.IsAsciiDigit) && kind != "banner", text);
    }

    [Theory]
    [InlineData(3, "captive")]
    [InlineData(7, "code")]
    public void The_briefing_panel_tells_what_the_level_asks(int level, string word)
    {
        using var play = Gameplay.Start(level);
        play.Ui.activatingPanels(9);
        play.Frames();
        var text = play.Runtime.FindObject("BriefingText")!.GetBehaviour<Text>()!.text;
        Assert.Contains(word, text, StringComparison.Ordinal);
        Assert.DoesNotContain("Not available", text, StringComparison.Ordinal);
    }

    [Fact]
    public void How_to_play_explains_the_goal_the_dangers_and_the_players_own_keys()
    {
        using var run = new TestRun();
        run.Runtime.Input.Bindings.Set(KeyAction.Attack, Key.Q);
        run.Scene(LevelSelectionScene.BuildIndex, LevelSelectionScene.Build);
        run.Click("Help");
        run.Frame();

        var text = run.Object("HelpText").GetBehaviour<Text>()!.text;
        foreach (var part in new[] { "goal", "Cash", "alarm", "strike with Q", "with E", "Play", "video" })
        {
            Assert.Contains(part, text, StringComparison.Ordinal);
        }
    }

    public static TheoryData<string, string, bool> Links => new()
    {
        // command, the address the menu has, whether a browser takes it
        { "RateUs", GameSettings.DefaultRateUsUrl, false },
        { "MoreApps", GameSettings.DefaultMoreAppsUrl, false },
        { "RateUs", GameSettings.DefaultRateUsUrl, true },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void A_link_no_browser_can_open_shows_its_address_in_a_notice_that_OK_closes(string command, string url, bool browser)
    {
        using var run = new TestRun();
        var none = new NoBrowser();
        if (!browser)
        {
            run.Runtime.Services.Set<ILinkOpener>(none);
        }

        run.Runtime.Services.Set<IAdsService>(new LocalAdsService(run.Runtime, GameSettings.Defaults));
        run.Scene(MainMenuScene.BuildIndex, MainMenuScene.Build);
        run.Click(command);
        run.Frame();

        Assert.Equal(browser ? [url] : [], run.Links.Opened);
        Assert.Equal(browser ? [] : [url], none.Tried);
        Assert.Equal(!browser, run.Any("LinkNoticeOverlay").ActiveSelf);
        if (browser)
        {
            return;
        }

        Assert.Equal(url, run.Object("LinkNoticeAddress").GetBehaviour<Text>()!.text);
        run.Click("LinkNoticeOk");
        run.Frame();
        Assert.False(run.Any("LinkNoticeOverlay").ActiveSelf);
        Assert.True(run.Object("HomePanel").ActiveSelf);
    }

    [Fact]
    public void The_notice_never_shows_a_user_name_or_password_written_into_the_address()
    {
        using var run = new TestRun();
        run.Runtime.Services.Set<ILinkOpener>(new NoBrowser());
        var settings = GameSettings.Defaults with { RateUsUrl = "https://agent:secret@rate.example/page" };
        run.Runtime.Services.Set<IAdsService>(new LocalAdsService(run.Runtime, settings));
        run.Scene(MainMenuScene.BuildIndex, MainMenuScene.Build);
        run.Click("RateUs");

        Assert.Equal("https://rate.example/page", run.Object("LinkNoticeAddress").GetBehaviour<Text>()!.text);
    }
}
