/*
 * Plays the lock-picking mini-game from the door button to the opened door and checks its ways in
 * and out: picking the pins, paying, watching a video, running out of time, and being defeated and
 * revived. LockPlay starts a level, OpenLock brings up the lock as panel 7, and the tests then
 * place the pick by hand or press keys and let time pass. Setting five pins, paying or finishing
 * the video sets the bolt moving, and the door opens some time later, so the outcome is checked
 * after a wait. The level's own timer stands still while the lock is open.
 */
using SilentMission.Game.Core;
using SilentMission.Game.Minigames;
using SilentMission.Game.Scenes;
using SilentMission.Game.Services;
using SilentMission.Game.Tests.Spine;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Services;

namespace SilentMission.Game.Tests.Minigames;

public class LockPickingTests
{
    /// <summary>
    /// The five pins stand evenly around zero, so the leftmost is two spacings to the left. Pin i
    /// is at PinX0 + i * PinSpacing, which puts the last, i = 4, two spacings to the right.
    /// </summary>
    private const float PinX0 = -2 * LockPickingScreen.PinSpacing;
    /// <summary>
    /// The pick's height at which it touches a pin that has not been raised. A pin already set sits
    /// higher, and the tests reach up to -80 to touch it.
    /// </summary>
    private const float UnderRestPin = -140f;

    // Seen by the pin with the hint already done, so the game is never frozen by it.
    private static Gameplay HintDone(RecordingAdsService? ads = null, float cash = 0f)
        => LockPlay.Start(r =>
        {
            r.Prefs.SetInt(ProgressKeys.FirstTimeLockPick, 1);
            r.Prefs.SetFloat(ProgressKeys.Cash, cash);
        }, ads);

    [Fact]
    public void The_countdown_ticks_at_once_suspends_the_level_timer_and_fails_the_level_91_seconds_after_opening()
    {
        using var play = HintDone();
        play.Seconds(2f);
        var levelTime = play.Game.gamePlayTimer;
        play.OpenLock();
        var panelLock = play.Lock();
        Assert.Equal([0, 7], play.Panels);
        // The first tick falls on opening, so the count already stands at 89. It reaches 0 after
        // 89 seconds and -1 after 90, and the tick at 91 fails the level; the waits of 89.5 and 1
        // second below land between those ticks.
        Assert.Equal(89f, panelLock.timer);
        Assert.Equal("01:29", panelLock.txt_timer!.Value);
        Assert.False(play.Game.IsInvoking(nameof(GameManager.checkTimer)));

        play.Seconds(89.5f);
        Assert.Equal("00:00", panelLock.txt_timer.Value);
        play.Seconds(1f);
        // Minutes and seconds both carry the sign, so a count of -1 is written this way for the
        // one second before the level fails.
        Assert.Equal("-01:-01", panelLock.txt_timer.Value);
        Assert.DoesNotContain("FailLevel0", play.Analytics.LoggedEvents);
        // Steps in small amounts and stops as soon as the failure is logged. One long wait could
        // run past the short gap before the failed panel, where the payment below has to be tried.
        for (var i = 0; i < 70 && !play.Analytics.LoggedEvents.Contains("FailLevel0"); i++)
        {
            play.Frames();
        }

        Assert.Equal("00:00", panelLock.txt_timer.Value);
        Assert.Contains("FailLevel0", play.Analytics.LoggedEvents);
        Assert.False(panelLock.move!.Enabled);

        // Paying in the half second before the failed panel buys nothing.
        play.Runtime.Prefs.SetFloat(ProgressKeys.Cash, 500f);
        play.Press("LockPay");
        Assert.Equal(500f, play.Runtime.Prefs.GetFloat(ProgressKeys.Cash));

        play.Seconds(1f);
        Assert.Equal([0, 3], play.Panels);
        // Compared with the value read before the lock was opened: more than 90 seconds at the
        // lock have cost the level timer nothing.
        Assert.Equal(levelTime, play.Game.gamePlayTimer);
        Assert.False(play.Game.IsInvoking(nameof(GameManager.checkTimer)));
        Assert.False(play.Door().isOpen);
    }

    [Theory]
    [InlineData(100f, true, 0f)]
    [InlineData(250f, true, 150f)]
    [InlineData(99.5f, false, 99.5f)]
    [InlineData(0f, false, 0f)]
    public void Paying_opens_the_lock_only_when_the_balance_reaches_the_price(float balance, bool opens, float left)
    {
        using var play = HintDone(cash: balance);
        play.OpenLock();
        play.Press("LockPay");
        // The second press must not charge again. A balance of 250 ends at 150 and not at 50, and
        // one of 99.5, just short of the price of 100, is left whole.
        play.Press("LockPay");
        Assert.Equal(left, play.Runtime.Prefs.GetFloat(ProgressKeys.Cash));
        Assert.Equal(opens, play.Lock().isMove);
        play.Seconds(3f);
        Assert.Equal(opens ? [0] : [0, 7], play.Panels);
        Assert.Equal(opens, play.Door().isOpen);
    }

    [Fact]
    public void Beating_the_lock_restarts_the_level_timer_with_an_immediate_tick_and_keeps_the_door_open()
    {
        using var play = HintDone(cash: 100f);
        play.OpenLock();
        var before = play.Game.gamePlayTimer;
        play.Press("LockPay");
        play.Seconds(1.5f);
        // After 1.5 seconds the bolt is still sliding and the level timer is still held. One
        // second later the lock has closed and the timer has ticked once.
        Assert.Equal(before, play.Game.gamePlayTimer);
        play.Seconds(1f);
        Assert.Equal([0], play.Panels);
        Assert.Contains("Door is Unlocked", play.Runtime.Log.Lines);
        Assert.Equal(before - 1f, play.Game.gamePlayTimer);
        Assert.Equal(2, play.Played(play.Sound.gateOpen) - 0);

        play.Seconds(5f);
        Assert.True(play.Door().isOpen && play.Door().remainOpen);
        // The immediate tick and five more in five seconds make six in all.
        Assert.Equal(before - 6f, play.Game.gamePlayTimer);
    }

    [Fact]
    public void A_pin_touched_twice_plays_its_sound_twice_and_counts_once()
    {
        using var play = HintDone();
        play.OpenLock();
        var pin = play.Pins()[0];
        play.HoldPickAt(PinX0, UnderRestPin);
        Assert.True(pin.isMove);
        Assert.Equal(1, play.Played(play.Sound.nobUp));
        play.Seconds(1f);
        Assert.True(pin.isDone);
        Assert.Equal(1, play.Lock().counter);

        // Lowers the pick clear of the pin first, so that raising it again is a new touch and not
        // the old one going on.
        play.HoldPickAt(PinX0, LockPickingScreen.PickRestY);
        play.HoldPickAt(PinX0, -80f);
        Assert.Equal(2, play.Played(play.Sound.nobUp));
        play.Seconds(0.5f);
        Assert.Equal(1, play.Lock().counter);
    }

    [Fact]
    public void A_second_opening_keeps_the_pins_and_the_count()
    {
        using var play = HintDone();
        play.OpenLock();
        play.HoldPickAt(PinX0, UnderRestPin);
        play.Seconds(1f);
        play.HoldPickAt(PinX0 + LockPickingScreen.PinSpacing, UnderRestPin);
        play.Seconds(1f);
        Assert.Equal(2, play.Lock().counter);

        // Leaves the lock by switching panels, with no win or defeat, so what the next opening
        // finds is what the lock itself has kept.
        play.Ui.activatingPanels(0);
        play.Frames();
        play.Press("doorOpneButton");
        play.Frames();
        Assert.Equal(2, play.Lock().counter);
        Assert.Equal([true, true, false, false, false], play.Pins().Select(p => p.isDone));
        Assert.True(play.Pins()[0].Transform.LocalPosition.Y > LockPushTriggers.SetHeight);
        Assert.Equal(PickLock.BoltRest, play.Lock().UnlockImage!.Transform.LocalPosition);
    }

    // Defeated at the lock (picking, or with the paid bolt sliding), revived by the continue video:
    // the door button is still there and opens the lock again, which then opens the door, paid once.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lock_closed_unfinished_by_a_defeat_opens_again_from_the_door_button_and_opens_the_door(bool paidBefore)
    {
        // The test keeps hold of this service because the revival after the defeat goes through
        // its rewarded video.
        var ads = new RecordingAdsService();
        using var play = HintDone(ads, cash: 250f);
        PluginsInitialization.isPluginInitialized = true;
        play.OpenLock();
        if (paidBefore)
        {
            play.Press("LockPay");
            // Half a second leaves the bolt on its way, so the defeat strikes after the payment
            // but before the door has opened.
            play.Seconds(0.5f);
        }

        play.DefeatAndRevive(ads);

        play.Press("doorOpneButton");
        play.Frames();
        Assert.Equal([0, 7], play.Panels);
        // The countdown starts afresh on the new opening and does not go on from where the defeat
        // stopped it.
        Assert.Equal("01:29", play.Lock().txt_timer!.Value);
        if (!paidBefore)
        {
            play.Press("LockPay");
        }

        play.Seconds(3f);
        Assert.Equal([0], play.Panels);
        Assert.True(play.Door().isOpen);
        // In both cases 100 is taken once from 250: before the defeat or after the revival, never
        // twice.
        Assert.Equal(150f, play.Runtime.Prefs.GetFloat(ProgressKeys.Cash));
    }

    [Fact]
    public void Five_pins_slide_the_bolt_and_open_the_door_for_good()
    {
        using var play = HintDone();
        play.OpenLock();
        for (var i = 0; i < 5; i++)
        {
            play.HoldPickAt(PinX0 + (i * LockPickingScreen.PinSpacing), UnderRestPin);
            play.Seconds(0.8f);
            // Brings the pick back to its resting height in the same column before the next round
            // moves it along to the next pin.
            play.HoldPickAt(PinX0 + (i * LockPickingScreen.PinSpacing), LockPickingScreen.PickRestY);
        }

        Assert.Equal(5, play.Lock().counter);
        play.Seconds(3f);
        Assert.Equal([0], play.Panels);
        Assert.True(play.Door().isOpen);

        // Walking in again shows the button; it does not reopen a lock with nothing left to pick.
        play.PutPlayer(0f, 0f);
        play.PutPlayer(0f, 5f);
        play.Press("doorOpneButton");
        Assert.Equal([0], play.Panels);
        Assert.False(play.Ui.doorOpneButton!.ActiveSelf);
    }

    [Theory]
    [InlineData(0.6f, -1f, false)]
    [InlineData(0.5f, 1f, true)]
    public void A_tap_mid_stroke_restarts_the_curve_time_and_keeps_the_direction(float u, float up, bool stillStroking)
    {
        using var play = HintDone();
        play.OpenLock();
        var pick = play.Pick();
        // Puts the pick in the middle of a stroke by hand, so the tap meets an exact curve time
        // and direction instead of depending on frame timing.
        pick.VerticalMove = true;
        pick.u = u;
        pick.up = up;
        play.Runtime.Input.SetKey(Key.Space, true);
        play.Frames();
        // The tap sets the curve time back to zero but leaves the direction alone. A pick going
        // down (-1) therefore finishes its stroke on the next frame, while one going up (1)
        // carries on from near the start of the curve.
        Assert.Equal(0f, pick.u);
        Assert.Equal(up, pick.up);
        Assert.True(pick.VerticalMove);
        play.Runtime.Input.SetKey(Key.Space, false);
        play.Frames();
        Assert.Equal(stillStroking, pick.VerticalMove);
        if (stillStroking)
        {
            Assert.True(pick.u < 0.2f);
        }
    }

    [Fact]
    public void Tapping_in_play_with_Space_beats_the_lock()
    {
        using var play = HintDone();
        play.OpenLock();
        // Not every tap meets a pin, so it keeps tapping until five are set. The limit of 120
        // rounds holds the waits to 120 * 0.6 = 72 seconds, below the 91 at which the lock fails
        // the level.
        for (var i = 0; i < 120 && play.Lock().counter < 5; i++)
        {
            play.Key(Key.Space);
            play.Seconds(0.6f);
        }

        Assert.Equal(5, play.Lock().counter);
        play.Seconds(3f);
        Assert.True(play.Door().isOpen);
    }

    [Fact]
    public void The_hint_freezes_the_game_once_per_installation_and_a_tap_lets_it_go_on()
    {
        using var play = LockPlay.Start();
        play.OpenLock();
        var hint = play.Ui.panels[7].GetBehaviourInChildren<LockPickHelp>()!;
        play.Seconds(3f);
        // The hint has stopped the clock by now and has already stored that it was shown. The
        // lock's countdown must stand still with it.
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(1, play.Runtime.Prefs.GetInt(ProgressKeys.FirstTimeLockPick));
        Assert.True(hint.helpTextHolder!.GameObject.ActiveInHierarchy);
        var frozen = play.Lock().timer;
        play.Seconds(2f);
        Assert.Equal(frozen, play.Lock().timer);

        play.Key(Key.Space);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(hint.GameObject.ActiveSelf);
        // The tap that releases the hint also counts as a stroke. Depending on how many frames
        // have passed, the pick is still moving or has already set the pin, so either is accepted.
        Assert.True(play.Pick().VerticalMove || play.Lock().counter == 1);
        play.Seconds(1f);
        Assert.Equal(1, play.Lock().counter);
    }

    [Fact]
    public void Once_shown_the_hint_stays_away_in_later_scenes()
    {
        using var play = HintDone();
        play.OpenLock();
        // The hint is switched off here, so a search without inactive objects would return null.
        var hint = play.Ui.panels[7].GetBehaviourInChildren<LockPickHelp>(includeInactive: true)!;
        Assert.False(hint.GameObject.ActiveSelf);
        // Longer than the three seconds after which an unseen hint has frozen the game in the test
        // above.
        play.Seconds(4f);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_early_tap_dismisses_the_hint_for_this_scene_without_storing_it(bool wrongType)
    {
        using var play = LockPlay.Start(r =>
        {
            if (wrongType)
            {
                r.Prefs.SetString(ProgressKeys.FirstTimeLockPick, "seen");
            }
        });
        play.OpenLock();
        // With text stored under the key, reading it as a number logs a message and the hint
        // behaves as unseen. With nothing stored, no such message may appear.
        Assert.Equal(wrongType, play.Runtime.Log.Lines.Any(l => l.Contains("\"FirstTimeLockPick\" does not hold a whole number", StringComparison.Ordinal)));
        play.Key(Key.Space);
        play.Seconds(3f);
        Assert.Equal(1f, Time.timeScale);
        // The default of -1 tells a missing value from a stored 0. Getting 0 means the key now
        // holds a number, and that it does not mark the hint as shown.
        Assert.Equal(0, play.Runtime.Prefs.GetInt(ProgressKeys.FirstTimeLockPick, -1));
    }

    [Fact]
    public void A_watched_video_opens_the_lock_once_and_one_closed_early_changes_nothing()
    {
        var ads = new RecordingAdsService();
        using var play = HintDone(ads);
        PluginsInitialization.isPluginInitialized = true;
        play.OpenLock();
        Assert.Contains("LoadRewarded 5", ads.Calls);

        play.Press("LockVideo");
        Assert.Contains("ShowRewarded 5", ads.Calls);
        // While the video is still running the bolt must not move; showing it is not enough, it
        // has to be completed.
        play.Seconds(1f);
        Assert.False(play.Lock().isMove);

        ads.CompleteRewardedVideo();
        // A second completion must neither open the lock again nor disturb the bolt already
        // moving.
        ads.CompleteRewardedVideo();
        Assert.True(PluginsInitialization.isRewarded);
        Assert.True(play.Lock().isMove);
        play.Seconds(3f);
        Assert.Equal([0], play.Panels);
        Assert.True(play.Door().isOpen);
        // The lock leaves no listener behind on the completion event, so a later video watched for
        // something else cannot reach it.
        Assert.Equal(0, ads.RewardedVideoCompleted.ListenerCount);
    }
}
