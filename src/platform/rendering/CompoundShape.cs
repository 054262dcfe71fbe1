using System.Numerics;

namespace SilentMission.Platform.Rendering;

/// <summary>
/// More primitives that a <see cref="MeshRenderer"/> draws together with its own
/// <see cref="MeshRenderer.Shape"/>, in one draw: each part is a unit primitive placed by a matrix
/// (row-vector, into the renderer's local space). A figure's pieces that move together (a skull, its
/// neck and nose) cost one draw instead of three. The host builds the mesh once per
/// <see cref="Version"/>.
/// </summary>
public sealed class CompoundShape
{
    private readonly List<(PrimitiveShape Shape, Matrix4x4 Local)> _parts = new();

    public IReadOnlyList<(PrimitiveShape Shape, Matrix4x4 Local)> Parts => _parts;

    /// <summary>Moves at every <see cref="Add"/>.</summary>
    public int Version { get; private set; }

    public void Add(PrimitiveShape shape, Matrix4x4 local)
    {
        _parts.Add((shape, local));
        Version++;
    }

    /// <summary>
    /// Adds to <paramref name="renderer"/>'s extra parts (made when it has none) a unit
    /// <paramref name="shape"/> placed as a sibling of the renderer's object would be: at
    /// <paramref name="position"/>, scaled by <paramref name="scale"/>, in the parent's space (the
    /// renderer's object is moved and scaled but not turned).
    /// </summary>
    public static void Join(MeshRenderer renderer, PrimitiveShape shape, Vector3 position, Vector3 scale)
    {
        var own = renderer.Transform;
        Matrix4x4.Invert(Matrix4x4.CreateScale(own.LocalScale) * Matrix4x4.CreateTranslation(own.LocalPosition), out var fromParent);
        renderer.Extra ??= new CompoundShape();
        renderer.Extra.Add(shape, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position) * fromParent);
    }

    /// <summary>The box round the parts in the renderer's local space, from each unit shape's own box.</summary>
    public Bounds LocalBounds(Bounds[] shapeBounds)
    {
        var b = Bounds.Empty;
        for (var i = 0; i < _parts.Count; i++)
        {
            b = b.Union(shapeBounds[(int)_parts[i].Shape].Transformed(_parts[i].Local));
        }

        return b;
    }
}
