/*
 * Builds unit primitives as plain triangle lists and can compress a list into distinct vertices
 * with 16-bit indices. For picks a static builder; the builders compute corners and outward
 * normals and pass them to Triangle, at times through Quad. Triangle is the one place that fills
 * the two lists, and it fixes winding and drops empty faces. Indexed reads the finished lists and
 * keeps its result, so it must come after the last added triangle.
 */
using System.Numerics;
using SilentMission.Platform.Rendering;

namespace SilentMission.Desktop.Rendering;

/// <summary>
/// Triangle lists (no index buffer) of the unit primitives, positions and normals, counter-clockwise
/// when seen from outside. Sizes and placement follow <see cref="PrimitiveShape"/>: Box 1×1×1,
/// Sphere of diameter 1, Cylinder of diameter 1 and height 1 along Y, Capsule of diameter 1 and
/// height 2 along Y, Plane 1×1 facing +Y, Cone with its apex at the origin opening along +Z to a
/// base of diameter 1 at Z = 1.
/// </summary>
public sealed class MeshData
{
    /// <summary>
    /// Parallel to the normals: entry i of both lists describes one corner, and each run of three
    /// entries is one triangle.
    /// </summary>
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();

    /// <summary>
    /// Counts triangle corners, not distinct points, so it is a multiple of three: 36 for the box.
    /// </summary>
    public int VertexCount => _positions.Count;

    /// <summary>The distance of the farthest vertex from the origin: a bounding sphere about the object's position.</summary>
    public float Radius
    {
        get
        {
            // Walks all vertices on each read, so keep the value if it is needed often. An empty
            // mesh gives 0, the box about 0.866 and the cone about 1.118, measured from its apex.
            var max = 0f;
            foreach (var p in _positions)
            {
                max = MathF.Max(max, p.Length());
            }

            return max;
        }
    }
    public IReadOnlyList<Vector3> Positions => _positions;
    public IReadOnlyList<Vector3> Normals => _normals;

    private IndexedMesh? _indexed;

    /// <summary>
    /// The same triangles, in the same order, over distinct vertices (a position with its normal):
    /// a GPU shades each distinct vertex once instead of once per corner.
    /// </summary>
    public IndexedMesh Indexed()
    {
        // The first result is stored and returned from then on; triangles added later would not
        // appear in it.
        if (_indexed is { } done)
        {
            return done;
        }

        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new ushort[_positions.Count];
        var seen = new Dictionary<(Vector3, Vector3), ushort>();
        for (var i = 0; i < _positions.Count; i++)
        {
            // Equality is exact and includes the normal, so hard edges keep separate vertices: the
            // box's 36 corners become 24, four per face. A round shape's seam also stays double,
            // because the sine of a full turn in floats is not exactly 0.
            var key = (_positions[i], _normals[i]);
            if (!seen.TryGetValue(key, out var index))
            {
                // Indices are 16-bit, so 65,536 distinct vertices fit; one more throws an
                // OverflowException instead of wrapping to a wrong vertex.
                index = checked((ushort)positions.Count);
                seen.Add(key, index);
                positions.Add(_positions[i]);
                normals.Add(_normals[i]);
            }

            indices[i] = index;
        }

        _indexed = new IndexedMesh([.. positions], [.. normals], indices);
        return _indexed;
    }

    /// <summary>Adds a triangle, turned so that its winding agrees with the given normals (outward).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
    {
        // The cross product's length is twice the area. Faces below about 1e-6 are dropped, which
        // removes the collapsed half of each quad at a sphere's poles. The limit is absolute and
        // suits unit-sized shapes.
        var face = Vector3.Cross(b - a, c - a);
        if (face.LengthSquared() < 1e-12f)
        {
            return;
        }

        // A face pointing against its summed normals is wound the wrong way. Swapping b and c
        // turns it, and their normals must move with them.
        if (Vector3.Dot(face, na + nb + nc) < 0f)
        {
            (b, c) = (c, b);
            (nb, nc) = (nc, nb);
        }

        _positions.Add(a);
        _positions.Add(b);
        _positions.Add(c);
        _normals.Add(na);
        _normals.Add(nb);
        _normals.Add(nc);
    }

    /// <summary>
    /// One normal for all three corners gives flat shading and a hard edge to neighbouring faces.
    /// </summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 n) => Triangle(a, b, c, n, n, n);

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd)
    {
        // Corners go round the outline in order; both triangles share the diagonal from a to c and
        // are wound separately.
        Triangle(a, b, c, na, nb, nc);
        Triangle(a, c, d, na, nc, nd);
    }

    public static MeshData For(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => Box(),
        PrimitiveShape.Sphere => Sphere(),
        PrimitiveShape.Cylinder => Cylinder(),
        PrimitiveShape.Capsule => Capsule(),
        PrimitiveShape.Plane => Plane(),
        PrimitiveShape.Cone => Cone(),
        _ => Box(),
    };

    public static MeshData Box()
    {
        var m = new MeshData();
        // Each row is a face normal and two in-plane axes with U × V = N, so the corners below
        // already run counter-clockwise.
        ReadOnlySpan<(Vector3 N, Vector3 U, Vector3 V)> faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        ];
        foreach (var (n, u, v) in faces)
        {
            var c = n * 0.5f;
            var p00 = c - (u * 0.5f) - (v * 0.5f);
            var p10 = c + (u * 0.5f) - (v * 0.5f);
            var p11 = c + (u * 0.5f) + (v * 0.5f);
            var p01 = c - (u * 0.5f) + (v * 0.5f);
            m.Quad(p00, p10, p11, p01, n, n, n, n);
        }

        return m;
    }

    public static MeshData Plane()
    {
        var m = new MeshData();
        var n = Vector3.UnitY;
        // One-sided: both triangles face +Y, so back-face culling hides the plane from below.
        m.Quad(new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f), n, n, n, n);
        return m;
    }

    public static MeshData Sphere(int rings = 12, int slices = 20)
    {
        var m = new MeshData();
        SphereBand(m, Vector3.Zero, 0f, MathF.PI, rings, slices);
        return m;
    }

    public static MeshData Cylinder(int slices = 20)
    {
        var m = new MeshData();
        Tube(m, -0.5f, 0.5f, slices);
        // The caps repeat the tube's rim positions with vertical normals, which keeps the rim
        // sharp.
        Cap(m, 0.5f, slices, up: true);
        Cap(m, -0.5f, slices, up: false);
        return m;
    }

    public static MeshData Capsule(int slices = 20, int rings = 6)
    {
        var m = new MeshData();
        Tube(m, -0.5f, 0.5f, slices);
        // The half spheres are centred on the tube's ends, so the capsule spans Y from -1 to 1.
        // Six rings over 90 degrees give 15 degree steps, the same as the sphere's default 12 over
        // 180.
        SphereBand(m, new Vector3(0, 0.5f, 0), 0f, MathF.PI / 2f, rings, slices);
        SphereBand(m, new Vector3(0, -0.5f, 0), MathF.PI / 2f, MathF.PI, rings, slices);
        return m;
    }

    public static MeshData Cone(int slices = 24)
    {
        var m = new MeshData();
        var apex = Vector3.Zero;
        for (var j = 0; j < slices; j++)
        {
            var a0 = j * MathF.Tau / slices;
            var a1 = (j + 1) * MathF.Tau / slices;
            var p0 = new Vector3(0.5f * MathF.Cos(a0), 0.5f * MathF.Sin(a0), 1f);
            var p1 = new Vector3(0.5f * MathF.Cos(a1), 0.5f * MathF.Sin(a1), 1f);
            // The side runs along (0.5 cos, 0.5 sin, 1), and its dot product with (cos, sin, -0.5)
            // is 0, so this is the outward normal.
            var n0 = Vector3.Normalize(new Vector3(MathF.Cos(a0), MathF.Sin(a0), -0.5f));
            var n1 = Vector3.Normalize(new Vector3(MathF.Cos(a1), MathF.Sin(a1), -0.5f));
            // The tip has no single normal, so each slice uses the mean of its two edges there.
            var na = Vector3.Normalize(n0 + n1);
            m.Triangle(apex, p0, p1, na, n0, n1);
            m.Triangle(new Vector3(0, 0, 1f), p0, p1, Vector3.UnitZ);
        }

        return m;
    }

    /// <summary>
    /// Theta is measured down from +Y, phi round Y from +X towards +Z. The result has length 1, so
    /// it serves as the normal and, halved, as the offset from the centre.
    /// </summary>
    private static Vector3 OnSphere(float theta, float phi)
        => new(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));

    private static void SphereBand(MeshData m, Vector3 centre, float theta0, float theta1, int rings, int slices)
    {
        for (var i = 0; i < rings; i++)
        {
            // Ring edges are computed from the index rather than summed up, so neighbouring rings
            // get identical values and Indexed can merge their vertices. Zero rings or slices add
            // nothing.
            var t0 = theta0 + ((theta1 - theta0) * i / rings);
            var t1 = theta0 + ((theta1 - theta0) * (i + 1) / rings);
            for (var j = 0; j < slices; j++)
            {
                var f0 = j * MathF.Tau / slices;
                var f1 = (j + 1) * MathF.Tau / slices;
                var n00 = OnSphere(t0, f0);
                var n10 = OnSphere(t1, f0);
                var n11 = OnSphere(t1, f1);
                var n01 = OnSphere(t0, f1);
                m.Quad(centre + (n00 * 0.5f), centre + (n10 * 0.5f), centre + (n11 * 0.5f), centre + (n01 * 0.5f), n00, n10, n11, n01);
            }
        }
    }

    private static void Tube(MeshData m, float y0, float y1, int slices)
    {
        for (var j = 0; j < slices; j++)
        {
            var f0 = j * MathF.Tau / slices;
            var f1 = (j + 1) * MathF.Tau / slices;
            var n0 = new Vector3(MathF.Cos(f0), 0, MathF.Sin(f0));
            var n1 = new Vector3(MathF.Cos(f1), 0, MathF.Sin(f1));
            // Normals are purely horizontal and shared between neighbouring slices, so the side
            // shades as smoothly curved.
            m.Quad((n0 * 0.5f) + new Vector3(0, y0, 0), (n1 * 0.5f) + new Vector3(0, y0, 0), (n1 * 0.5f) + new Vector3(0, y1, 0), (n0 * 0.5f) + new Vector3(0, y1, 0), n0, n1, n1, n0);
        }
    }

    private static void Cap(MeshData m, float y, int slices, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var c = new Vector3(0, y, 0);
        for (var j = 0; j < slices; j++)
        {
            var f0 = j * MathF.Tau / slices;
            var f1 = (j + 1) * MathF.Tau / slices;
            // A fan round the centre. The corner order is the same for both caps; Triangle turns
            // the faces to match n.
            m.Triangle(c, new Vector3(0.5f * MathF.Cos(f0), y, 0.5f * MathF.Sin(f0)), new Vector3(0.5f * MathF.Cos(f1), y, 0.5f * MathF.Sin(f1)), n);
        }
    }
}

/// <summary>Distinct vertices and the triangle list as indices into them.</summary>
public sealed record IndexedMesh(Vector3[] Positions, Vector3[] Normals, ushort[] Indices);
