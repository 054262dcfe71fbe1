using System.Globalization;
using SilentMission.Game.Scenes.Levels;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Rendering;

namespace SilentMission.Game.Tests.Look;

/// <summary>
/// Furniture that blocks nothing (no collider) stands out of every way through a level: while a
/// level's own script plays it, the agent never walks into such a piece.
/// </summary>
public class DecorTests
{
    public static TheoryData<int> Levels() => [0, 1, 2, 3, 4, 5, 6, 7, 8, 9];

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_agent_never_walks_into_furniture_that_blocks_nothing(int level)
    {
        const float Reach = 0.3f;
        var script = string.Join('\n', ProjectScripts.Read(string.Create(CultureInfo.InvariantCulture, $"level{level}.txt")).Split('\n')
            .Where(l => !l.StartsWith("dump ", StringComparison.Ordinal)));
        var shapes = DrawList.UnitShapeBounds();
        var walkedInto = new SortedSet<string>(StringComparer.Ordinal);
        var pieces = 0;
        AgentInViewTests.Played(level, script + "\n", _ => { }, runtime =>
        {
            var feet = runtime.FindBehaviour<FollowCamera>()!.Target!.Position;
            pieces = 0;
            foreach (var r in runtime.Rendering.Renderers)
            {
                if (!r.GameObject.Name.StartsWith(LevelKit.DecorPrefix, StringComparison.Ordinal))
                {
                    continue;
                }

                pieces++;
                var box = DrawList.WorldBounds(shapes, r);
                // Flat pieces (a painted mark, a pool of light) are walked over.
                if (box.Max.Y - feet.Y > 0.05f && box.Min.Y - feet.Y < 1.8f
                    && feet.X > box.Min.X - Reach && feet.X < box.Max.X + Reach && feet.Z > box.Min.Z - Reach && feet.Z < box.Max.Z + Reach)
                {
                    walkedInto.Add(r.GameObject.Name + " at " + r.Transform.Position.ToString("F1", CultureInfo.InvariantCulture));
                }
            }
        });
        Assert.True(pieces > 0, "the level has no furniture that blocks nothing");
        Assert.Empty(walkedInto);
    }
}
