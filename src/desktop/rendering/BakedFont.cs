using static Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;
using RlImage = Raylib_cs.Image;

namespace SilentMission.Desktop.Rendering;

/// <summary>
/// A font's glyphs and atlas image, made without a window: rasterised from the font file or read
/// from the font cache. <see cref="Atlas"/> may hold the smaller mipmap levels after the first
/// (<see cref="RlImage.Mipmaps"/> above 1), as <see cref="MipmapsBy"/>'s OpenGL made them.
/// </summary>
internal sealed class BakedFont
{
    public required RlFont Font;
    public required RlImage Atlas;

    /// <summary>What the cache file must match; null when the font file could not be looked at.</summary>
    public FontKey? Key;

    /// <summary>The cache file to (re)write, or null when there is no usable cache folder.</summary>
    public string? CacheFile;

    public bool FromCache;

    /// <summary>The OpenGL (renderer and version) whose mipmaps <see cref="Atlas"/> holds; null when it holds one level only.</summary>
    public string? MipmapsBy;

    /// <summary>One line for the log when the cache could not be used as it should; null when all went well.</summary>
    public string? Note;

    /// <summary>
    /// The alpha alone of every level of <see cref="Atlas"/> (raylib's memory), when it was read
    /// from the cache with its mipmaps and its grey is white throughout: what is uploaded then, as
    /// a one-channel texture half the size. Zero otherwise; let go with <see cref="ReleaseAlphas"/>.
    /// </summary>
    public nint Alphas;

    public unsafe void ReleaseAlphas()
    {
        if (Alphas != 0)
        {
            MemFree((void*)Alphas);
            Alphas = 0;
        }
    }
}
