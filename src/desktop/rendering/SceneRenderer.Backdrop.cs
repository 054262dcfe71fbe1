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
    private readonly StaticBackdrop _backdrop = new();
    private RlRenderTexture _backdropPicture;
    private float[] _key = new float[128];

    // What was drawn over the reused backdrop this frame, in the picture's pixels; null when the
    // backdrop was not reused (or another camera drew too): the edge filter then smooths it all.
    private ScreenBoxes? _moving;

    // What the last frame drew over the reused backdrop in the picture (and that picture's id and
    // size): only there does the picture differ from the backdrop, so only there is it copied back.
    private ScreenBoxes? _overBackdrop;
    private (uint Id, int Width, int Height) _overBackdropIn;
    private Matrix4x4 _viewProjection;

    // How many times the static chunks were merged: a kept backdrop shows the chunks of one build.
    private int _staticBuilds;
    private int _keyLength;

    // The first camera into the picture: through the kept backdrop when the view has held, else as usual.
    private void DrawFirstIntoPicture(GameRuntime runtime, Camera cam, int width, int height, RlRenderTexture picture)
    {
        var (x, y, w, h) = PixelViewport(cam, width, height);
        var step = x == 0 && y == 0 && w == width && h == height && Framebuffers.Available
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
            CopyBackdrop(picture, width, height, step == BackdropStep.Reuse && _overBackdropIn == (picture.Id, width, height) ? _overBackdrop : null);
            _moving = ScreenBoxes.Empty;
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

    // A renderer drawn over the kept backdrop: the picture's pixels it can cover join the frame's
    // moving box (its world box's corners projected; all of the picture when a corner lies behind the eye).
    private void Moved(MeshRenderer r, DrawLayers layers)
    {
        if (layers != DrawLayers.Moving || _moving is not { } box)
        {
            return;
        }

        var b = DrawList.WorldBounds(_shapeBounds, r);
        var (w, h) = (_picture.Texture.Width, _picture.Texture.Height);
        var (minX, minY, maxX, maxY) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1f), _viewProjection);
            if (!(clip.W > 1e-3f))
            {
                _moving = ScreenBoxes.Of(new ScreenBox(0, 0, w, h));
                return;
            }

            var (x, y) = (((clip.X / clip.W) * 0.5f) + 0.5f, 0.5f - ((clip.Y / clip.W) * 0.5f));
            (minX, minY, maxX, maxY) = (MathF.Min(minX, x), MathF.Min(minY, y), MathF.Max(maxX, x), MathF.Max(maxY, y));
        }

        box.Add(ScreenBox.Around(minX * w, minY * h, (maxX - minX) * w, (maxY - minY) * h, 2f, w, h));
        _moving = box;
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

    // The kept backdrop's colour and depth into the picture, which stays bound for drawing: all of
    // it, or only the boxes where the picture holds last frame's moving objects over it.
    private void CopyBackdrop(RlRenderTexture picture, int width, int height, ScreenBoxes? only)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        const uint both = Framebuffers.ColourBit | Framebuffers.DepthBit;
        if (only is not { } boxes)
        {
            Framebuffers.Copy(_backdropPicture.Id, picture.Id, (0, 0, width, height), (0, 0, width, height), both, picture.Id);
            return;
        }

        for (var i = 0; i < boxes.Count; i++)
        {
            // Rows counted from the bottom, as the frame buffers count them.
            var b = boxes[i];
            var rect = (b.Left, height - b.Bottom, b.Right, height - b.Top);
            Framebuffers.Copy(_backdropPicture.Id, picture.Id, rect, rect, both, picture.Id);
        }
    }

    // After the frame's cameras: what the picture holds over the backdrop, for the next frame's copy.
    private void RememberOverBackdrop(RlRenderTexture? picture, int width, int height)
    {
        _overBackdrop = picture is null ? null : _moving;
        _overBackdropIn = picture is { } p ? (p.Id, width, height) : default;
    }
}
