/*
 * Places known shapes in a small scene and asks its physics world for ray, line and sphere hits.
 * No step is run first, so the queries must see colliders as soon as they are placed or changed.
 * Expected values follow from the sizes PhysicsTestScene.Place gives its shapes.
 */
using System.Numerics;
using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Tests.Physics;

public class QueryTests
{
    [Theory]
    [InlineData(Shape.Box, 4f)]
    [InlineData(Shape.Sphere, 4f)]
    [InlineData(Shape.Capsule, 4f)]
    public void A_ray_hits_the_near_face_of_each_shape(Shape shape, float distance)
    {
        using var scene = new PhysicsTestScene();
        // All three shapes give 4: the ray at height 1 meets the box's face at 5 − 1, passes
        // through the sphere's centre, and meets the capsule where its lower cap joins the
        // straight side, at full radius 1.
        var target = scene.Place(shape, "target", new Vector3(0f, 0f, 5f), trigger: false);

        var hit = scene.Runtime.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 100f, out var info);

        Assert.True(hit);
        Assert.Same(target, info.Collider);
        Assert.Equal(distance, info.Distance, 3);
        Assert.Equal(new Vector3(0f, 1f, distance), info.Point);
        Assert.Equal(-1f, info.Normal.Z, 3);
    }

    [Fact]
    public void Rays_skip_triggers_unless_asked_respect_distance_and_layers_and_see_out_of_the_shape_they_start_in()
    {
        using var scene = new PhysicsTestScene();
        var zone = scene.Place(Shape.Box, "zone", new Vector3(0f, 0f, 3f), trigger: true);
        var wall = scene.Place(Shape.Box, "wall", new Vector3(0f, 0f, 8f), trigger: false);
        var player = scene.Player(Vector3.Zero);
        var physics = scene.Runtime.Physics;
        var eye = new Vector3(0f, 1.5f, 0f); // inside the player's own body

        Assert.True(physics.Raycast(eye, Vector3.UnitZ, 100f, out var hit));
        Assert.Same(wall, hit.Collider);
        Assert.True(physics.Raycast(eye, Vector3.UnitZ, 100f, out hit, includeTriggers: true));
        Assert.Same(zone, hit.Collider);
        // The wall is 2 deep around z 8, so its face is 7 from the eye, just past this limit.
        Assert.False(physics.Raycast(eye, Vector3.UnitZ, 6.9f, out _));
        Assert.True(physics.Raycast(new Vector3(0f, 1f, 10f), -Vector3.UnitZ, float.PositiveInfinity, out hit));
        Assert.Same(wall, hit.Collider);
        // This line starts outside the player, so the body that the rays from the eye ignored is
        // now hit.
        Assert.True(physics.Linecast(new Vector3(0f, 1f, -5f), eye, out hit));
        Assert.Same(player.Transform, hit.Transform);
        wall.GameObject.Layer = 3;
        // The mask has every bit but 3 set, which leaves out just the wall's new layer; nothing
        // else solid lies ahead.
        Assert.False(physics.Raycast(eye, Vector3.UnitZ, 100f, out _, layerMask: ~(1 << 3)));
    }

    [Fact]
    public void Overlap_sphere_lists_the_solids_it_touches()
    {
        using var scene = new PhysicsTestScene();
        // Capsule and query sphere both have radius 1 and their centres are 1.8 apart at height 1,
        // so they overlap by 0.2.
        var near = scene.Place(Shape.Capsule, "near", new Vector3(1.8f, 0f, 0f), trigger: false);
        scene.Place(Shape.Sphere, "far", new Vector3(10f, 0f, 0f), trigger: false);
        var zone = scene.Place(Shape.Box, "zone", Vector3.Zero, trigger: true);
        var found = new List<Collider>();

        Assert.Equal(1, scene.Runtime.Physics.OverlapSphere(new Vector3(0f, 1f, 0f), 1f, found));
        Assert.Same(near, found[0]);
        // Sorted by name, so the test does not depend on the order in which the query finds
        // colliders.
        Assert.Equal(new[] { near, zone }, scene.Runtime.Physics.OverlapSphere(new Vector3(0f, 1f, 0f), 1f, includeTriggers: true).OrderBy(c => c.Name));
    }
}
