using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Physics;

namespace SilentMission.Platform.Tests.Physics;

/// <summary>The sight line through the grid: it finds the walls near it wherever they stand now, also between fixed steps.</summary>
public class LineOfSightTests
{
    // A line 20 m along x at eye height; a wall across it at x 10 unless moved.
    [Theory]
    [InlineData("wall across the line", 10f, 0f, false)]
    [InlineData("wall 3 m beside the line", 10f, 3f, true)]
    [InlineData("wall moved onto the line after the last step", 10f, -99f, false)]
    [InlineData("wall moved off the line after the last step", 10f, 99f, true)]
    [InlineData("wall made after the last step", 10f, -1f, false)]
    [InlineData("wall far along x, past the line's end", 40f, 0f, true)]
    public void A_wall_stops_the_line_where_it_stands_now(string name, float x, float z, bool clear)
    {
        using var scene = new PhysicsTestScene();
        scene.Place(Shape.Box, "floor-post", new Vector3(-30f, 0.5f, -30f), trigger: false);
        var wall = new GameObject(scene.Runtime, "wall");
        wall.AddBehaviour<BoxCollider>(b => b.Size = new Vector3(0.3f, 3f, 2f));
        wall.Transform.Position = new Vector3(x, 1.5f, z switch { -99f => 1.5f, 99f => 0f, -1f => 0f, _ => z });
        if (z == -1f)
        {
            wall.SetActive(false);
        }

        scene.Steps(2);
        if (z == -99f)
        {
            wall.Transform.Position = new Vector3(x, 1.5f, 0f);
        }
        else if (z == 99f)
        {
            wall.Transform.Position = new Vector3(x, 1.5f, 1.5f);
        }
        else if (z == -1f)
        {
            wall.SetActive(true);
        }

        Assert.True(clear == scene.Runtime.Physics.IsLineClear(new Vector3(0f, 1.6f, 0f), new Vector3(20f, 1.6f, 0f)), name);
    }
}
