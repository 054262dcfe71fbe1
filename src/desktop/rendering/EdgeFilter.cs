using System.Numerics;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;
using Uniform = Raylib_cs.ShaderUniformDataType;

namespace SilentMission.Desktop.Rendering;

/// <summary>
/// The pass that takes the 3D picture to the screen when the picture is drawn into a texture: the
/// edge filter, the anti-aliasing a software renderer can afford, or a plain copy (a render scale
/// under 100 % with the filter off). The 3D picture is drawn without multisampling into a texture
/// (at the render scale), and this one pass, at the window's size, scales it up and softens its
/// edges (where the lumas of the texel and its four diagonal neighbours show an edge, the two
/// neighbours along it are blended into the texel, and two filtered reads further along the edge
/// smooth its long steps: seven reads a pixel, five of them plain). The same pass dims the picture when a full-window dimmer lies over it, so a panel does
/// not cost a second screen of blending. Also the interface's own dimming
/// program, which darkens what the canvas draws under that dimmer by the same amount.
/// </summary>
internal sealed class EdgeFilter : IDisposable
{
    // Five plain texel reads (the texel and its four diagonal neighbours: the cheapest read a
    // software renderer has) give the lumas and the first blend: where they show an edge, the two
    // neighbours along it (the diagonal whose ends differ least) are blended half into the texel.
    // Two filtered reads further along the edge's direction (up to four texels each way) smooth the
    // long steps of a nearly straight edge, which the neighbours alone leave as a saw-tooth.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float keep;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            ivec2 last = textureSize(texture0, 0) - 1;
            ivec2 p = clamp(ivec2(fragTexCoord / texel), ivec2(0), last);
            vec3 m = texelFetch(texture0, p, 0).rgb;
            vec3 nw = texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), last), 0).rgb;
            vec3 ne = texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), last), 0).rgb;
            vec3 sw = texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), last), 0).rgb;
            vec3 se = texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), last), 0).rgb;
            float lNW = luma(nw);
            float lNE = luma(ne);
            float lSW = luma(sw);
            float lSE = luma(se);
            float lM = luma(m);
            float lo = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float hi = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            vec3 colour = m;
            if (hi - lo > max(0.0312, hi * 0.125))
            {
                vec3 a = 0.5 * m + 0.25 * (abs(lNW - lSE) < abs(lNE - lSW) ? nw + se : ne + sw);
                vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
                float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 0.0078125);
                float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
                dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
                vec3 b = a * 0.5 + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb + texture(texture0, fragTexCoord + dir * 0.5).rgb);
                float lB = luma(b);
                colour = (lB < lo || lB > hi) ? a : b;
            }
            finalColor = vec4(colour * keep, 1.0);
        }
        """;

    // The picture copied (and scaled) as it is, times keep.
    private const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float keep;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb * keep, 1.0);
        }
        """;

    // Raylib's own texture-and-colour program, times a dimming factor.
    private const string DimFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float keep;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(c.rgb * keep, c.a);
        }
        """;

    private readonly RlShader _filter;
    private readonly int _texel;
    private readonly int _keep;
    private readonly RlShader _copy;
    private readonly int _copyKeep;
    private readonly RlShader _dim;
    private readonly int _dimKeep;
    // Only values a program does not hold already go to the GPU; one cache per program.
    private readonly UniformCache _filterHeld = new();
    private readonly UniformCache _dimHeld = new();
    private readonly UniformCache _copyHeld = new();
    private readonly SmoothedRegion _region = new();
    private RlRenderTexture _smoothed;

    // The finished picture at the window's size, stored top row first (see Framebuffers), with what it was drawn for.
    private RlRenderTexture _finished;
    private bool _finishedValid;
    private bool _finishedUnavailable;
    private (float Keep, uint Source, bool Overlaid) _finishedFor;

    // What the window held at the end of the last frame, when it keeps its frames (see BackBuffer).
    private (int Width, int Height, float Keep, uint Source, int Generation) _windowFor;

    /// <summary>How far (in texels) the filter reads from a pixel: a change of the picture changes its output that far around it.</summary>
    public const int Reach = 5;

    /// <param name="smooth">Whether the pass softens edges (the edge filter) or only copies the picture.</param>
    public EdgeFilter(bool smooth = true)
    {
        Smooth = smooth;
        if (smooth)
        {
            _filter = LoadShaderFromMemory(ShaderSources.ScreenVertex, Fragment);
            _texel = GetShaderLocation(_filter, "texel");
            _keep = GetShaderLocation(_filter, "keep");
        }

        _copy = LoadShaderFromMemory(ShaderSources.ScreenVertex, CopyFragment);
        _copyKeep = GetShaderLocation(_copy, "keep");
        _dim = LoadShaderFromMemory(ShaderSources.ScreenVertex, DimFragment);
        _dimKeep = GetShaderLocation(_dim, "keep");
        Valid = (!smooth || ShaderValues.IsOwnProgram(_filter)) && ShaderValues.IsOwnProgram(_copy) && ShaderValues.IsOwnProgram(_dim);
    }

    public bool Valid { get; }

    /// <summary>Whether the pass softens edges; otherwise it copies (and scales) the picture as it is.</summary>
    public bool Smooth { get; }

    /// <summary>
    /// Draws <paramref name="picture"/> (a render texture, upside down) over the top
    /// <paramref name="width"/> × <paramref name="height"/> of a window
    /// <paramref name="windowHeight"/> rows high, times <paramref name="keep"/>. A picture smaller
    /// than the window is smoothed at its own size first, into a texture of that size, and then
    /// scaled up by a plain filtered copy: the filter's reads stay plain texel reads and it runs over
    /// the picture's pixels, not the window's. <paramref name="moving"/>: the picture's box drawn over
    /// a reused backdrop this frame (null: anything may have changed). While only that box changes,
    /// the finished window-size picture is kept: only the part the box reaches is drawn again, and
    /// the whole is copied to the window row for row.
    /// </summary>
    /// <returns>Whether <paramref name="overlay"/> was drawn into the picture (else the caller draws it over the window).</returns>
    public bool Draw(RlTexture picture, int width, int height, int windowHeight, float keep, ScreenBoxes? moving = null, IPictureOverlay? overlay = null)
    {
        var (w, h) = (picture.Width, picture.Height);
        var scaled = w != width || h != height;
        var redo = _region.Decide(moving, w, h, picture.Id, Smooth ? Reach : 1);
        var source = picture;
        var filterAtCopy = Smooth;
        if (Smooth && scaled)
        {
            if (_smoothed.Id == 0 || _smoothed.Texture.Width != w || _smoothed.Texture.Height != h)
            {
                if (_smoothed.Id != 0)
                {
                    UnloadRenderTexture(_smoothed);
                }

                _smoothed = ColourTarget.Load(w, h);
                SetTextureFilter(_smoothed.Texture, Raylib_cs.TextureFilter.Bilinear);
                // Clamped: a bilinear read at the window's edge must not wrap round to the far side's pixels.
                SetTextureWrap(_smoothed.Texture, Raylib_cs.TextureWrap.Clamp);
                redo = ScreenBoxes.Of(new ScreenBox(0, 0, w, h));
            }

            if (!redo.IsEmpty)
            {
                BeginTextureMode(_smoothed);
                Begin(w, h, 1f);
                for (var i = 0; i < redo.Count; i++)
                {
                    var part = BeginPart(redo[i], w, h);
                    // Drawn into a texture the way the picture itself was: the same flip as to the screen.
                    DrawTexturePro(picture, new RlRectangle(0, 0, w, -h), new RlRectangle(0, 0, w, h), Vector2.Zero, 0f, RlColor.White);
                    EndPart(part);
                }

                End();
                EndTextureMode();
            }

            source = _smoothed.Texture;
            filterAtCopy = false;
        }

        var boxes = scaled ? InWindow(redo, w, h, width, height) : redo;
        var over = overlay?.Changed;
        if (over is { } changed)
        {
            boxes.Add(changed);
        }

        if (overlay is not null && windowHeight == height && BackBuffer.Keeps)
        {
            return IntoKeptWindow(source, w, h, width, height, keep, filterAtCopy, boxes, overlay, over is null);
        }

        _windowFor = default;
        if (boxes.CoversAll(width, height) || (overlay is not null && over is null) || !KeepFinished(width, height, keep, source.Id, overlay is not null))
        {
            // Everything may have changed: straight to the window, and the kept picture is stale.
            _finishedValid = false;
            IntoBoxes(source, w, h, width, height, keep, filterAtCopy, ScreenBoxes.Of(new ScreenBox(0, 0, width, height)), null, upright: true);
            return false;
        }

        if (!_finishedValid)
        {
            boxes = ScreenBoxes.Of(new ScreenBox(0, 0, width, height));
        }

        if (!boxes.IsEmpty)
        {
            BeginTextureMode(_finished);
            IntoBoxes(source, w, h, width, height, keep, filterAtCopy, boxes, overlay, upright: false);
            EndTextureMode();
            _finishedValid = true;
        }

        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Framebuffers.Copy(_finished.Id, 0, (0, 0, width, height), (0, windowHeight, width, windowHeight - height), Framebuffers.ColourBit, 0);
        return overlay is not null;
    }

    // The window keeps its last frame: a still frame draws its boxes, view and overlay, straight into
    // it; any other draws the view whole and leaves the overlay to the caller, as without a kept picture.
    private bool IntoKeptWindow(RlTexture source, int w, int h, int width, int height, float keep, bool filterAtCopy, ScreenBoxes boxes, IPictureOverlay overlay, bool overlayUnknown)
    {
        if (_finished.Id != 0)
        {
            // Not needed on such a window (it was made while the first frames found out).
            UnloadRenderTexture(_finished);
            _finished = default;
        }

        var key = (width, height, keep, source.Id, BackBuffer.Generation);
        if (overlayUnknown || boxes.CoversAll(width, height) || _windowFor != key)
        {
            // The caller completes the frame with the overlay, so the next one finds it whole.
            _windowFor = key;
            IntoBoxes(source, w, h, width, height, keep, filterAtCopy, ScreenBoxes.Of(new ScreenBox(0, 0, width, height)), null, upright: true);
            return false;
        }

        if (!boxes.IsEmpty)
        {
            IntoBoxes(source, w, h, width, height, keep, filterAtCopy, boxes, overlay, upright: true);
        }

        return true;
    }

    // The picture (w × h, through the filter or the copy) over the bound target of width × height,
    // inside the boxes only, then the overlay there: upright as the window shows it, or top row first.
    private void IntoBoxes(RlTexture source, int w, int h, int width, int height, float keep, bool filterAtCopy, in ScreenBoxes boxes, IPictureOverlay? overlay, bool upright)
    {
        BeginPass(w, h, keep, filterAtCopy);
        for (var i = 0; i < boxes.Count; i++)
        {
            // Stored top row first: the box's rows counted from the target's first row.
            var b = boxes[i];
            var part = BeginPart(upright ? b : new ScreenBox(b.Left, height - b.Bottom, b.Right, height - b.Top), width, height);
            DrawTexturePro(source, new RlRectangle(0, 0, w, upright ? -h : h), new RlRectangle(0, 0, width, height), Vector2.Zero, 0f, RlColor.White);
            EndPart(part);
        }

        End();
        if (overlay is not null)
        {
            Raylib_cs.Rlgl.EnableColorBlend();
            overlay.DrawInto(boxes, height, upright);
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            Raylib_cs.Rlgl.DisableColorBlend();
        }
    }

    // The window's pixels that read a redrawn texel of a w × h picture scaled to the window (a bilinear read reaches one texel further).
    private static ScreenBoxes InWindow(in ScreenBoxes redo, int w, int h, int width, int height)
    {
        var boxes = ScreenBoxes.Empty;
        var (sx, sy) = ((float)width / w, (float)height / h);
        for (var i = 0; i < redo.Count; i++)
        {
            var b = redo[i];
            boxes.Add(b.Left <= 0 && b.Top <= 0 && b.Right >= w && b.Bottom >= h
                ? new ScreenBox(0, 0, width, height)
                : new ScreenBox(
                    Math.Max(0, (int)MathF.Floor((b.Left - 1) * sx)),
                    Math.Max(0, (int)MathF.Floor((b.Top - 1) * sy)),
                    Math.Min(width, (int)MathF.Ceiling((b.Right + 1) * sx)),
                    Math.Min(height, (int)MathF.Ceiling((b.Bottom + 1) * sy))));
        }

        return boxes;
    }

    // The filter (a w × h picture) or the plain copy, times keep.
    private void BeginPass(int w, int h, float keep, bool filter)
    {
        if (filter)
        {
            Begin(w, h, keep);
            return;
        }

        BeginShaderMode(_copy);
        ShaderValues.Set(_copy, _copyHeld, _copyKeep, keep, Uniform.Float);
    }

    // Clipped to the box unless it is the whole target; returns whether it clipped.
    private static bool BeginPart(ScreenBox box, int width, int height)
    {
        var part = box.Width != width || box.Height != height;
        if (part)
        {
            BeginScissorMode(box.Left, box.Top, box.Width, box.Height);
        }

        return part;
    }

    private static void EndPart(bool part)
    {
        if (part)
        {
            EndScissorMode();
        }
    }

    // Whether the finished picture can be kept for this window and these values (made when needed).
    private bool KeepFinished(int width, int height, float keep, uint source, bool overlaid)
    {
        if (_finishedUnavailable)
        {
            return false;
        }

        if (_finished.Id == 0 || _finished.Texture.Width != width || _finished.Texture.Height != height)
        {
            if (_finished.Id != 0)
            {
                UnloadRenderTexture(_finished);
            }

            _finished = Framebuffers.LoadWindowOrder(width, height);
            _finishedValid = false;
            if (_finished.Id == 0)
            {
                _finishedUnavailable = true;
                return false;
            }
        }

        if (_finishedFor != (keep, source, overlaid))
        {
            _finishedFor = (keep, source, overlaid);
            _finishedValid = false;
        }

        return true;
    }

    /// <summary>Starts the pass that draws the picture (<paramref name="width"/> by <paramref name="height"/> texels) to the screen, times <paramref name="keep"/>.</summary>
    public void Begin(int width, int height, float keep)
    {
        if (!Smooth)
        {
            BeginShaderMode(_copy);
            ShaderValues.Set(_copy, _copyHeld, _copyKeep, keep, Uniform.Float);
            return;
        }

        BeginShaderMode(_filter);
        ShaderValues.Set(_filter, _filterHeld, _texel, new Vector2(1f / width, 1f / height), Uniform.Vec2);
        ShaderValues.Set(_filter, _filterHeld, _keep, keep, Uniform.Float);
    }

    /// <summary>Starts drawing interface pieces darkened to <paramref name="keep"/> of their colour.</summary>
    public void BeginDimmed(float keep)
    {
        BeginShaderMode(_dim);
        ShaderValues.Set(_dim, _dimHeld, _dimKeep, keep, Uniform.Float);
    }

    public static void End() => EndShaderMode();

    public void Dispose()
    {
        if (Smooth)
        {
            UnloadShader(_filter);
        }

        UnloadShader(_copy);
        UnloadShader(_dim);
        if (_smoothed.Id != 0)
        {
            UnloadRenderTexture(_smoothed);
        }

        if (_finished.Id != 0)
        {
            UnloadRenderTexture(_finished);
        }
    }
}

/// <summary>Which anti-aliasing the window uses: multisampling where the GPU pays little for it, the edge filter on a software renderer.</summary>
internal static class AntiAliasing
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "swiftshader", "software rasterizer", "gdi generic", "microsoft basic render"];

    /// <summary>Whether the OpenGL renderer's name (GL_RENDERER) is one of the known software ones.</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer))
        {
            return false;
        }

        foreach (var name in SoftwareNames)
        {
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The current context's GL_RENDERER, or null when the system's OpenGL library cannot be asked.</summary>
    public static unsafe string? RendererName()
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var library in libraries)
        {
            if (System.Runtime.InteropServices.NativeLibrary.TryLoad(library, out var handle)
                && System.Runtime.InteropServices.NativeLibrary.TryGetExport(handle, "glGetString", out var export))
            {
                var getString = (delegate* unmanaged<uint, byte*>)export;
                var text = getString(GlRenderer);
                return text is null ? null : System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)text);
            }
        }

        return null;
    }
}
