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
    private const uint Nearest = 0x2600;
    private const uint Texture2D = 0x0DE1;
    private const int Rgba = 0x1908;
    private const uint Bgra = 0x80E1;
    private const uint UnsignedByte = 0x1401;
    private const uint MinFilter = 0x2801;
    private const uint MagFilter = 0x2800;
    private const int NearestFilter = 0x2600;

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
        s_blit(source.X0, source.Y0, source.X1, source.Y1, target.X0, target.Y0, target.X1, target.Y1, mask, Nearest);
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
        s_texParameteri(Texture2D, MinFilter, NearestFilter);
        s_texParameteri(Texture2D, MagFilter, NearestFilter);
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
