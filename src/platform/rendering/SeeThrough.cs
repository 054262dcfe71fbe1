using System.Numerics;
using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Rendering;

/// <summary>
/// The cut-away that keeps a character in view: for the camera <see cref="View"/>, every opaque
/// surface inside a cone from the eye to <see cref="Point"/> (its radius growing to
/// <see cref="Radius"/> at the point) is not drawn, except the character's own figure, the floor
/// and the last <see cref="EndGap"/> metres before the point. The rim of the cone is dithered, so
/// the edge of the hole reads as a fade. The host draws the pieces that reach the cone with a
/// variant of their program that leaves those pixels out (<see cref="Cuts"/> is the same test);
/// everything else draws as usual.
/// </summary>
public sealed class SeeThrough
{
    /// <summary>The camera the cut belongs to; null: nothing is cut.</summary>
    public Transform? View { get; set; }

    /// <summary>The character kept in view: renderers under it are never cut.</summary>
    public Transform? Target { get; set; }

    /// <summary>The point on the character the cone aims at (world).</summary>
    public Vector3 Point { get; set; }

    /// <summary>The cone's radius at <see cref="Point"/>, in metres.</summary>
    public float Radius { get; set; } = 1.1f;

    /// <summary>How far short of <see cref="Point"/> the cut stops, so the character's nearest surroundings stay.</summary>
    public float EndGap { get; set; } = 0.6f;

    /// <summary>The share of the radius, at the cone's edge, where pixels are left out in a dither that thins outwards.</summary>
    public const float Rim = 0.3f;

    /// <summary>Nothing at or below this height is cut (floors).</summary>
    public float Floor { get; set; } = 0.05f;

    /// <summary>Whether the cut applies to the camera at <paramref name="camera"/>.</summary>
    public bool AppliesTo(Transform camera) => View is not null && ReferenceEquals(View, camera) && Target is not null;

    /// <summary>Whether the cut leaves out the surface point <paramref name="p"/> seen from <paramref name="eye"/> whole (inside the dithered rim).</summary>
    public bool Cuts(Vector3 eye, Vector3 p)
    {
        var axis = Point - eye;
        var length = axis.Length();
        if (length < 1e-3f || p.Y <= Floor)
        {
            return false;
        }

        var dir = axis / length;
        var rel = p - eye;
        var along = Vector3.Dot(rel, dir);
        if (along <= 0f || along >= length - EndGap)
        {
            return false;
        }

        var radius = Radius * (1f - Rim) * along / length;
        return (rel - (dir * along)).LengthSquared() < radius * radius;
    }

    /// <summary>
    /// Whether a box may hold cut pixels: it reaches above the floor and within <see cref="Radius"/>
    /// of the segment from the eye to the cut's end (a cheap test that never misses a piece the cone reaches).
    /// </summary>
    public bool Touches(Vector3 eye, in Bounds box)
    {
        if (box.Max.Y <= Floor)
        {
            return false;
        }

        var axis = Point - eye;
        var length = axis.Length();
        if (length <= EndGap)
        {
            return false;
        }

        var end = eye + (axis * ((length - EndGap) / length));
        var grow = new Vector3(Radius);
        return SegmentHitsBox(eye, end, box.Min - grow, box.Max + grow, out _, out _);
    }

    /// <summary>Whether the renderer belongs to the character kept in view.</summary>
    public bool Keeps(MeshRenderer renderer)
    {
        for (var t = renderer.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, Target))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Where the segment from <paramref name="from"/> to <paramref name="to"/> runs inside the box,
    /// as fractions of the segment (slab test); false when it misses the box.
    /// </summary>
    public static bool SegmentHitsBox(Vector3 from, Vector3 to, Vector3 min, Vector3 max, out float enter, out float exit)
    {
        enter = 0f;
        exit = 1f;
        var d = to - from;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = from[axis];
            var v = d[axis];
            if (MathF.Abs(v) < 1e-8f)
            {
                if (o < min[axis] || o > max[axis])
                {
                    return false;
                }

                continue;
            }

            var t1 = (min[axis] - o) / v;
            var t2 = (max[axis] - o) / v;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
            if (enter > exit)
            {
                return false;
            }
        }

        return true;
    }
}
