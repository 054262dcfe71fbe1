using SilentMission.Platform.Controller;

namespace SilentMission.Game.Tests.Spine;

public class SteadyPlayTests
{
    /// <summary>Level 1, and the two heaviest levels by the frame report: level 2's guards, level 9's security.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(9)]
    public void Walking_through_a_level_allocates_nothing_between_timer_ticks(int level)
    {
        using var play = Gameplay.Start(level);
        play.Press("ObjectiveOk");
        var steering = play.Player.GetBehaviour<PlayerSteering>()!;
        var points = new[] { (-2f, -3f), (2f, -3f), (2f, 1f), (-2f, 1f) };
        var next = 0;
        var reached = 0;
        void Walk(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                if (steering.Steer(points[next].Item1, points[next].Item2))
                {
                    next = (next + 1) % points.Length;
                    reached++;
                }

                play.Frames();
            }
        }

        // Warm up: a few laps, so every list and cache has grown.
        Walk(1200);

        // The quietest of several half-second windows (a timer tick writes a new text once a second).
        var least = long.MaxValue;
        for (var window = 0; window < 6; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Walk(25);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
        Assert.True(play.Game.gamePlayTimer < play.Game.currentLevel.levelTime - 10f, "the timer ran");
        Assert.True(reached > 8, $"the player reached {reached} points");
    }
}
