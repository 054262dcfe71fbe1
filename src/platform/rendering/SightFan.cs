using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Physics;

namespace SilentMission.Platform.Rendering;

/// <summary>How a <see cref="SightFan"/> draws its view.</summary>
public enum SightFanStyle
{
    /// <summary>One fan across the cone in the level plane through its apex, laid on the ground (a guard's sight).</summary>
    Wedge,

    /// <summary>Rings of lines over the whole cone, cut at the ground too: its side and the face where it meets floor and walls (a camera's view).</summary>
    Cone,
}

/// <summary>
/// Draws a view (a <see cref="ConeCollider"/>, on this object or a parent) as the part of it that its
/// apex sees: every frame a fan of sight lines leaves the apex, each cut by the first collider that
/// stops <see cref="PhysicsWorld.IsLineClear"/> (walls, props, closed doors; not triggers or
/// walking bodies), and the cut fan becomes the <see cref="DynamicMesh"/> of the
/// <see cref="MeshRenderer"/> on this object. So a view is never drawn past a wall, into the next
/// room or over the void behind it. Neighbouring lines of a wedge whose lengths differ by more than
/// <see cref="SplitGap"/> are split (up to <see cref="WedgeSplits"/> times) to find the edge of a wall
/// or a doorway. With an <see cref="Edge"/> renderer, a band <see cref="EdgeWidth"/> wide along the
/// view's outer rim goes into a second mesh, drawn in a stronger colour, so the view's end reads on
/// light floors as well as dark ones. Allocates nothing per frame.
/// </summary>
public sealed class SightFan : Behaviour
{
    /// <summary>Lines across a wedge before splitting.</summary>
    public const int WedgeLines = 17;

    /// <summary>How many times a gap between two wedge lines may be halved.</summary>
    public const int WedgeSplits = 3;

    /// <summary>Two neighbouring wedge lines whose lengths differ by more than this (metres) are split.</summary>
    public const float SplitGap = 0.2f;

    /// <summary>Lines round each ring of a cone, and its rings from the axis out.</summary>
    public const int Spokes = 16;
    public const int Rings = 3;

    // Drawn this far off the floor and short of a wall, so the surfaces do not fight.
    private const float Lift = 0.03f;

    // Round each ring of a cone, the sine and cosine of each spoke's turn.
    private static readonly (float Sin, float Cos)[] SpokeTurns = MakeSpokeTurns();

    private readonly List<Collider> _blockers = new(32);

    // What the mesh was cast from: the view, its versions and the fan's, and the blockers with theirs.
    private readonly List<Collider> _builtBlockers = new(32);
    private readonly List<(int Transform, int Shape)> _builtBlockerVersions = new(32);
    private ConeCollider? _built;
    private (int Transform, int Shape) _builtCone;
    private int _builtFan;
    private SightFanStyle _builtStyle;
    private float _builtGround;
    private Pose _builtUpright;
    private readonly float[] _lineSin = new float[WedgeLines];
    private readonly float[] _lineCos = new float[WedgeLines];
    private readonly float[] _lineStretch = new float[WedgeLines];
    private float _linesHalf = float.NaN;
    private Vector3[] _points = [];
    private Vector3[] _local = [];
    private int _count;
    private Vector3 _eye;
    private Vector3 _forward;
    private float _length;

    /// <summary>The view drawn; the <see cref="ConeCollider"/> on this object or its nearest parent when not set.</summary>
    public ConeCollider? Cone { get; set; }

    public SightFanStyle Style { get; set; }

    /// <summary>The height of the floor: a wedge is drawn just above it, a cone's lines end on it.</summary>
    public float Ground { get; set; }

    /// <summary>The mesh drawn, rebuilt every frame.</summary>
    public DynamicMesh? Mesh { get; private set; }

    /// <summary>Draws the band along the view's rim (its mesh is made here); none when not set.</summary>
    public MeshRenderer? Edge { get; set; }

    /// <summary>The rim band's width in metres.</summary>
    public float EdgeWidth { get; set; } = 0.16f;

    /// <summary>The rim band's mesh, rebuilt with <see cref="Mesh"/>.</summary>
    public DynamicMesh? EdgeMesh { get; private set; }

    protected internal override void OnCreated()
    {
        var wedge = WedgeLines + ((WedgeLines - 1) * ((1 << WedgeSplits) - 1));
        _points = new Vector3[Style == SightFanStyle.Wedge ? wedge : 1 + (Rings * Spokes)];
        _local = new Vector3[_points.Length];
        Mesh = new DynamicMesh(Style == SightFanStyle.Wedge ? 2 * (wedge - 1) : 2 * Rings * Spokes);
        if (GetBehaviour<MeshRenderer>() is { } renderer)
        {
            renderer.Mesh = Mesh;
        }

        if (Edge is not null)
        {
            EdgeMesh = new DynamicMesh(Style == SightFanStyle.Wedge ? (2 * (wedge - 1)) + 2 : 2 * Spokes);
            Edge.Mesh = EdgeMesh;
        }

        Cone ??= GetBehaviour<ConeCollider>() ?? GameObject.GetBehaviourInParent<ConeCollider>();
    }

    protected internal override void OnUpdate() => Rebuild();

    /// <summary>
    /// Casts the fan from where the view is now and writes the mesh; a view that has not moved, with
    /// the same blockers where they stood, keeps the mesh it has (and its version).
    /// </summary>
    public void Rebuild()
    {
        if (Mesh is not { } mesh)
        {
            return;
        }

        if (Cone is not { IsActiveAndEnabled: true } cone)
        {
            _built = null;
            mesh.Clear();
            mesh.Commit();
            EdgeMesh?.Clear();
            EdgeMesh?.Commit();
            return;
        }

        cone.GetWorldCone(out _eye, out _forward, out _length, out var radius);
        var half = MathF.Atan2(radius, MathF.Max(_length, 1e-6f));
        var flat = new Vector3(_forward.X, 0f, _forward.Z);
        var lines = Style == SightFanStyle.Wedge ? flat.LengthSquared() >= 1e-8f && _length > 0f : _length > 0f;
        if (lines)
        {
            if (Style == SightFanStyle.Wedge)
            {
                // Every line ends on the chord at the view's length ahead: the wedge is the triangle of the eye and the two outer lines' ends.
                flat = Vector3.Normalize(flat);
                LineAngles(half);
                var left = _eye + (Turn(flat, _lineSin[0], _lineCos[0]) * (_length / _lineStretch[0]));
                var right = _eye + (Turn(flat, _lineSin[WedgeLines - 1], _lineCos[WedgeLines - 1]) * (_length / _lineStretch[WedgeLines - 1]));
                FindBlockers(Vector3.Min(_eye, Vector3.Min(left, right)), Vector3.Max(_eye, Vector3.Max(left, right)));
            }
            else
            {
                // Every line ends on the cone's base: the lines lie inside the cone's own box.
                FindBlockers(cone.Shape.Min, cone.Shape.Max);
            }
        }
        else
        {
            _blockers.Clear();
        }

        if (IsAsBuilt(cone))
        {
            return;
        }

        KeepAsBuilt(cone);
        mesh.Clear();
        EdgeMesh?.Clear();
        if (!lines)
        {
            mesh.Commit();
            EdgeMesh?.Commit();
            return;
        }

        Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal);
        var corners = Style == SightFanStyle.Wedge ? Wedge(mesh, flat, half, toLocal) : Solid(mesh, half, toLocal);
        mesh.Commit(corners);
        EdgeMesh?.Commit(corners);
    }

    // A point moved from p towards q by the edge's width, or to q when it is nearer.
    private Vector3 Towards(Vector3 p, Vector3 q)
    {
        var d = q - p;
        var length = d.Length();
        return length <= EdgeWidth ? q : p + (d * (EdgeWidth / length));
    }

    // The box of the apex and the first local points: the corners of the fan's triangles.
    private Bounds CornerBox(int points, Vector3 apex)
    {
        var min = apex;
        var max = apex;
        for (var i = 0; i < points; i++)
        {
            min = Vector3.Min(min, _local[i]);
            max = Vector3.Max(max, _local[i]);
        }

        return new Bounds(min, max);
    }

    // Whether the mesh was cast from this view where it stands now, with these blockers where they
    // stand now; or, with no blocker then or now, from the view at the same height and tilt (only
    // moved along the floor or turned about the vertical), which casts the same fan in the fan's own space.
    private bool IsAsBuilt(ConeCollider cone)
    {
        if (_built != cone || _builtStyle != Style || !_builtGround.Equals(Ground) || _builtBlockers.Count != _blockers.Count)
        {
            return false;
        }

        if (_builtCone == (cone.CachedTransformVersion, cone.CachedShapeVersion) && _builtFan == Transform.Version)
        {
            for (var i = 0; i < _blockers.Count; i++)
            {
                var c = _blockers[i];
                if (_builtBlockers[i] != c || _builtBlockerVersions[i] != (c.CachedTransformVersion, c.CachedShapeVersion))
                {
                    return false;
                }
            }

            return true;
        }

        return _blockers.Count == 0 && _builtCone.Shape == cone.CachedShapeVersion && Upright(cone, out var upright) && upright.IsCloseTo(_builtUpright);
    }

    private void KeepAsBuilt(ConeCollider cone)
    {
        _built = cone;
        _builtCone = (cone.CachedTransformVersion, cone.CachedShapeVersion);
        _builtFan = Transform.Version;
        _builtStyle = Style;
        _builtGround = Ground;
        _builtBlockers.Clear();
        _builtBlockerVersions.Clear();
        foreach (var c in _blockers)
        {
            _builtBlockers.Add(c);
            _builtBlockerVersions.Add((c.CachedTransformVersion, c.CachedShapeVersion));
        }

        if (!Upright(cone, out _builtUpright))
        {
            _builtUpright = default;
        }
    }

    /// <summary>
    /// What a fan cast in the open depends on besides the view's own settings: the fan's world up
    /// axis in its own space, its height, its scale, and where it stands under the view's object
    /// (false for a view that is not on this object or its parent).
    /// </summary>
    private bool Upright(ConeCollider cone, out Pose pose)
    {
        var t = Transform;
        var under = cone.Transform == t ? (Vector3.Zero, Quaternion.Identity, Vector3.One) : (t.LocalPosition, t.LocalRotation, t.LocalScale);
        var world = t.LocalToWorld;
        pose = new Pose(new Vector3(world.M12, world.M22, world.M32), world.M42, t.LossyScale, under);
        return cone.Transform == t || cone.Transform == t.Parent;
    }

    /// <summary>See <see cref="Upright"/>.</summary>
    private readonly record struct Pose(Vector3 Up, float Height, Vector3 Scale, (Vector3 Position, Quaternion Rotation, Vector3 Scale) Under)
    {
        // Rounding as the view turns moves the up axis and the height by a few millionths.
        private const float Tolerance = 1e-5f;

        public bool IsCloseTo(Pose other)
            => Under == other.Under
               && Vector3.Distance(Up, other.Up) <= Tolerance
               && MathF.Abs(Height - other.Height) <= Tolerance * (1f + MathF.Abs(Height))
               && Vector3.Distance(Scale, other.Scale) <= Tolerance * (1f + Scale.Length());
    }

    /// <summary>
    /// Finds the blockers a fan of lines inside the box from <paramref name="min"/> to
    /// <paramref name="max"/> can meet: every line of a fan starts at the eye and ends inside it.
    /// </summary>
    private void FindBlockers(Vector3 min, Vector3 max)
    {
        // A hair wider, so that rounding at the box's faces cannot leave out a blocker a line ends on.
        var margin = new Vector3(BoxMargin);
        Runtime.Physics.SightBlockers(min - margin, max + margin, _blockers);
    }

    // How much wider than the lines' own box the blockers are looked for, in metres.
    private const float BoxMargin = 0.05f;

    private Bounds Wedge(DynamicMesh mesh, Vector3 flat, float half, in Matrix4x4 toLocal)
    {
        _count = 0;
        var previous = 0f;
        var previousReach = 0f;
        for (var i = 0; i < WedgeLines; i++)
        {
            var angle = -half + (2f * half * i / (WedgeLines - 1));
            var dir = Turn(flat, _lineSin[i], _lineCos[i]);
            var reach = Reach(dir, _length / _lineStretch[i]);
            if (i > 0)
            {
                Split(flat, previous, previousReach, angle, reach, WedgeSplits);
            }

            Add(dir, reach);
            previous = angle;
            previousReach = reach;
        }

        // Two layers, as the top and bottom of a flattened cone would show, so a wedge reads as strongly as a camera's view.
        var apex = OnGround(_eye, toLocal);
        for (var i = 0; i < _count; i++)
        {
            _local[i] = OnGround(_points[i], toLocal);
        }

        for (var i = 1; i < _count; i++)
        {
            mesh.AddTriangle(apex, _local[i - 1], _local[i]);
        }

        mesh.RepeatTriangles();

        // The rim: a band along the far end, and the two sides narrowing to the apex.
        if (EdgeMesh is { } edge && _count > 1)
        {
            for (var i = 1; i < _count; i++)
            {
                Vector3 a = _local[i - 1], b = _local[i];
                Vector3 ia = Towards(a, apex), ib = Towards(b, apex);
                edge.AddTriangle(a, b, ib);
                edge.AddTriangle(a, ib, ia);
            }

            edge.AddTriangle(apex, _local[0], Towards(_local[0], _local[1]));
            edge.AddTriangle(apex, _local[_count - 1], Towards(_local[_count - 1], _local[_count - 2]));
        }

        return CornerBox(_count, apex);
    }

    // The sines and cosines of the wedge's lines before splitting, for the view's half angle (kept while it stays the same).
    private void LineAngles(float half)
    {
        if (half.Equals(_linesHalf))
        {
            return;
        }

        _linesHalf = half;
        for (var i = 0; i < WedgeLines; i++)
        {
            var angle = -half + (2f * half * i / (WedgeLines - 1));
            (_lineSin[i], _lineCos[i]) = MathF.SinCos(angle);
            _lineStretch[i] = MathF.Cos(angle);
        }
    }

    // Halves the gap between two wedge lines while their ends lie far apart (an edge between them).
    private void Split(Vector3 flat, float a, float reachA, float b, float reachB, int depth)
    {
        if (depth == 0 || MathF.Abs(reachA - reachB) <= SplitGap)
        {
            return;
        }

        var middle = (a + b) * 0.5f;
        var (sin, cos) = MathF.SinCos(middle);
        var dir = Turn(flat, sin, cos);
        var reach = Reach(dir, _length / MathF.Cos(middle));
        Split(flat, a, reachA, middle, reach, depth - 1);
        Add(dir, reach);
        Split(flat, middle, reach, b, reachB, depth - 1);
    }

    private void Add(Vector3 dir, float reach)
    {
        if (_count < _points.Length)
        {
            _points[_count++] = _eye + (dir * reach);
        }
    }

    private Bounds Solid(DynamicMesh mesh, float half, in Matrix4x4 toLocal)
    {
        var side = Vector3.Cross(_forward, Vector3.UnitY);
        side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.UnitX;
        var up = Vector3.Cross(side, _forward);
        _points[0] = _eye + (_forward * Reach(_forward, _length));
        for (var k = 1; k <= Rings; k++)
        {
            var a = half * k / Rings;
            var (sin, cos) = MathF.SinCos(a);
            var max = _length / cos;
            for (var j = 0; j < Spokes; j++)
            {
                var (s, c) = SpokeTurns[j];
                var dir = (_forward * cos) + (((side * c) + (up * s)) * sin);
                _points[Index(k, j)] = _eye + (dir * Reach(dir, max));
            }
        }

        var points = 1 + (Rings * Spokes);
        for (var i = 0; i < points; i++)
        {
            _local[i] = Vector3.Transform(_points[i], toLocal);
        }

        var eye = Vector3.Transform(_eye, toLocal);
        for (var j = 0; j < Spokes; j++)
        {
            var next = (j + 1) % Spokes;
            mesh.AddTriangle(_local[0], _local[Index(1, j)], _local[Index(1, next)]);
            for (var k = 1; k < Rings; k++)
            {
                mesh.AddTriangle(_local[Index(k, j)], _local[Index(k + 1, j)], _local[Index(k + 1, next)]);
                mesh.AddTriangle(_local[Index(k, j)], _local[Index(k + 1, next)], _local[Index(k, next)]);
            }

            mesh.AddTriangle(eye, _local[Index(Rings, j)], _local[Index(Rings, next)]);
        }

        // The rim: a band inside the outer ring, on the cone's surface towards the next ring in.
        if (EdgeMesh is { } edge)
        {
            for (var j = 0; j < Spokes; j++)
            {
                var next = (j + 1) % Spokes;
                Vector3 a = _local[Index(Rings, j)], b = _local[Index(Rings, next)];
                var ia = Towards(a, _local[Index(Rings - 1, j)]);
                var ib = Towards(b, _local[Index(Rings - 1, next)]);
                edge.AddTriangle(a, b, ib);
                edge.AddTriangle(a, ib, ia);
            }
        }

        return CornerBox(points, eye);
    }

    private static int Index(int ring, int spoke) => ring == 0 ? 0 : 1 + ((ring - 1) * Spokes) + spoke;

    private static (float Sin, float Cos)[] MakeSpokeTurns()
    {
        var turns = new (float Sin, float Cos)[Spokes];
        for (var j = 0; j < Spokes; j++)
        {
            turns[j] = MathF.SinCos(j * MathF.Tau / Spokes);
        }

        return turns;
    }

    /// <summary>How far a line from the eye runs, up to <paramref name="max"/>: cut at the first blocker and at the floor.</summary>
    private float Reach(Vector3 dir, float max)
    {
        if (dir.Y < -1e-4f)
        {
            max = MathF.Min(max, MathF.Max(0f, _eye.Y - Ground - Lift) / -dir.Y);
        }

        var reach = PhysicsWorld.ClearDistance(_eye, dir, max, _blockers);
        return reach < max ? MathF.Max(0f, reach - Lift) : reach;
    }

    private Vector3 OnGround(Vector3 p, in Matrix4x4 toLocal) => Vector3.Transform(new Vector3(p.X, Ground + Lift, p.Z), toLocal);

    // Turns a level direction about the vertical by the angle whose sine and cosine are given.
    private static Vector3 Turn(Vector3 flat, float sin, float cos)
        => new((flat.X * cos) + (flat.Z * sin), 0f, (flat.Z * cos) - (flat.X * sin));
}
