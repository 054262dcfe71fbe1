/*
 * Checks how GameSettings.Load combines command-line overrides, a JSON file in a folder and
 * built-in defaults, and how many log lines it writes on the way. The tests write the file into a
 * temporary folder, or leave it out, then load and compare the resulting addresses.
 */
using SilentMission.Platform.Services;

namespace SilentMission.Platform.Tests.Services;

public class GameSettingsTests
{
    [Theory]
    [InlineData(null, GameSettings.DefaultPrivacyPolicyUrl, 1)]
    [InlineData("{ not json", GameSettings.DefaultPrivacyPolicyUrl, 1)]
    [InlineData("[1, 2]", GameSettings.DefaultPrivacyPolicyUrl, 1)]
    [InlineData("""{ "privacyPolicyUrl": "https://a.example/p", "rateUsUrl": "https://a.example/\uD800" }""", GameSettings.DefaultPrivacyPolicyUrl, 1)]
    [InlineData("""{ "privacyPolicyUrl": "https://a.example/p" }""", "https://a.example/p", 0)]
    [InlineData("""{ "privacyPolicyUrl": "file:///etc/passwd" }""", GameSettings.DefaultPrivacyPolicyUrl, 1)]
    [InlineData("""{ "privacyPolicyUrl": "javascript:alert(1)" }""", GameSettings.DefaultPrivacyPolicyUrl, 1)]
    [InlineData("""{ "privacyPolicyUrl": "https://a.example/p", "rateUsUrl": 7 }""", "https://a.example/p", 1)]
    [InlineData("""{ "privacyPolicyUrl": "https://a.example/old", "privacyPolicyUrl": "https://a.example/p" }""", "https://a.example/p", 1)]
    public void The_file_gives_the_privacy_page_or_the_default_with_one_log_line(string? file, string expected, int logLines)
    {
        using var folder = new TempFolder();
        // A null leaves the folder empty, which is the missing-file case.
        if (file is not null)
        {
            File.WriteAllText(folder.Combine(GameSettings.FileName), file);
        }

        var log = new List<string>();
        var settings = GameSettings.Load(folder.Path, null, log.Add);

        Assert.Equal(expected, settings.PrivacyPolicyUrl);
        // No row supplies a usable rating address, so the default is expected throughout.
        Assert.Equal(GameSettings.DefaultRateUsUrl, settings.RateUsUrl);
        Assert.Equal(logLines, log.Count);
    }

    /// <summary>
    /// A missing file gives one line in total, but two refused addresses give two, one for each.
    /// Without a default, a refused address ends up null.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, 1)]
    [InlineData("""{ "promoServerUrl": "http://127.0.0.1:8765/", "storePageUrl": "https://store.example/?id=" }""", "http://127.0.0.1:8765/", "https://store.example/?id=", 0)]
    [InlineData("""{ "promoServerUrl": "file:///srv/promo/", "storePageUrl": "market://details?id=" }""", null, null, 2)]
    public void The_promotion_addresses_have_no_default_and_take_only_http_or_https(string? file, string? server, string? store, int logLines)
    {
        using var folder = new TempFolder();
        if (file is not null)
        {
            File.WriteAllText(folder.Combine(GameSettings.FileName), file);
        }

        var log = new List<string>();
        var settings = GameSettings.Load(folder.Path, null, log.Add);

        Assert.Equal((server, store), (settings.PromoServerUrl, settings.StorePageUrl));
        Assert.Equal(logLines, log.Count);
    }

    [Fact]
    public void Command_line_overrides_win_over_the_file()
    {
        using var folder = new TempFolder();
        File.WriteAllText(
            folder.Combine(GameSettings.FileName),
            """{ "rateUsUrl": "https://file.example/rate", "moreAppsUrl": "https://file.example/more" }""");
        // The override names one key that the file also sets, so the three checks show the three
        // sources in turn: command line, file, default.
        var overrides = new Dictionary<string, string> { [GameSettings.RateUsKey] = "http://cli.example/rate" };

        var settings = GameSettings.Load(folder.Path, overrides, _ => { });

        Assert.Equal("http://cli.example/rate", settings.RateUsUrl);
        Assert.Equal("https://file.example/more", settings.MoreAppsUrl);
        Assert.Equal(GameSettings.DefaultPrivacyPolicyUrl, settings.PrivacyPolicyUrl);
    }
}
