/*
 * Plays the wire board in a live level: lights step along, a wire may be cut while they match, and
 * five cuts switch off the cameras or the laser beam. Tests open the board through WirePlay, wait
 * for a match or force a mismatch, cut by key or button, and then move time on to see the light
 * show, the closing and the clocks. The level clock stands still while the board is open, unlike
 * at the code machine. Cut wires and their count outlive a closing, so several tests close the
 * board and open it again.
 */
using SilentMission.Game.Core;
using SilentMission.Game.Minigames;
using SilentMission.Game.Services;
using SilentMission.Game.Tests.Spine;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Services;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Tests.Minigames;

public class WireBoardTests
{
    /// <summary>
    /// Follows the whole countdown untouched, from the first tick to the failed panel.
    /// </summary>
    [Fact]
    public void Opening_lights_the_first_step_and_ticks_at_once_and_the_level_fails_181_seconds_later()
    {
        using var play = WirePlay.Start();
        var levelTime = play.Game.gamePlayTimer;
        play.OpenBoard();
        var board = play.Board();
        Assert.Equal([0, 8], play.Panels);
        Assert.Equal(0, board.tempIndex);
        Assert.True(board.upperLights[0].ActiveSelf);
        Assert.Single(board.lowerLights, l => l.ActiveSelf);
        // The tick at the opening turns three minutes into 02:59 straight away.
        Assert.Equal("02:59", board.txt_timer!.Value);
        // The level's own countdown is stopped while the board is open; the unchanged level time
        // at the end confirms it.
        Assert.False(play.Game.IsInvoking(nameof(GameManager.checkTimer)));

        play.Seconds(179.5f);
        Assert.Equal("00:00", board.txt_timer.Value);
        // Now at 180.5 seconds: the display has been at 00:00 for a while, yet the level fails
        // only with the tick at 181.
        play.Seconds(1f);
        Assert.DoesNotContain("FailLevel0", play.Analytics.LoggedEvents);
        play.Seconds(1f);
        Assert.Equal("00:00", board.txt_timer.Value);
        Assert.Contains("FailLevel0", play.Analytics.LoggedEvents);
        Assert.False(board.IsInvoking(nameof(WireBoard.startTimer)));
        // Gives the failed panel time to open after the event has been logged.
        play.Seconds(1f);
        Assert.Equal([0, 3], play.Panels);
        Assert.Equal(levelTime, play.Game.gamePlayTimer);
        Assert.False(WirePlay.CamerasOff);
    }

    [Fact]
    public void A_matching_tap_cuts_the_wire_for_good_and_a_cut_wire_ignores_later_taps()
    {
        using var play = WirePlay.Start();
        play.OpenBoard();
        var board = play.Board();
        play.WaitForMatch();
        play.CutKey(2);
        Assert.Equal(1, board.counter);
        Assert.Same(board.brokenWires[2], board.wireImages[2].Sprite);
        Assert.Equal(1, play.Played(play.Sound.rightWireSelection));
        // The cut wire loses its click listener, and that is what makes later taps on it do
        // nothing.
        Assert.Equal(0, board.wireImages[2].GetBehaviour<Button>()!.OnClick.ListenerCount);

        // Waits for a match again, so that the repeated taps would count as a cut if the wire
        // still listened.
        play.WaitForMatch();
        play.CutKey(2);
        play.Press("Wire3");
        Assert.Equal(1, board.counter);
        Assert.Equal(0, play.Played(play.Sound.wrongWireSelection));
        Assert.False(board.wrongWire!.ActiveSelf);
    }

    [Fact]
    public void Wrong_taps_in_a_row_each_warn_and_the_first_to_expire_hides_the_warning()
    {
        using var play = WirePlay.Start();
        play.OpenBoard();
        var board = play.Board();
        // Puts the light two places from the target, wrapping at five: a target of 4 gives 6 % 5 =
        // 1. Stopping the lights on the next line keeps the mismatch for all three taps.
        board.currentLightIndex = (board.tempIndex + 2) % 5;
        board.keepChangingLights = false;
        // The taps fall about one second apart, and the warning must still be up at each of them.
        for (var i = 0; i < 3; i++)
        {
            play.CutKey(i);
            Assert.True(board.wrongWire!.ActiveSelf);
            play.Seconds(1f);
        }

        Assert.Equal(3, play.Played(play.Sound.wrongWireSelection));
        Assert.Equal(0, board.counter);
        // About 3.1 seconds after the first tap its warning runs out and hides the shared object,
        // though the third tap is only about one second old.
        play.Seconds(0.1f);
        Assert.False(board.wrongWire!.ActiveSelf);
    }

    /// <summary>
    /// Each board type switches off its own system and leaves the other alone: Camera keeps the
    /// beam on, LaserBeam keeps the cameras on.
    /// </summary>
    [Theory]
    [InlineData(wireBoardType.Camera, true, true)]
    [InlineData(wireBoardType.LaserBeam, false, false)]
    public void Five_cuts_flash_the_lights_close_the_board_and_switch_its_system_off(wireBoardType kind, bool camerasOff, bool beamOn)
    {
        using var play = WirePlay.Start(kind, night: true);
        // Night vision is switched on first, so that the check after the opening can show that the
        // board turns it off.
        play.Ui.activatingNightVision();
        var beam = play.Game.currentLevel.laserNumber[0];
        Assert.True(beam.ActiveSelf);
        play.OpenBoard();
        Assert.Equal(kind, play.Board().boardType);
        Assert.False(play.Game.nightVisionFX!.Enabled);
        var before = play.Game.gamePlayTimer;
        for (var cut = 0; cut < 5; cut++)
        {
            play.WaitForMatch();
            play.CutKey(cut);
        }

        Assert.Equal(5, play.Board().counter);
        Assert.False(play.Board().IsInvoking(nameof(WireBoard.startTimer)));
        // The board closes about five seconds after the fifth cut, when the light show is over;
        // 4.8 and then 5.1 seconds lie on either side of that.
        play.Seconds(4.8f);
        Assert.Equal([0, 8], play.Panels);
        play.Seconds(0.3f);
        Assert.Equal([0], play.Panels);
        Assert.Equal(camerasOff, WirePlay.CamerasOff);
        Assert.Equal(beamOn, beam.ActiveSelf);
        // Only one second is gone although over five have passed: the level clock ticks once as it
        // resumes and was stopped before.
        Assert.Equal(before - 1f, play.Game.gamePlayTimer);
        Assert.True(play.Game.IsInvoking(nameof(GameManager.checkTimer)));
        Assert.False(play.GameObjectOf("CameraOffDetectionPointer").ActiveSelf);
    }

    // Defeated at the board after some cuts (five, or paid: during the light show), revived by the
    // continue video, the player walks back into the pointer: the board opens again and is finished.
    [Theory]
    [InlineData(2, false)]
    [InlineData(5, false)]
    [InlineData(0, true)]
    public void A_board_closed_unfinished_by_a_defeat_opens_again_from_its_pointer_and_is_finished(int cutsBefore, bool paid)
    {
        var ads = new RecordingAdsService();
        using var play = WirePlay.Start(ads: ads, cash: 300f);
        PluginsInitialization.isPluginInitialized = true;
        var board = play.Board();
        play.OpenBoard();
        for (var cut = 0; cut < cutsBefore; cut++)
        {
            play.WaitForMatch();
            play.CutKey(cut);
        }

        if (paid)
        {
            // Paying starts the same light show as the fifth cut, without any wire being cut.
            play.Press("WirePay");
        }

        // Short of the five-second show, so even a paid or fully cut board is interrupted before
        // the cameras go off.
        play.Seconds(1.5f);
        play.DefeatAndRevive(ads);
        Assert.False(WirePlay.CamerasOff);

        // Moves the player away first, so that opening the board enters the pointer anew.
        play.PutPlayer(0f, 0f);
        play.OpenBoard();
        Assert.Equal([0, 8], play.Panels);
        Assert.Equal(cutsBefore, board.counter);
        // The countdown starts again on reopening unless the board was paid for; this holds for
        // the row with five cuts too.
        Assert.Equal(!paid, board.IsInvoking(nameof(WireBoard.checkTimer)));
        // Cuts only what is left: three wires after two cuts, none after five, and none when paid.
        for (var cut = cutsBefore; cut < WireBoard.WiresToCut && !paid; cut++)
        {
            play.WaitForMatch();
            play.CutKey(cut);
        }

        play.Seconds(5.2f);
        Assert.Equal([0], play.Panels);
        Assert.True(WirePlay.CamerasOff);
        Assert.False(play.GameObjectOf("CameraOffDetectionPointer").ActiveSelf);
        // The price is taken once, before the defeat; finishing the reopened board costs nothing
        // more.
        Assert.Equal(paid ? 300f - board.cash : 300f, play.Runtime.Prefs.GetFloat("Cash"));
    }

    [Fact]
    public void A_board_closed_unfinished_steps_its_lights_and_beeps_no_more()
    {
        using var play = WirePlay.Start();
        play.OpenBoard();
        play.Seconds(3f);
        // Panel 6 covers the board as a time-up would, and panel 0 returns to play without
        // finishing it.
        play.Ui.activatingPanels(6);
        play.Ui.activatingPanels(0);
        var beeps = play.Played(play.Sound.WireBoardLightBeep);
        var step = play.Board().tempIndex;
        // Ten seconds would hold several light steps, so an unchanged step and beep count prove
        // that the stepping has stopped.
        play.Seconds(10f);
        Assert.Equal(beeps, play.Played(play.Sound.WireBoardLightBeep));
        Assert.Equal(step, play.Board().tempIndex);
    }

    [Theory]
    [InlineData(150f, true, 0f)]
    [InlineData(300f, true, 150f)]
    [InlineData(149f, false, 149f)]
    public void Paying_stops_the_countdown_and_finishes_only_with_enough_Cash(float balance, bool finishes, float left)
    {
        using var play = WirePlay.Start(cash: balance);
        play.OpenBoard();
        play.Press("WirePay");
        // A second press during the light show must not charge again: 300 leaves 150, not 0.
        play.Press("WirePay");
        Assert.Equal(left, play.Runtime.Prefs.GetFloat("Cash"));
        Assert.Equal(!finishes, play.Board().IsInvoking(nameof(WireBoard.checkTimer)));
        play.Seconds(5.2f);
        Assert.Equal(finishes ? [0] : [0, 8], play.Panels);
        Assert.Equal(finishes, WirePlay.CamerasOff);
    }

    /// <summary>
    /// With null the flag is missing; "yes" is a stored value that is not a number. It is reported
    /// in the log and then treated as a hint not yet shown.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("yes")]
    public void The_first_time_hint_stops_the_lights_on_the_target_until_a_wire_is_tapped_once_per_installation(string? editedFlag)
    {
        using var play = WirePlay.Start(hintDone: false, flag: editedFlag);
        play.OpenBoard();
        Assert.Equal(editedFlag is not null, play.Runtime.Log.Lines.Any(l => l.Contains("\"FirstTimeTrap\" does not hold a whole number", StringComparison.Ordinal)));
        var board = play.Board();
        // Advances one light step at a time and leaves as soon as the hint stops the lights; six
        // steps go once round the five lights and one further.
        for (var i = 0; i < 6 && board.keepChangingLights; i++)
        {
            play.Seconds(WireBoard.LightStep);
        }

        Assert.False(board.keepChangingLights);
        Assert.True(board.tapIcon!.ActiveSelf && board.firsTimeText!.ActiveSelf);
        // The tap icon is moved to stand in line with the light that stopped.
        Assert.Equal(board.lowerLights[board.currentLightIndex].Transform.Position.X, board.tapIcon.Transform.Position.X);
        var stoppedAt = board.tempIndex;
        play.Seconds(6f);
        Assert.Equal(stoppedAt, board.tempIndex);

        // No wait is needed, since the lights stand on the target; the cut counts, sets them going
        // again and stores the flag.
        play.CutKey(4);
        Assert.Equal(1, board.counter);
        Assert.True(board.keepChangingLights);
        Assert.False(board.tapIcon.ActiveSelf);
        Assert.Equal(1, play.Runtime.Prefs.GetInt("FirstTimeTrap"));

        // The next match passes without the icon, because the stored flag now says the hint has
        // been given.
        play.WaitForMatch();
        Assert.False(board.tapIcon.ActiveSelf);
    }

    [Fact]
    public void A_second_opening_restores_the_wire_pictures_and_keeps_the_cut_count()
    {
        using var play = WirePlay.Start();
        play.OpenBoard();
        var board = play.Board();
        for (var cut = 0; cut < 2; cut++)
        {
            play.WaitForMatch();
            play.CutKey(cut);
        }

        play.Ui.activatingPanels(0);
        play.Frames();
        play.Ui.activatingPanels(8);
        play.Frames();
        Assert.Equal(2, board.counter);
        // Reopening resets the pictures of cut wires as well, but not their listeners: wire 0
        // looks whole and still cannot be cut again.
        Assert.All(Enumerable.Range(0, 5), i => Assert.Same(board.unBrokenWires[i], board.wireImages[i].Sprite));
        Assert.Equal(0, board.wireImages[0].GetBehaviour<Button>()!.OnClick.ListenerCount);
        Assert.Equal(4, board.savedValue.Count);
    }

    [Fact]
    public void A_watched_video_finishes_the_board_once()
    {
        var ads = new RecordingAdsService();
        using var play = WirePlay.Start(ads: ads);
        PluginsInitialization.isPluginInitialized = true;
        play.OpenBoard();
        // The video is loaded when the board opens, before its button is pressed.
        Assert.Contains("LoadRewarded 5", ads.Calls);
        play.Press("WireVideo");
        Assert.Contains("ShowRewarded 5", ads.Calls);
        ads.CompleteRewardedVideo();
        // The second completion finds no one listening, as the listener count of zero at the end
        // shows.
        ads.CompleteRewardedVideo();
        Assert.False(play.Board().IsInvoking(nameof(WireBoard.checkTimer)));
        play.Seconds(5.2f);
        Assert.Equal([0], play.Panels);
        Assert.True(WirePlay.CamerasOff);
        Assert.Equal(0, ads.RewardedVideoCompleted.ListenerCount);
    }
}
