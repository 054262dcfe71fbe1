using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using static Raylib_cs.Raylib;
using GameMaterial = SilentMission.Platform.Rendering.Material;
using RlCamera = Raylib_cs.Camera3D;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using RlRectangle = Raylib_cs.Rectangle;
using RlRenderTexture = Raylib_cs.RenderTexture2D;

namespace SilentMission.Desktop.Rendering;

/// <summary>
/// Draws the run's cameras: static renderers merged into one mesh per material when the set of
/// static renderers changes, the others one by one; solid objects first, then translucent ones
/// back to front without writing depth; then the camera's image effects through render textures.
/// Steady-state frames allocate nothing: every list and array here is kept and reused.
/// This file holds the frame: the picture, the cameras in order and each camera's draw list;
/// materials and shader values are in SceneRenderer.Materials.cs, the image effects and render
/// textures in SceneRenderer.Effects.cs, the meshes on the GPU in SceneRenderer.Meshes.cs.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private const int MaxPointLights = 4;

    private static readonly GameMaterial DefaultMaterial = new("Default", Palette.Metal);

    private readonly RlMesh[] _unit = new RlMesh[6];
    private readonly MeshData[] _unitData = new MeshData[6];
    private readonly Bounds[] _shapeBounds;
    private readonly GpuProgram _shadow;
    private readonly int _ringLoc;

    // The programs pieces are drawn with, by ProgramKind. Each is compiled when a piece first needs
    // it (a level uses a few of them; compiling all at the start cost its time and the driver's
    // memory for each) and is given the frame's values at once.
    private readonly GpuProgram?[] _programs = new GpuProgram?[(int)ProgramKind.Count];
    private readonly PostEffects _post;
    private bool _failed;

    private readonly DrawList _drawList;
    private readonly Dictionary<DynamicMesh, DynamicUpload> _dynamic = new();
    private readonly List<DynamicMesh> _dynamicMeshes = new();
    private readonly Dictionary<CompoundShape, DynamicUpload> _compound = new();
    private readonly List<CompoundShape> _compoundShapes = new();
    private long _frame;
    private readonly List<RlMesh> _chunkMeshes = new();
    private int _builtRevision = -1;
    private RenderingSystem? _builtFor;
    private int _pointLights;

    private readonly Vector3[] _pointPositions = new Vector3[MaxPointLights];
    private readonly Vector3[] _pointColors = new Vector3[MaxPointLights];
    private readonly float[] _pointRanges = new float[MaxPointLights];

    // The frame's values for every program, kept for a program compiled in the middle of the frame.
    private Vector3 _sunDirection;
    private Vector3 _sunColor;
    private Vector3 _ambient;
    private Vector2 _fog;
    private Vector3 _fogColour;
    private float _bright;
    private float _brightness;
    private Vector3 _viewPosition;
    private SeeThrough? _cut;
    private Vector3 _cutShape;

    private RlRenderTexture _targetA;
    private RlRenderTexture _targetB;
    private RlRenderTexture _picture;
    private int _windowHeight;

    public SceneRenderer()
    {
        _shadow = new GpuProgram(ShaderSources.ShadowVertex, ShaderSources.ShadowFragment);
        _ringLoc = _shadow.Loc(GameMaterial.Ring);
        Checked(_shadow.Valid);
        _post = new PostEffects();
        foreach (var shape in Enum.GetValues<PrimitiveShape>())
        {
            _unitData[(int)shape] = MeshData.For(shape);
            _unit[(int)shape] = Upload(_unitData[(int)shape]);
        }

        _shapeBounds = ShapeBounds(_unitData);
        _drawList = new DrawList(_shapeBounds, DefaultMaterial);
    }

    public const string ProgramFailedMessage = "A shader program did not compile; some objects may not draw";

    /// <summary>Whether every program compiled so far compiled (a log line otherwise).</summary>
    public bool ProgramsValid => !_failed;

    /// <summary>Where a program compiled after the start that did not compile is told, once (<see cref="ProgramFailedMessage"/>).</summary>
    public Action<string>? Log { get; set; }

    /// <summary>
    /// Set when the 3D view is drawn into a texture: with the edge filter (the window has no
    /// multisampling and the renderer cannot afford it), or at a render scale under 100 %. The
    /// picture reaches the screen through it, scaled up to the window.
    /// </summary>
    public EdgeFilter? Filter { get; set; }

    /// <summary>The 3D view's share of the window's size (0.5 to 1); under 1 it needs <see cref="Filter"/>.</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>The size the 3D picture is drawn at for a window of this size.</summary>
    public (int Width, int Height) PictureSize(int width, int height)
        => Filter is null || RenderScale >= 1f ? (width, height)
            : (Math.Max(1, (int)MathF.Round(width * RenderScale)), Math.Max(1, (int)MathF.Round(height * RenderScale)));

    /// <summary>
    /// Draws every enabled camera of <paramref name="runtime"/> into the current frame buffer; with
    /// a picture pass, darkened by <paramref name="dim"/> (the alpha of a black dimmer over the
    /// whole window). Returns whether the dimming was done here.
    /// </summary>
    public bool Draw(GameRuntime runtime, int width, int height, float dim = 0f) => Draw(runtime, width, height, height, dim);

    /// <summary>
    /// As <see cref="Draw(GameRuntime, int, int, float)"/>, offering <paramref name="overlay"/> to the
    /// kept finished picture; <see cref="Overlaid"/> tells whether it was drawn there.
    /// </summary>
    public bool Draw(GameRuntime runtime, int width, int height, float dim, IPictureOverlay overlay) => Draw(runtime, width, height, height, dim, overlay);

    /// <summary>Whether the last <see cref="Draw(GameRuntime, int, int, float, IPictureOverlay)"/> drew the overlay into the picture.</summary>
    public bool Overlaid { get; private set; }

    /// <summary>
    /// Draws the picture over the top <paramref name="height"/> rows of a window
    /// <paramref name="windowHeight"/> pixels high, leaving the rows below it to the host (the replay's bar).
    /// </summary>
    public bool Draw(GameRuntime runtime, int width, int height, int windowHeight, float dim = 0f, IPictureOverlay? overlay = null)
    {
        _windowHeight = Math.Max(height, windowHeight);
        Overlaid = false;
        if (Filter is not { } filter)
        {
            DrawCameras(runtime, width, height, null);
            return false;
        }

        var (w, h) = PictureScaled(width, height);
        DrawCameras(runtime, w, h, _picture);
        Overlaid = ThroughFilter(filter, width, height, 1f - dim, _moving, overlay);
        return true;
    }

    /// <summary>An empty picture of one colour, drawn to the screen the way <see cref="Draw"/> draws one (through the picture pass when there is one).</summary>
    public void DrawEmpty(int width, int height, RlColor colour)
    {
        if (Filter is not { } filter)
        {
            ClearBackground(colour);
            return;
        }

        PictureScaled(width, height);
        _overBackdrop = null;
        BeginTextureMode(_picture);
        ClearBackground(colour);
        EndTextureMode();
        ThroughFilter(filter, width, height, 1f, null, null);
    }

    // The picture of the size for this window; filtered bilinearly (scaled up, and read along edges by the filter).
    private (int Width, int Height) PictureScaled(int width, int height)
    {
        var (w, h) = PictureSize(width, height);
        var made = _picture.Id == 0 || _picture.Texture.Width != w || _picture.Texture.Height != h;
        _picture = Sized(_picture, w, h);
        if (made)
        {
            SetTextureFilter(_picture.Texture, Raylib_cs.TextureFilter.Bilinear);
            SetTextureWrap(_picture.Texture, Raylib_cs.TextureWrap.Clamp);
        }

        return (w, h);
    }

    // The picture to the screen through the picture pass, scaled to the window, times keep (render textures are upside down).
    // moving: the picture's pixels drawn over a reused backdrop this frame, or null if anything else may have changed.
    private bool ThroughFilter(EdgeFilter filter, int width, int height, float keep, ScreenBoxes? moving, IPictureOverlay? overlay)
    {
        // The picture covers the screen opaque: blending would only read back what it replaces.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.DisableColorBlend();
        GpuCounters.Begin(FramePart.Picture);
        var overlaid = filter.Draw(_picture.Texture, width, height, _windowHeight, keep, moving, overlay);
        GpuCounters.End();
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.EnableColorBlend();
        return overlaid;
    }

    // Into the window (into null) or into a texture of the window's size.
    private void DrawCameras(GameRuntime runtime, int width, int height, RlRenderTexture? into)
    {
        _frame++;
        ReleaseUnusedDynamic();
        var rendering = runtime.Rendering;
        if (!ReferenceEquals(_builtFor, rendering) || _builtRevision != rendering.StaticRevision || _drawList.MaterialsChanged())
        {
            RebuildStatic(rendering);
        }

        var cameras = rendering.CamerasByDepth();
        var settings = rendering.Settings;
        if (cameras.Count == 0)
        {
            Into(into);
            ClearBackground(ToRl(settings.Dark ? Palette.NightSky : Palette.Sky));
            Out(into);
            _moving = null;
            RememberOverBackdrop(into, width, height);
            return;
        }

        var first = true;
        var drawn = 0;
        _moving = null;
        for (var i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (!cam.IsActiveAndEnabled)
            {
                continue;
            }

            var effects = cam.Effects;
            var lastEffect = LastDrawnEffect(effects);
            if (lastEffect < 0 && first && into is { } picture)
            {
                DrawFirstIntoPicture(runtime, cam, width, height, picture);
            }
            else if (lastEffect < 0)
            {
                Into(into);
                DrawCamera(runtime, cam, width, height, into is null ? _windowHeight : height, clearColour: first);
                Out(into);
            }
            else
            {
                _targetA = Sized(_targetA, width, height);
                _targetB = Sized(_targetB, width, height);
                BeginTextureMode(_targetA);
                DrawCamera(runtime, cam, width, height, height, clearColour: true);
                EndTextureMode();
                DrawEffects(runtime, effects, lastEffect, PixelViewport(cam, width, height), height, into);
            }

            first = false;
            drawn++;
        }

        if (drawn != 1)
        {
            _moving = null;
        }

        RememberOverBackdrop(into, width, height);
    }

    // targetHeight: the height of what is drawn into (the window, or a texture), from whose bottom the viewport is told.
    private void DrawCamera(GameRuntime runtime, Camera cam, int width, int height, int targetHeight, bool clearColour, DrawLayers layers = DrawLayers.All)
    {
        var rendering = runtime.Rendering;
        var settings = rendering.Settings;
        var sky = settings.Dark ? Palette.NightSky : cam.ClearColor;

        var (x, y, w, h) = PixelViewport(cam, width, height);
        var full = x == 0 && y == 0 && w == width && h == height;

        if (layers == DrawLayers.Moving)
        {
            // Drawn over the kept backdrop, its colour and depth already in place.
        }
        else if (clearColour && full)
        {
            // A whole-window clear without a scissor lets the driver clear in one go.
            ClearBackground(ToRl(sky));
        }
        else if (clearColour || !full)
        {
            // A camera over part of the window (a map) clears its own rectangle.
            BeginScissorMode(x, y, w, h);
            ClearBackground(ToRl(sky));
            EndScissorMode();
        }
        else
        {
            // A camera above another keeps its picture and only starts a fresh depth buffer.
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            ClearDepth();
        }

        // The dummy raylib camera only sets up the 3D state; the real matrices follow.
        BeginMode3D(new RlCamera(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, cam.FieldOfView, Raylib_cs.CameraProjection.Perspective));
        Raylib_cs.Rlgl.Viewport(x, targetHeight - y - h, w, h);
        var aspect = (double)w / h;
        var projection = cam.Orthographic
            ? Raylib_cs.Raymath.MatrixOrtho(-cam.OrthographicSize * aspect, cam.OrthographicSize * aspect, -cam.OrthographicSize, cam.OrthographicSize, cam.NearClip, cam.FarClip)
            : Raylib_cs.Raymath.MatrixPerspective(cam.FieldOfView * Math.PI / 180.0, aspect, cam.NearClip, cam.FarClip);
        Raylib_cs.Rlgl.SetMatrixProjection(projection);
        Raylib_cs.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.ViewMatrix));
        _viewProjection = cam.ViewMatrix * Matrix4x4.Transpose(projection);

        // The view mirrors X (the world is left-handed), which turns the winding: cull the other side.
        Raylib_cs.Rlgl.SetCullFace(0);
        var cut = rendering.SeeThrough.AppliesTo(cam.Transform) ? rendering.SeeThrough : null;
        SetFrameUniforms(rendering, cam, sky, cut);

        var replacement = cam.ReplacementShader;
        var replacementTag = cam.ReplacementTag;
        _drawList.Build(rendering.Renderers, cam.Transform.Position, cam.ViewMatrix * cam.ProjectionMatrix, cut);

        // Solid: nearest first, so the depth test turns hidden pixels away before they are shaded.
        GpuCounters.Begin(FramePart.Solid);
        for (var i = 0; i < _drawList.OpaqueCount; i++)
        {
            var item = _drawList.Opaque(i);
            if ((layers == DrawLayers.Still && item.Renderer is not null) || (layers == DrawLayers.Moving && item.Renderer is null))
            {
                continue;
            }

            if (item.Renderer is { } r)
            {
                Moved(r, layers);
                DrawWith(MeshOf(r), _drawList.MaterialOf(r), Matrix4x4.Transpose(r.Transform.LocalToWorld), replacement, replacementTag, item.Cut);
            }
            else
            {
                DrawWith(_chunkMeshes[item.Chunk], _drawList.Chunks[item.Chunk].Material, Matrix4x4.Identity, replacement, replacementTag, item.Cut, coloured: true);
            }
        }

        GpuCounters.End();

        // Translucent: far to near, blended, depth tested but not written, both sides.
        GpuCounters.Begin(FramePart.SeeThrough);
        if (_drawList.TranslucentCount > 0 && layers != DrawLayers.Still)
        {
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            Raylib_cs.Rlgl.DisableDepthMask();
            Raylib_cs.Rlgl.DisableBackfaceCulling();
            BeginBlendMode(Raylib_cs.BlendMode.Alpha);
            for (var i = 0; i < _drawList.TranslucentCount; i++)
            {
                var r = _drawList.Translucent(i);
                Moved(r, layers);
                DrawWith(MeshOf(r), _drawList.MaterialOf(r), Matrix4x4.Transpose(r.Transform.LocalToWorld), replacement, replacementTag);
            }

            EndBlendMode();
            Raylib_cs.Rlgl.EnableBackfaceCulling();
            Raylib_cs.Rlgl.EnableDepthMask();
        }

        GpuCounters.End();
        _drawList.Clear();
        Raylib_cs.Rlgl.SetCullFace(1);
        EndMode3D();
        Raylib_cs.Rlgl.Viewport(0, 0, width, targetHeight);
    }

    /// <summary>The camera's part of the window, in whole pixels from the top-left.</summary>
    private static (int X, int Y, int W, int H) PixelViewport(Camera cam, int width, int height)
    {
        var vp = cam.Viewport;
        var x = Math.Clamp((int)MathF.Round(vp.X * width), 0, width - 1);
        var y = Math.Clamp((int)MathF.Round(vp.Y * height), 0, height - 1);
        var w = Math.Max(1, Math.Min(width - x, (int)MathF.Round(vp.Z * width)));
        var h = Math.Max(1, Math.Min(height - y, (int)MathF.Round(vp.W * height)));
        return (x, y, w, h);
    }

    private static void ClearDepth()
    {
        // rlgl clears colour and depth together; keep the colour by masking it during the clear.
        Raylib_cs.Rlgl.ColorMask(false, false, false, false);
        Raylib_cs.Rlgl.ClearScreenBuffers();
        Raylib_cs.Rlgl.ColorMask(true, true, true, true);
    }

    // ---- Helpers --------------------------------------------------------------------------------

    public static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        UnloadChunkMeshes();
        foreach (var upload in _dynamic.Values)
        {
            UnloadMesh(upload.Mesh);
        }

        _dynamic.Clear();
        _dynamicMeshes.Clear();
        foreach (var upload in _compound.Values)
        {
            UnloadMesh(upload.Mesh);
        }

        _compound.Clear();
        _compoundShapes.Clear();
        foreach (var mesh in _unit)
        {
            UnloadMesh(mesh);
        }

        foreach (var target in (ReadOnlySpan<RlRenderTexture>)[_targetA, _targetB, _picture, _backdropPicture])
        {
            if (target.Id != 0)
            {
                UnloadRenderTexture(target);
            }
        }

        foreach (var p in _programs)
        {
            p?.Dispose();
        }

        _shadow.Dispose();

        _post.Dispose();
    }
}
