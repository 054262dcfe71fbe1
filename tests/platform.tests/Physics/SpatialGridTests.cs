using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Physics;

namespace SilentMission.Platform.Tests.Physics;

/// <summary>
/// The grid's cells inside its extent sit in an array, the others are looked up: a query answers the
/// same colliders in the same order either way, on cell borders and across the extent's edge too.
/// </summary>
public class SpatialGridTests
{
    // Boxes (centre x, z and half size) inside the extent (x −8..8, z −8..16), on its edge, outside it, on cell borders (4 m cells).
    private static readonly (float X, float Z, float Half)[] Boxes =
    [
        (0f, 0f, 0.5f), (4f, 4f, 0.5f), (3.9f, -0.1f, 0.1f), (-8f, 0f, 1f), (8f, 8f, 0.3f), (7.5f, 2f, 2f),
        (20f, 0f, 0.5f), (-20f, -20f, 3f), (12f, -4f, 0.1f), (0f, 16.1f, 0.2f), (8f, 20f, 0.5f), (-4f, -4f, 4f),
    ];

    [Theory]
    [InlineData("a point inside", 0.1f, 0.1f, 0.1f, 0.1f)]
    [InlineData("a cell border inside", 3.95f, -0.5f, 4.05f, 0.5f)]
    [InlineData("across the extent's edge", 6f, -1f, 10f, 9f)]
    [InlineData("outside only", 11f, -5f, 25f, 1f)]
    [InlineData("the corner outside", 7.9f, 15.9f, 8.5f, 20.5f)]
    [InlineData("all of it", -30f, -30f, 30f, 30f)]
    [InlineData("wider than every cell made", -500f, -500f, 500f, 500f)]
    public void A_query_finds_the_same_colliders_in_the_same_order_inside_and_outside_the_extent(string where, float x0, float z0, float x1, float z1)
    {
        var min = new Vector3(x0, 0f, z0);
        var max = new Vector3(x1, 3f, z1);
        using var looked = new Colliders();
        using var laid = new Colliders();
        using var laidLate = new Colliders();
        laid.Grid.SetExtent(new Vector3(-8f, 0f, -8f), new Vector3(8f, 0f, 16f));
        laid.InsertAll();
        laidLate.InsertAll();
        laidLate.Grid.SetExtent(new Vector3(-8f, 0f, -8f), new Vector3(8f, 0f, 16f));
        looked.InsertAll();

        // Moving one box across the extent's edge and back leaves the cells' order as the lookup keeps it.
        foreach (var set in new[] { looked, laid, laidLate })
        {
            set.Move(5, new Vector3(14f, 1f, 2f));
            set.Move(3, new Vector3(-6f, 1f, 0f));
        }

        var expected = looked.Query(min, max);
        Assert.True(expected.Count > 0, where);
        Assert.Equal(expected, laid.Query(min, max));
        Assert.Equal(expected, laidLate.Query(min, max));
    }

    /// <summary>The boxes as still colliders of a world of their own, and a grid of 4 m cells holding them.</summary>
    private sealed class Colliders : IDisposable
    {
        private readonly GameRuntime _runtime = new(new GameRuntimeOptions { Seed = 1, Strict = true });
        private readonly List<BoxCollider> _boxes = new();

        public Colliders()
        {
            foreach (var (x, z, half) in Boxes)
            {
                var o = new GameObject(_runtime, $"box {x} {z}");
                o.Transform.Position = new Vector3(x, 1f, z);
                _boxes.Add(o.AddBehaviour<BoxCollider>(b => b.Size = new Vector3(half * 2f, 2f, half * 2f)));
            }
        }

        public SpatialGrid Grid { get; } = new(PhysicsWorld.CellSize);

        public void InsertAll()
        {
            foreach (var b in _boxes)
            {
                b.RefreshShape();
                Grid.Insert(b);
            }
        }

        public void Move(int index, Vector3 to)
        {
            _boxes[index].Transform.Position = to;
            _boxes[index].RefreshShape();
            Grid.Update(_boxes[index]);
        }

        public List<string> Query(Vector3 min, Vector3 max)
        {
            var found = new List<Collider>();
            Grid.Query(min, max, found);
            return found.Select(c => c.GameObject.Name).ToList();
        }

        public void Dispose() => _runtime.Dispose();
    }
}
