using System.Numerics;
using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Rendering;

/// <summary>
/// A view of the scene from its object's transform, looking along its forward (+Z) axis. The host
/// draws enabled cameras in <see cref="Depth"/> order (lower first), raising <see cref="BeforeCull"/>
/// on each just before drawing it, then applies its enabled image effects (behaviours deriving from
/// <see cref="ImageEffect"/> on the same object) in the order they were added.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private readonly List<ImageEffect> _effects = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;
    public Color ClearColor { get; set; } = Palette.Sky;

    /// <summary>Drawing order among cameras: lower first, higher on top.</summary>
    public float Depth { get; set; }

    /// <summary>When set, every object is drawn with this shader instead of its material's.</summary>
    public Shader? ReplacementShader { get; private set; }

    /// <summary>Only materials whose shader carries this tag are replaced; empty replaces all.</summary>
    public string ReplacementTag { get; private set; } = string.Empty;

    /// <summary>Raised by the host (<see cref="RenderingSystem.RaiseBeforeCull"/>) just before this camera is drawn.</summary>
    public GameEvent BeforeCull { get; } = new();

    /// <summary>The image effects on this object, in the order they were added (enabled or not).</summary>
    public IReadOnlyList<ImageEffect> Effects
    {
        get
        {
            _effects.Clear();
            var all = GameObject.Behaviours;
            for (var i = 0; i < all.Count; i++)
            {
                if (all[i] is ImageEffect e && !e.IsDestroyed)
                {
                    _effects.Add(e);
                }
            }

            return _effects;
        }
    }

    /// <summary>The enabled camera tagged "MainCamera" of the current run, else the first enabled camera, else null.</summary>
    public static Camera? Main => GameRuntime.Current.Rendering.MainCamera;

    public void SetReplacementShader(Shader? shader, string tag = "")
    {
        ReplacementShader = shader;
        ReplacementTag = tag;
    }

    public void ResetReplacementShader() => SetReplacementShader(null);

    public T? GetEffect<T>()
        where T : ImageEffect => GameObject.GetBehaviour<T>();

    /// <summary>
    /// The part of the window this camera draws into, as fractions of the window with Y down
    /// from the top-left: (0, 0, 1, 1) is the whole window.
    /// </summary>
    public Vector4 Viewport { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>A parallel projection (a map view) instead of a perspective one.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the height of the orthographic view, in world units.</summary>
    public float OrthographicSize { get; set; } = 10f;

    /// <summary>The viewport in window pixels: X, Y (top-left), width, height.</summary>
    public Vector4 PixelRect
    {
        get
        {
            var s = Runtime.Input.ScreenSize;
            return new Vector4(Viewport.X * s.X, Viewport.Y * s.Y, Viewport.Z * s.X, Viewport.W * s.Y);
        }
    }

    /// <summary>Width over height of the viewport.</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.W > 0 ? r.Z / r.W : 16f / 9f;
        }
    }

    /// <summary>
    /// World to view space. The world is left-handed like the transforms (looking along +Z with +Y
    /// up, +X is on the right), so this is a right-handed look-at followed by a mirror of X: the
    /// object's <see cref="Transform.Right"/> appears on the right of the screen. A host drawing with
    /// a right-handed API uses this matrix (or mirrors X itself) and flips its face winding to match.
    /// Worked out again only after the transform (or one of its parents) has changed.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var version = Transform.Version;
            if (!_viewKnown || version != _viewVersion)
            {
                var p = Transform.Position;
                _view = Matrix4x4.CreateLookAt(p, p + Transform.Forward, Transform.Up) * Matrix4x4.CreateScale(-1f, 1f, 1f);
                _viewVersion = version;
                _viewKnown = true;
            }

            return _view;
        }
    }

    /// <summary>View to clip space; worked out again only after the lens or the viewport's shape has changed.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var lens = new Lens(Orthographic, Orthographic ? OrthographicSize : FieldOfView, Aspect, NearClip, FarClip);
            if (!_projectionKnown || !lens.Same(_lens))
            {
                _projection = Orthographic
                    ? Matrix4x4.CreateOrthographic(2f * OrthographicSize * lens.Aspect, 2f * OrthographicSize, NearClip, FarClip)
                    : Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, lens.Aspect, NearClip, FarClip);
                _lens = lens;
                _projectionKnown = true;
            }

            return _projection;
        }
    }

    private Matrix4x4 _view;
    private int _viewVersion;
    private bool _viewKnown;
    private Matrix4x4 _projection;
    private Lens _lens;
    private bool _projectionKnown;

    // What the projection is made from, compared bit for bit.
    private readonly record struct Lens(bool Orthographic, float Size, float Aspect, float Near, float Far)
    {
        public bool Same(Lens other)
            => Orthographic == other.Orthographic && Bits(Size) == Bits(other.Size) && Bits(Aspect) == Bits(other.Aspect)
               && Bits(Near) == Bits(other.Near) && Bits(Far) == Bits(other.Far);

        private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
    }

    /// <summary>
    /// Window pixels (from the top-left, like the pointer) of a world point, with Z = distance in
    /// front of the camera (negative when behind).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector4.Transform(new Vector4(world, 1f), ViewMatrix);
        var clip = Vector4.Transform(view, ProjectionMatrix);
        var r = PixelRect;
        var depth = -view.Z;
        if (MathF.Abs(clip.W) < 1e-6f)
        {
            return new Vector3(float.NaN, float.NaN, depth);
        }

        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector3(r.X + (ndc.X + 1f) * 0.5f * r.Z, r.Y + (1f - ndc.Y) * 0.5f * r.W, depth);
    }

    /// <summary>The ray from the camera through a window pixel: origin and unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var r = PixelRect;
        var ndcX = (screen.X - r.X) / r.Z * 2f - 1f;
        var ndcY = 1f - (screen.Y - r.Y) / r.W * 2f;
        if (Orthographic)
        {
            var offset = new Vector3(ndcX * OrthographicSize * Aspect, ndcY * OrthographicSize, 0f);
            return (Transform.Position + Transform.TransformDirection(offset), Vector3.Normalize(Transform.Forward));
        }

        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var local = new Vector3(ndcX * tan * Aspect, ndcY * tan, 1f);
        return (Transform.Position, Vector3.Normalize(Transform.TransformDirection(local)));
    }

    protected internal override void OnEnabled() => Runtime.Rendering.AddCamera(this);

    protected internal override void OnDisabled() => Runtime.Rendering.RemoveCamera(this);
}
