/*
 * Walks a WalkingBody towards solids, triggers and another body and checks where it ends up. The
 * tests build a PhysicsTestScene, get a player from it, set Velocity or call Move, and run a
 * number of fixed steps before reading the transform. The body moves when Steps is called, not
 * when the request is made. The expected numbers rest on a step of 0.02 seconds and a body radius
 * of 0.5.
 */
using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Physics;

namespace SilentMission.Platform.Tests.Physics;

public class WalkingBodyTests
{
    [Fact]
    public void A_closed_door_stops_the_body_and_it_walks_through_once_the_door_has_slid_up()
    {
        using var scene = new PhysicsTestScene();
        var door = new GameObject(scene.Runtime, "door");
        door.Transform.Position = new Vector3(0f, 0f, 5f);
        door.AddBehaviour<BoxCollider>(b => { b.Size = new Vector3(3f, 3f, 0.2f); b.Center = new Vector3(0f, 1.5f, 0f); });
        var player = scene.Player(Vector3.Zero);
        var body = player.GetBehaviour<WalkingBody>()!;
        body.Velocity = new Vector3(0f, 0f, 4f);

        scene.Steps(100); // 8 units requested
        // The body may rest up to 0.01 short of contact, but 4.4 is the upper limit, so it must
        // not sink into the door.
        Assert.InRange(player.Transform.Position.Z, 4.39f, 4.4f); // door face 4.9, minus the radius
        Assert.True(body.IsTouchingSolid);

        // Velocity is not set again, so the blocked body must still hold its 4 units per second:
        // 50 steps then carry it from about 4.4 to about 8.4.
        door.Transform.LocalPosition = new Vector3(0f, 100f, 5f);
        scene.Steps(50);
        Assert.InRange(player.Transform.Position.Z, 8.38f, 8.41f);
        Assert.False(body.IsTouchingSolid);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(-60f)]
    public void Walking_diagonally_into_a_wall_keeps_the_part_along_the_wall(float wallYaw)
    {
        using var scene = new PhysicsTestScene();
        var wall = new GameObject(scene.Runtime, "wall");
        wall.Transform.Position = Vector3.Zero;
        wall.Transform.LocalEulerAngles = new Vector3(0f, wallYaw, 0f);
        wall.AddBehaviour<BoxCollider>(b => { b.Size = new Vector3(100f, 3f, 1f); b.Center = new Vector3(0f, 1.5f, 0f); });
        // Measuring along the wall's own axes lets the same expected numbers serve for the three
        // yaws.
        var along = wall.Transform.Right;
        var into = wall.Transform.Forward; // from the -z side towards the wall
        var player = scene.Player(-into * 2f);
        var body = player.GetBehaviour<WalkingBody>()!;
        body.Velocity = (along + into) * 2f;

        scene.Steps(50); // one second

        var moved = player.Transform.Position - (-into * 2f);
        Assert.Equal(2f, Vector3.Dot(moved, along), 2);
        Assert.Equal(-1f, Vector3.Dot(player.Transform.Position, into), 2); // wall face 0.5, minus the radius
        // LastDisplacement has to report what was really travelled in the last step: 2 × 0.02 =
        // 0.04 along the wall, with the blocked part left out.
        Assert.Equal(2f * GameClock.FixedStep, Vector3.Dot(body.LastDisplacement, along), 3);
    }

    [Theory]
    [InlineData(Shape.Box, 1f)]
    [InlineData(Shape.Sphere, 1f)]
    [InlineData(Shape.Capsule, 1f)]
    public void A_body_walking_straight_at_a_solid_stops_against_it(Shape shape, float extent)
    {
        using var scene = new PhysicsTestScene();
        scene.Place(shape, "obstacle", new Vector3(0f, 0f, 5f), trigger: false);
        var player = scene.Player(Vector3.Zero);
        player.GetBehaviour<WalkingBody>()!.Velocity = new Vector3(0f, 0f, 3f);

        scene.Steps(100);

        // The extent is half the obstacle's depth, so the stop is at 5 - 1 - 0.5 = 3.5, although
        // 100 steps at speed 3 ask for 6.
        Assert.Equal(5f - extent - 0.5f, player.Transform.Position.Z, 2);
        Assert.Equal(0f, player.Transform.Position.X, 3);
    }

    [Fact]
    public void Move_requests_add_up_and_are_applied_in_the_fixed_step_on_the_ground_plane()
    {
        using var scene = new PhysicsTestScene();
        var player = scene.Player(new Vector3(0f, 0.25f, 0f));
        var body = player.GetBehaviour<WalkingBody>()!;

        // The 5 in Y must be dropped, since the height is still expected to be 0.25 after the
        // step.
        body.Move(new Vector3(0.1f, 5f, 0f));
        body.Move(new Vector3(0f, 0f, 0.2f));
        Assert.Equal(new Vector3(0f, 0.25f, 0f), player.Transform.Position);

        scene.Steps(1);
        Assert.Equal(new Vector3(0.1f, 0.25f, 0.2f), player.Transform.Position);
        Assert.True(body.IsGrounded);
        // A second step without a new request must change nothing, which shows that the sum is
        // used up once applied.
        scene.Steps(1);
        Assert.Equal(new Vector3(0.1f, 0.25f, 0.2f), player.Transform.Position);
    }

    [Fact]
    public void Bodies_pass_through_triggers_and_each_other()
    {
        using var scene = new PhysicsTestScene();
        scene.Place(Shape.Box, "zone", new Vector3(0f, 0f, 2f), trigger: true);
        var a = scene.Player(Vector3.Zero, "a");
        // The second body stands at Z 4, on the first one's way from 0 to 5, so a collision with
        // it would show in the final position.
        scene.Player(new Vector3(0f, 0f, 4f), "b");
        a.GetBehaviour<WalkingBody>()!.Velocity = new Vector3(0f, 0f, 5f);

        scene.Steps(50);

        Assert.Equal(5f, a.Transform.Position.Z, 3);
    }
}
