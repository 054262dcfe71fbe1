using System.Globalization;
using System.Text.Json;
using SilentMission.Desktop;
using SilentMission.Game.Tests.Spine;
using SilentMission.Platform.Storage;

namespace SilentMission.Game.Tests.Missions;

/// <summary>
/// Every level is completed from its objective by one script and failed by another, as a player
/// would, through the headless runner. The expected Cash and Exp are the levels' stated pay.
/// </summary>
public class LevelScriptTests
{
    [Theory]
    [InlineData("level0.txt", 0, 100f, 50)]
    [InlineData("level1.txt", 1, 150f, 75)]
    [InlineData("level2.txt", 2, 200f, 100)]
    [InlineData("level3.txt", 3, 250f, 125)]
    [InlineData("level4.txt", 4, 300f, 150)]
    [InlineData("level5.txt", 5, 350f, 175)]
    [InlineData("level6.txt", 6, 400f, 200)]
    [InlineData("level7.txt", 7, 450f, 225)]
    [InlineData("level7-door.txt", 7, 450f, 225)] // stands in the door's trigger while typing the code
    [InlineData("level8.txt", 8, 550f, 275)]
    [InlineData("level9.txt", 9, 750f, 375)]
    public void A_level_script_completes_its_level_and_is_paid(string script, int level, float cash, int exp)
    {
        var dump = Play(script, level);

        var prefs = dump.GetProperty("prefs");
        Assert.Equal(level == 9 ? 9 : level + 1, prefs.GetProperty("Levels").GetInt32());
        Assert.Equal(cash, prefs.GetProperty("Cash").GetSingle());
        Assert.Equal(exp, prefs.GetProperty("Exp").GetInt32());
        Assert.Contains("Game Complete", Strings(dump, "log"));
        Assert.Equal<int>(level == 9 ? [0, 4] : [0, 2], Panels(dump));
        Assert.Equal<string>(["StartLevel" + level, "CompleteLevel" + level], Strings(dump, "analytics"));
    }

    public enum Ending
    {
        /// <summary>The time ran out or the player was defeated: the continue offer, panel 6.</summary>
        ContinueOffer,

        /// <summary>A mini-game was lost: <c>levelFail</c>, panel 3.</summary>
        Failed,
    }

    [Theory]
    [InlineData("level0-fail.txt", 0, Ending.ContinueOffer)]
    [InlineData("level1-fail.txt", 1, Ending.ContinueOffer)]
    [InlineData("level2-fail.txt", 2, Ending.Failed)]
    [InlineData("level3-fail.txt", 3, Ending.ContinueOffer)]
    [InlineData("level4-fail.txt", 4, Ending.ContinueOffer)]
    [InlineData("level5-fail.txt", 5, Ending.ContinueOffer)]
    [InlineData("level6-fail.txt", 6, Ending.ContinueOffer)]
    [InlineData("level7-fail.txt", 7, Ending.Failed)]
    [InlineData("level8-fail.txt", 8, Ending.Failed)]
    [InlineData("level9-fail.txt", 9, Ending.ContinueOffer)]
    public void A_level_script_fails_its_level_and_nothing_is_paid(string script, int level, Ending ending)
    {
        var dump = Play(script, level);

        var prefs = dump.GetProperty("prefs");
        Assert.Equal(level, prefs.GetProperty("Levels").GetInt32());
        Assert.False(prefs.TryGetProperty("Cash", out _));
        Assert.DoesNotContain("Game Complete", Strings(dump, "log"));
        Assert.Equal<int>(ending == Ending.Failed ? [0, 3] : [0, 6], Panels(dump));
        Assert.Equal<string>(ending == Ending.Failed ? ["StartLevel" + level, "FailLevel" + level] : ["StartLevel" + level], Strings(dump, "analytics"));
    }

    [Fact]
    public void Pressing_Space_through_level_9s_last_lines_goes_on_to_the_menu_and_never_replays_the_level()
    {
        // Level 9's own route up to the walk that opens the report to Control, then Space alone.
        var route = ProjectScripts.Read("level9.txt").Split('\n');
        var talk = Array.FindIndex(route, l => l.Trim() == "walk 0 35");
        Assert.True(talk > 0);
        var text = string.Join('\n', route[..(talk + 1)]) + "\n" + ProjectScripts.Read("level9-space.txt");

        var dump = ProjectScripts.PlayText("level9.txt+level9-space.txt", text, ["--scene", "5", "--level", "9"], store => store.SetInt("Levels", 9), out _)[^1].Dump;

        Assert.Equal(2, dump.GetProperty("scene").GetInt32());
        Assert.Equal<string>(["StartLevel9", "CompleteLevel9"], Strings(dump, "analytics"));
        Assert.Single(Strings(dump, "log"), l => l == "9 Dumy Level");
        Assert.Equal(750f, dump.GetProperty("prefs").GetProperty("Cash").GetSingle());
    }

    [Fact]
    public void A_player_seen_in_level_4_who_beats_the_camera_enemy_goes_on_through_the_doors_to_the_exit()
    {
        // Bare hands lose to a guard who has seen the player: he carries the store's best weapon.
        var best = Scenes.StoreCatalogue.Weapons.Length - 1;
        var dumps = ProjectScripts.Play("level4-alarm.txt", ["--scene", "5", "--level", "4"], store =>
        {
            store.SetInt("Levels", 4);
            store.SetInt(Scenes.StoreCatalogue.Weapons[best].Item.Name, 1);
            store.SetString("IsWeaponEquipped0", "UnEquipped");
            store.SetString("IsWeaponEquipped" + best.ToString(CultureInfo.InvariantCulture), "Equipped");
        }, out _);

        var beaten = dumps[0].Dump;
        Assert.Equal<int>([0], Panels(beaten));
        var log = Strings(beaten, "log");
        Assert.Contains("Doors locked: 2", log);
        Assert.Contains("Camera enemy beaten: the alarm is over and the doors are unlocked", log);
        Assert.Equal("Alarm overlay off", log.Last(l => l.StartsWith("Alarm overlay", StringComparison.Ordinal)));

        var end = dumps[1].Dump;
        Assert.Contains("Game Complete", Strings(end, "log"));
        Assert.Equal<int>([0, 2], Panels(end));
        Assert.Equal(5, end.GetProperty("prefs").GetProperty("Levels").GetInt32());

        // The cameras stay off: nobody sees the player on the way through the stacks.
        Assert.Single(Strings(end, "log"), l => l.Contains("saw 'Player'", StringComparison.Ordinal));
    }

    // Plays a level's script with that level unlocked and no Cash; returns its last dump.
    private static JsonElement Play(string script, int level)
        => ProjectScripts.Play(script, ["--scene", "5", "--level", level.ToString(CultureInfo.InvariantCulture)], store => store.SetInt("Levels", level), out _)[^1].Dump;

    private static int[] Panels(JsonElement dump) => [.. dump.GetProperty("panels").EnumerateArray().Select(p => p.GetInt32())];

    private static string[] Strings(JsonElement dump, string key) => [.. dump.GetProperty(key).EnumerateArray().Select(e => e.GetString() ?? "")];
}
