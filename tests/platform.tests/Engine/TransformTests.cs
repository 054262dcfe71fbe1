/*
 * Checks transform arithmetic: local against world positions under a moved, turned and scaled
 * parent, aiming and orbiting, and the conversion between Euler angles and rotations. Results are
 * compared within a small tolerance because float trigonometry does not give exact values.
 */
using System.Numerics;
using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Tests.Engine;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Child_world_position_follows_parent_translation_rotation_and_scale()
    {
        using var rt = Runs.New();
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent);
        // The parent's scale makes the offset 2 along Z, its yaw turns that to 2 along X, and its
        // position adds 10, hence 12.
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Yaw +90 turns forward (+Z) to +X.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);

        // Setting the world position must run that chain backwards: 4 above the parent, unchanged
        // by the yaw and divided by the scale of 2, is a local Y of 2.
        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);

        // Detaching keeps the world position, so the local one has to be recomputed.
        child.Transform.SetParent(null);
        Near(new Vector3(10, 4, 0), child.Transform.Position);
    }

    [Fact]
    public void LookAt_and_RotateAround()
    {
        using var rt = Runs.New();
        var o = new GameObject("o");
        o.Transform.LookAt(new Vector3(0, 0, -5));
        Near(-Vector3.UnitZ, o.Transform.Forward);
        o.Transform.LookAt(new Vector3(3, 0, 0));
        Near(Vector3.UnitX, o.Transform.Forward);

        o.Transform.Position = new Vector3(1, 0, 0);
        // A quarter turn about +Y takes +X to -Z, the same sense in which yaw takes +Z to +X.
        o.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90f);
        Near(new Vector3(0, 0, -1), o.Transform.Position);
    }

    [Theory]
    [InlineData(0, 45, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 0, 20)]
    [InlineData(10, 200, 5)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        // Compares the rotations and not the angles, since different angle triples can describe
        // the same rotation.
        var back = Rotations.Euler(Rotations.ToEuler(q));
        Assert.True(Rotations.Angle(q, back) < 0.01f);
    }
}
