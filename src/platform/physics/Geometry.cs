/*
 * Keeps each collider's world-space shape in one flat struct and answers overlap, containment,
 * push-out and ray queries on such shapes. A caller first fills a WorldShape through one of its
 * Set methods; each of them writes every field, so a reused struct carries nothing over from an
 * earlier kind. The query methods then choose an algorithm from Kind and hold no state between
 * calls. Round shapes reduce to distances from a segment, while box queries against segments and
 * rays are solved in the box's own frame through ToLocal. Overlap tests the bounds before the
 * kinds, and the cone-cone and rectangle answers rest on that order.
 */
using System.Numerics;

namespace SilentMission.Platform.Physics;

/// <summary>
/// Picks the branch in every query. Sphere and Capsule share all their code. A kind that the
/// switches in ContainsPoint and Raycast do not name is handled there as a segment with a radius,
/// and Overlap passes any pair it does not recognise to the box test, so a new kind needs its own
/// case in each.
/// </summary>
internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
    Rect,
    Cone,
}

/// <summary>
/// A collider's shape in world space. Boxes are oriented boxes (centre, unit axes, half extents);
/// spheres and capsules are a segment with a radius (a sphere's segment is a point); rectangles are
/// axis-aligned in the x-y plane. Min and Max bound the shape.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    /// <summary>
    /// The axis of a cone. A cone's other two axes stay at world X and Y and need not be
    /// perpendicular to this one, so ToLocal and FromLocal do not apply to cones.
    /// </summary>
    public Vector3 AxisZ;
    /// <summary>
    /// Never negative. Half extents along the three axes for a box or rectangle, zero for round
    /// shapes; for a cone, Z holds the whole length, not half of it.
    /// </summary>
    public Vector3 Half;
    /// <summary>
    /// P0 and P1 both equal Center for boxes and rectangles.
    /// </summary>
    public Vector3 P0;
    public Vector3 P1;
    /// <summary>
    /// Zero for boxes and rectangles, never negative for the others.
    /// </summary>
    public float Radius;
    public Vector3 Min;
    public Vector3 Max;

    /// <summary>
    /// False for a cone even though it has a Radius: its radius applies only at the base, so the
    /// segment tests do not fit it.
    /// </summary>
    public readonly bool IsRound => Kind is ShapeKind.Sphere or ShapeKind.Capsule;

    /// <summary>A solid cone: apex <see cref="P0"/>, base centre <see cref="P1"/>, base radius <see cref="Radius"/>, unit axis <see cref="AxisZ"/>, length in Half.Z.</summary>
    public void SetCone(Vector3 apex, Vector3 axis, float length, float radius)
    {
        Kind = ShapeKind.Cone;
        length = MathF.Abs(length);
        radius = MathF.Abs(radius);
        // Normalizing a zero vector would give NaN in every derived field, so an axis shorter than
        // about 1e-6 becomes +Z.
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitZ;
        P0 = apex;
        P1 = apex + (axis * length);
        Radius = radius;
        AxisZ = axis;
        AxisX = Vector3.UnitX;
        AxisY = Vector3.UnitY;
        Half = new Vector3(0f, 0f, length);
        Center = (apex + P1) * 0.5f;

        // The base disc's extent along each world axis is r * sqrt(1 - axis_i²).
        var e = new Vector3(
            radius * MathF.Sqrt(MathF.Max(0f, 1f - (axis.X * axis.X))),
            radius * MathF.Sqrt(MathF.Max(0f, 1f - (axis.Y * axis.Y))),
            radius * MathF.Sqrt(MathF.Max(0f, 1f - (axis.Z * axis.Z))));
        // A cone is the convex hull of its apex and base disc, so bounding those two is enough.
        // With the apex at the origin, axis +Z, length 5 and radius 2, e is (2, 2, 0) and the
        // bounds run from (-2, -2, 0) to (2, 2, 5). The clamp at 0 in e keeps rounding in the unit
        // axis from putting a negative number under the root.
        Min = Vector3.Min(apex, P1 - e);
        Max = Vector3.Max(apex, P1 + e);
    }

    /// <summary>
    /// The rotation must be a unit quaternion: the box tests take the axes built here as unit
    /// length and perpendicular. Mirrored scales may give negative halves, which are made positive.
    /// </summary>
    public void SetBox(Vector3 center, Quaternion rotation, Vector3 half)
    {
        Kind = ShapeKind.Box;
        Center = center;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        Half = Vector3.Abs(half);
        // Each world axis receives the sum of what the three box axes contribute to it. Halves (1,
        // 2, 1) turned 45 degrees about y give an extent of about (1.414, 2, 1.414).
        var extent = (Vector3.Abs(AxisX) * Half.X) + (Vector3.Abs(AxisY) * Half.Y) + (Vector3.Abs(AxisZ) * Half.Z);
        Min = center - extent;
        Max = center + extent;
        P0 = P1 = center;
        Radius = 0f;
    }

    /// <summary>
    /// Kind is stored as given; only Sphere and Capsule make IsRound true and so reach the segment
    /// tests. A sphere passes the same point twice.
    /// </summary>
    public void SetSegment(ShapeKind kind, Vector3 p0, Vector3 p1, float radius)
    {
        Kind = kind;
        P0 = p0;
        P1 = p1;
        Radius = MathF.Abs(radius);
        Center = (p0 + p1) * 0.5f;
        var r = new Vector3(Radius);
        Min = Vector3.Min(p0, p1) - r;
        Max = Vector3.Max(p0, p1) + r;
        AxisX = Vector3.UnitX;
        AxisY = Vector3.UnitY;
        AxisZ = Vector3.UnitZ;
        Half = Vector3.Zero;
    }

    /// <summary>
    /// The z range is 0 to 0 whatever the object's depth, which is why BoundsOverlap leaves out z
    /// for a rectangle.
    /// </summary>
    public void SetRect(Vector2 center, Vector2 half)
    {
        Kind = ShapeKind.Rect;
        Center = new Vector3(center, 0f);
        Half = new Vector3(Vector2.Abs(half), 0f);
        Min = Center - Half;
        Max = Center + Half;
        AxisX = Vector3.UnitX;
        AxisY = Vector3.UnitY;
        AxisZ = Vector3.UnitZ;
        P0 = P1 = Center;
        Radius = 0f;
    }
}

/// <summary>Overlap, distance, penetration and ray tests between world shapes.</summary>
internal static class Geometry
{
    /// <summary>
    /// Compared with lengths in some places and with squared lengths in others. Against a squared
    /// length it means 0.001 units, so ClosestOnSegment treats anything shorter than that as a
    /// point.
    /// </summary>
    private const float Epsilon = 1e-6f;

    /// <summary>
    /// The comparisons are strict, so boxes that share only a face do not overlap. The z test is
    /// skipped when a is a rectangle, since its flat range would fail the strict test against
    /// another rectangle (0 &lt; 0).
    /// </summary>
    public static bool BoundsOverlap(in WorldShape a, in WorldShape b)
        => a.Min.X < b.Max.X && b.Min.X < a.Max.X
           && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y
           && (a.Kind == ShapeKind.Rect || (a.Min.Z < b.Max.Z && b.Min.Z < a.Max.Z));

    /// <summary>
    /// Unlike the overload for two shapes, this one tests z for every kind, so a rectangle passes
    /// only if the given range has z = 0 strictly inside it.
    /// </summary>
    public static bool BoundsOverlap(in WorldShape a, Vector3 min, Vector3 max)
        => a.Min.X < max.X && min.X < a.Max.X
           && a.Min.Y < max.Y && min.Y < a.Max.Y
           && a.Min.Z < max.Z && min.Z < a.Max.Z;

    /// <summary>True if the two shapes overlap (touching does not count).</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        // More than a quick rejection: for two cones this is the only test, because ConeOverlap
        // answers true for them without looking further.
        if (!BoundsOverlap(a, b))
        {
            return false;
        }

        if (a.Kind == ShapeKind.Rect || b.Kind == ShapeKind.Rect)
        {
            // Rectangles meet only rectangles, and the bounds test is exact for them.
            return a.Kind == b.Kind;
        }

        if (a.Kind == ShapeKind.Cone || b.Kind == ShapeKind.Cone)
        {
            // ConeOverlap needs the cone as its first argument, so the pair is swapped when only b
            // is a cone.
            return a.Kind == ShapeKind.Cone ? ConeOverlap(in a, in b) : ConeOverlap(in b, in a);
        }

        // Two round shapes overlap when their segments are closer than the sum of the radii.
        // Comparing squares avoids a root.
        if (a.IsRound && b.IsRound)
        {
            var r = a.Radius + b.Radius;
            return SegmentSegmentDistanceSquared(a.P0, a.P1, b.P0, b.P1, out _, out _) < r * r;
        }

        if (a.IsRound)
        {
            // The distance is 0 once the segment enters the box, so any positive radius then
            // overlaps; a radius of 0 never does, because 0 < 0 is false.
            return SegmentBoxDistanceSquared(a.P0, a.P1, in b, out _, out _) < a.Radius * a.Radius;
        }

        if (b.IsRound)
        {
            return SegmentBoxDistanceSquared(b.P0, b.P1, in a, out _, out _) < b.Radius * b.Radius;
        }

        return BoxBoxOverlap(in a, in b);
    }

    public static bool ContainsPoint(in WorldShape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Rect:
                return p.X > s.Min.X && p.X < s.Max.X && p.Y > s.Min.Y && p.Y < s.Max.Y;
            case ShapeKind.Cone:
                // ConeDistance is 0 on the surface as well as inside, so a point on the cone's
                // surface counts as contained, while the strict tests of the other kinds leave
                // surface points out.
                return ConeDistance(in s, p) <= 0f;
            case ShapeKind.Box:
                // The offset is projected on each box axis and compared with that half extent,
                // which is the same as testing in the box's frame.
                var d = p - s.Center;
                return MathF.Abs(Vector3.Dot(d, s.AxisX)) < s.Half.X
                       && MathF.Abs(Vector3.Dot(d, s.AxisY)) < s.Half.Y
                       && MathF.Abs(Vector3.Dot(d, s.AxisZ)) < s.Half.Z;
            default:
                return Vector3.DistanceSquared(p, ClosestOnSegment(s.P0, s.P1, p)) < s.Radius * s.Radius;
        }
    }

    /// <summary>
    /// How a round body (segment p0-p1 with radius r) is pushed out of a 3D shape: the unit normal
    /// pointing away from the shape and the depth. False if they do not overlap.
    /// </summary>
    public static bool Penetration(Vector3 p0, Vector3 p1, float r, in WorldShape s, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = 0f;
        if (s.Kind == ShapeKind.Box)
        {
            return PenetrationBox(p0, p1, r, in s, out normal, out depth);
        }

        if (s.Kind is ShapeKind.Rect or ShapeKind.Cone)
        {
            // Cones are sight volumes: they never push a body.
            return false;
        }

        // Both shapes are segments with radii, so only the distance between the closest points c1
        // and c2 matters. Radii of 0.5 and 0.5 at a distance of 0.8 give a depth of 0.2, along the
        // line from c2 to c1.
        var sum = r + s.Radius;
        var d2 = SegmentSegmentDistanceSquared(p0, p1, s.P0, s.P1, out var c1, out var c2);
        if (d2 >= sum * sum)
        {
            return false;
        }

        var d = MathF.Sqrt(d2);
        if (d > Epsilon)
        {
            normal = (c1 - c2) / d;
        }
        else
        {
            // The segments meet, so the closest points give no direction. The body is pushed
            // sideways from the shape's centre, without any y part; if it is within 0.001 of the
            // centre horizontally, +X is used so that the normal is still a unit vector.
            var flat = new Vector3(c1.X - s.Center.X, 0f, c1.Z - s.Center.Z);
            normal = flat.LengthSquared() > Epsilon ? Vector3.Normalize(flat) : Vector3.UnitX;
        }

        depth = sum - d;
        return true;
    }

    /// <summary>
    /// Two cases: a segment outside the box is pushed along the line between the closest points,
    /// and one that reaches inside is pushed out through a face, since its closest points coincide
    /// and give no direction.
    /// </summary>
    private static bool PenetrationBox(Vector3 p0, Vector3 p1, float r, in WorldShape box, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = 0f;
        var d2 = SegmentBoxDistanceSquared(p0, p1, in box, out var onSegment, out var onBox);
        if (d2 >= r * r)
        {
            return false;
        }

        if (d2 > Epsilon * Epsilon)
        {
            var d = MathF.Sqrt(d2);
            normal = (onSegment - onBox) / d;
            // With r = 0.5 and the segment 0.3 from the box, the depth is 0.2.
            depth = r - d;
            return true;
        }

        // The segment reaches inside the box: leave through the face that needs the least push.
        var a = ToLocal(in box, p0);
        var b = ToLocal(in box, p1);
        var best = float.MaxValue;
        var bestAxis = 0;
        var bestSign = 1f;
        for (var k = 0; k < 3; k++)
        {
            var lo = MathF.Min(Component(a, k), Component(b, k));
            var hi = MathF.Max(Component(a, k), Component(b, k));
            var h = Component(box.Half, k);
            // up is the move along +k that brings the segment's lowest point to h + r, and down
            // the move along -k that brings its highest point to -(h + r). With h = 1, r = 0.5 and
            // both ends at 0.8, up is 0.7 and down is 2.3, so +k wins. The comparisons are strict,
            // so on a tie the earlier axis stays, and plus goes before minus.
            var up = h + r - lo;
            var down = hi + h + r;
            if (up < best)
            {
                best = up;
                bestAxis = k;
                bestSign = 1f;
            }

            if (down < best)
            {
                best = down;
                bestAxis = k;
                bestSign = -1f;
            }
        }

        // The best axis was found in the box's frame; the matching world axis turns it back into a
        // world-space normal.
        normal = bestSign * (bestAxis == 0 ? box.AxisX : bestAxis == 1 ? box.AxisY : box.AxisZ);
        depth = best;
        return true;
    }

    /// <summary>Ray against a 3D shape; a ray that starts inside the shape does not hit it.</summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        switch (s.Kind)
        {
            case ShapeKind.Box:
                return RaycastBox(in s, origin, dir, maxDistance, out distance, out normal);
            case ShapeKind.Rect or ShapeKind.Cone:
                return false;
            default:
                if (!RaycastSegment(s.P0, s.P1, s.Radius, origin, dir, out var t) || t > maxDistance)
                {
                    return false;
                }

                distance = t;
                var point = origin + (dir * t);
                var n = point - ClosestOnSegment(s.P0, s.P1, point);
                // The normal runs from the nearest point of the segment to the hit. With a radius
                // near 0 the two coincide, and the normal faces back along the ray instead.
                normal = n.LengthSquared() > Epsilon * Epsilon ? Vector3.Normalize(n) : -dir;
                return true;
        }
    }

    /// <summary>
    /// Slab test: the ray is cut to the stretch between each pair of opposite faces in turn, and it
    /// hits if some stretch is common to all three. The face entered last gives the distance and
    /// the normal.
    /// </summary>
    private static bool RaycastBox(in WorldShape box, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var o = ToLocal(in box, origin);
        // A direction has no position, so it is only projected on the axes, without taking off the
        // centre as ToLocal does.
        var d = new Vector3(Vector3.Dot(dir, box.AxisX), Vector3.Dot(dir, box.AxisY), Vector3.Dot(dir, box.AxisZ));
        if (MathF.Abs(o.X) < box.Half.X && MathF.Abs(o.Y) < box.Half.Y && MathF.Abs(o.Z) < box.Half.Z)
        {
            return false;
        }

        // Starting at 0 keeps faces behind the origin from being taken as the entry, and starting
        // tMax at maxDistance turns a box that is too far away into a miss.
        var tMin = 0f;
        var tMax = maxDistance;
        var axis = -1;
        var sign = 0f;
        for (var k = 0; k < 3; k++)
        {
            var ok = Component(o, k);
            var dk = Component(d, k);
            var h = Component(box.Half, k);
            // The ray runs parallel to this pair of faces, so dividing by dk would blow up.
            // Outside them or on one of them it can never enter; between them this axis sets no
            // limit.
            if (MathF.Abs(dk) < 1e-9f)
            {
                if (ok <= -h || ok >= h)
                {
                    return false;
                }

                continue;
            }

            // With h = 1, the origin at -3 and dk = 1, t1 is 2 and t2 is 4: the ray enters through
            // the minus face, so the normal points along -k, against the ray. A negative dk makes
            // t1 the larger; the swap then restores entry before exit and the plus face is the one
            // entered.
            var inv = 1f / dk;
            var t1 = (-h - ok) * inv;
            var t2 = (h - ok) * inv;
            var entrySign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                entrySign = 1f;
            }

            if (t1 > tMin)
            {
                tMin = t1;
                axis = k;
                sign = entrySign;
            }

            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        // No face was entered after the start, as when the origin lies exactly on the face the ray
        // goes in through (t1 is 0); this counts as no hit.
        if (axis < 0)
        {
            return false;
        }

        distance = tMin;
        normal = sign * (axis == 0 ? box.AxisX : axis == 1 ? box.AxisY : box.AxisZ);
        return true;
    }

    /// <summary>Ray (unit direction) against a segment with a radius; false when starting inside or missing.</summary>
    private static bool RaycastSegment(Vector3 pa, Vector3 pb, float r, Vector3 ro, Vector3 rd, out float t)
    {
        t = 0f;
        if (Vector3.DistanceSquared(ro, ClosestOnSegment(pa, pb, ro)) <= r * r)
        {
            return false;
        }

        // The nearest of up to three hits is kept: the side of the cylinder and the spheres at the
        // two ends. float.MaxValue stands for no hit so far.
        var best = float.MaxValue;
        var ba = pb - pa;
        var baba = Vector3.Dot(ba, ba);
        if (baba > Epsilon)
        {
            var oa = ro - pa;
            var bard = Vector3.Dot(ba, rd);
            var baoa = Vector3.Dot(ba, oa);
            var rdoa = Vector3.Dot(rd, oa);
            var oaoa = Vector3.Dot(oa, oa);
            // The cylinder quadratic is multiplied through by baba, which avoids normalizing the
            // segment. a is baba times the squared sine of the angle between ray and segment; near
            // 0 the ray runs parallel to the side, and only the end spheres can be hit.
            var a = baba - (bard * bard);
            if (a > Epsilon)
            {
                var b = (baba * rdoa) - (baoa * bard);
                var c = (baba * oaoa) - (baoa * baoa) - (r * r * baba);
                var h = (b * b) - (a * c);
                if (h >= 0f)
                {
                    // The smaller root is where the ray goes in. y is the hit's place along the
                    // segment times baba, so only 0 < y < baba lies on the side. For a segment
                    // from (0, 0, 0) to (0, 2, 0), r = 0.5 and a ray from (-3, 1, 0) along +X, a =
                    // 4, b = -12 and c = 35, which gives tc = 2.5 and y = 2 of 4.
                    var tc = (-b - MathF.Sqrt(h)) / a;
                    var y = baoa + (tc * bard);
                    if (tc >= 0f && y > 0f && y < baba)
                    {
                        best = tc;
                    }
                }
            }
        }

        if (RaySphere(ro, rd, pa, r, out var ts) && ts < best)
        {
            best = ts;
        }

        // A sphere's two ends are the same point, so the second test is skipped for it.
        if (baba > Epsilon && RaySphere(ro, rd, pb, r, out ts) && ts < best)
        {
            best = ts;
        }

        if (best == float.MaxValue)
        {
            return false;
        }

        t = best;
        return true;
    }

    /// <summary>
    /// Solves the quadratic for a unit rd and takes the nearer root. That root is negative when the
    /// sphere is behind the origin or around it, and the result is then false although t has been
    /// set, so t may be read only after a true result.
    /// </summary>
    private static bool RaySphere(Vector3 ro, Vector3 rd, Vector3 center, float r, out float t)
    {
        t = 0f;
        var oc = ro - center;
        var b = Vector3.Dot(oc, rd);
        var c = Vector3.Dot(oc, oc) - (r * r);
        var h = (b * b) - c;
        if (h < 0f)
        {
            return false;
        }

        t = -b - MathF.Sqrt(h);
        return t >= 0f;
    }

    /// <summary>
    /// Distance from a point to a solid cone (0 inside). The cone is round about its axis, so the
    /// point is taken to the half plane (along the axis, away from it), where the cone is the
    /// triangle (0, 0), (L, 0), (L, R).
    /// </summary>
    public static float ConeDistance(in WorldShape cone, Vector3 p)
    {
        var length = cone.Half.Z;
        var v = p - cone.P0;
        var along = Vector3.Dot(v, cone.AxisZ);
        var radial = (v - (cone.AxisZ * along)).Length();
        // A cone without length is treated as its apex alone, whatever its radius.
        if (length <= Epsilon)
        {
            return v.Length();
        }

        // The slant test is radial / along <= radius / length, multiplied out so that nothing is
        // divided by zero at the apex. With length 5 and radius 2, a point at along 2.5 and radial
        // 1 gives 5 <= 5 and lies just on the surface.
        if (along >= 0f && along <= length && radial * length <= along * cone.Radius)
        {
            return 0f;
        }

        // Outside the cone the nearest point is on the slant or on the base. The triangle's third
        // side is the axis, which lies within the solid, so it needs no test.
        var q = new Vector2(along, radial);
        var slant = SegmentDistance2D(q, Vector2.Zero, new Vector2(length, cone.Radius));
        var cap = SegmentDistance2D(q, new Vector2(length, 0f), new Vector2(length, cone.Radius));
        return MathF.Min(slant, cap);
    }

    /// <summary>
    /// A cone against another shape. Round shapes are exact: the distance from a point sliding along
    /// the segment to the (convex) cone is convex, so a golden-section search finds its least value.
    /// Boxes are taken as their bounding sphere, cones as their bounds.
    /// </summary>
    private static bool ConeOverlap(in WorldShape cone, in WorldShape other)
    {
        switch (other.Kind)
        {
            case ShapeKind.Sphere or ShapeKind.Capsule:
                return !BeyondBoundingSphere(in cone, other.P0, other.P1, other.Radius)
                    && SegmentConeDistance(in cone, other.P0, other.P1) < other.Radius;
            case ShapeKind.Box:
                // Half.Length() is the half diagonal, the distance from the box's centre to a
                // corner.
                return ConeDistance(in cone, other.Center) < other.Half.Length();
            case ShapeKind.Cone:
                // Overlap has already found that the bounds meet.
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// True if the segment from <paramref name="a"/> to <paramref name="b"/> stays farther than
    /// <paramref name="radius"/> (and a hair) from the smallest sphere round the cone, so that it
    /// cannot come within <paramref name="radius"/> of the cone: the search is not needed.
    /// </summary>
    private static bool BeyondBoundingSphere(in WorldShape cone, Vector3 a, Vector3 b, float radius)
    {
        // The apex and rim lie on one sphere centred at (L² + R²) / 2L along the axis. For length
        // 5 and radius 2 that is 2.9, which is also its radius. For length 1 and radius 2 it would
        // be 2.5, past the base, so the sphere round the base disc is used; it holds the apex
        // because the length is less than the radius.
        var length = cone.Half.Z;
        Vector3 centre;
        float reach;
        if (length <= Epsilon)
        {
            (centre, reach) = (cone.P0, 0f);
        }
        else
        {
            // The sphere through the apex and the base's rim, centred on the axis; past the base, the base's own.
            var along = ((length * length) + (cone.Radius * cone.Radius)) / (2f * length);
            (centre, reach) = along <= length ? (cone.P0 + (cone.AxisZ * along), along) : (cone.P1, cone.Radius);
        }

        // The margin grows with the sizes involved, so float rounding leads to an unneeded search
        // rather than to a lost overlap.
        var gap = radius + reach + (1e-3f * (1f + reach + radius));
        return Vector3.DistanceSquared(centre, ClosestOnSegment(a, b, centre)) > gap * gap;
    }

    private static float SegmentConeDistance(in WorldShape cone, Vector3 a, Vector3 b)
    {
        if ((b - a).LengthSquared() < Epsilon)
        {
            return ConeDistance(in cone, a);
        }

        // Golden-section ratio: each step keeps 0.618 of the range, and one of the two old samples
        // falls where the new range needs it, so a step costs a single ConeDistance call. After 24
        // steps about 1e-5 of the segment is left.
        const float Ratio = 0.618034f;
        var lo = 0f;
        var hi = 1f;
        var x1 = hi - (Ratio * (hi - lo));
        var x2 = lo + (Ratio * (hi - lo));
        var f1 = ConeDistance(in cone, Vector3.Lerp(a, b, x1));
        var f2 = ConeDistance(in cone, Vector3.Lerp(a, b, x2));
        // The search ends early once a sample is 0, since no distance can be lower.
        for (var i = 0; i < 24 && f1 > 0f && f2 > 0f; i++)
        {
            // The distance is convex along the segment, so if f1 is lower the least value cannot
            // lie beyond x2, and that end is cut off; otherwise the part before x1 goes.
            if (f1 < f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - (Ratio * (hi - lo));
                f1 = ConeDistance(in cone, Vector3.Lerp(a, b, x1));
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + (Ratio * (hi - lo));
                f2 = ConeDistance(in cone, Vector3.Lerp(a, b, x2));
            }
        }

        // The samples always lie inside the range, so a least value at either end would only be
        // approached; the ends are measured directly.
        return MathF.Min(MathF.Min(f1, f2), MathF.Min(ConeDistance(in cone, a), ConeDistance(in cone, b)));
    }

    private static float SegmentDistance2D(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // The cap of a cone with a tiny base radius has almost no length; t = 0 then measures to
        // its first point and avoids dividing by zero.
        var t = ab.LengthSquared() > Epsilon ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + (ab * t));
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len2 = Vector3.Dot(ab, ab);
        if (len2 < Epsilon)
        {
            return a;
        }

        // For a = (0, 0, 0), b = (0, 2, 0) and p = (1, 3, 0) the raw value is 6 / 4 = 1.5, which
        // the clamp turns into 1, the end b.
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>Closest points of two segments (Ericson, Real-Time Collision Detection 5.1.9).</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1;
            c2 = p2;
            return Vector3.DistanceSquared(c1, c2);
        }

        // A sphere arrives here as a segment without length. Its squared length must not be used
        // as a divisor, so its parameter is fixed at 0 and only the other segment is solved.
        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = (a * e) - (b * b);
                // denom nears 0 when the segments are parallel. Many pairs of points may then be
                // equally close, so s starts from 0 and t is worked out from it.
                s = denom > Epsilon ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
                // t is the best point on the second segment for this s. If it falls outside 0..1
                // it is clamped, and s has to be solved again for that end, or the pair would no
                // longer be the closest.
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>
    /// Closest points of a segment and an oriented box. The distance to a convex box along a segment
    /// is convex, so a segment parallel to the box's y axis (every upright capsule against a box
    /// turned about y) is solved exactly and any other by a golden-section search.
    /// </summary>
    public static float SegmentBoxDistanceSquared(Vector3 p0, Vector3 p1, in WorldShape box, out Vector3 onSegment, out Vector3 onBox)
    {
        var a = ToLocal(in box, p0);
        var b = ToLocal(in box, p1);
        var h = box.Half;
        Vector3 p;
        // Spheres take this branch too, because their two local points are equal.
        if (MathF.Abs(a.X - b.X) + MathF.Abs(a.Z - b.Z) < 1e-6f)
        {
            var lo = MathF.Min(a.Y, b.Y);
            var hi = MathF.Max(a.Y, b.Y);
            float y;
            if (hi < -h.Y)
            {
                y = hi;
            }
            else if (lo > h.Y)
            {
                y = lo;
            }
            else
            {
                // The segment's height range meets the box's, so any shared height is equally
                // close; the one nearest the box's centre is taken. A segment from 0.5 to 3
                // against a half height of 2 gives y = 0.5. The two branches above ensure that the
                // clamp's lower limit does not exceed its upper one.
                y = Math.Clamp(0f, MathF.Max(lo, -h.Y), MathF.Min(hi, h.Y));
            }

            p = new Vector3(a.X, y, a.Z);
        }
        else
        {
            var ab = b - a;
            var lo = 0f;
            var hi = 1f;
            const float phi = 0.618034f;
            var x1 = hi - (phi * (hi - lo));
            var x2 = lo + (phi * (hi - lo));
            var f1 = LocalBoxDistanceSquared(a + (ab * x1), h);
            var f2 = LocalBoxDistanceSquared(a + (ab * x2), h);
            // 28 steps leave about 1.4e-6 of the segment's length, with one new distance per step.
            for (var i = 0; i < 28; i++)
            {
                if (f1 <= f2)
                {
                    hi = x2;
                    x2 = x1;
                    f2 = f1;
                    x1 = hi - (phi * (hi - lo));
                    f1 = LocalBoxDistanceSquared(a + (ab * x1), h);
                }
                else
                {
                    lo = x1;
                    x1 = x2;
                    f1 = f2;
                    x2 = lo + (phi * (hi - lo));
                    f2 = LocalBoxDistanceSquared(a + (ab * x2), h);
                }
            }

            // The middle of the remaining range never quite reaches an end, so both ends are
            // compared with it. On a tie the start is preferred.
            var t = (lo + hi) * 0.5f;
            if (LocalBoxDistanceSquared(a, h) <= LocalBoxDistanceSquared(a + (ab * t), h))
            {
                t = 0f;
            }

            if (LocalBoxDistanceSquared(b, h) < LocalBoxDistanceSquared(a + (ab * t), h))
            {
                t = 1f;
            }

            p = a + (ab * t);
        }

        // A point inside the box clamps to itself, which gives a distance of 0; PenetrationBox
        // relies on that to tell the inside case. The distance can be measured in the local frame
        // because unit, perpendicular axes keep lengths unchanged.
        var q = Vector3.Clamp(p, -h, h);
        onSegment = FromLocal(in box, p);
        onBox = FromLocal(in box, q);
        return Vector3.DistanceSquared(p, q);
    }

    private static float LocalBoxDistanceSquared(Vector3 p, Vector3 h) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -h, h));

    /// <summary>Separating-axis test of two oriented boxes (Ericson 4.4.1).</summary>
    private static bool BoxBoxOverlap(in WorldShape a, in WorldShape b)
    {
        // Two boxes are apart exactly when some axis separates their projections, and 15
        // candidates are enough: three face axes of each box and the nine cross products of their
        // edges. One separating axis ends the test.
        Span<Vector3> aa = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> ba = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                r[(i * 3) + j] = Vector3.Dot(aa[i], ba[j]);
                // r holds b's axes as seen from a. When two edges are parallel their cross product
                // is nearly zero and both sides of that test are close to 0; the added Epsilon
                // keeps rounding from reporting a false gap.
                absR[(i * 3) + j] = MathF.Abs(r[(i * 3) + j]) + Epsilon;
            }
        }

        var tw = b.Center - a.Center;
        Span<float> t = stackalloc float[3] { Vector3.Dot(tw, aa[0]), Vector3.Dot(tw, aa[1]), Vector3.Dot(tw, aa[2]) };
        Span<float> ea = stackalloc float[3] { a.Half.X, a.Half.Y, a.Half.Z };
        Span<float> eb = stackalloc float[3] { b.Half.X, b.Half.Y, b.Half.Z };

        for (var i = 0; i < 3; i++)
        {
            // rb is how far b reaches along a's axis i. For aligned boxes with halves of 1 and
            // centres 2.5 apart on that axis, 2.5 >= 1 + 1, so they are separate.
            var rb = (eb[0] * absR[(i * 3) + 0]) + (eb[1] * absR[(i * 3) + 1]) + (eb[2] * absR[(i * 3) + 2]);
            if (MathF.Abs(t[i]) >= ea[i] + rb)
            {
                return false;
            }
        }

        for (var j = 0; j < 3; j++)
        {
            var ra = (ea[0] * absR[j]) + (ea[1] * absR[3 + j]) + (ea[2] * absR[6 + j]);
            // t is measured along a's axes, so it is turned onto b's axis j through column j of r.
            var proj = (t[0] * r[j]) + (t[1] * r[3 + j]) + (t[2] * r[6 + j]);
            if (MathF.Abs(proj) >= ra + eb[j])
            {
                return false;
            }
        }

        for (var i = 0; i < 3; i++)
        {
            // i1 and i2 are the other two axes of a: its edge i adds nothing along a cross product
            // with itself, so only they count. The same holds for j1 and j2. These axes catch
            // boxes that pass edge to edge without any face separating them.
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                var ra = (ea[i1] * absR[(i2 * 3) + j]) + (ea[i2] * absR[(i1 * 3) + j]);
                var rb = (eb[j1] * absR[(i * 3) + j2]) + (eb[j2] * absR[(i * 3) + j1]);
                var proj = (t[i2] * r[(i1 * 3) + j]) - (t[i1] * r[(i2 * 3) + j]);
                if (MathF.Abs(proj) >= ra + rb)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Plain dot products undo the rotation only because the box's axes are unit length and
    /// perpendicular.
    /// </summary>
    private static Vector3 ToLocal(in WorldShape box, Vector3 p)
    {
        var d = p - box.Center;
        return new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
    }

    /// <summary>
    /// The inverse of ToLocal under the same condition on the axes.
    /// </summary>
    private static Vector3 FromLocal(in WorldShape box, Vector3 p)
        => box.Center + (box.AxisX * p.X) + (box.AxisY * p.Y) + (box.AxisZ * p.Z);

    /// <summary>
    /// Any k other than 0 or 1 reads Z; the loops pass 0 to 2.
    /// </summary>
    private static float Component(Vector3 v, int k) => k == 0 ? v.X : k == 1 ? v.Y : v.Z;
}
