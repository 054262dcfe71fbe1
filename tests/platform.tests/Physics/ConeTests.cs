using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Physics;

namespace SilentMission.Platform.Tests.Physics;

public class ConeTests
{
    /// <summary>A cone 6 long, 30° half angle, from (0, 1, 0) along +Z: its radius at distance d is d·tan 30°.</summary>
    [Theory]
    [InlineData(0f, 3f, true)] // on the axis
    [InlineData(2.2f, 3f, true)] // radius 1.73 + body 0.5 reaches 2.23
    [InlineData(2.4f, 3f, false)] // just outside the side
    [InlineData(0f, 6.4f, true)] // the body's front touches the base
    [InlineData(0f, 6.6f, false)] // beyond the base
    [InlineData(0f, -0.6f, false)] // behind the apex
    [InlineData(0.9f, 0.4f, false)] // near the apex, where the cone is narrow
    [InlineData(0f, -0.4f, true)] // just behind the apex, on the smallest sphere round the cone
    [InlineData(3.9f, 6f, true)] // beside the base's rim (radius 3.46), also on that sphere
    [InlineData(4f, 6f, false)] // just beyond the rim
    public void A_walking_body_enters_a_cone_only_where_it_overlaps(float x, float z, bool inside)
    {
        using var scene = new PhysicsTestScene();
        var cone = scene.Recorded("cone", new Vector3(0f, 1f, 0f));
        cone.AddBehaviour<ConeCollider>(c =>
        {
            c.Length = 6f;
            c.HalfAngle = 30f;
        });
        scene.Player(new Vector3(x, 0f, z));
        scene.Steps(2);
        Assert.Equal(inside, scene.Trace.Contains("cone+player:Player"));
    }

    [Fact]
    public void A_turning_cone_reports_the_exit_and_blocks_nothing()
    {
        using var scene = new PhysicsTestScene();
        var cone = scene.Recorded("cone", new Vector3(0f, 1f, 0f));
        cone.AddBehaviour<ConeCollider>(c => c.Length = 5f);
        var player = scene.Player(new Vector3(0f, 0f, 3f));
        scene.Steps(2);
        cone.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        player.GetBehaviour<WalkingBody>()!.Velocity = new Vector3(0f, 0f, -2f);
        scene.Steps(10);
        Assert.Equal(["cone+player:Player", "cone-player:Player"], scene.Trace.Where(t => t.StartsWith("cone", StringComparison.Ordinal)));
        Assert.True(player.Transform.Position.Z < 2.7f);
    }
}
