/*
 * Puts guards into small levels built in code, steps the game frame by frame and checks where they
 * stand, their state, their health and the log. The first tests use Route, which makes a walker
 * with nothing but an animator and the roaming behaviour, so walking is tested apart from
 * fighting. The others take a full guard from the level kit and follow it through patrol, chase,
 * return, idle and defeat. Guards are created in a callback while the level is built, so the
 * captured variables hold a value only once Gameplay.Playing has returned.
 */
using System.Numerics;
using SilentMission.Game.Scenes.Levels;
using SilentMission.Game.Tests.Spine;
using SilentMission.Game.World;
using SilentMission.Platform.Animation;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;

namespace SilentMission.Game.Tests.Security;

/// <summary>Guards walking their routes, chasing, fighting and being beaten.</summary>
public class GuardTests
{
    /// <summary>
    /// Builds a walker whose route is the children of a holder object, in the order of the points
    /// given. The caller owns the returned Play and must dispose it, which the tests do with a
    /// using on the first tuple item.
    /// </summary>
    private static (Gameplay Play, AIRoaming Roaming) Route(Vector3[] points, float wait, float speed, Vector3? start = null)
    {
        AIRoaming? roaming = null;
        var play = Gameplay.Playing(0, SecurityTests.With((kit, _) =>
        {
            var holder = new GameObject(kit.Root.Runtime, "Route", kit.Root);
            foreach (var p in points)
            {
                new GameObject(kit.Root.Runtime, "P", holder).Transform.LocalPosition = p;
            }

            var guard = new GameObject(kit.Root.Runtime, "Walker", kit.Root);
            // Without a start the walker is created at height 0.5. The route tests expect that
            // height to be kept, whatever the heights of the points.
            guard.Transform.LocalPosition = start ?? new Vector3(0f, 0.5f, 0f);
            guard.AddBehaviour<AnimationController>(a => a.AddParameter("Speed", AnimationParameterType.Float));
            roaming = guard.AddBehaviour<AIRoaming>(r =>
            {
                r.PathHolder = holder.Transform;
                r.checkPointWaitTime = wait;
                r.speed = speed;
            });
        }));
        return (play, roaming!);
    }

    /// <summary>
    /// The points lie at heights 3, -2 and 7, yet the way points must all take the walker's own
    /// 0.5. The target index is noted only when it changes, which gives the order of the legs: it
    /// begins at 1, because the guard starts on point 0, and after 2 it wraps to 0. The 1200 frames
    /// leave time for two rounds.
    /// </summary>
    [Fact]
    public void A_route_at_different_heights_is_walked_flat_in_order_and_loops()
    {
        var (play, roaming) = Route([new(10f, 3f, 0f), new(14f, -2f, 0f), new(14f, 7f, 4f)], wait: 0.5f, speed: 4f);
        using var _ = play;
        var guard = roaming.Transform;
        Assert.All(roaming.wayPoints, p => Assert.Equal(0.5f, p.Y));
        var visited = new List<int>();
        for (var i = 0; i < 60 * 20; i++)
        {
            play.Frames();
            Assert.Equal(0.5f, guard.Position.Y, 3);
            if (visited.Count == 0 || visited[^1] != roaming.targetIndex)
            {
                visited.Add(roaming.targetIndex);
            }
        }

        Assert.Equal([1, 2, 0, 1, 2, 0], visited.Take(6));
    }

    /// <summary>
    /// The wait of 1 second applies to arrivals and not to the start. That is why the guard must
    /// already have moved north when the level has only just begun.
    /// </summary>
    [Fact]
    public void The_first_leg_starts_at_once_facing_point_one()
    {
        var (play, roaming) = Route([new(10f, 0f, 0f), new(10f, 0f, 5f)], wait: 1f, speed: 2f);
        using var _ = play;
        Assert.Equal(1, roaming.targetIndex);
        Assert.True(Vector3.Dot(roaming.Transform.Forward, Vector3.UnitZ) > 0.999f);
        Assert.True(roaming.Transform.Position.Z > 0f);
    }

    /// <summary>
    /// Times the half turn by watching the yaw from frame to frame. The target index changes to 0
    /// on arrival at point 1, so the first loop ends exactly there. A wait of 0 still has to give
    /// one standing frame, hence the larger of wait and frame length in the check.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void Two_points_are_walked_back_and_forth_with_a_half_turn_of_180_over_turnSpeed_seconds(float wait)
    {
        var (play, roaming) = Route([new(10f, 0f, 0f), new(10f, 0f, 2f)], wait, speed: 4f);
        using var _ = play;
        while (roaming.targetIndex != 0)
        {
            play.Frames();
        }

        // Arrived at point 1: standing for the wait (at least one frame), then turning on the spot.
        var arrived = play.Runtime.Clock.Time;
        var turnStarted = double.NaN;
        var turnEnded = double.NaN;
        var at = roaming.Transform.Position;
        while (double.IsNaN(turnEnded))
        {
            var yaw = roaming.Transform.EulerAngles.Y;
            play.Frames();
            var moved = MathF.Abs(AIRoaming.DeltaAngle(yaw, roaming.Transform.EulerAngles.Y)) > 1e-3f;
            if (moved && double.IsNaN(turnStarted))
            {
                turnStarted = play.Runtime.Clock.Time;
                Assert.True(turnStarted - arrived >= Math.Max(wait, Gameplay.Frame) - 1e-3, $"turned {turnStarted - arrived} s after arriving");
            }
            else if (!moved && !double.IsNaN(turnStarted))
            {
                // The end is noticed one frame late, in the first frame without any turning, so
                // that frame is taken off again. The start was noted after the first turning
                // frame, which makes the measured time slightly short; the tolerance of 0.05
                // seconds covers it. At a turnSpeed of 180 the expected time would be 1 second.
                turnEnded = play.Runtime.Clock.Time - Gameplay.Frame;
            }

            // The guard must not leave the spot while it waits or turns. The frame that shows the
            // turn has ended is let through, as the next leg may already have begun in it.
            Assert.True(Vector3.Distance(at, roaming.Transform.Position) < 1e-4f || !double.IsNaN(turnEnded));
        }

        Assert.Equal(180f / roaming.turnSpeed, (float)(turnEnded - turnStarted), 0.05f);
        Assert.True(Vector3.Dot(roaming.Transform.Forward, -Vector3.UnitZ) > 0.999f);
    }

    /// <summary>
    /// The walker is created at the origin but must end up at (10, 0.5, 0): the route puts it on
    /// point 0 at its own height. The target is point 1 even though it can never get there.
    /// </summary>
    [Fact]
    public void At_speed_zero_the_guard_stays_on_point_zero()
    {
        var (play, roaming) = Route([new(10f, 0f, 0f), new(10f, 0f, 5f)], wait: 0f, speed: 0f);
        using var _ = play;
        play.Seconds(3f);
        Assert.True(Vector3.Distance(new Vector3(10f, 0.5f, 0f), roaming.Transform.Position) < 1e-4f);
        Assert.Equal(1, roaming.targetIndex);
    }

    /// <summary>
    /// Goes through a whole encounter: sight, chase, a way round the wall, the fight and the end of
    /// it. The guard is posed by hand first, so the moment of sighting does not depend on how far
    /// its patrol has come.
    /// </summary>
    [Fact]
    public void A_guard_that_sees_the_player_chases_round_a_wall_and_defeats_them_which_opens_the_continue_offer()
    {
        GuardAI? guard = null;
        using var play = Gameplay.Playing(0, SecurityTests.With((kit, _) =>
        {
            kit.Wall(-3f, 3f, 3f, 3f);
            guard = kit.Guard("Guard", [new Vector2(0f, 6f), new Vector2(4f, 6f)], wait: 0.5f);
        }));
        var player = play.Player.GetBehaviour<Health>()!;
        play.Frames();

        // The guard walks east along z = 6, looking away; the player steps into its sight from behind the wall.
        guard!.Transform.Position = new Vector3(0f, 0f, 6f);
        guard.Transform.Rotation = Rotations.Euler(0f, 180f, 0f);
        // The wall runs along z = 3, so z = 4.2 is on the guard's side of it and 1.8 m in front of
        // the guard, which has been turned to face south.
        play.PutPlayer(0f, 3f + 1.2f);
        Assert.Equal(GuardState.Chase, guard.State);
        Assert.False(guard.GameObject.FindChild("DetectionTrigger")!.ActiveSelf);

        // The player steps back behind the wall: the guard goes round it and fights.
        play.PutPlayer(0f, 0f);
        // Runs for at most 1800 frames and stops as soon as the player is beaten, so a guard that
        // gets stuck fails the test instead of hanging it.
        for (var i = 0; i < 60 * 30 && !player.IsDefeated; i++)
        {
            play.Frames();
        }

        Assert.True(player.IsDefeated);
        play.Frames();
        // The fewest strikes that can empty the player's health, rounded up. With 100 health and
        // 15 a strike that would be 7, since 6 strikes take only 90.
        Assert.True(guard.Strikes >= (int)MathF.Ceiling(player.Max / SecurityKit.GuardStrikeDamage));
        Assert.Contains(6, play.Panels);
        Assert.True(play.Ui.imgHealth!.ActiveSelf);
        Assert.Equal(GuardState.Idle, guard.State);
    }

    /// <summary>
    /// The rows with a kill level need one kill and must complete. The other row is a trigger
    /// level, where the same kill is counted but must not open panel 2. The last row plays the
    /// first one again with a gamepad button.
    /// </summary>
    [Theory]
    [InlineData(true, 1, true, Key.F)]
    [InlineData(false, 2, false, Key.F)]
    [InlineData(true, 1, true, Key.GamepadFaceLeft)]
    public void The_player_beats_a_guard_with_F_and_a_kill_level_completes(bool isKillLevel, int kills, bool completes, Key key)
    {
        GuardAI? guard = null;
        using var play = Gameplay.Playing(0, SecurityTests.With((kit, _) => guard = kit.Guard("Guard", [new Vector2(0f, 1.2f)], health: 50f), isTrigger: !isKillLevel, kills: isKillLevel ? 1 : kills));
        play.Player.Transform.Rotation = Quaternion.Identity;
        for (var i = 0; i < 2; i++)
        {
            // The key is held for one frame and then released, so the second round is a new press.
            // The 0.6 seconds in between let the first blow finish.
            play.Runtime.Input.SetKey(key, true);
            play.Frames();
            play.Runtime.Input.SetKey(key, false);
            play.Seconds(0.6f);
        }

        Assert.Equal(GuardState.Defeated, guard!.State);
        Assert.False(guard.GameObject.FindChild("DetectionTrigger")!.ActiveSelf);
        Assert.Equal(1, play.Game.currentEnemyCount);
        play.Seconds(1f);
        Assert.Equal(completes, play.Panels.Contains(2));
    }

    /// <summary>
    /// The search for a way fails for as long as the box is closed, yet two seconds of frames may
    /// leave just one line in the log. The guard keeps its Chase state and does not drift from its
    /// place.
    /// </summary>
    [Fact]
    public void A_guard_sent_after_an_unreachable_target_says_so_once_and_stands_still()
    {
        GuardAI? guard = null;
        GameObject? target = null;
        using var play = Gameplay.Playing(0, SecurityTests.With((kit, _) =>
        {
            // A closed box 8 m east of the spawn, with something inside it.
            kit.Wall(6f, -2f, 10f, -2f);
            kit.Wall(6f, 2f, 10f, 2f);
            kit.Wall(6f, -2f, 6f, 2f);
            kit.Wall(10f, -2f, 10f, 2f);
            target = new GameObject(kit.Root.Runtime, "Boxed", kit.Root);
            target.Transform.LocalPosition = new Vector3(8f, 0f, 0f);
            guard = kit.Guard("Guard", [new Vector2(-6f, 0f)]);
        }));
        guard!.Hunt(target!.Transform, null);
        var start = guard.Transform.Position;
        play.Seconds(2f);
        Assert.Single(play.Runtime.Log.Lines, l => l.Contains("Guard 'Guard' cannot find a way", StringComparison.Ordinal));
        Assert.True(Vector3.Distance(start, guard.Transform.Position) < 0.01f);
        Assert.Equal(GuardState.Chase, guard.State);
    }

    /// <summary>
    /// The player is first put 1.8 m in front of the guard to start a chase, then far away to end
    /// it. Both points of the route have z = 6, so staying between 5.9 and 6.1 while moving shows
    /// that the guard is back on its line and not just wandering.
    /// </summary>
    [Fact]
    public void A_guard_that_loses_the_player_walks_back_and_takes_up_its_round_again()
    {
        GuardAI? guard = null;
        using var play = Gameplay.Playing(0, SecurityTests.With((kit, _) => guard = kit.Guard("Guard", [new Vector2(0f, 6f), new Vector2(4f, 6f)], wait: 0.5f)));
        var roaming = guard!.GetBehaviour<AIRoaming>()!;
        guard.Transform.Rotation = Rotations.Euler(0f, 180f, 0f);
        play.PutPlayer(0f, 4.2f);
        Assert.Equal(GuardState.Chase, guard.State);

        // Far out of reach: the guard gives up, walks back and patrols on.
        play.PutPlayer(60f, 60f);
        play.Seconds(6f);
        Assert.Equal(GuardState.Patrol, guard.State);
        Assert.True(roaming.Enabled);
        var before = guard.Transform.Position;
        play.Seconds(2f);
        Assert.True(Vector3.Distance(before, guard.Transform.Position) > 0.5f);
        Assert.InRange(guard.Transform.Position.Z, 5.9f, 6.1f);
        Assert.Contains("Guard 'Guard': Return -> Patrol", play.Runtime.Log.Lines);
    }

    /// <summary>
    /// The player faces north and the guard stands 1.1 m to the south, so only a blow that reaches
    /// all round can hit it. Level 2 is given twice: once to play it and once so that the guard is
    /// built into it.
    /// </summary>
    [Fact]
    public void The_combo_button_sweeps_all_round_once_and_empties()
    {
        GuardAI? behind = null;
        // The combo button shows from level 2 on.
        using var play = Gameplay.Playing(2, SecurityTests.With((kit, _) => behind = kit.Guard("Behind", [new Vector2(0f, -1.1f)], health: 70f), level: 2));
        play.Player.Transform.Rotation = Quaternion.Identity;
        play.Press("comboButton");
        Assert.Equal(GuardState.Defeated, behind!.State);
        Assert.Equal(0f, play.Ui.comboFillerImage!.FillAmount);
        Assert.Empty(play.Runtime.Ui.FindButtons("comboButton"));
    }

    [Theory]
    [InlineData(0f, false, true)] // the guard looks away and knows nothing: one blow knocks it out
    [InlineData(180f, false, false)] // it faces the player
    [InlineData(0f, true, false)] // it has been alerted before
    public void A_blow_from_behind_knocks_out_only_a_guard_that_knows_nothing_of_the_player(float yaw, bool alerted, bool knockedOut)
    {
        GuardAI? guard = null;
        using var play = Gameplay.Playing(0, SecurityTests.With((kit, _) => guard = kit.Guard("Guard", [new Vector2(0f, 1.2f)], speed: 0f)));
        guard!.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        guard.AggressiveOnSight = alerted;
        // Switches off the guard's sight, so the result depends only on the yaw and the alerted
        // flag of the row. Otherwise the guard facing the player could notice him first.
        guard.GameObject.FindChild("DetectionTrigger")!.SetActive(false);
        var health = guard.GetBehaviour<Health>()!;
        play.Player.Transform.Rotation = Quaternion.Identity;

        play.Player.GetBehaviour<MeleeManager>()!.Strike();
        play.Frames();

        Assert.Equal(knockedOut, guard.State == GuardState.Defeated);
        Assert.Equal(knockedOut, play.Runtime.Log.Lines.Contains("Guard 'Guard' knocked out from behind"));
        // A blow that does not knock the guard out must leave more than half its health, which
        // tells an ordinary hit from a knockout.
        Assert.True(knockedOut || health.Current > health.Max / 2f, $"health {health.Current}");
    }

    /// <summary>
    /// Blocking is turned off so that full health at the end can only mean that no blow landed.
    /// With blocking possible, a strike that was let through could look the same.
    /// </summary>
    [Fact]
    public void A_beaten_player_strikes_nobody()
    {
        GuardAI? guard = null;
        using var play = Gameplay.Playing(0, SecurityTests.With((kit, _) => guard = kit.Guard("Guard", [new Vector2(0f, 1.2f)], speed: 0f)));
        guard!.Transform.Rotation = Rotations.Euler(0f, 180f, 0f);
        guard.BlockChance = 0f;
        var health = guard.GetBehaviour<Health>()!;
        play.Player.Transform.Rotation = Quaternion.Identity;
        play.Player.GetBehaviour<Health>()!.Change(-1000f);

        play.Player.GetBehaviour<MeleeManager>()!.Strike();
        play.Frames();

        Assert.Equal(health.Max, health.Current);
    }
}
