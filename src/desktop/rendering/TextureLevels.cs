using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;

namespace SilentMission.Desktop.Rendering;

/// <summary>
/// Reads the mipmap levels the OpenGL driver made for a texture back into memory, so they can be
/// uploaded as they are next time instead of being made again (which costs a software renderer
/// far more than the upload). The driver is named by <see cref="Identity"/>: levels made by one
/// are only used with the same one. Asks the system's OpenGL library directly, on the window's thread.
/// </summary>
internal static unsafe class TextureLevels
{
    private const uint GlTexture2D = 0x0DE1;
    private const uint GlPackAlignment = 0x0D05;
    private const uint GlRg = 0x8227;
    private const uint GlUnsignedByte = 0x1401;
    private const uint GlVendor = 0x1F00;
    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;
    private const uint GlUnpackAlignment = 0x0CF5;
    private const uint GlRg8 = 0x822B;
    private const uint GlR8 = 0x8229;
    private const int GlOne = 1;
    private const uint GlRed = 0x1903;
    private const uint GlGreen = 0x1904;
    private const uint GlTextureSwizzleRgba = 0x8E46;
    private const uint GlTextureMagFilter = 0x2800;
    private const uint GlTextureMinFilter = 0x2801;
    private const uint GlTextureWrapS = 0x2802;
    private const uint GlTextureWrapT = 0x2803;
    private const int GlNearest = 0x2600;
    private const int GlRepeat = 0x2901;

    private static bool s_looked;
    private static delegate* unmanaged<uint, byte*> s_getString;
    private static delegate* unmanaged<uint, uint, void> s_bindTexture;
    private static delegate* unmanaged<uint, int*, void> s_getIntegerv;
    private static delegate* unmanaged<uint, int, void> s_pixelStorei;
    private static delegate* unmanaged<uint, int, uint, uint, void*, void> s_getTexImage;
    private static delegate* unmanaged<uint> s_getError;
    private static delegate* unmanaged<int, uint*, void> s_genTextures;
    private static delegate* unmanaged<int, uint*, void> s_deleteTextures;
    private static delegate* unmanaged<uint, int, uint, int, int, void> s_texStorage2D;
    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> s_texSubImage2D;
    private static delegate* unmanaged<uint, uint, int, void> s_texParameteri;
    private static delegate* unmanaged<uint, uint, int*, void> s_texParameteriv;

    /// <summary>The current context's OpenGL vendor, renderer and version in one line; null when it cannot be asked.</summary>
    public static string? Identity()
    {
        if (!Look())
        {
            return null;
        }

        var vendor = s_getString(GlVendor);
        var renderer = s_getString(GlRenderer);
        var version = s_getString(GlVersion);
        return vendor is null || renderer is null || version is null ? null
            : $"{Marshal.PtrToStringUTF8((nint)vendor)} | {Marshal.PtrToStringUTF8((nint)renderer)} | {Marshal.PtrToStringUTF8((nint)version)}";
    }

    /// <summary>
    /// The levels after the first of a grey-and-alpha <paramref name="texture"/> with mipmaps, as one
    /// image (the second level, holding the rest as its own mipmaps, raylib's layout); null when the
    /// texture has none or OpenGL cannot give them. The caller unloads the image.
    /// </summary>
    public static RlImage? ReadMipmaps(RlTexture texture)
    {
        if (texture.Mipmaps <= 1 || texture.Format != Raylib_cs.PixelFormat.UncompressedGrayAlpha || !Look())
        {
            return null;
        }

        var total = 0L;
        for (var level = 1; level < texture.Mipmaps; level++)
        {
            total += FontCache.LevelBytes(texture.Width, texture.Height, texture.Format, level);
        }

        var pixels = (byte*)MemAlloc((uint)total);
        ClearErrors();

        int alignment;
        s_getIntegerv(GlPackAlignment, &alignment);
        s_pixelStorei(GlPackAlignment, 1);
        s_bindTexture(GlTexture2D, texture.Id);
        var at = pixels;
        for (var level = 1; level < texture.Mipmaps; level++)
        {
            s_getTexImage(GlTexture2D, level, GlRg, GlUnsignedByte, at);
            at += FontCache.LevelBytes(texture.Width, texture.Height, texture.Format, level);
        }

        s_bindTexture(GlTexture2D, 0);
        s_pixelStorei(GlPackAlignment, alignment);
        if (s_getError() != 0)
        {
            MemFree(pixels);
            return null;
        }

        return new RlImage
        {
            Data = pixels,
            Width = Math.Max(1, texture.Width / 2),
            Height = Math.Max(1, texture.Height / 2),
            Format = texture.Format,
            Mipmaps = texture.Mipmaps - 1,
        };
    }

    /// <summary>
    /// A texture of a grey-and-alpha <paramref name="image"/> with all its mipmap levels, made as
    /// raylib makes one (red as grey, green as alpha) but with its storage for every level set
    /// aside at once: uploading level after level into a texture that grows with each costs a
    /// software renderer a second copy of it. With <paramref name="alphas"/> (the image's alpha
    /// alone, every level, its grey being white) it is one channel, read as white with that alpha:
    /// the same texels at half the memory. Null when OpenGL cannot (the caller lets raylib upload it).
    /// </summary>
    public static RlTexture? Upload(RlImage image, nint alphas = 0)
    {
        if (image.Mipmaps <= 1 || image.Format != Raylib_cs.PixelFormat.UncompressedGrayAlpha || !Look() || s_texStorage2D is null)
        {
            return null;
        }

        ClearErrors();
        uint id;
        s_genTextures(1, &id);
        s_bindTexture(GlTexture2D, id);
        var oneChannel = alphas != 0;
        s_texStorage2D(GlTexture2D, image.Mipmaps, oneChannel ? GlR8 : GlRg8, image.Width, image.Height);
        int alignment;
        s_getIntegerv(GlUnpackAlignment, &alignment);
        s_pixelStorei(GlUnpackAlignment, 1);
        var at = oneChannel ? (byte*)alphas : (byte*)image.Data;
        for (var level = 0; level < image.Mipmaps; level++)
        {
            s_texSubImage2D(GlTexture2D, level, 0, 0, Math.Max(1, image.Width >> level), Math.Max(1, image.Height >> level), oneChannel ? GlRed : GlRg, GlUnsignedByte, at);
            at += FontCache.LevelBytes(image.Width, image.Height, image.Format, level) / (oneChannel ? 2 : 1);
        }

        s_pixelStorei(GlUnpackAlignment, alignment);
        var swizzle = stackalloc int[] { (int)GlRed, (int)GlRed, (int)GlRed, (int)GlGreen };
        if (oneChannel)
        {
            swizzle[0] = swizzle[1] = swizzle[2] = GlOne;
            swizzle[3] = (int)GlRed;
        }

        s_texParameteriv(GlTexture2D, GlTextureSwizzleRgba, swizzle);
        s_texParameteri(GlTexture2D, GlTextureWrapS, GlRepeat);
        s_texParameteri(GlTexture2D, GlTextureWrapT, GlRepeat);
        s_texParameteri(GlTexture2D, GlTextureMagFilter, GlNearest);
        s_texParameteri(GlTexture2D, GlTextureMinFilter, GlNearest);
        s_bindTexture(GlTexture2D, 0);
        if (s_getError() != 0)
        {
            s_deleteTextures(1, &id);
            return null;
        }

        return new RlTexture { Id = id, Width = image.Width, Height = image.Height, Mipmaps = image.Mipmaps, Format = image.Format };
    }

    private static void ClearErrors()
    {
        for (var i = 0; i < 16 && s_getError() != 0; i++)
        {
            // Errors left by earlier calls are not this one's.
        }
    }

    private static bool Look()
    {
        if (s_looked)
        {
            return s_getTexImage is not null;
        }

        s_looked = true;
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var library in libraries)
        {
            if (NativeLibrary.TryLoad(library, out var handle)
                && NativeLibrary.TryGetExport(handle, "glGetString", out var getString)
                && NativeLibrary.TryGetExport(handle, "glBindTexture", out var bindTexture)
                && NativeLibrary.TryGetExport(handle, "glGetIntegerv", out var getIntegerv)
                && NativeLibrary.TryGetExport(handle, "glPixelStorei", out var pixelStorei)
                && NativeLibrary.TryGetExport(handle, "glGetTexImage", out var getTexImage)
                && NativeLibrary.TryGetExport(handle, "glGetError", out var getError))
            {
                s_getString = (delegate* unmanaged<uint, byte*>)getString;
                s_bindTexture = (delegate* unmanaged<uint, uint, void>)bindTexture;
                s_getIntegerv = (delegate* unmanaged<uint, int*, void>)getIntegerv;
                s_pixelStorei = (delegate* unmanaged<uint, int, void>)pixelStorei;
                s_getError = (delegate* unmanaged<uint>)getError;
                s_getTexImage = (delegate* unmanaged<uint, int, uint, uint, void*, void>)getTexImage;
                if (NativeLibrary.TryGetExport(handle, "glGenTextures", out var genTextures)
                    && NativeLibrary.TryGetExport(handle, "glDeleteTextures", out var deleteTextures)
                    && NativeLibrary.TryGetExport(handle, "glTexStorage2D", out var texStorage2D)
                    && NativeLibrary.TryGetExport(handle, "glTexSubImage2D", out var texSubImage2D)
                    && NativeLibrary.TryGetExport(handle, "glTexParameteri", out var texParameteri)
                    && NativeLibrary.TryGetExport(handle, "glTexParameteriv", out var texParameteriv))
                {
                    s_genTextures = (delegate* unmanaged<int, uint*, void>)genTextures;
                    s_deleteTextures = (delegate* unmanaged<int, uint*, void>)deleteTextures;
                    s_texStorage2D = (delegate* unmanaged<uint, int, uint, int, int, void>)texStorage2D;
                    s_texSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)texSubImage2D;
                    s_texParameteri = (delegate* unmanaged<uint, uint, int, void>)texParameteri;
                    s_texParameteriv = (delegate* unmanaged<uint, uint, int*, void>)texParameteriv;
                }

                return true;
            }
        }

        return false;
    }
}
