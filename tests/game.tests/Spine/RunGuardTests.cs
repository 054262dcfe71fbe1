/*
 * Drives plays through timer starts, key presses and buttons, then reads the timer, the open
 * panels and the player's position. Gameplay.Playing gives a level already under way, while
 * Gameplay.Start leaves the objective panel open, which the key test depends on. Simulated time
 * runs on after the actions, because an unwanted tick, panel or step would only show then.
 */
using SilentMission.Game.Core;
using SilentMission.Game.Scenes;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;

namespace SilentMission.Game.Tests.Spine;

/// <summary>What must not happen around the edges of a run: a doubled timer, play after the end, walking behind panels.</summary>
public class RunGuardTests
{
    [Fact]
    public void Starting_the_timer_twice_still_ticks_once_a_second()
    {
        using var play = Gameplay.Playing(1, Gameplay.Ten(time: 100f));
        play.Game.startLevelTimer();
        play.Frames();
        Assert.Equal(98f, play.Game.gamePlayTimer); // each start costs its first tick, as Resume does

        // Three seconds must take three ticks, 98 to 95; two timers running side by side would
        // take six and end at 92.
        play.Seconds(3f);
        Assert.Equal(95f, play.Game.gamePlayTimer);
    }

    [Fact]
    public void After_completion_neither_the_timer_nor_a_defeat_can_reopen_play()
    {
        using var play = Gameplay.Playing(1, Gameplay.Ten(time: 100f));
        play.PutPlayer(0f, 8f);
        play.Seconds(0.6f);
        Assert.Equal([0, 2], play.Panels);
        Assert.True(play.Game.IsRunOver);

        // The run is over, so neither a new timer start nor a loss of 1000 health may add a panel
        // to 0 and 2 or leave checkTimer scheduled.
        play.Game.startLevelTimer();
        play.Player.GetBehaviour<Health>()!.Change(-1000f);
        play.Seconds(3f);
        Assert.Equal([0, 2], play.Panels);
        Assert.False(play.Game.IsInvoking(nameof(GameManager.checkTimer)));
    }

    [Fact]
    public void Keys_do_not_move_the_player_while_a_panel_covers_the_screen()
    {
        using var play = Gameplay.Start(1, Gameplay.Ten());
        var start = play.Player.Transform.Position;
        play.Runtime.Input.SetKey(Key.W, true);
        play.Seconds(1f);
        Assert.Equal(start, play.Player.Transform.Position);

        // The key is released and pressed again once the panel is gone, so the movement comes from
        // a fresh press.
        play.Runtime.Input.SetKey(Key.W, false);
        play.Press("ObjectiveOk");
        play.Frames();
        play.Runtime.Input.SetKey(Key.W, true);
        play.Seconds(0.5f);
        Assert.NotEqual(start, play.Player.Transform.Position);
    }

    [Fact]
    public void A_scene_without_level_records_logs_and_does_not_crash()
    {
        using var play = Gameplay.Start(0, Array.Empty<LevelBuild>());
        play.Seconds(0.5f);
        Assert.Contains(play.Runtime.Log.Lines, l => l.Contains("no level records", StringComparison.Ordinal));
    }
}
