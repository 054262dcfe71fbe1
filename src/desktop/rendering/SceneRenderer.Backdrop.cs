using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using static Raylib_cs.Raylib;
using RlRenderTexture = Raylib_cs.RenderTexture2D;

namespace SilentMission.Desktop.Rendering;

/// <summary>Which of a camera's objects a pass draws.</summary>
internal enum DrawLayers
{
    /// <summary>Everything, cleared first.</summary>
    All,

    /// <summary>The merged static geometry only, cleared first: the kept backdrop.</summary>
    Still,

    /// <summary>Everything but the static geometry, over a picture that already holds it (no clear).</summary>
    Moving,
}

/// <summary>
/// The kept backdrop: the still part of the first camera's picture (see <see cref="StaticBackdrop"/>),
/// copied with its depth into the picture while the view holds, so only what moves is drawn again.
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
    private const uint GlFramebuffer = 0x8D40;
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const uint GlColorBufferBit = 0x4000;
    private const uint GlDepthBufferBit = 0x100;
    private const uint GlNearest = 0x2600;

    private static bool s_blitLooked;
    private static delegate* unmanaged<uint, uint, void> s_bindFramebuffer;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> s_blitFramebuffer;

    private readonly StaticBackdrop _backdrop = new();
    private RlRenderTexture _backdropPicture;
    private float[] _key = new float[128];

    // How many times the static chunks were merged: a kept backdrop shows the chunks of one build.
    private int _staticBuilds;
    private int _keyLength;

    // The first camera into the picture: through the kept backdrop when the view has held, else as usual.
    private void DrawFirstIntoPicture(GameRuntime runtime, Camera cam, int width, int height, RlRenderTexture picture)
    {
        var (x, y, w, h) = PixelViewport(cam, width, height);
        var step = x == 0 && y == 0 && w == width && h == height && CanCopy()
            ? _backdrop.Decide(BackdropKey(runtime.Rendering, cam, width, height), runtime.Rendering)
            : BackdropStep.Direct;
        if (step == BackdropStep.Redraw)
        {
            _backdropPicture = Sized(_backdropPicture, width, height);
            BeginTextureMode(_backdropPicture);
            DrawCamera(runtime, cam, width, height, height, clearColour: true, DrawLayers.Still);
            EndTextureMode();
        }

        BeginTextureMode(picture);
        if (step == BackdropStep.Direct)
        {
            DrawCamera(runtime, cam, width, height, height, clearColour: true);
        }
        else
        {
            CopyBackdrop(picture, width, height);
            DrawCamera(runtime, cam, width, height, height, clearColour: false, DrawLayers.Moving);
        }

        EndTextureMode();
    }

    // Everything the still part's pixels depend on, as numbers: the picture's size, the camera, the
    // lights and settings the programs are given, the static geometry (each merge of it: a merged
    // chunk carries its pieces' colours) and its materials, the cut.
    private ReadOnlySpan<float> BackdropKey(RenderingSystem rendering, Camera cam, int width, int height)
    {
        _keyLength = 0;
        Add(width);
        Add(height);
        var view = cam.ViewMatrix;
        Add(view.M11, view.M12, view.M13, view.M14);
        Add(view.M21, view.M22, view.M23, view.M24);
        Add(view.M31, view.M32, view.M33, view.M34);
        Add(view.M41, view.M42, view.M43, view.M44);
        var position = cam.Transform.Position;
        Add(position.X, position.Y, position.Z, cam.FieldOfView);
        Add(cam.NearClip, cam.FarClip, cam.Orthographic ? cam.OrthographicSize : -1f, 0f);
        Add(cam.ClearColor);
        Add(RuntimeHelpers(cam.ReplacementShader));
        Add(cam.ReplacementTag.GetHashCode(StringComparison.Ordinal));

        var settings = rendering.Settings;
        Add(settings.Dark ? 1f : 0f, settings.AmbientIntensity, settings.FogStart, settings.FogEnd);
        Add(settings.AmbientColor);
        Add(settings.FogColor);
        Add(rendering.GetGlobalFloat("_Bright"), rendering.GetGlobalFloat("_Brightness"), 0f, 0f);
        var lights = rendering.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled)
            {
                continue;
            }

            var p = l.Transform.Position;
            var d = l.Direction;
            Add((int)l.Kind);
            Add(p.X, p.Y, p.Z, l.Intensity);
            Add(d.X, d.Y, d.Z, l.Range);
            Add(l.Color);
        }

        Add(rendering.StaticRevision);
        Add(_staticBuilds);
        var versions = 0;
        var chunks = _drawList.Chunks;
        for (var c = 0; c < chunks.Count; c++)
        {
            versions = unchecked(versions + chunks[c].Material.Version);
        }

        Add(versions);
        var cut = rendering.SeeThrough.AppliesTo(cam.Transform) ? rendering.SeeThrough : null;
        if (cut is not null)
        {
            Add(cut.Point.X, cut.Point.Y, cut.Point.Z, cut.Radius);
            Add(cut.EndGap, cut.Floor, 1f, 0f);
        }

        return _key.AsSpan(0, _keyLength);
    }

    private static int RuntimeHelpers(object? o) => o is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o);

    private void Add(float a, float b, float c, float d)
    {
        if (_keyLength + 4 > _key.Length)
        {
            Array.Resize(ref _key, _key.Length * 2);
        }

        _key[_keyLength++] = a;
        _key[_keyLength++] = b;
        _key[_keyLength++] = c;
        _key[_keyLength++] = d;
    }

    private void Add(Color c) => Add(c.R, c.G, c.B, c.A);

    // A whole number as two exact halves (a float holds every 16-bit number exactly).
    private void Add(int value) => Add(value & 0xFFFF, (value >> 16) & 0xFFFF, 0f, 0f);

    // The kept backdrop's colour and depth into the picture, which stays bound for drawing.
    private void CopyBackdrop(RlRenderTexture picture, int width, int height)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        s_bindFramebuffer(GlReadFramebuffer, _backdropPicture.Id);
        s_bindFramebuffer(GlDrawFramebuffer, picture.Id);
        s_blitFramebuffer(0, 0, width, height, 0, 0, width, height, GlColorBufferBit | GlDepthBufferBit, GlNearest);
        s_bindFramebuffer(GlFramebuffer, picture.Id);
    }

    private static bool CanCopy()
    {
        if (s_blitLooked)
        {
            return s_blitFramebuffer is not null;
        }

        s_blitLooked = true;
        if (GlExports.TryGet("glBindFramebuffer", out var bind) && GlExports.TryGet("glBlitFramebuffer", out var blit))
        {
            s_bindFramebuffer = (delegate* unmanaged<uint, uint, void>)bind;
            s_blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)blit;
            return true;
        }

        return false;
    }
}
