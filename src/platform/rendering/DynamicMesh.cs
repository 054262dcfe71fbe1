using System.Numerics;

namespace SilentMission.Platform.Rendering;

/// <summary>
/// A triangle list that game code rewrites while it plays (a view cut at the walls), drawn by a
/// <see cref="MeshRenderer"/> whose <see cref="MeshRenderer.Mesh"/> it is, in that renderer's local
/// space. Its arrays are made once, for <see cref="Capacity"/> vertices; a triangle beyond them is
/// dropped. Fill it between <see cref="Clear"/> and <see cref="Commit"/>; the host uploads it again
/// when <see cref="Version"/> has moved.
/// </summary>
public sealed class DynamicMesh
{
    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;

    public DynamicMesh(int maxTriangles)
    {
        var vertices = Math.Max(1, maxTriangles) * 3;
        _positions = new Vector3[vertices];
        _normals = new Vector3[vertices];
    }

    /// <summary>The most vertices it holds (three a triangle).</summary>
    public int Capacity => _positions.Length;

    /// <summary>Vertices written since the last <see cref="Clear"/>.</summary>
    public int VertexCount { get; private set; }

    /// <summary>Moves at every <see cref="Commit"/>.</summary>
    public int Version { get; private set; }

    /// <summary>The box round the committed vertices (local space); empty while there are none.</summary>
    public Bounds Bounds { get; private set; } = Bounds.Empty;

    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, VertexCount);

    public ReadOnlySpan<Vector3> Normals => _normals.AsSpan(0, VertexCount);

    public void Clear() => VertexCount = 0;

    /// <summary>Adds one triangle with its face normal (turned to face up rather than down).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        if (VertexCount + 3 > _positions.Length)
        {
            return;
        }

        var n = Vector3.Cross(b - a, c - a);
        var length = n.Length();
        n = length > 1e-9f ? n / length : Vector3.UnitY;
        if (n.Y < 0f)
        {
            n = -n;
        }

        var i = VertexCount;
        var positions = _positions.AsSpan(i, 3);
        positions[0] = a;
        positions[1] = b;
        positions[2] = c;
        var normals = _normals.AsSpan(i, 3);
        normals[0] = n;
        normals[1] = n;
        normals[2] = n;
        VertexCount = i + 3;
    }

    /// <summary>Adds again every triangle written since <see cref="Clear"/>, as far as the arrays hold them (a second layer of the same triangles).</summary>
    public void RepeatTriangles()
    {
        var count = Math.Min(VertexCount, _positions.Length - VertexCount);
        count -= count % 3;
        Array.Copy(_positions, 0, _positions, VertexCount, count);
        Array.Copy(_normals, 0, _normals, VertexCount, count);
        VertexCount += count;
    }

    /// <summary>
    /// The triangles written since <see cref="Clear"/> are the mesh now, and <paramref name="corners"/>
    /// its box: for a writer that knows the few points its corners are taken from (the box of those
    /// points is the box of the corners).
    /// </summary>
    internal void Commit(Bounds corners)
    {
        Bounds = VertexCount > 0 ? corners : Bounds.Empty;
        Version++;
    }

    /// <summary>The triangles written since <see cref="Clear"/> are the mesh now.</summary>
    public void Commit()
    {
        // Every triangle's corners, each corner in a running box of its own (three short chains rather than one long one).
        var min0 = Bounds.Empty.Min;
        var max0 = Bounds.Empty.Max;
        var (min1, max1, min2, max2) = (min0, max0, min0, max0);
        var positions = Positions;
        for (var i = 0; i + 2 < positions.Length; i += 3)
        {
            min0 = Vector3.Min(min0, positions[i]);
            max0 = Vector3.Max(max0, positions[i]);
            min1 = Vector3.Min(min1, positions[i + 1]);
            max1 = Vector3.Max(max1, positions[i + 1]);
            min2 = Vector3.Min(min2, positions[i + 2]);
            max2 = Vector3.Max(max2, positions[i + 2]);
        }

        Bounds = new Bounds(Vector3.Min(min0, Vector3.Min(min1, min2)), Vector3.Max(max0, Vector3.Max(max1, max2)));
        Version++;
    }
}
