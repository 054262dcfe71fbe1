using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Rendering;

/// <summary>
/// The unit primitives. Each is centred on its object's origin and sized 1 before the transform's
/// scale: Box 1×1×1; Sphere of diameter 1; Cylinder of diameter 1 and height 1 along Y; Capsule of
/// diameter 1 and height 2 along Y; Plane 1×1 in X–Z facing +Y; Cone with its apex at the origin,
/// opening along +Z to a base of diameter 1 at Z = 1 (a sight cone: scale X/Y = width, Z = reach).
/// </summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
}

/// <summary>
/// Draws one primitive (or a <see cref="DynamicMesh"/>) with a material at its object's transform (position, rotation and scale).
/// Static renderers are level geometry that does not move: the host merges them per material when
/// the set of static renderers changes (<see cref="RenderingSystem.StaticRevision"/>), and draws
/// the others one by one.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private bool _visible = true;
    private Material? _material;
    private PrimitiveShape _shape;
    private bool _isStatic;

    internal int RegistryIndex = -1;

    public PrimitiveShape Shape
    {
        get => _shape;
        set { _shape = value; Touch(); }
    }

    /// <summary>A mesh written by game code, drawn instead of <see cref="Shape"/> when set (never merged as static).</summary>
    public DynamicMesh? Mesh { get; set; }

    /// <summary>More primitives drawn with <see cref="Shape"/> in the same draw (never merged as static).</summary>
    public CompoundShape? Extra { get; set; }

    /// <summary>The material; null draws the default grey lit material.</summary>
    public Material? Material
    {
        get => _material;
        set { _material = value; Touch(); }
    }

    /// <summary>Geometry that never moves once the scene is built; the host may merge it per material.</summary>
    public bool IsStatic
    {
        get => _isStatic;
        set { _isStatic = value; if (IsRegistered) { Runtime.Rendering.BumpStatic(); } }
    }

    /// <summary>Drawn at all (a hidden renderer keeps its object, colliders and behaviours).</summary>
    public bool Visible
    {
        get => _visible;
        set { _visible = value; Touch(); }
    }

    /// <summary>Enabled, on an active object and visible: what the host draws.</summary>
    public bool IsDrawn => IsActiveAndEnabled && _visible;

    internal bool IsRegistered => RegistryIndex >= 0;

    protected internal override void OnEnabled() => Runtime.Rendering.AddRenderer(this);

    protected internal override void OnDisabled() => Runtime.Rendering.RemoveRenderer(this);

    private void Touch()
    {
        if (_isStatic && IsRegistered)
        {
            Runtime.Rendering.BumpStatic();
        }
    }
}
