using System.Runtime.InteropServices;

namespace SilentMission.Desktop.Rendering;

/// <summary>OpenGL entry points raylib does not wrap, taken from the system's OpenGL library by name.</summary>
internal static class GlExports
{
    private static bool s_looked;
    private static nint s_library;

    /// <summary>The address of <paramref name="name"/>, or false when the library or the entry point is missing.</summary>
    public static bool TryGet(string name, out nint address)
    {
        address = 0;
        if (!s_looked)
        {
            s_looked = true;
            string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
                : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
                : ["libGL.so.1", "libGL.so"];
            foreach (var library in libraries)
            {
                if (NativeLibrary.TryLoad(library, out s_library))
                {
                    break;
                }
            }
        }

        return s_library != 0 && NativeLibrary.TryGetExport(s_library, name, out address);
    }
}

/// <summary>
/// Copies between frame buffers (glBlitFramebuffer), which raylib does not wrap with a choice of
/// rectangles, and a colour target stored top row first: copied to the window upright, row for row,
/// a software renderer moves it as plain memory instead of shading a screen of pixels.
/// </summary>
internal static unsafe class Framebuffers
{
    public const uint Both = 0x8D40;
    public const uint Read = 0x8CA8;
    public const uint Draw = 0x8CA9;
    public const uint ColourBit = 0x4000;
    public const uint DepthBit = 0x100;
    public const int Rgba = 0x1908;
    public const uint UnsignedByte = 0x1401;
    private const int Nearest = 0x2600;
    private const uint Texture2D = 0x0DE1;
    private const uint Bgra = 0x80E1;
    private const uint MinFilter = 0x2801;
    private const uint MagFilter = 0x2800;

    private static bool s_looked;
    private static delegate* unmanaged<uint, uint, void> s_bind;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> s_blit;
    private static delegate* unmanaged<int, uint*, void> s_genTextures;
    private static delegate* unmanaged<uint, uint, void> s_bindTexture;
    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> s_texImage2D;
    private static delegate* unmanaged<uint, uint, int, void> s_texParameteri;

    /// <summary>Whether frame buffers can be copied (the entry points were found).</summary>
    public static bool Available
    {
        get
        {
            if (!s_looked)
            {
                s_looked = true;
                if (GlExports.TryGet("glBindFramebuffer", out var bind) && GlExports.TryGet("glBlitFramebuffer", out var blit))
                {
                    s_bind = (delegate* unmanaged<uint, uint, void>)bind;
                    s_blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)blit;
                }

                if (GlExports.TryGet("glGenTextures", out var gen) && GlExports.TryGet("glBindTexture", out var bindTexture)
                    && GlExports.TryGet("glTexImage2D", out var image) && GlExports.TryGet("glTexParameteri", out var parameter))
                {
                    s_genTextures = (delegate* unmanaged<int, uint*, void>)gen;
                    s_bindTexture = (delegate* unmanaged<uint, uint, void>)bindTexture;
                    s_texImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)image;
                    s_texParameteri = (delegate* unmanaged<uint, uint, int, void>)parameter;
                }
            }

            return s_blit is not null;
        }
    }

    /// <summary>Copies the rectangle of <paramref name="from"/> to that of <paramref name="to"/> (0: the window), unscaled unless the sizes differ; leaves <paramref name="bound"/> bound.</summary>
    public static void Copy(uint from, uint to, (int X0, int Y0, int X1, int Y1) source, (int X0, int Y0, int X1, int Y1) target, uint mask, uint bound)
    {
        s_bind(Read, from);
        s_bind(Draw, to);
        s_blit(source.X0, source.Y0, source.X1, source.Y1, target.X0, target.Y0, target.X1, target.Y1, mask, (uint)Nearest);
        s_bind(Both, bound);
    }

    /// <summary>
    /// A colour-only target in the window's own byte order (blue, green, red, alpha), which a
    /// software renderer copies to the window as memory; an empty one (Id 0) when the driver will
    /// not make it. Unloaded with <c>UnloadRenderTexture</c>.
    /// </summary>
    public static Raylib_cs.RenderTexture2D LoadWindowOrder(int width, int height)
    {
        if (!Available || s_texImage2D is null)
        {
            return default;
        }

        uint texture;
        s_genTextures(1, &texture);
        s_bindTexture(Texture2D, texture);
        // An unsized format with the data's own order: the driver stores it as given.
        s_texImage2D(Texture2D, 0, Rgba, width, height, 0, Bgra, UnsignedByte, null);
        s_texParameteri(Texture2D, MinFilter, Nearest);
        s_texParameteri(Texture2D, MagFilter, Nearest);
        s_bindTexture(Texture2D, 0);
        var id = Raylib_cs.Rlgl.LoadFramebuffer();
        var target = new Raylib_cs.RenderTexture2D
        {
            Id = id,
            Texture = new Raylib_cs.Texture2D { Id = texture, Width = width, Height = height, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8, Mipmaps = 1 },
        };
        if (id == 0 || texture == 0)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(target);
            return default;
        }

        Raylib_cs.Rlgl.EnableFramebuffer(id);
        Raylib_cs.Rlgl.FramebufferAttach(id, texture, Raylib_cs.FramebufferAttachType.ColorChannel0, Raylib_cs.FramebufferAttachTextureType.Texture2D, 0);
        var complete = Raylib_cs.Rlgl.FramebufferComplete(id);
        Raylib_cs.Rlgl.DisableFramebuffer();
        if (complete)
        {
            return target;
        }

        Raylib_cs.Raylib.UnloadRenderTexture(target);
        return default;
    }
}

/// <summary>
/// Finds out over the first frames whether the window keeps its last frame: each of two frames
/// leaves a mark of its own in one pixel after everything else is drawn, and the next frame must
/// find exactly that mark there before it draws anything.
/// </summary>
internal sealed class FrameProbe
{
    private static readonly Raylib_cs.Color[] Marks = [new(12, 200, 77, 255), new(201, 13, 150, 255)];

    // How many marks were left, and whether the last one waits to be looked for.
    private int _left;
    private bool _waiting;

    /// <summary>Null while finding out, then whether the window keeps its frames.</summary>
    public bool? Keeps { get; private set; }

    /// <summary>Whether this frame must read the pixel before drawing (a mark was left last frame).</summary>
    public bool Reading => Keeps is null && _waiting;

    /// <summary>The mark this frame leaves at its end, if any.</summary>
    public Raylib_cs.Color? MarkToLeave => Keeps is null && !_waiting ? Marks[_left] : null;

    /// <summary>The frame left its mark: the next frame looks for it.</summary>
    public void Left()
    {
        _left++;
        _waiting = true;
    }

    /// <summary>What the pixel held at this frame's start; returns whether that settled it as keeping.</summary>
    public bool Found(byte r, byte g, byte b)
    {
        var mark = Marks[_left - 1];
        _waiting = false;
        if (r != mark.R || g != mark.G || b != mark.B)
        {
            Keeps = false;
            return false;
        }

        if (_left == Marks.Length)
        {
            Keeps = true;
            return true;
        }

        return false;
    }
}

/// <summary>
/// Whether the window's back buffer still holds the last frame when the next one begins, as a
/// software renderer's copying swap leaves it: then a still frame need draw only what changed, into
/// the window itself (see <see cref="FrameProbe"/>; the mark is the window's top-left pixel).
/// </summary>
internal static unsafe class BackBuffer
{
    private static readonly FrameProbe Probe = new();
    private static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> s_readPixels;
    private static bool s_looked;

    /// <summary>Whether the window keeps its last frame (known after the first few frames).</summary>
    public static bool Keeps => Probe.Keeps == true;

    /// <summary>Changes whenever something else drew into the window (a frame of the bench's empty loops): what it held is not the game's last frame.</summary>
    public static int Generation { get; private set; }

    public static void Forget() => Generation++;

    /// <summary>At a frame's start, before anything is drawn: finds the last frame's mark, or not.</summary>
    public static void Check(int windowHeight)
    {
        if (!Probe.Reading || s_readPixels is null)
        {
            return;
        }

        Raylib_cs.Rlgl.DrawRenderBatchActive();
        byte* pixel = stackalloc byte[4];
        s_readPixels(0, windowHeight - 1, 1, 1, (uint)Framebuffers.Rgba, Framebuffers.UnsignedByte, pixel);
        if (Probe.Found(pixel[0], pixel[1], pixel[2]))
        {
            // The mark is still there: this frame draws the window whole.
            Forget();
        }
    }

    /// <summary>At a frame's end, after everything else is drawn: leaves the next mark while finding out.</summary>
    public static void Mark()
    {
        if (!s_looked)
        {
            s_looked = true;
            if (Framebuffers.Available && GlExports.TryGet("glReadPixels", out var read))
            {
                s_readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)read;
            }
        }

        if (s_readPixels is null || Probe.MarkToLeave is not { } mark)
        {
            return;
        }

        Raylib_cs.Raylib.BeginScissorMode(0, 0, 1, 1);
        Raylib_cs.Raylib.ClearBackground(mark);
        Raylib_cs.Raylib.EndScissorMode();
        Probe.Left();
    }
}
