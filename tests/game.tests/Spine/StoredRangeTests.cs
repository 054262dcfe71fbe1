/*
 * Starts levels, and once the main menu, with stored preferences that are out of range or close to
 * overflow, and checks what the game makes of them. The values are set in a callback given to
 * Gameplay.Start, so they are in place before the level reads them. Most tests then finish the
 * level by dismissing the objective and moving the player to the exit, and compare the store, the
 * shown text and the log with what is expected.
 */
namespace SilentMission.Game.Tests.Spine;

/// <summary>Stored values the game cannot use are clamped where they are read; Exp never wraps round.</summary>
public class StoredRangeTests
{
    [Theory]
    [InlineData(3f, -1f, 1f, 0f)]
    [InlineData(-0.5f, 7f, 0f, 1f)]
    [InlineData(0.25f, 0.75f, 0.25f, 0.75f)]
    public void Stored_volumes_outside_0_to_1_are_clamped_with_a_line(float music, float sound, float musicUsed, float soundUsed)
    {
        using var play = Gameplay.Start(0, Gameplay.Ten(), r =>
        {
            r.Prefs.SetFloat("MusicVolume", music);
            r.Prefs.SetFloat("SoundVolume", sound);
        });

        Assert.Equal(musicUsed, play.Sound.musicPlayer!.Volume);
        Assert.Equal(soundUsed, play.Sound.soundPlayer!.Volume);
        var lines = play.Runtime.Log.Lines.Count(l => l.Contains("is out of range (0 to 1)", StringComparison.Ordinal));
        // One line is expected for each value that had to change: the first row clamps both
        // volumes and logs two, the last clamps none and logs none.
        Assert.Equal((music != musicUsed ? 1 : 0) + (sound != soundUsed ? 1 : 0), lines);
    }

    /// <summary>
    /// The level pays 30 Exp. From int.MaxValue - 10 a plain addition would wrap to a negative
    /// number, so the total stops at int.MaxValue; 100 simply becomes 130.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 10, int.MaxValue)]
    [InlineData(100, 130)]
    public void Exp_saturates_instead_of_wrapping(int stored, int after)
    {
        using var play = Gameplay.Start(0, Gameplay.Ten(exp: 30), r => r.Prefs.SetInt("Exp", stored));
        play.Press("ObjectiveOk");
        play.PutPlayer(0f, 8f);

        Assert.Equal(after, play.Runtime.Prefs.GetInt("Exp"));
        // The completion panel shows the new total, not the 30 just earned.
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), play.Ui.txt_levelCompExp!.Value);
    }

    [Theory]
    [InlineData(42)]
    [InlineData(-3)]
    public void Completing_a_level_with_levels_out_of_range_keeps_the_store_as_it_was(int stored)
    {
        using var play = Gameplay.Start(9, Gameplay.Ten(), r => r.Prefs.SetInt("Levels", stored));
        play.Press("ObjectiveOk");
        play.PutPlayer(0f, 8f);

        // An unusable level count is neither repaired nor advanced by a completion; the bad number
        // stays in the store and is only reported.
        Assert.Equal(stored, play.Runtime.Prefs.GetInt("Levels"));
        Assert.Single(play.Runtime.Log.Lines, l => l.StartsWith($"Stored level {stored} is out of range", StringComparison.Ordinal));
    }

    // The game never writes a negative Cash or Exp; a hand-edited one reads as 0 where it is read.
    [Theory]
    [InlineData("Cash", -1000, 10, 30)]
    [InlineData("Exp", -5, 10, 5)]
    public void A_negative_cash_or_exp_is_read_as_0_with_one_line_naming_the_key(string key, int stored, int cashAfter, int expAfter)
    {
        // The reward is added to the value as read, not as stored: Cash -1000 counts as 0 and ends
        // at 10, and Exp -5 ends at 5. The key not under test starts valid, so in the Cash row Exp
        // goes from 25 to 30.
        using var play = Gameplay.Start(0, Gameplay.Ten(cash: 10f, exp: 5), r =>
        {
            r.Prefs.SetFloat("Cash", key == "Cash" ? stored : 0f);
            r.Prefs.SetInt("Exp", key == "Exp" ? stored : 25);
        });
        // Checked before the level is finished, so this is the clamped reading without any reward.
        Assert.Equal(key == "Exp" ? "0" : "25", play.Ui.txt_expirence!.Value);

        play.Press("ObjectiveOk");
        play.PutPlayer(0f, 8f);

        Assert.Equal(cashAfter, play.Runtime.Prefs.GetFloat("Cash"));
        Assert.Equal(expAfter, play.Runtime.Prefs.GetInt("Exp"));
        Assert.Equal(cashAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), play.Ui.txt_levelCompCash!.Value);
        Assert.Single(play.Runtime.Log.Lines, l => l.Contains($"\"{key}\" {stored} is negative; using 0", StringComparison.Ordinal));
    }

    [Fact]
    public void A_negative_cash_shows_as_0_in_the_menu_and_the_store_keeps_it()
    {
        using var run = new TestRun();
        run.Runtime.Prefs.SetFloat("Cash", -1000f);
        run.Scene(SilentMission.Game.Scenes.MainMenuScene.BuildIndex, SilentMission.Game.Scenes.MainMenuScene.Build);

        Assert.Equal("0", run.Find<SilentMission.Game.Frontend.MainMenu>().mainMenuCash!.text);
        // Showing the menu only clamps what is displayed. Here no reward is paid, so nothing
        // writes the corrected value back.
        Assert.Equal(-1000f, run.Runtime.Prefs.GetFloat("Cash"));
    }
}
