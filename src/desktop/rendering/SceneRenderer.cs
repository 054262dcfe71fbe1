using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using static Raylib_cs.Raylib;
using GameMaterial = SilentMission.Platform.Rendering.Material;
using GameShader = SilentMission.Platform.Rendering.Shader;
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
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int MaxPointLights = 4;

    private static readonly GameMaterial DefaultMaterial = new("Default", Palette.Metal);

    private readonly RlMesh[] _unit = new RlMesh[6];
    private readonly MeshData[] _unitData = new MeshData[6];
    private readonly GpuProgram _vertexLit;
    private readonly GpuProgram _lit;
    private readonly GpuProgram _unlit;
    private readonly GpuProgram _nightVision;
    private readonly GpuProgram _shadow;
    private readonly GpuProgram _patterned;

    // The same programs with the see-through cut, for the pieces that reach it.
    private readonly GpuProgram _vertexLitCut;
    private readonly GpuProgram _litCut;
    private readonly GpuProgram _unlitCut;
    private readonly GpuProgram _nightVisionCut;
    private readonly GpuProgram _patternedCut;
    private readonly int _ringLoc;
    private readonly GpuProgram[] _programs;
    private readonly PostEffects _post;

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

    private RlRenderTexture _targetA;
    private RlRenderTexture _targetB;
    private RlRenderTexture _picture;
    private int _windowHeight;

    public SceneRenderer()
    {
        _vertexLit = new GpuProgram(ShaderSources.VertexLitVertex, ShaderSources.VertexLitFragment);
        _lit = new GpuProgram(ShaderSources.LitVertex, ShaderSources.LitFragment);
        _unlit = new GpuProgram(ShaderSources.VertexLitVertex, ShaderSources.VertexLitFragment);
        _nightVision = new GpuProgram(ShaderSources.LitVertex, ShaderSources.NightVisionFragment);
        _shadow = new GpuProgram(ShaderSources.ShadowVertex, ShaderSources.ShadowFragment);
        _ringLoc = _shadow.Loc(GameMaterial.Ring);
        _patterned = new GpuProgram(ShaderSources.PatternVertex, ShaderSources.PatternFragment);
        _vertexLitCut = new GpuProgram(ShaderSources.WithCut(ShaderSources.VertexLitVertex), ShaderSources.WithCut(ShaderSources.VertexLitFragment));
        _litCut = new GpuProgram(ShaderSources.WithCut(ShaderSources.LitVertex), ShaderSources.WithCut(ShaderSources.LitFragment));
        _unlitCut = new GpuProgram(ShaderSources.WithCut(ShaderSources.VertexLitVertex), ShaderSources.WithCut(ShaderSources.VertexLitFragment));
        _nightVisionCut = new GpuProgram(ShaderSources.WithCut(ShaderSources.LitVertex), ShaderSources.WithCut(ShaderSources.NightVisionFragment));
        _patternedCut = new GpuProgram(ShaderSources.WithCut(ShaderSources.PatternVertex), ShaderSources.WithCut(ShaderSources.PatternFragment));
        _programs = [_vertexLit, _lit, _unlit, _nightVision, _patterned, _vertexLitCut, _litCut, _unlitCut, _nightVisionCut, _patternedCut];
        _unlit.Set(_unlit.Unlit, 1f);
        _vertexLit.Set(_vertexLit.Unlit, 0f);
        _unlitCut.Set(_unlitCut.Unlit, 1f);
        _vertexLitCut.Set(_vertexLitCut.Unlit, 0f);
        _post = new PostEffects();
        foreach (var shape in Enum.GetValues<PrimitiveShape>())
        {
            _unitData[(int)shape] = MeshData.For(shape);
            _unit[(int)shape] = Upload(_unitData[(int)shape]);
        }

        _drawList = new DrawList(ShapeBounds(_unitData), DefaultMaterial);
    }

    /// <summary>Whether every program compiled (a log line otherwise).</summary>
    public bool ProgramsValid => _programs.All(p => p.Valid) && _shadow.Valid && _post.Valid;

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
    /// Draws the picture over the top <paramref name="height"/> rows of a window
    /// <paramref name="windowHeight"/> pixels high, leaving the rows below it to the host (the replay's bar).
    /// </summary>
    public bool Draw(GameRuntime runtime, int width, int height, int windowHeight, float dim = 0f)
    {
        _windowHeight = Math.Max(height, windowHeight);
        if (Filter is not { } filter)
        {
            DrawCameras(runtime, width, height, null);
            return false;
        }

        var (w, h) = PictureScaled(width, height);
        DrawCameras(runtime, w, h, _picture);
        ThroughFilter(filter, width, height, 1f - dim);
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
        BeginTextureMode(_picture);
        ClearBackground(colour);
        EndTextureMode();
        ThroughFilter(filter, width, height, 1f);
    }

    // The picture of the size for this window; filtered bilinearly when it is scaled up.
    private (int Width, int Height) PictureScaled(int width, int height)
    {
        var (w, h) = PictureSize(width, height);
        var made = _picture.Id == 0 || _picture.Texture.Width != w || _picture.Texture.Height != h;
        _picture = Sized(_picture, w, h);
        if (made && (w != width || h != height))
        {
            SetTextureFilter(_picture.Texture, Raylib_cs.TextureFilter.Bilinear);
        }

        return (w, h);
    }

    // The picture to the screen through the picture pass, scaled to the window, times keep (render textures are upside down).
    private void ThroughFilter(EdgeFilter filter, int width, int height, float keep)
    {
        var (w, h) = (_picture.Texture.Width, _picture.Texture.Height);
        // The picture covers the screen opaque: blending would only read back what it replaces.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.DisableColorBlend();
        filter.Begin(w, h, keep);
        DrawTexturePro(_picture.Texture, new RlRectangle(0, 0, w, -h), new RlRectangle(0, 0, width, height), Vector2.Zero, 0f, RlColor.White);
        EdgeFilter.End();
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.EnableColorBlend();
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
            return;
        }

        var first = true;
        for (var i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (!cam.IsActiveAndEnabled)
            {
                continue;
            }

            var effects = cam.Effects;
            var lastEffect = LastDrawnEffect(effects);
            if (lastEffect < 0)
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
        }
    }

    /// <summary>The index of the last enabled effect the host can draw; -1 if there is none.</summary>
    private static int LastDrawnEffect(IReadOnlyList<ImageEffect> effects)
    {
        for (var e = effects.Count - 1; e >= 0; e--)
        {
            if (effects[e].IsActiveAndEnabled && PostEffects.Handles(effects[e]))
            {
                return e;
            }
        }

        return -1;
    }

    // Ping-pong between the two targets; the last enabled effect (index last) draws to the screen.
    private static void Into(RlRenderTexture? target)
    {
        if (target is { } t)
        {
            BeginTextureMode(t);
        }
    }

    private static void Out(RlRenderTexture? target)
    {
        if (target is not null)
        {
            EndTextureMode();
        }
    }

    private void DrawEffects(GameRuntime runtime, IReadOnlyList<ImageEffect> effects, int last, (int X, int Y, int W, int H) region, int height, RlRenderTexture? into)
    {
        var source = _targetA;
        var spare = _targetB;
        var time = (float)runtime.Clock.UnscaledTime;
        for (var e = 0; e <= last; e++)
        {
            var effect = effects[e];
            if (!effect.IsActiveAndEnabled || !PostEffects.Handles(effect))
            {
                continue;
            }

            if (e != last)
            {
                BeginTextureMode(spare);
            }
            else
            {
                Into(into);
            }

            // Render textures are upside down: a negative height flips the region back.
            var part = new RlRectangle(region.X, height - region.Y - region.H, region.W, -region.H);
            _post.Begin(effect, region.W, region.H, time);
            DrawTextureRec(source.Texture, part, new Vector2(region.X, region.Y), RlColor.White);
            _post.End();

            if (e != last)
            {
                EndTextureMode();
                (source, spare) = (spare, source);
            }
            else
            {
                Out(into);
            }
        }
    }

    // A render texture of the picture's size, made when first needed and again when that size
    // changes: the picture behind the edge filter, and the two the image effects ping-pong between.
    private static RlRenderTexture Sized(RlRenderTexture target, int width, int height)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height)
        {
            return target;
        }

        if (target.Id != 0)
        {
            UnloadRenderTexture(target);
        }

        return LoadRenderTexture(width, height);
    }

    // targetHeight: the height of what is drawn into (the window, or a texture), from whose bottom the viewport is told.
    private void DrawCamera(GameRuntime runtime, Camera cam, int width, int height, int targetHeight, bool clearColour)
    {
        var rendering = runtime.Rendering;
        var settings = rendering.Settings;
        var sky = settings.Dark ? Palette.NightSky : cam.ClearColor;

        var (x, y, w, h) = PixelViewport(cam, width, height);
        var full = x == 0 && y == 0 && w == width && h == height;

        if (clearColour && full)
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

        // The view mirrors X (the world is left-handed), which turns the winding: cull the other side.
        Raylib_cs.Rlgl.SetCullFace(0);
        var cut = rendering.SeeThrough.AppliesTo(cam.Transform) ? rendering.SeeThrough : null;
        SetFrameUniforms(rendering, cam, sky, cut);

        var replacement = cam.ReplacementShader;
        var replacementTag = cam.ReplacementTag;
        _drawList.Build(rendering.Renderers, cam.Transform.Position, cam.ViewMatrix * cam.ProjectionMatrix, cut);

        // Solid: nearest first, so the depth test turns hidden pixels away before they are shaded.
        for (var i = 0; i < _drawList.OpaqueCount; i++)
        {
            var item = _drawList.Opaque(i);
            if (item.Renderer is { } r)
            {
                DrawWith(MeshOf(r), _drawList.MaterialOf(r), Matrix4x4.Transpose(r.Transform.LocalToWorld), replacement, replacementTag, item.Cut);
            }
            else
            {
                DrawWith(_chunkMeshes[item.Chunk], _drawList.Chunks[item.Chunk].Material, Matrix4x4.Identity, replacement, replacementTag, item.Cut, coloured: true);
            }
        }

        // Translucent: far to near, blended, depth tested but not written, both sides.
        if (_drawList.TranslucentCount > 0)
        {
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            Raylib_cs.Rlgl.DisableDepthMask();
            Raylib_cs.Rlgl.DisableBackfaceCulling();
            BeginBlendMode(Raylib_cs.BlendMode.Alpha);
            for (var i = 0; i < _drawList.TranslucentCount; i++)
            {
                var r = _drawList.Translucent(i);
                DrawWith(MeshOf(r), _drawList.MaterialOf(r), Matrix4x4.Transpose(r.Transform.LocalToWorld), replacement, replacementTag);
            }

            EndBlendMode();
            Raylib_cs.Rlgl.EnableBackfaceCulling();
            Raylib_cs.Rlgl.EnableDepthMask();
        }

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

    // coloured: the mesh carries its colours per vertex (a merged chunk), so the program's colour is white.
    private void DrawWith(RlMesh mesh, GameMaterial material, Matrix4x4 model, GameShader? replacement, string replacementTag, bool cut = false, bool coloured = false)
    {
        var shader = material.Shader;
        if (shader.Kind == ShaderKind.SoftShadow)
        {
            // Shadows keep their own program under a replacement shader too.
            _shadow.Set(_ringLoc, material.GetFloat(GameMaterial.Ring));
            _shadow.Material.Maps[0].Color = ToRl(material.Color);
            DrawMesh(mesh, _shadow.Material, model);
            return;
        }

        if (replacement is not null && (replacementTag.Length == 0 || string.Equals(shader.Name, replacementTag, StringComparison.Ordinal))
            && material.GetFloat(GameMaterial.KeepOwnShader) <= 0f)
        {
            shader = replacement;
        }

        var program = (shader.Kind, cut) switch
        {
            (ShaderKind.Lit, false) => _pointLights > 0 ? _lit : material.GetFloat(GameMaterial.Pattern) > 0f ? _patterned : _vertexLit,
            (ShaderKind.Lit, true) => _pointLights > 0 ? _litCut : material.GetFloat(GameMaterial.Pattern) > 0f ? _patternedCut : _vertexLitCut,
            (ShaderKind.NightVision, false) => _nightVision,
            (ShaderKind.NightVision, true) => _nightVisionCut,
            (_, false) => _unlit,
            _ => _unlitCut,
        };

        program.Set(program.LightStrength, material.GetFloat(GameMaterial.LightStrength));
        program.Set(program.Emission, material.GetFloat(GameMaterial.Emission));
        program.Set(program.Pattern, material.GetFloat(GameMaterial.Pattern));
        program.Set(program.PatternScale, material.GetFloat(GameMaterial.PatternScale, 1f));
        program.Material.Maps[0].Color = coloured ? RlColor.White : ToRl(material.Color);
        DrawMesh(mesh, program.Material, model);
    }

    private void SetFrameUniforms(RenderingSystem rendering, Camera cam, Color sky, SeeThrough? cut)
    {
        var settings = rendering.Settings;
        Light? sun = null;
        var points = 0;
        var lights = rendering.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled)
            {
                continue;
            }

            if (l.Kind == LightKind.Directional)
            {
                sun ??= l;
            }
            else if (points < MaxPointLights)
            {
                _pointPositions[points] = l.Transform.Position;
                _pointColors[points] = Rgb(l.Color) * l.Intensity;
                _pointRanges[points] = l.Range;
                points++;
            }
        }

        _pointLights = points;
        var sunDirection = sun is null ? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f)) : Vector3.Normalize(sun.Direction);
        var sunColor = sun is null ? Vector3.Zero : Rgb(sun.Color) * sun.Intensity;
        var ambient = Rgb(settings.AmbientColor) * settings.AmbientIntensity;
        var fog = settings.FogStart > 0f ? new Vector2(settings.FogStart, MathF.Max(settings.FogEnd, settings.FogStart + 0.01f)) : Vector2.Zero;
        var fogColour = settings.Dark ? Rgb(sky) : Rgb(settings.FogColor);
        var bright = rendering.GetGlobalFloat("_Bright");
        var brightness = rendering.GetGlobalFloat("_Brightness");
        var viewPos = cam.Transform.Position;

        // The cut's radius per metre along its axis, where along the axis it ends, and the floor height.
        var cutLength = cut is null ? 1f : MathF.Max(Vector3.Distance(cut.Point, viewPos), 1e-3f);
        var cutShape = cut is null ? Vector3.Zero : new Vector3(cut.Radius / cutLength, cutLength - cut.EndGap, cut.Floor);

        fixed (Vector3* pp = _pointPositions)
        fixed (Vector3* pc = _pointColors)
        fixed (float* pr = _pointRanges)
        {
            for (var i = 0; i < _programs.Length; i++)
            {
                var p = _programs[i];
                p.Set(p.LightDirection, sunDirection);
                p.Set(p.LightColor, sunColor);
                p.Set(p.AmbientColor, ambient);
                p.Set(p.PointCount, points);
                p.SetArray(p.PointPosition, pp, points);
                p.SetArray(p.PointColor, pc, points);
                p.SetArray(p.PointRange, pr, points);
                p.Set(p.ViewPosition, viewPos);
                p.Set(p.FogColor, fogColour);
                p.Set(p.FogRange, fog);
                p.Set(p.Bright, bright);
                p.Set(p.Brightness, brightness);
                if (cut is not null)
                {
                    p.Set(p.CutEye, viewPos);
                    p.Set(p.CutPoint, cut.Point);
                    p.Set(p.CutShape, cutShape);
                }
            }
        }
    }

    // ---- Meshes written by the game ----------------------------------------------------------------

    /// <summary>A game-written mesh on the GPU: one buffer of its full capacity, refilled when its version moves.</summary>
    private sealed class DynamicUpload
    {
        public RlMesh Mesh;
        public int Version = -1;
        public long LastFrame;
    }

    /// <summary>What a renderer draws: its unit primitive, or its dynamic mesh as last committed.</summary>
    private RlMesh MeshOf(MeshRenderer r)
    {
        if (r.Mesh is not { } data)
        {
            return r.Extra is { } extra ? CompoundOf(r.Shape, extra) : _unit[(int)r.Shape];
        }

        if (!_dynamic.TryGetValue(data, out var upload))
        {
            upload = new DynamicUpload { Mesh = NewMesh(data.Capacity, 0) };
            upload.Mesh.VerticesAs<Vector3>().Clear();
            upload.Mesh.NormalsAs<Vector3>().Clear();
            UploadMesh(ref upload.Mesh, true);
            _dynamic[data] = upload;
            _dynamicMeshes.Add(data);
        }

        if (upload.Version != data.Version)
        {
            upload.Version = data.Version;
            UpdateMeshBuffer(upload.Mesh, 0, data.Positions, 0);
            UpdateMeshBuffer(upload.Mesh, 2, data.Normals, 0);
            upload.Mesh.VertexCount = data.VertexCount;
            upload.Mesh.TriangleCount = data.VertexCount / 3;
        }

        upload.LastFrame = _frame;
        return upload.Mesh;
    }

    // The renderer's shape and its extra parts as one mesh, built again when the parts change.
    private RlMesh CompoundOf(PrimitiveShape shape, CompoundShape extra)
    {
        if (!_compound.TryGetValue(extra, out var upload))
        {
            upload = new DynamicUpload();
            _compound[extra] = upload;
            _compoundShapes.Add(extra);
        }

        if (upload.Version != extra.Version)
        {
            if (upload.Version >= 0)
            {
                UnloadMesh(upload.Mesh);
            }

            upload.Version = extra.Version;
            upload.Mesh = MergeParts(shape, extra);
        }

        upload.LastFrame = _frame;
        return upload.Mesh;
    }

    private RlMesh MergeParts(PrimitiveShape shape, CompoundShape extra)
    {
        var own = _unitData[(int)shape].Indexed();
        var vertexTotal = own.Positions.Length;
        var indexTotal = own.Indices.Length;
        foreach (var (s, _) in extra.Parts)
        {
            vertexTotal += _unitData[(int)s].Indexed().Positions.Length;
            indexTotal += _unitData[(int)s].Indexed().Indices.Length;
        }

        var mesh = NewMesh(vertexTotal, indexTotal);
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var indices = mesh.IndicesAs<ushort>();
        var at = 0;
        var index = 0;
        for (var p = -1; p < extra.Parts.Count; p++)
        {
            var (s, local) = p < 0 ? (shape, Matrix4x4.Identity) : extra.Parts[p];
            Matrix4x4.Invert(local, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var data = _unitData[(int)s].Indexed();
            var first = at;
            for (var v = 0; v < data.Positions.Length; v++)
            {
                vertices[at] = Vector3.Transform(data.Positions[v], local);
                normals[at++] = WorldNormal(data.Normals[v], normalMatrix);
            }

            foreach (var i in data.Indices)
            {
                indices[index++] = (ushort)(first + i);
            }
        }

        UploadMesh(ref mesh, false);
        return mesh;
    }

    // A mesh not drawn for a few seconds (its scene is gone, or it is hidden) gives its GPU buffers back.
    private void ReleaseUnusedDynamic()
    {
        for (var i = _compoundShapes.Count - 1; i >= 0; i--)
        {
            var shape = _compoundShapes[i];
            if (_frame - _compound[shape].LastFrame > 300)
            {
                UnloadMesh(_compound[shape].Mesh);
                _compound.Remove(shape);
                _compoundShapes[i] = _compoundShapes[^1];
                _compoundShapes.RemoveAt(_compoundShapes.Count - 1);
            }
        }

        for (var i = _dynamicMeshes.Count - 1; i >= 0; i--)
        {
            var data = _dynamicMeshes[i];
            var upload = _dynamic[data];
            if (_frame - upload.LastFrame > 300)
            {
                UnloadMesh(upload.Mesh);
                _dynamic.Remove(data);
                _dynamicMeshes[i] = _dynamicMeshes[^1];
                _dynamicMeshes.RemoveAt(_dynamicMeshes.Count - 1);
            }
        }
    }

    // ---- Static geometry ------------------------------------------------------------------------

    private void RebuildStatic(RenderingSystem rendering)
    {
        UnloadChunkMeshes();
        _drawList.RebuildChunks(rendering.Renderers);
        var chunks = _drawList.Chunks;
        for (var c = 0; c < chunks.Count; c++)
        {
            _chunkMeshes.Add(Merge(chunks[c].Renderers));
        }

        _builtFor = rendering;
        _builtRevision = rendering.StaticRevision;
    }

    private void UnloadChunkMeshes()
    {
        foreach (var mesh in _chunkMeshes)
        {
            UnloadMesh(mesh);
        }

        _chunkMeshes.Clear();
    }

    /// <summary>Each unit shape's own box, indexed by shape.</summary>
    private static Bounds[] ShapeBounds(MeshData[] shapes)
    {
        var bounds = new Bounds[shapes.Length];
        for (var i = 0; i < shapes.Length; i++)
        {
            var b = Bounds.Empty;
            foreach (var p in shapes[i].Positions)
            {
                b = b.Union(new Bounds(p, p));
            }

            bounds[i] = b;
        }

        return bounds;
    }

    // One mesh of the renderers' shapes in world space, each in its material's colour: indexed while
    // its vertices fit 16-bit indices.
    private RlMesh Merge(List<MeshRenderer> renderers)
    {
        var vertexTotal = 0;
        var indexTotal = 0;
        foreach (var r in renderers)
        {
            var shape = _unitData[(int)r.Shape].Indexed();
            vertexTotal += shape.Positions.Length;
            indexTotal += shape.Indices.Length;
        }

        var indexed = vertexTotal <= ushort.MaxValue + 1;
        var mesh = indexed ? NewMesh(vertexTotal, indexTotal) : NewMesh(indexTotal, 0);
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        mesh.AllocColors();
        var colours = mesh.ColorsAs<RlColor>();
        var indices = indexed ? mesh.IndicesAs<ushort>() : default;
        var at = 0;
        var index = 0;
        foreach (var r in renderers)
        {
            var world = r.Transform.LocalToWorld;
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var shape = _unitData[(int)r.Shape].Indexed();
            var colour = ToRl(_drawList.MaterialOf(r).Color);
            var first = at;
            if (indexed)
            {
                for (var v = 0; v < shape.Positions.Length; v++)
                {
                    colours[at] = colour;
                    vertices[at] = Vector3.Transform(shape.Positions[v], world);
                    normals[at++] = WorldNormal(shape.Normals[v], normalMatrix);
                }

                foreach (var i in shape.Indices)
                {
                    indices[index++] = (ushort)(first + i);
                }

                continue;
            }

            foreach (var i in shape.Indices)
            {
                colours[at] = colour;
                vertices[at] = Vector3.Transform(shape.Positions[i], world);
                normals[at++] = WorldNormal(shape.Normals[i], normalMatrix);
            }
        }

        UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Vector3 WorldNormal(Vector3 normal, Matrix4x4 normalMatrix)
    {
        var n = Vector3.TransformNormal(normal, normalMatrix);
        return n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
    }

    /// <summary>
    /// A triangle mesh with room for this many positions and normals, and indices (none: a plain
    /// triangle list); its texture coordinates are zero.
    /// </summary>
    private static RlMesh NewMesh(int vertexCount, int indexCount)
    {
        var mesh = new RlMesh { VertexCount = vertexCount, TriangleCount = (indexCount > 0 ? indexCount : vertexCount) / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.TexCoordsAs<Vector2>().Clear();
        if (indexCount > 0)
        {
            mesh.AllocIndices();
        }

        return mesh;
    }

    private static RlMesh Upload(MeshData data)
    {
        var shape = data.Indexed();
        var mesh = NewMesh(shape.Positions.Length, shape.Indices.Length);
        shape.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        shape.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        shape.Indices.CopyTo(mesh.IndicesAs<ushort>());
        UploadMesh(ref mesh, false);
        return mesh;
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

        foreach (var target in (ReadOnlySpan<RlRenderTexture>)[_targetA, _targetB, _picture])
        {
            if (target.Id != 0)
            {
                UnloadRenderTexture(target);
            }
        }

        foreach (var p in _programs)
        {
            p.Dispose();
        }

        _shadow.Dispose();

        _post.Dispose();
    }
}
