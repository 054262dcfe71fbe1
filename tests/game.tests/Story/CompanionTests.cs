/*
 * Tests the captive who stands up and is replaced by a companion, how that companion follows,
 * stays or walks to a point, and some smaller scene behaviours. Walled builds the shared level and
 * returns the play with the captive and the still inactive companion; tests then either call Stand
 * and wait, or call HideChar to make the swap at once. Positions are compared on the floor plane
 * only, through Flat. A second class measures allocations while the companion follows the player
 * on level 3.
 */
using System.Numerics;
using SilentMission.Game.Frontend;
using SilentMission.Game.Scenes;
using SilentMission.Game.Scenes.Levels;
using SilentMission.Game.Tests.Spine;
using SilentMission.Game.World;
using SilentMission.Platform.Animation;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Physics;

namespace SilentMission.Game.Tests.Story;

public class CompanionTests
{
    /// <summary>A floor with a wall across it from x -3 to 3 at z 0; the player spawns at (0, 3), the captive sits at (0, -3).</summary>
    private static (Gameplay Play, CompanionDummy Dummy, CompanionAI Ai) Walled(Action<LevelKit, CompanionAI>? more = null)
    {
        LevelBuild build = kit =>
        {
            kit.Floor(0f, 0f, 30f, 30f);
            kit.Wall(-3f, 0f, 3f, 0f);
            var spawn = kit.Spawn(0f, 3f);
            var (dummy, ai) = kit.Captive("Mara", 0f, -3f, yaw: 0f);
            // Runs before the record is made, so a test can add objects to the same level and tie
            // them to the companion.
            more?.Invoke(kit, ai);
            return kit.Record(spawn, 300f, "Test", 1f, 1);
        };
        var play = Gameplay.Playing(0, Enumerable.Repeat(build, 10).ToArray());
        var dummy = play.Runtime.FindBehaviour<CompanionDummy>()!;
        // The companion is inactive until the captive gives way, so inactive objects must be
        // searched too. The search stays inside the level being played, and Single fails if it
        // holds more than one companion.
        var ai = play.Game.GameObject.GetChild(play.Game.dummyLevelNum).GetBehavioursInChildren<CompanionAI>(includeInactive: true).Single();
        return (play, dummy, ai);
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// The wait is 2.8 seconds of game time, so at time scale 0.5 it lasts 5.6 seconds. The limits
    /// lie 0.05 on either side.
    /// </summary>
    [Theory]
    [InlineData(1f, 2.75f, 2.85f)]
    [InlineData(0.5f, 5.55f, 5.65f)]
    public void The_captive_stands_and_gives_way_to_the_companion_after_2_8_seconds_of_game_time(float timeScale, float notYet, float done)
    {
        var (play, dummy, ai) = Walled();
        // The play arrives inside a tuple, so this variable exists only to dispose of it when the
        // test ends.
        using var _ = play;
        var animator = dummy.GetBehaviour<AnimationController>()!;
        Assert.True(dummy.GetBehaviourInChildren<HumanoidRig>()!.IsSeated);
        play.Runtime.Clock.TimeScale = timeScale;
        dummy.Stand();
        Assert.True(animator.GetBool("Stand"));

        play.Seconds(notYet);
        Assert.True(dummy.GameObject.ActiveSelf);
        Assert.False(ai.GameObject.ActiveSelf);
        play.Seconds(done - notYet);
        Assert.False(dummy.GameObject.ActiveSelf);
        Assert.True(ai.GameObject.ActiveSelf);
        Assert.Equal("CompanionAI", ai.GameObject.Tag);
    }

    [Fact]
    public void Stand_while_paused_waits_until_the_game_resumes()
    {
        var (play, dummy, ai) = Walled();
        using var _ = play;
        play.Press("Pause");
        dummy.Stand();
        // Ten seconds would be more than enough for the swap if paused time counted. After Resume,
        // 2.9 seconds just cover the 2.8 needed.
        play.Seconds(10f);
        Assert.True(dummy.GameObject.ActiveSelf);
        play.Press("Resume");
        play.Seconds(2.9f);
        Assert.True(ai.GameObject.ActiveSelf);
        Assert.False(dummy.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_companion_follows_round_a_wall_and_stops_a_short_way_from_the_player()
    {
        var (play, dummy, ai) = Walled();
        using var _ = play;
        dummy.HideChar();
        ai.State = CompanionState.Follow;
        var widest = 0f;
        // Steps frame by frame to catch the furthest x on the way, which the final position would
        // not show.
        for (var i = 0; i < 60 * 8; i++)
        {
            play.Frames();
            widest = Math.Max(widest, MathF.Abs(ai.Transform.Position.X));
        }

        var gap = Flat(ai.Transform.Position, play.Player.Transform.Position);
        // The lower limit keeps the companion from crowding the player; the upper one allows half
        // a unit beyond its follow distance.
        Assert.InRange(gap, 1.2f, ai.FollowDistance + 0.5f);
        // The wall ends at x -3 and 3, so a way round it must pass beyond 3. A smaller peak means
        // the companion crossed the wall.
        Assert.True(widest > 3f, $"went through the wall? widest x {widest}");
        Assert.True(ai.Transform.Position.Z > 0.5f);
        Assert.Equal(0f, ai.CurrentSpeed);
    }

    [Theory]
    [InlineData(CompanionState.Stay)]
    [InlineData(CompanionState.None)]
    public void Staying_or_left_alone_it_does_not_move(CompanionState state)
    {
        var (play, dummy, ai) = Walled();
        using var _ = play;
        dummy.HideChar();
        var start = ai.Transform.Position;
        ai.State = state;
        play.Seconds(3f);
        Assert.True(Flat(start, ai.Transform.Position) < 0.01f);
    }

    [Fact]
    public void Sent_to_a_point_it_walks_there_and_stays()
    {
        var (play, dummy, ai) = Walled();
        using var _ = play;
        dummy.HideChar();
        // Reaching the point has to change the state from MoveTo to Stay without further help from
        // the test.
        ai.MoveTo(new Vector3(5f, 0f, -4f));
        play.Seconds(6f);
        Assert.Equal(CompanionState.Stay, ai.State);
        Assert.True(Flat(ai.Transform.Position, new Vector3(5f, 0f, -4f)) < 0.5f);
    }

    [Fact]
    public void A_goal_it_cannot_reach_leaves_it_standing_with_one_log_line()
    {
        var (play, dummy, ai) = Walled();
        using var _ = play;
        dummy.HideChar();
        // The goal lies far outside the 30 by 30 floor. The companion keeps its MoveTo state for
        // all three seconds, yet may log the failure only once, not in every frame.
        ai.MoveTo(new Vector3(500f, 0f, 500f));
        play.Seconds(3f);
        Assert.Single(play.Runtime.Log.Lines, l => l.Contains("cannot find a way", StringComparison.Ordinal));
        Assert.Equal(CompanionState.MoveTo, ai.State);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("CompanionAI", false)]
    [InlineData("Enemy", false)]
    public void The_follow_point_answers_the_player_only(string tag, bool follows)
    {
        GameObject? point = null;
        var (play, _, ai) = Walled((kit, companion) => point = kit.FollowPoint("Follow", 8f, 8f, new Vector3(2f, 2f, 2f), companion).GameObject);
        using var __ = play;
        var walker = new GameObject(play.Runtime, "Walker") { Tag = tag };
        // The walker starts 4 units from the follow point and spends two frames there, so the move
        // to (8, 8) counts as an entry.
        walker.Transform.Position = new Vector3(12f, 0f, 8f);
        var body = walker.AddBehaviour<WalkingBody>();
        play.Frames(2);
        walker.Transform.Position = new Vector3(8f, 0f, 8f);
        play.Frames(3);
        Assert.Equal(follows ? CompanionState.Follow : CompanionState.None, ai.State);

        // It stays active: every entry sets the state again.
        ai.State = CompanionState.Stay;
        // Goes out and comes back, as a new entry needs an exit first. With the state set to Stay
        // before, Follow can only come from this second entry; other tags must leave Stay alone.
        walker.Transform.Position = new Vector3(12f, 0f, 8f);
        play.Frames(3);
        walker.Transform.Position = new Vector3(8f, 0f, 8f);
        play.Frames(3);
        Assert.Equal(follows ? CompanionState.Follow : CompanionState.Stay, ai.State);
        _ = body;
    }

    /// <summary>
    /// With own level 3 and level 4 played, an animator the scene left on stays on: a mismatch
    /// switches nothing off at start. Disabling the point afterwards switches the animator off in
    /// each case.
    /// </summary>
    [Theory]
    // The animator's own level, the level played, whether the scene left it on → on after start.
    [InlineData(3f, 3, false, true)]
    [InlineData(3f, 4, false, false)]
    [InlineData(3f, 4, true, true)]
    public void An_animator_switches_on_only_in_its_own_level_and_off_whenever_disabled(float own, int level, bool sceneOn, bool onAfterStart)
    {
        using var run = new TestRun();
        run.Runtime.MakeCurrent();
        // The level number is static, so it is set before the frame in which the point compares it
        // with its own.
        LevelSelection.levelNumber = level;
        var o = new GameObject(run.Runtime, "Animated");
        var animator = o.AddBehaviour<AnimationController>();
        animator.Enabled = sceneOn;
        var point = o.AddBehaviour<ActivateAnimatorSpecificPoint>(a => a.LevelNumber = own);
        run.Frame();
        Assert.Same(animator, point.animator);
        Assert.Equal(onAfterStart, animator.Enabled);
        point.Enabled = false;
        Assert.False(animator.Enabled);
    }

    [Fact]
    public void A_room_active_when_its_scene_loads_moves_on_to_the_next_scene()
    {
        using var run = new TestRun();
        // The next scene must be registered before the room's scene loads, because the room moves
        // on by itself; an empty builder is enough.
        run.Runtime.Scenes.Register(4, "After", static _ => { });
        run.Scene(3, r => new GameObject(r, "Room").AddBehaviour<Room>());
        run.Frame();
        Assert.Equal(4, run.Runtime.Scenes.ActiveScene.BuildIndex);
    }
}

/// <summary>
/// Walks the player round a rectangle with the companion behind and measures the bytes allocated on
/// this thread. Both must keep moving during the measurement, or a result of zero would prove
/// nothing.
/// </summary>
public class CompanionSteadyTests
{
    [Fact]
    public void Following_the_player_round_the_server_floor_allocates_nothing_between_timer_ticks()
    {
        using var play = Gameplay.Playing(3);
        var level = play.Game.GameObject.GetChild(3);
        level.GetBehaviourInChildren<CompanionDummy>()!.HideChar();
        var ai = level.GetBehavioursInChildren<CompanionAI>(includeInactive: true).Single();
        ai.State = CompanionState.Follow;
        var steering = play.Player.GetBehaviour<PlayerSteering>()!;
        var points = new[] { (1f, 8f), (1f, 16f), (-1f, 16f), (-1f, 8f) };
        play.PutPlayer(1f, 8f);
        var next = 0;
        var fastest = 0f;
        void Walk(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                if (steering.Steer(points[next].Item1, points[next].Item2))
                {
                    next = (next + 1) % points.Length;
                }

                play.Frames();
                fastest = Math.Max(fastest, ai.CurrentSpeed);
            }
        }

        // A long walk first, so that lists and caches have grown to their working size before
        // anything is measured.
        Walk(900);
        // Keeps the lowest of six short windows, because a window that catches a timer tick also
        // counts the work of that tick. One window without allocation is enough to pass.
        var least = long.MaxValue;
        for (var window = 0; window < 6; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Walk(25);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Guards the zero below: a companion that stood still would allocate nothing either.
        Assert.True(fastest > 0f, "the companion never moved");
        Assert.Equal(0, least);
    }
}
