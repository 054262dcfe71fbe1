using System.Text.Json;

namespace SilentMission.Game.Tests.Services;

/// <summary>
/// A run started past the start-up scenes (as the README's --scene suggests) gets the outside
/// services the consent scene would have started, so the video buttons of every screen pay.
/// </summary>
public class StartedPastStartupTests
{
    public enum Place
    {
        /// <summary>The store's "+50 Cash", in a run started at the main menu.</summary>
        Store,

        /// <summary>The level selection's "Watch to unlock" cell, in a run started there.</summary>
        LevelSelection,

        /// <summary>The continue offer's "Watch a video" after level 0's time ran out, in a run started in the level.</summary>
        Continue,
    }

    [Theory]
    [InlineData(Place.Store, false)]
    [InlineData(Place.LevelSelection, false)]
    [InlineData(Place.Continue, false)]
    [InlineData(Place.Store, true)]
    public void Every_video_button_pays_however_the_run_started(Place place, bool consented)
    {
        var (args, script) = place switch
        {
            Place.Store => (new[] { "--scene", "2" }, "wait 1\nclick Inventory\nwait 0.5\nclick StoreVideo\n"),
            Place.LevelSelection => (["--scene", "3"], "wait 1\nclick Level4\n"),
            _ => (["--scene", "5", "--level", "0"], "wait 0.3\nclick ObjectiveOk\nclick PauseTutorialOk\nwait 182\nclick RewardedVideo\n"),
        };

        var dump = ProjectScripts.PlayText(place + ".txt", script + "wait 5.5\ndump out/video.json\n", args, store =>
        {
            store.SetInt("Levels", 3);
            if (consented)
            {
                store.SetInt("UserConsent", 1);
            }
        }, out _)[^1].Dump;

        var log = dump.GetProperty("log").EnumerateArray().Select(l => l.GetString()!).ToList();
        Assert.Single(log, l => l.StartsWith("Started past the start-up scenes", StringComparison.Ordinal));
        Assert.Contains($"Ads: initialising with user consent {consented}", log);
        var prefs = dump.GetProperty("prefs");
        Assert.Equal(consented, prefs.TryGetProperty("UserConsent", out _));
        switch (place)
        {
            case Place.Store:
                Assert.Equal(50f, prefs.GetProperty("Cash").GetSingle());
                break;
            case Place.LevelSelection:
                Assert.Equal(4, prefs.GetProperty("Levels").GetInt32());
                break;
            default:
                Assert.Contains("Continue: 500 more seconds on the clock", log);
                break;
        }
    }

    [Fact]
    public void A_run_from_the_consent_scene_leaves_the_start_to_it()
    {
        var dump = ProjectScripts.PlayText("consent.txt", "wait 1\ndump out/consent.json\n", [], _ => { }, out _)[^1].Dump;

        var log = dump.GetProperty("log").EnumerateArray().Select(l => l.GetString()!).ToList();
        Assert.DoesNotContain(log, l => l.StartsWith("Started past the start-up scenes", StringComparison.Ordinal) || l.StartsWith("Ads: initialising", StringComparison.Ordinal));
        Assert.Equal(JsonValueKind.Object, dump.GetProperty("prefs").ValueKind);
    }
}
