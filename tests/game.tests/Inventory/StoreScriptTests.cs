/*
 * Plays whole scripted sessions through the headless runner and checks the JSON dumps they leave
 * behind. Play joins the scripts, points their dumps at the test's own data folder, runs them with
 * that folder as the game's storage, and returns each dump under its file name. A test may first
 * store preferences in the folder for the run to pick up. The checks read panels, texts,
 * preferences and log lines from dumps taken at different moments of a run.
 */
using System.Text.Json;
using SilentMission.Desktop;
using SilentMission.Game.Tests.Spine;

namespace SilentMission.Game.Tests.Inventory;

/// <summary>The store and the continue offer, played by the headless runner from an empty data folder.</summary>
public sealed class StoreScriptTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own empty folder and
    /// no preferences carry over.
    /// </summary>
    private readonly DirectoryInfo _dataDir = Directory.CreateTempSubdirectory("sm-store-");

    public void Dispose() => _dataDir.Delete(recursive: true);

    /// <summary>Runs the scripts one after the other as one script; each "dump NAME" goes to the data folder.</summary>
    private Dictionary<string, JsonElement> Play(string[] args, params string[] scripts)
    {
        var text = string.Join('\n', scripts.Select(s => File.ReadAllText(Path.Combine(ScriptTests.ScriptsFolder(), s))));
        // Only the file name after "dump " is kept, so a folder given in the script is ignored.
        // Trim also removes the carriage return that splitting on the newline leaves in a script
        // with Windows line ends.
        var lines = text.Split('\n').Select(l => l.StartsWith("dump ", StringComparison.Ordinal) ? "dump " + Path.Combine(_dataDir.FullName, Path.GetFileName(l[5..].Trim())) : l);
        var options = HostOptions.Parse([.. args, "--data-dir", _dataDir.FullName, "--headless"], out var error)!;
        Assert.Null(error);
        var stderr = new StringWriter();

        var code = ScriptRunner.Run(options, string.Join('\n', lines), string.Join("+", scripts), TextWriter.Null, stderr);

        Assert.True(code == HostProgram.Ok, stderr.ToString());
        // The preferences are stored in the same folder, so prefs.json is left out. Clone detaches
        // the element from its document, so it can be read whatever becomes of the document.
        return _dataDir.GetFiles("*.json").Where(f => f.Name != "prefs.json").ToDictionary(
            f => Path.GetFileNameWithoutExtension(f.Name),
            f => JsonDocument.Parse(File.ReadAllText(f.FullName)).RootElement.Clone());
    }

    [Fact]
    public void Level_0_pays_for_a_cap_which_the_player_wears_in_level_1()
    {
        // One run plays both scripts, so the cash earned in level 0 is there to spend in the
        // store.
        var dumps = Play(["--scene", "5", "--level", "0"], "level0.txt", "store.txt");

        var dump = dumps["store-dump"];
        Assert.Equal(5, dump.GetProperty("scene").GetInt32());
        Assert.Equal(1, dump.GetProperty("level").GetInt32());
        var prefs = dump.GetProperty("prefs");
        Assert.Equal(50f, prefs.GetProperty("Cash").GetSingle());
        Assert.Equal(1, prefs.GetProperty("Cap").GetInt32());
        // Not bought means that the key is absent, not that it holds 0.
        Assert.False(prefs.TryGetProperty("Night Goggles", out _));
        Assert.Equal("Equipped", prefs.GetProperty("IsAccessoriesEquipped1").GetString());
        Assert.Equal("UnEquipped", prefs.GetProperty("IsAccessoriesEquipped0").GetString());
        Assert.Equal("UnEquipped", prefs.GetProperty("IsAccessoriesEquipped2").GetString());
        Assert.Equal("Equipped", prefs.GetProperty("IsWeaponEquipped0").GetString());
        Assert.Equal("Equipped", prefs.GetProperty("IsApperalEquipped0").GetString());

        var log = dump.GetProperty("log").EnumerateArray().Select(l => l.GetString()).ToList();
        var level1 = log.LastIndexOf("1 Dumy Level");
        Assert.True(level1 > 0);
        // The log covers the whole run, so only lines from the last apparel line onwards count:
        // the outfit put on last.
        var outfit = log.Skip(log.LastIndexOf("Outfit: apparel 0 (Apparel Orange)")).Where(l => l!.StartsWith("Outfit: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Outfit: apparel 0 (Apparel Orange)", "Outfit: accessory 1 (Cap)", "Outfit: weapon 0 (Fist)"], outfit);
    }

    [Fact]
    public void A_guard_defeats_the_player_and_a_watched_video_revives_them()
    {
        // Written and flushed before the runner starts, since the run reads its preferences from
        // this file.
        var seeded = new Platform.Storage.PreferenceStore(Path.Combine(_dataDir.FullName, Platform.Storage.PreferenceStore.FileName), _ => { });
        seeded.SetInt("Levels", 5);
        seeded.Flush();

        var dumps = Play([], "continue-defeat.txt");

        var offer = dumps["defeat-offer"];
        Assert.Equal(5, offer.GetProperty("level").GetInt32());
        // Panel 6 stands beside panel 0 while the offer is open; after the video, 0 is left alone.
        Assert.Equal([0, 6], offer.GetProperty("panels").EnumerateArray().Select(p => p.GetInt32()));
        Assert.Equal("You were defeated", offer.GetProperty("texts").GetProperty("HealthText").GetString());
        Assert.False(offer.GetProperty("texts").TryGetProperty("TimeText", out _));

        var reward = dumps["defeat-reward"];
        Assert.Equal([0], reward.GetProperty("panels").EnumerateArray().Select(p => p.GetInt32()));
        var log = reward.GetProperty("log").EnumerateArray().Select(l => l.GetString()).ToList();
        Assert.Contains("Continue: the player is revived with 100 health", log);
        // The reward must match the cause of the defeat: health here, more time when the clock ran
        // out.
        Assert.DoesNotContain("Continue: 500 more seconds on the clock", log);

        // Back on their feet, the player walks out of the lab again.
        var after = dumps["defeat-after"];
        Assert.Equal([0], after.GetProperty("panels").EnumerateArray().Select(p => p.GetInt32()));
        Assert.DoesNotContain(after.GetProperty("log").EnumerateArray().Select(l => l.GetString()), l => l!.StartsWith("Walk to (3, 5)", StringComparison.Ordinal));
    }

    [Fact]
    public void Time_runs_out_and_a_watched_video_puts_499_on_the_clock_and_play_goes_on()
    {
        var dumps = Play([], "continue-time.txt");

        var offer = dumps["continue-offer"];
        Assert.Equal([0, 6], offer.GetProperty("panels").EnumerateArray().Select(p => p.GetInt32()));
        Assert.Equal("Time is up", offer.GetProperty("texts").GetProperty("TimeText").GetString());
        Assert.False(offer.GetProperty("texts").TryGetProperty("HealthText", out _));

        var reward = dumps["continue-reward"];
        Assert.Equal([0], reward.GetProperty("panels").EnumerateArray().Select(p => p.GetInt32()));
        // 8 x 60 + 19 = 499, one second less than the 500 granted. The later dump reads 08:16,
        // which is 496, so three more seconds have run.
        Assert.Equal("08:19", reward.GetProperty("texts").GetProperty("gamePlayTimer").GetString());
        Assert.Contains("Ads: rewarded video 3 watched to the end", reward.GetProperty("log").EnumerateArray().Select(l => l.GetString()));
        Assert.Contains("Continue: 500 more seconds on the clock", reward.GetProperty("log").EnumerateArray().Select(l => l.GetString()));

        var after = dumps["continue-after"];
        Assert.Equal([0], after.GetProperty("panels").EnumerateArray().Select(p => p.GetInt32()));
        Assert.Equal(1f, after.GetProperty("timeScale").GetSingle());
        // Counting down from 499, and the player walks again.
        Assert.Equal("08:16", after.GetProperty("texts").GetProperty("gamePlayTimer").GetString());
        Assert.DoesNotContain(after.GetProperty("log").EnumerateArray().Select(l => l.GetString()), l => l!.StartsWith("Walk to (0, 3)", StringComparison.Ordinal));
    }
}
