/*
 * Plays the code machine of a spike barrier in a live level and checks what its numbers, keypad,
 * attempts, countdown and paid or video unlocks do. Each test starts a level with
 * MachinePlay.Start, puts the player on the trigger with OpenMachine, and then reads the machine's
 * own fields beside the open panels, sounds and analytics. Time moves only when a test advances
 * it, so the waits are chosen just short of or just past a deadline. Level 0 is played throughout,
 * hence the FailLevel0 event.
 */
using SilentMission.Game.Minigames;
using SilentMission.Game.Scenes;
using SilentMission.Game.Services;
using SilentMission.Game.Tests.Spine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Services;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Tests.Minigames;

public class SecurityMachineTests
{
    /// <summary>
    /// Checks the state right after opening, then lets three seconds pass to see both clocks move.
    /// </summary>
    [Fact]
    public void Opening_shows_three_numbers_one_of_them_the_code_and_leaves_the_level_timer_running()
    {
        using var play = MachinePlay.Start();
        play.OpenMachine();
        var machine = play.Machine();
        Assert.Equal([0, 10], play.Panels);
        // Three numbers of four digits, joined without a separator: 3 x 4 = 12.
        Assert.Equal(12, machine.random_code!.Value.Length);
        Assert.Equal(string.Concat(machine.random_number), machine.random_code.Value);
        Assert.All(machine.random_number, n => Assert.True(n.Length == 4 && n != "0000" && n.All(char.IsAsciiDigit)));
        Assert.Contains(machine.code_unlock_number, machine.random_number);
        // The code is also written to the log, at the end of a line, which lets a run be followed
        // from its log.
        Assert.Contains(play.Runtime.Log.Lines, l => l.EndsWith(" Unlock Number " + machine.code_unlock_number, StringComparison.Ordinal));
        Assert.False(machine.enter!.Interactable);

        // Taken while the machine is open, so the drop of exactly 3 shows that the level clock
        // runs on behind the panel.
        var levelTime = play.Game.gamePlayTimer;
        play.Seconds(3f);
        Assert.Equal(levelTime - 3f, play.Game.gamePlayTimer);
        // The first tick falls at the opening, so the display goes 59, 58, 57 and reads 56 after
        // three seconds.
        Assert.Equal("00:56", machine.timer!.Value);
    }

    [Fact]
    public void Enter_waits_for_the_fourth_digit_and_a_fifth_digit_only_beeps()
    {
        using var play = MachinePlay.Start();
        play.OpenMachine();
        var machine = play.Machine();
        // With three digits Enter must do nothing at all: no digit is lost and no attempt is
        // spent.
        play.Type("123");
        play.Key(Key.Enter);
        Assert.Equal(3, machine.count);
        Assert.Equal(SecurityMachineScreen.Attempts, machine.total_options);
        Assert.False(machine.enter!.Interactable);

        // The 4 completes the code and the 5 is dropped from it, yet both beep, which makes five
        // beeps for five keys.
        play.Type("45");
        Assert.Equal("1234", machine.code);
        Assert.Equal("1234", machine.code_text!.Value);
        Assert.Equal(5, play.Played(play.Sound.WireBoardLightBeep));
        Assert.True(machine.enter.Interactable);
        // The picture sits on the button's first child, and index 1 is the one shown while Enter
        // can be pressed.
        Assert.Same(machine.enter_sprites[1], machine.enter.GameObject.GetChild(0).GetBehaviour<Platform.Ui.Image>()!.Sprite);
    }

    [Fact]
    public void The_right_code_clears_the_spikes_and_closes_the_machine_two_seconds_later()
    {
        using var play = MachinePlay.Start();
        play.OpenMachine();
        var machine = play.Machine();
        play.Type(machine.code_unlock_number);
        // This presses the button on the panel; other tests send the keyboard's Enter key, so both
        // ways in are covered.
        play.Press("Enter");
        Assert.True(machine.access_status[0].ActiveSelf);
        Assert.True(machine.time_stop);
        Assert.True(play.SpikesCleared());
        Assert.Equal(1, play.Played(play.Sound.accessGranted));

        // The spikes clear at once but the panel stays for two seconds; 1.9 is just short of that.
        play.Seconds(1.9f);
        Assert.Equal([0, 10], play.Panels);
        // A digit typed during the wait is ignored: the count stays at 4 and there is no fifth
        // beep.
        play.Type("1");
        Assert.Equal(4, machine.count);
        Assert.Equal(4, play.Played(play.Sound.WireBoardLightBeep));
        play.Seconds(0.2f);
        Assert.Equal([0], play.Panels);
        Assert.DoesNotContain("FailLevel0", play.Analytics.LoggedEvents);
    }

    /// <summary>
    /// The level fails when the attempts come down to exactly zero, as with 1 - 1 and 3 - 3. In the
    /// last row they start at 0 and go to -4 without passing through zero from above, so no failure
    /// is logged.
    /// </summary>
    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(1, 1, true)]
    [InlineData(0, 4, false)]
    public void Wrong_codes_use_up_attempts_and_the_last_one_fails_the_level(int attempts, int wrong, bool fails)
    {
        using var play = MachinePlay.Start();
        play.OpenMachine();
        var machine = play.Machine();
        machine.total_options = attempts;
        for (var i = 0; i < wrong; i++)
        {
            // Every round types four fresh digits, which only works because a refused code is
            // cleared before the next one.
            play.Type(play.WrongCode());
            play.Key(Key.Enter);
            Assert.True(machine.access_status[1].ActiveSelf);
            Assert.False(machine.code_text!.GameObject.ActiveSelf);
        }

        Assert.Equal(attempts - wrong, machine.total_options);
        Assert.Equal(wrong, play.Played(play.Sound.accessDenied));
        Assert.Equal(fails, play.Analytics.LoggedEvents.Contains("FailLevel0"));
        // The failure event is logged at once, but the failed panel opens a little later, so the
        // panels are checked only after this wait.
        play.Seconds(0.6f);
        Assert.Equal(fails ? [0, 3] : [0, 10], play.Panels);
        Assert.False(play.SpikesCleared());
        if (!fails)
        {
            // The next digit takes the refusal plate away and brings the hidden code text back.
            play.Type("7");
            Assert.False(machine.access_status[1].ActiveSelf);
            Assert.True(machine.code_text!.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void Two_equal_numbers_both_open_the_machine()
    {
        using var play = MachinePlay.Start();
        play.OpenMachine();
        var machine = play.Machine();
        // Replaces the drawn numbers with a forced duplicate. The code is taken from index 1 and
        // typed from index 0, so it is accepted only if the digits are compared and not the
        // position.
        machine.random_number = ["4711", "4711", "0815"];
        machine.code_unlock_number = machine.random_number[1];
        play.Type(machine.random_number[0]);
        play.Key(Key.Enter);
        Assert.True(machine.access_status[0].ActiveSelf);
    }

    [Fact]
    public void The_countdown_fails_the_level_on_the_first_frame_after_it_runs_out()
    {
        using var play = MachinePlay.Start();
        play.OpenMachine();
        var machine = play.Machine();
        // The display already reads 00:00 during the last second; the failure comes with the
        // following tick, between 59.5 and 60.1 seconds.
        play.Seconds(59.5f);
        Assert.Equal("00:00", machine.timer!.Value);
        Assert.DoesNotContain("FailLevel0", play.Analytics.LoggedEvents);
        play.Seconds(0.6f);
        Assert.True(machine.time_stop);
        Assert.Contains("FailLevel0", play.Analytics.LoggedEvents);
        play.Seconds(0.6f);
        Assert.Equal([0, 3], play.Panels);
    }

    /// <summary>
    /// The price is 150: an exact balance is enough and leaves 0, while half a unit less buys
    /// nothing and is kept whole.
    /// </summary>
    [Theory]
    [InlineData(150f, true, 0f)]
    [InlineData(400f, true, 250f)]
    [InlineData(149.5f, false, 149.5f)]
    public void Paying_unlocks_at_once_only_with_enough_Cash_and_only_once(float balance, bool unlocks, float left)
    {
        using var play = MachinePlay.Start(cash: balance);
        play.OpenMachine();
        play.Press("CodePay");
        // The second press must not charge again: 400 leaves 250, not 100.
        play.Press("CodePay");
        Assert.Equal(left, play.Runtime.Prefs.GetFloat("Cash"));
        Assert.Equal(unlocks, play.SpikesCleared());
        Assert.Equal(unlocks, play.Machine().access_status[0].ActiveSelf);
    }

    [Fact]
    public void A_second_opening_appends_three_numbers_and_picks_the_code_among_them()
    {
        using var play = MachinePlay.Start();
        play.OpenMachine();
        var machine = play.Machine();
        var first = machine.random_code!.Value;
        // Panel 0 closes the machine and panel 10 opens it again, which adds to the text but
        // replaces the list of numbers.
        play.Ui.activatingPanels(0);
        play.Ui.activatingPanels(10);
        Assert.Equal(24, machine.random_code.Value.Length);
        Assert.StartsWith(first, machine.random_code.Value, StringComparison.Ordinal);
        Assert.Contains(machine.code_unlock_number, machine.random_number);
        // Skipping the first 12 characters leaves the second set, and it must equal the list the
        // code is now drawn from.
        Assert.Equal(machine.random_code.Value[12..], string.Concat(machine.random_number));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void Every_opening_keeps_the_whole_list_on_the_glass_above_the_access_plates(int openings)
    {
        using var play = MachinePlay.Start();
        play.OpenMachine();
        // Starts at 1 because OpenMachine above was the first opening.
        for (var i = 1; i < openings; i++)
        {
            play.Ui.activatingPanels(0);
            play.Ui.activatingPanels(10);
        }

        play.Frames();
        var list = play.Machine().random_code!;
        var rect = UiRect.RectOf(list.GameObject);
        var glass = UiRect.RectOf(list.GameObject.Parent!);
        var plate = UiRect.RectOf(play.Machine().access_status[1]);

        // The screen's bold digits are about 0.7 of the line height wide.
        var lines = list.GetLines(rect.Width, (text, size) => text.Length * 0.7f * size);
        // Each number must get a line of its own, so five openings make 15 lines of four digits,
        // with no number broken across two.
        Assert.Equal(openings * 3, lines.Count);
        Assert.All(lines, l => Assert.Equal(4, l.Length));
        // The text's lower edge is its top plus lines times font size; it may touch the plates but
        // not overlap them.
        Assert.True(rect.Y + (lines.Count * list.FontSize) <= plate.Y, $"{lines.Count} lines of {list.FontSize} from {rect.Y} run into the plates at {plate.Y}");
        Assert.True(plate.Bottom <= glass.Bottom);
    }

    [Fact]
    public void A_watched_video_unlocks_once()
    {
        var ads = new RecordingAdsService();
        using var play = MachinePlay.Start(ads: ads);
        // A static flag set by hand, since no plugin start-up runs in this test; it is set before
        // the video button is pressed.
        PluginsInitialization.isPluginInitialized = true;
        play.OpenMachine();
        play.Press("CodeVideo");
        Assert.Contains("ShowRewarded 5", ads.Calls);
        // Showing the video is not enough: the barrier stays up until the service reports it
        // watched.
        Assert.False(play.SpikesCleared());
        ads.CompleteRewardedVideo();
        // A repeated completion must not grant again, which the single accessGranted sound below
        // confirms.
        ads.CompleteRewardedVideo();
        Assert.True(play.SpikesCleared());
        Assert.Equal(1, play.Played(play.Sound.accessGranted));
        play.Seconds(2.1f);
        Assert.Equal([0], play.Panels);
    }
}
