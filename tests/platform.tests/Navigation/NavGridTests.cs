/*
 * Builds a walled room in a real runtime, turns it into a navigation grid and asks that grid for
 * paths. Room returns both objects, and the caller disposes the runtime. The tests check the route
 * against the physics world, the result for goals that cannot be reached, and the memory used by
 * repeated queries.
 */
using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Navigation;
using SilentMission.Platform.Physics;
using SilentMission.Platform.Rendering;

namespace SilentMission.Platform.Tests.Navigation;

public class NavGridTests
{
    /// <summary>A 20×20 room with a wall across its middle (z = 0) from x = −10 to <paramref name="wallEnd"/>.</summary>
    private static (GameRuntime Runtime, NavGrid Grid) Room(float wallEnd, bool closed = false)
    {
        var runtime = new GameRuntime(new GameRuntimeOptions { Seed = 1 });
        void Wall(Vector3 center, Vector3 size)
        {
            var o = new GameObject(runtime, "Wall");
            o.Transform.Position = center;
            // The walls carry a static renderer and the crate below does not; the first test
            // relies on the crate staying out of the grid.
            o.AddBehaviour<MeshRenderer>(r => r.IsStatic = true);
            o.AddBehaviour<BoxCollider>(b => b.Size = size);
        }

        Wall(new Vector3(0f, 1.5f, 10f), new Vector3(20f, 3f, 0.3f));
        Wall(new Vector3(0f, 1.5f, -10f), new Vector3(20f, 3f, 0.3f));
        Wall(new Vector3(10f, 1.5f, 0f), new Vector3(0.3f, 3f, 20f));
        Wall(new Vector3(-10f, 1.5f, 0f), new Vector3(0.3f, 3f, 20f));
        var end = closed ? 10f : wallEnd;
        // The wall starts at x −10, so its centre is (end − 10) / 2 and its length end + 10. For
        // end 4 that is centre −3 and length 14, reaching x 4; closed gives centre 0 and length
        // 20.
        Wall(new Vector3((end - 10f) * 0.5f, 1.5f, 0f), new Vector3(end + 10f, 3f, 0.3f));

        // Something that moves is not part of the grid.
        var crate = new GameObject(runtime, "Crate");
        crate.Transform.Position = new Vector3(-5f, 0.5f, 5f);
        crate.AddBehaviour<BoxCollider>();
        return (runtime, NavGrid.Build(runtime, cellSize: 0.5f, agentRadius: 0.4f));
    }

    [Fact]
    public void A_path_goes_round_the_end_of_a_wall_and_never_through_it()
    {
        var (runtime, grid) = Room(wallEnd: 4f);
        using var _ = runtime;
        var path = new List<Vector3>();
        Assert.True(grid.FindPath(new Vector3(-5f, 0f, -5f), new Vector3(-5f, 0f, 5f), path));
        Assert.Equal(new Vector3(-5f, 0f, 5f), path[^1]);
        // The straight line crosses the wall, so one point cannot do; the upper bound rejects a
        // path that lists the cells one by one.
        Assert.True(path.Count is >= 2 and <= 4, string.Join(" ", path));
        var from = new Vector3(-5f, 0f, -5f);
        foreach (var p in path)
        {
            // Every straight leg keeps clear of the wall's solid part.
            Assert.True(runtime.Physics.IsLineClear(from + new Vector3(0f, 1f, 0f), p + new Vector3(0f, 1f, 0f)), $"{from} -> {p}");
            from = p;
        }

        Assert.Contains(path, p => p.X > 4f);
        Assert.True(grid.IsWalkable(new Vector3(-5f, 0f, 5f)), "the moving crate is not in the grid");
    }

    [Theory]
    [InlineData(true, 0f, 5f)] // the other half of a closed room
    [InlineData(false, 40f, 40f)] // outside the grid
    public void An_unreachable_goal_gives_false_and_an_empty_path(bool closed, float x, float z)
    {
        var (runtime, grid) = Room(wallEnd: 4f, closed);
        using var _ = runtime;
        // Starts with a stale point, so the empty list at the end proves that a failed search
        // clears it.
        var path = new List<Vector3> { Vector3.One };
        Assert.False(grid.FindPath(new Vector3(-5f, 0f, -5f), new Vector3(x, 0f, z), path));
        Assert.Empty(path);
    }

    [Fact]
    public void A_goal_against_a_wall_moves_to_the_nearest_free_cell_and_queries_allocate_nothing()
    {
        var (runtime, grid) = Room(wallEnd: 4f);
        using var _ = runtime;
        var path = new List<Vector3>(64);
        // The wall's face is at z 0.15, so this goal is 0.05 from it, closer than the agent radius
        // of 0.4.
        Assert.True(grid.FindPath(new Vector3(-5f, 0f, -5f), new Vector3(-5f, 0f, 0.2f), path));
        Assert.True(grid.IsWalkable(path[^1]));
        Assert.Equal(0, Allocations.LeastBytes(() =>
        {
            // The list is reused and has already been through one search, so neither its creation
            // nor first-use costs fall in the measured part.
            for (var i = 0; i < 10; i++)
            {
                grid.FindPath(new Vector3(-5f, 0f, -5f), new Vector3(-5f, 0f, 5f), path);
            }
        }));
    }
}
