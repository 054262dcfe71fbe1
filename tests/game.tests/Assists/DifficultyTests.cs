/*
 * Starts levels 1, 2 and 4, the lock and the wire board under a chosen difficulty and compares
 * live values with the expected ones. Each test hands a setup action to a play helper, which
 * applies it before the level starts, because a running level keeps the difficulty it began with.
 * The tests then read the values from the running objects, or make one stroke or tap and compare
 * the timer before and after it.
 */
using SilentMission.Game.Core;
using SilentMission.Game.Minigames;
using SilentMission.Game.Tests.Minigames;
using SilentMission.Game.Tests.Spine;
using SilentMission.Game.World;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Input;
using SilentMission.Platform.Physics;

namespace SilentMission.Game.Tests.Assists;

/// <summary>What each difficulty puts on a level as it starts; "normal" is every level as built.</summary>
public class DifficultyTests
{
    /// <summary>
    /// Returns a setup action instead of setting anything itself: the difficulty is written only
    /// when the play helper runs the action on its runtime. A test that needs more setup calls the
    /// result inside its own lambda, as the lock tests do.
    /// </summary>
    private static Action<Platform.Engine.GameRuntime> On(Difficulty d) => r => r.Input.Assists.Difficulty = d;

    // Level 1's clock is 25 s; level 4's east camera sweeps at 0.18; level 2's aisle guard sees 6 m
    // ahead and strikes for 25; a stroke of the pick that touches no pin costs nothing but on hard.
    [Theory]
    [InlineData(Difficulty.Story, 37.5f, 0.135f, 4.8f, 25f, 0.5f, 0f)]
    [InlineData(Difficulty.Normal, 25f, 0.18f, 6f, 25f, 1f, 0f)]
    [InlineData(Difficulty.Hard, 25f, 0.225f, 7.2f, 37.5f, 1f, 2f)]
    public void A_level_starts_with_its_difficultys_values(Difficulty d, float clock, float cameraSpeed, float guardSight, float guardBlow, float damageTaken, float lockPenalty)
    {
        // Each block starts its own run and disposes it before the next begins, so every level
        // reads the difficulty afresh at its start.
        using (var play = Gameplay.Start(1, before: On(d)))
        {
            Assert.Equal(d, play.Game.difficulty);
            Assert.Equal(clock, play.Game.gamePlayTimer, 3);
            Assert.Equal(damageTaken, play.Player.GetBehaviour<Health>()!.DamageFactor);
        }

        using (var play = Gameplay.Start(4, before: On(d)))
        {
            // Objects without a camera handler give null here, so the null test has to come before
            // the name is read.
            var camera = play.Runtime.AllObjects().Select(o => o.GetBehaviour<CameraHandler>()).First(c => c is not null && c.Name == "CameraEast")!;
            Assert.Equal(cameraSpeed, camera.speed, 4);
        }

        using (var play = Gameplay.Start(2, before: On(d)))
        {
            var guard = play.Runtime.AllObjects().First(o => o.Name == "AisleGuard");
            // The search includes inactive children, so the sight is found whether or not it is
            // switched on at that moment.
            var sight = guard.GetBehaviourInChildren<DetectionTrigger>(includeInactive: true)!.GameObject.GetBehaviour<ConeCollider>()!;
            Assert.Equal(guardSight, sight.Length, 4);
            Assert.Equal(guardBlow, guard.GetBehaviour<GuardAI>()!.AttackDamage, 4);
        }

        using (var play = LockPlay.Start(r =>
               {
                   r.Prefs.SetInt(ProgressKeys.FirstTimeLockPick, 1);
                   On(d)(r);
               }))
        {
            play.OpenLock();
            var pickLock = play.Lock();
            // The reading after opening is one below the full countdown. Story stretches the
            // countdown by 1.5, the same factor that makes 37.5 s of level 1's 25 s; hard leaves
            // it as it is.
            Assert.Equal(PickLock.Countdown * (d == Difficulty.Story ? 1.5f : 1f) - 1f, pickLock.timer);

            // No pin can be reached: a stroke touches none.
            foreach (var pin in play.Pins())
            {
                pin.GameObject.SetActive(false);
            }

            // The comparison is exact, so nothing but the penalty may move the timer during the
            // 0.6 s. On hard the reading must drop by 2, on the other two by 0.
            var before = pickLock.timer;
            play.Key(Key.Space);
            play.Seconds(0.6f);
            Assert.Equal(before - lockPenalty, pickLock.timer);
        }
    }

    [Fact]
    public void On_hard_a_stroke_that_touches_a_pin_costs_nothing()
    {
        using var play = LockPlay.Start(r =>
        {
            r.Prefs.SetInt(ProgressKeys.FirstTimeLockPick, 1);
            On(Difficulty.Hard)(r);
        });
        play.OpenLock();
        var pick = play.Pick();
        // The distance to the pin is measured once further down, so the pick has to stay where it
        // is until the stroke.
        pick.SpeedMultiplayer = 0f;
        play.Frames();

        // One pin stands right over the pick; the others are away.
        var pins = play.Pins();
        foreach (var other in pins.Skip(1))
        {
            other.GameObject.SetActive(false);
        }

        var pin = pins[0];
        // The gap is pick centre minus pin centre, so adding it lands the pin under the pick from
        // either side: a pick at 300 and a pin at 260 give 40, a move to the right. Only x
        // changes; the pin keeps its height.
        var dx = pick.GetBehaviour<Platform.Ui.UiRect>()!.Rect.Center.X - pin.rect!.Rect.Center.X;
        pin.Transform.LocalPosition += new System.Numerics.Vector3(dx, 0f, 0f);
        play.Frames();

        var before = play.Lock().timer;
        play.Key(Key.Space);
        play.Seconds(0.6f);
        // An unchanged timer would also be seen if no stroke had happened at all, so the pin's
        // movement is checked first.
        Assert.True(pin.isMove, "the stroke reached the pin");
        Assert.Equal(before, play.Lock().timer);
    }

    [Fact]
    public void A_difficulty_chosen_mid_level_waits_for_the_next_level_start_and_the_end_panel_names_the_one_played()
    {
        using var play = Gameplay.Playing(1, Gameplay.Ten(), On(Difficulty.Hard));
        // The level is already running here. The change reaches the settings, but the game's own
        // difficulty has to stay hard, and the end panel has to show that one.
        play.Runtime.Input.Assists.Difficulty = Difficulty.Story;
        play.Frames();
        Assert.Equal(Difficulty.Hard, play.Game.difficulty);
        play.Game.levelComplete();
        play.Seconds(1f);
        Assert.Equal("Difficulty: Hard", play.Ui.txt_levelEndDifficulty[0].Value);
    }

    [Theory]
    [InlineData(Difficulty.Normal, 0f)]
    [InlineData(Difficulty.Hard, 2f)]
    public void On_hard_a_wire_tapped_off_its_light_costs_two_seconds(Difficulty d, float penalty)
    {
        using var play = WirePlay.Start(before: On(d));
        play.OpenBoard();
        var board = play.Board();
        var before = board.timer;
        // Picks an index that is sure to differ from the lit one and stays within 0 to 4: light 2
        // gives 3, and light 4 wraps round to 0.
        board.tempIndex = (board.currentLightIndex + 1) % 5;
        board.cutWire(0);
        Assert.Equal(before - penalty, board.timer);
    }
}
