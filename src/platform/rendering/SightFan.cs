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

    private readonly List<Collider> _blockers = new(32);
    private Vector3[] _points = [];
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

    /// <summary>Casts the fan from where the view is now and writes the mesh.</summary>
    public void Rebuild()
    {
        if (Mesh is not { } mesh)
        {
            return;
        }

        mesh.Clear();
        EdgeMesh?.Clear();
        if (Cone is { IsActiveAndEnabled: true } cone)
        {
            cone.GetWorldCone(out _eye, out _forward, out _length, out var radius);
            var half = MathF.Atan2(radius, MathF.Max(_length, 1e-6f));
            var reach = _length / MathF.Cos(half);
            Runtime.Physics.SightBlockers(_eye - new Vector3(reach), _eye + new Vector3(reach), _blockers);
            Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal);
            if (Style == SightFanStyle.Wedge)
            {
                Wedge(mesh, half, toLocal);
            }
            else
            {
                Solid(mesh, half, toLocal);
            }

            _blockers.Clear();
        }

        mesh.Commit();
        EdgeMesh?.Commit();
    }

    // A point moved from p towards q by the edge's width, or to q when it is nearer.
    private Vector3 Towards(Vector3 p, Vector3 q)
    {
        var d = q - p;
        var length = d.Length();
        return length <= EdgeWidth ? q : p + (d * (EdgeWidth / length));
    }

    private void Wedge(DynamicMesh mesh, float half, in Matrix4x4 toLocal)
    {
        var flat = new Vector3(_forward.X, 0f, _forward.Z);
        if (flat.LengthSquared() < 1e-8f || _length <= 0f)
        {
            return;
        }

        flat = Vector3.Normalize(flat);
        _count = 0;
        var previous = 0f;
        var previousReach = 0f;
        for (var i = 0; i < WedgeLines; i++)
        {
            var angle = -half + (2f * half * i / (WedgeLines - 1));
            var reach = Reach(Turn(flat, angle), _length / MathF.Cos(angle));
            if (i > 0)
            {
                Split(flat, previous, previousReach, angle, reach, WedgeSplits);
            }

            Add(flat, angle, reach);
            previous = angle;
            previousReach = reach;
        }

        // Two layers, as the top and bottom of a flattened cone would show, so a wedge reads as strongly as a camera's view.
        var apex = OnGround(_eye, toLocal);
        for (var layer = 0; layer < 2; layer++)
        {
            for (var i = 1; i < _count; i++)
            {
                mesh.AddTriangle(apex, OnGround(_points[i - 1], toLocal), OnGround(_points[i], toLocal));
            }
        }

        // The rim: a band along the far end, and the two sides narrowing to the apex.
        if (EdgeMesh is { } edge && _count > 1)
        {
            var eye = new Vector3(_eye.X, Ground, _eye.Z);
            for (var i = 1; i < _count; i++)
            {
                Vector3 a = _points[i - 1], b = _points[i];
                Vector3 ia = Towards(a, eye), ib = Towards(b, eye);
                edge.AddTriangle(OnGround(a, toLocal), OnGround(b, toLocal), OnGround(ib, toLocal));
                edge.AddTriangle(OnGround(a, toLocal), OnGround(ib, toLocal), OnGround(ia, toLocal));
            }

            edge.AddTriangle(apex, OnGround(_points[0], toLocal), OnGround(Towards(_points[0], _points[1]), toLocal));
            edge.AddTriangle(apex, OnGround(_points[_count - 1], toLocal), OnGround(Towards(_points[_count - 1], _points[_count - 2]), toLocal));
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
        var reach = Reach(Turn(flat, middle), _length / MathF.Cos(middle));
        Split(flat, a, reachA, middle, reach, depth - 1);
        Add(flat, middle, reach);
        Split(flat, middle, reach, b, reachB, depth - 1);
    }

    private void Add(Vector3 flat, float angle, float reach)
    {
        if (_count < _points.Length)
        {
            _points[_count++] = _eye + (Turn(flat, angle) * reach);
        }
    }

    private void Solid(DynamicMesh mesh, float half, in Matrix4x4 toLocal)
    {
        if (_length <= 0f)
        {
            return;
        }

        var side = Vector3.Cross(_forward, Vector3.UnitY);
        side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.UnitX;
        var up = Vector3.Cross(side, _forward);
        _points[0] = _eye + (_forward * Reach(_forward, _length));
        for (var k = 1; k <= Rings; k++)
        {
            var a = half * k / Rings;
            var (sin, cos) = MathF.SinCos(a);
            for (var j = 0; j < Spokes; j++)
            {
                var (s, c) = MathF.SinCos(j * MathF.Tau / Spokes);
                var dir = (_forward * cos) + (((side * c) + (up * s)) * sin);
                _points[Index(k, j)] = _eye + (dir * Reach(dir, _length / cos));
            }
        }

        var eye = Vector3.Transform(_eye, toLocal);
        for (var j = 0; j < Spokes; j++)
        {
            var next = (j + 1) % Spokes;
            mesh.AddTriangle(Local(0, 0, toLocal), Local(1, j, toLocal), Local(1, next, toLocal));
            for (var k = 1; k < Rings; k++)
            {
                mesh.AddTriangle(Local(k, j, toLocal), Local(k + 1, j, toLocal), Local(k + 1, next, toLocal));
                mesh.AddTriangle(Local(k, j, toLocal), Local(k + 1, next, toLocal), Local(k, next, toLocal));
            }

            mesh.AddTriangle(eye, Local(Rings, j, toLocal), Local(Rings, next, toLocal));
        }

        // The rim: a band inside the outer ring, on the cone's surface towards the next ring in.
        if (EdgeMesh is { } edge)
        {
            for (var j = 0; j < Spokes; j++)
            {
                var next = (j + 1) % Spokes;
                Vector3 a = _points[Index(Rings, j)], b = _points[Index(Rings, next)];
                var ia = Towards(a, _points[Index(Rings - 1, j)]);
                var ib = Towards(b, _points[Index(Rings - 1, next)]);
                edge.AddTriangle(Vector3.Transform(a, toLocal), Vector3.Transform(b, toLocal), Vector3.Transform(ib, toLocal));
                edge.AddTriangle(Vector3.Transform(a, toLocal), Vector3.Transform(ib, toLocal), Vector3.Transform(ia, toLocal));
            }
        }
    }

    private static int Index(int ring, int spoke) => ring == 0 ? 0 : 1 + ((ring - 1) * Spokes) + spoke;

    private Vector3 Local(int ring, int spoke, in Matrix4x4 toLocal) => Vector3.Transform(_points[Index(ring, spoke)], toLocal);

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

    // Turns a level direction by an angle (radians) about the vertical.
    private static Vector3 Turn(Vector3 flat, float angle)
    {
        var (s, c) = MathF.SinCos(angle);
        return new Vector3((flat.X * c) + (flat.Z * s), 0f, (flat.Z * c) - (flat.X * s));
    }
}
