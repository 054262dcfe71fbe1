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
        _positions[i] = a;
        _positions[i + 1] = b;
        _positions[i + 2] = c;
        _normals[i] = _normals[i + 1] = _normals[i + 2] = n;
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
        var bounds = Bounds.Empty;
        for (var i = 0; i < VertexCount; i++)
        {
            var p = _positions[i];
            bounds = new Bounds(Vector3.Min(bounds.Min, p), Vector3.Max(bounds.Max, p));
        }

        Bounds = bounds;
        Version++;
    }
}
