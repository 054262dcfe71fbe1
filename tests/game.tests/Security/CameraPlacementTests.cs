/*
 * Starts a level, poses each camera's head at the start, middle and end of its sweep, and samples
 * points throughout the sight cone at each pose. A point counts against the camera when a line
 * from the cone's tip to it meets a wall, while the point itself lies over a floor and outside
 * that wall. Such points are collected as text and asserted once at the end, so a failing run
 * names up to twelve distinct places at once.
 */
using System.Numerics;
using SilentMission.Game.Tests.Spine;
using SilentMission.Game.World;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Physics;
using SilentMission.Platform.Rendering;

namespace SilentMission.Game.Tests.Security;

/// <summary>Every camera is placed to watch its own room: nowhere in its sweep does its cone reach a spot beyond a wall where a player could stand.</summary>
public class CameraPlacementTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void No_camera_sees_through_a_wall_anywhere_in_its_sweep(int level)
    {
        using var play = Gameplay.Start(level);
        var cameras = play.Runtime.FindBehaviours<CameraHandler>();
        Assert.NotEmpty(cameras);
        // Turns each floor into a rectangle on the ground: the world X and Z position is the
        // centre, and half the world scale is the reach to each side. This takes a floor mesh as
        // one unit wide and not rotated. A floor at X 3 with scale 8 covers X from -1 to 7.
        var floors = play.Game.GameObject.GetChild(level).GetBehavioursInChildren<MeshRenderer>()
            .Where(r => r.Name == "Floor")
            .Select(r => (Center: new Vector2(r.Transform.Position.X, r.Transform.Position.Z), Half: new Vector2(r.Transform.LossyScale.X, r.Transform.LossyScale.Z) * 0.5f))
            .ToList();
        Assert.NotEmpty(floors);
        var seenThrough = new List<string>();
        foreach (var camera in cameras)
        {
            var cone = camera.GetBehaviour<ConeCollider>()!;
            foreach (var fraction in (ReadOnlySpan<float>)[0f, 0.5f, 1f])
            {
                // No frame runs between this pose and the sampling below, so the camera's own
                // sweep cannot move the head away. The cone's position and direction have to be
                // read after this line.
                camera.rotateObject!.LocalRotation = Quaternion.Lerp(camera.pos1!.LocalRotation, camera.pos2!.LocalRotation, fraction);
                var apex = cone.Transform.Position;
                var axis = cone.Transform.Forward;
                // Side and up span the disc across the cone. The axis must not point straight up
                // or down, or the cross product would be zero and could not be normalized.
                var side = Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY));
                var up = Vector3.Cross(side, axis);
                for (var t = 0.15f; t <= 1f; t += 0.05f)
                {
                    for (var k = 0; k < 12; k++)
                    {
                        var angle = k * MathF.Tau / 12f;
                        foreach (var r in (ReadOnlySpan<float>)[0f, 0.5f, 0.95f])
                        {
                            // The cone widens evenly from its tip, so the disc at fraction t has
                            // radius BaseRadius * t. With a base radius of 4, t 0.5 and r 0.95 the
                            // sample lies 1.9 from the axis, just inside the rim.
                            var radius = cone.BaseRadius * t * r;
                            var p = apex + (axis * cone.Length * t) + (side * MathF.Cos(angle) * radius) + (up * MathF.Sin(angle) * radius);
                            if (p.Y is < 0.2f or > 1.7f)
                            {
                                continue;
                            }

                            // Seen through a wall, at a spot where a player can stand: over a floor, not inside the wall.
                            if (play.Runtime.Physics.Linecast(apex, p, out var hit) && hit.GameObject.Name == "Wall" && !hit.Collider.ContainsPoint(p) && OverFloor(floors, p))
                            {
                                seenThrough.Add($"{camera.Name} at sweep {fraction}: ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0})");
                            }
                        }
                    }
                }
            }
        }

        Assert.True(seenThrough.Count == 0, string.Join("\n", seenThrough.Distinct().Take(12)));
    }

    /// <summary>
    /// The Y of both vectors holds world Z. The comparison is strict, so a point exactly on a
    /// floor's edge is not over it.
    /// </summary>
    private static bool OverFloor(List<(Vector2 Center, Vector2 Half)> floors, Vector3 p)
        => floors.Any(f => MathF.Abs(p.X - f.Center.X) < f.Half.X && MathF.Abs(p.Z - f.Center.Y) < f.Half.Y);
}
