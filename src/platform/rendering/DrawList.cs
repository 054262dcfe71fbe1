using System.Numerics;

namespace SilentMission.Platform.Rendering;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public static readonly Bounds Empty = new(new Vector3(float.MaxValue), new Vector3(float.MinValue));

    public Bounds Union(Bounds other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>The box holding this one once moved by <paramref name="world"/> (a row-vector matrix).</summary>
    public Bounds Transformed(in Matrix4x4 world)
    {
        var centre = Vector3.Transform((Min + Max) * 0.5f, world);
        var half = (Max - Min) * 0.5f;
        var extent = new Vector3(
            (MathF.Abs(world.M11) * half.X) + (MathF.Abs(world.M21) * half.Y) + (MathF.Abs(world.M31) * half.Z),
            (MathF.Abs(world.M12) * half.X) + (MathF.Abs(world.M22) * half.Y) + (MathF.Abs(world.M32) * half.Z),
            (MathF.Abs(world.M13) * half.X) + (MathF.Abs(world.M23) * half.Y) + (MathF.Abs(world.M33) * half.Z));
        return new Bounds(centre - extent, centre + extent);
    }

    /// <summary>The squared distance from <paramref name="point"/> to the nearest point of the box (0 inside).</summary>
    public float DistanceSquared(Vector3 point) => Vector3.DistanceSquared(point, Vector3.Clamp(point, Min, Max));
}

/// <summary>
/// Static opaque renderers of one surface in one cell of the level's floor grid, merged into one
/// mesh by the host. Plain lit materials that differ only in colour share a surface: the host
/// writes each renderer's colour into the mesh's vertex colours and draws the chunk with
/// <see cref="Material"/>'s program and parameters and a white colour.
/// </summary>
public sealed class StaticChunk(Material material, Bounds bounds)
{
    /// <summary>The first material of the chunk: its shader and floats stand for the whole chunk.</summary>
    public Material Material { get; } = material;

    public List<MeshRenderer> Renderers { get; } = new();

    public Bounds Bounds { get; internal set; } = bounds;
}

/// <summary>
/// What one camera draws in a frame, in the order it draws it: the opaque pieces (static chunks
/// and moving renderers) nearest first, so the depth test turns away hidden pixels before they are
/// shaded; then the translucent ones farthest first. Pieces wholly outside the view are left out.
/// The static chunks are rebuilt when the set of static renderers changes; a frame's lists reuse
/// their arrays, so building them allocates nothing once they have grown.
/// </summary>
public sealed class DrawList
{
    /// <summary>The side of a grid cell in metres: small enough to sort rooms apart, large enough to keep the draw calls few.</summary>
    public const float CellSize = 8f;

    private readonly Bounds[] _shapeBounds;
    private readonly Material _fallback;
    private readonly List<StaticChunk> _chunks = new();
    private readonly Dictionary<(SurfaceKey, int, int), StaticChunk> _byCell = new();
    private readonly List<(Material Material, int Version)> _merged = new();
    private readonly Plane[] _frustum = new Plane[6];

    private DrawItem[] _opaque = new DrawItem[256];
    private float[] _opaqueKeys = new float[256];
    private MeshRenderer[] _translucent = new MeshRenderer[64];
    private float[] _translucentKeys = new float[64];

    /// <param name="shapeBounds">Each primitive shape's own box, indexed by <see cref="PrimitiveShape"/>.</param>
    /// <param name="fallback">The material of a renderer that has none.</param>
    public DrawList(Bounds[] shapeBounds, Material fallback)
    {
        _shapeBounds = shapeBounds;
        _fallback = fallback;
    }

    public IReadOnlyList<StaticChunk> Chunks => _chunks;

    public int OpaqueCount { get; private set; }

    public int TranslucentCount { get; private set; }

    /// <summary>The i-th opaque piece, nearest first.</summary>
    public DrawItem Opaque(int i) => _opaque[i];

    /// <summary>The i-th translucent renderer, farthest first.</summary>
    public MeshRenderer Translucent(int i) => _translucent[i];

    public Material MaterialOf(MeshRenderer r) => r.Material ?? _fallback;

    /// <summary>
    /// Whether a material of the merged chunks has changed since they were grouped (its colour is
    /// in the merged mesh, and its floats decide which chunk it belongs to): the chunks must be
    /// rebuilt. Allocates nothing.
    /// </summary>
    public bool MaterialsChanged()
    {
        for (var i = 0; i < _merged.Count; i++)
        {
            if (_merged[i].Material.Version != _merged[i].Version)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Groups the drawn static opaque renderers by surface (<see cref="SurfaceKey"/>) and grid cell.</summary>
    public void RebuildChunks(IReadOnlyList<MeshRenderer> renderers)
    {
        _chunks.Clear();
        _byCell.Clear();
        _merged.Clear();
        var seen = new HashSet<Material>();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var material = MaterialOf(r);
            if (!r.IsStatic || !r.IsDrawn || material.Translucent || r.Mesh is not null || r.Extra is not null)
            {
                continue;
            }

            var bounds = BoundsOf(r);
            var centre = (bounds.Min + bounds.Max) * 0.5f;
            if (seen.Add(material))
            {
                _merged.Add((material, material.Version));
            }

            var key = (SurfaceKey.Of(material), (int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize));
            if (!_byCell.TryGetValue(key, out var chunk))
            {
                chunk = new StaticChunk(material, bounds);
                _byCell[key] = chunk;
                _chunks.Add(chunk);
            }

            chunk.Renderers.Add(r);
            chunk.Bounds = chunk.Bounds.Union(bounds);
        }
    }

    /// <summary>
    /// Fills the frame's lists for a camera at <paramref name="eye"/> with the row-vector
    /// view-projection <paramref name="viewProjection"/>; with a <paramref name="cut"/>, the opaque
    /// pieces that reach its cone are marked (<see cref="DrawItem.Cut"/>).
    /// </summary>
    public void Build(IReadOnlyList<MeshRenderer> renderers, Vector3 eye, in Matrix4x4 viewProjection, SeeThrough? cut = null)
    {
        SetFrustum(viewProjection);
        OpaqueCount = 0;
        TranslucentCount = 0;
        for (var c = 0; c < _chunks.Count; c++)
        {
            var bounds = _chunks[c].Bounds;
            if (Visible(bounds))
            {
                AddOpaque(new DrawItem(c, null, cut is not null && cut.Touches(eye, bounds)), bounds.DistanceSquared(eye));
            }
        }

        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsDrawn)
            {
                continue;
            }

            var material = MaterialOf(r);
            if ((r.IsStatic && !material.Translucent && r.Mesh is null && r.Extra is null) || r.Mesh is { VertexCount: 0 })
            {
                continue;
            }

            var bounds = BoundsOf(r);
            if (!Visible(bounds))
            {
                continue;
            }

            if (material.Translucent)
            {
                AddTranslucent(r, Vector3.DistanceSquared(eye, r.Transform.Position));
            }
            else
            {
                AddOpaque(new DrawItem(-1, r, cut is not null && cut.Touches(eye, bounds) && !cut.Keeps(r)), bounds.DistanceSquared(eye));
            }
        }

        Array.Sort(_opaqueKeys, _opaque, 0, OpaqueCount);
        Array.Sort(_translucentKeys, _translucent, 0, TranslucentCount);
    }

    /// <summary>Lets go of the frame's renderers (so a list kept between frames holds no scene alive).</summary>
    public void Clear()
    {
        Array.Clear(_opaque, 0, OpaqueCount);
        Array.Clear(_translucent, 0, TranslucentCount);
        OpaqueCount = 0;
        TranslucentCount = 0;
    }

    private Bounds BoundsOf(MeshRenderer r) => WorldBounds(_shapeBounds, r);

    /// <summary>The renderer's box in world space, from its own mesh's box or its shape's (with its extra parts').</summary>
    public static Bounds WorldBounds(Bounds[] shapeBounds, MeshRenderer r)
    {
        var local = r.Mesh is { } mesh ? mesh.Bounds : shapeBounds[(int)r.Shape];
        if (r.Mesh is null && r.Extra is { } extra)
        {
            local = local.Union(extra.LocalBounds(shapeBounds));
        }

        return local.Transformed(r.Transform.LocalToWorld);
    }

    /// <summary>The unit primitives' own boxes, as <see cref="PrimitiveShape"/> describes them.</summary>
    public static Bounds[] UnitShapeBounds() =>
    [
        new(new Vector3(-0.5f), new Vector3(0.5f)),
        new(new Vector3(-0.5f), new Vector3(0.5f)),
        new(new Vector3(-0.5f), new Vector3(0.5f)),
        new(new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f)),
        new(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, 0.5f)),
        new(new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 1f)),
    ];

    private void AddOpaque(DrawItem item, float key)
    {
        if (OpaqueCount == _opaque.Length)
        {
            Array.Resize(ref _opaque, _opaque.Length * 2);
            Array.Resize(ref _opaqueKeys, _opaqueKeys.Length * 2);
        }

        _opaque[OpaqueCount] = item;
        _opaqueKeys[OpaqueCount] = key;
        OpaqueCount++;
    }

    private void AddTranslucent(MeshRenderer r, float distanceSquared)
    {
        if (TranslucentCount == _translucent.Length)
        {
            Array.Resize(ref _translucent, _translucent.Length * 2);
            Array.Resize(ref _translucentKeys, _translucentKeys.Length * 2);
        }

        // Sorted ascending, so the farthest must come first: negate.
        _translucent[TranslucentCount] = r;
        _translucentKeys[TranslucentCount] = -distanceSquared;
        TranslucentCount++;
    }

    /// <summary>The six planes of the view (inside is positive), from a row-vector view-projection matrix.</summary>
    private void SetFrustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _frustum[0] = Normalized(c4 + c1);
        _frustum[1] = Normalized(c4 - c1);
        _frustum[2] = Normalized(c4 + c2);
        _frustum[3] = Normalized(c4 - c2);
        _frustum[4] = Normalized(c3);
        _frustum[5] = Normalized(c4 - c3);
    }

    private static Plane Normalized(Vector4 v)
    {
        var length = new Vector3(v.X, v.Y, v.Z).Length();
        return length > 1e-8f ? new Plane(v.X / length, v.Y / length, v.Z / length, v.W / length) : new Plane(0, 0, 0, 1);
    }

    /// <summary>Whether any of the box lies inside every plane of the view.</summary>
    private bool Visible(Bounds b)
    {
        for (var i = 0; i < _frustum.Length; i++)
        {
            var p = _frustum[i];
            // The corner farthest along the plane's normal.
            var corner = new Vector3(p.Normal.X >= 0f ? b.Max.X : b.Min.X, p.Normal.Y >= 0f ? b.Max.Y : b.Min.Y, p.Normal.Z >= 0f ? b.Max.Z : b.Min.Z);
            if (Plane.DotCoordinate(p, corner) < 0f)
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>
/// What a merged chunk shares: the shader and the lit floats. A plain surface is the same for every
/// colour; a patterned one keeps its own material (a pattern is drawn on the material's colour),
/// and so does any material with floats of its own beyond these.
/// </summary>
public readonly record struct SurfaceKey(Shader Shader, float LightStrength, float Emission, float KeepOwnShader, Material? Own)
{
    public static SurfaceKey Of(Material m)
    {
        var plain = m.GetFloat(Material.Pattern) <= 0f && m.Shader.Kind is ShaderKind.Lit or ShaderKind.Unlit or ShaderKind.NightVision;
        foreach (var name in m.Floats.Keys)
        {
            plain &= name is Material.LightStrength or Material.Emission or Material.KeepOwnShader or Material.Pattern or Material.PatternScale;
        }

        return new SurfaceKey(m.Shader, m.GetFloat(Material.LightStrength), m.GetFloat(Material.Emission), m.GetFloat(Material.KeepOwnShader), plain ? null : m);
    }
}

/// <summary>One opaque piece of a frame: a static chunk (by index) or a moving renderer, and whether the see-through cut reaches it.</summary>
public readonly record struct DrawItem(int Chunk, MeshRenderer? Renderer, bool Cut = false);
