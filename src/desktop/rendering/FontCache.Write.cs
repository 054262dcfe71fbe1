using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Text;
using SilentMission.Platform.Storage;
using RlFont = Raylib_cs.Font;
using RlImage = Raylib_cs.Image;

namespace SilentMission.Desktop.Rendering;

// Writing a cache file: the header (magic, format version, key, glyphs, atlas size and levels),
// the levels compressed (grey-and-alpha levels of white as alpha only), the checksum, and the
// temporary file renamed into place.
internal static unsafe partial class FontCache
{
    /// <summary>
    /// Writes <paramref name="font"/> and its atlas as the cache of <paramref name="key"/>: the
    /// atlas's first level, and <paramref name="mipmaps"/> (the levels after it, one image with
    /// its own mipmap count) when <paramref name="mipmapsBy"/>'s OpenGL made them. Null when
    /// written, else why not.
    /// </summary>
    public static string? Write(string file, FontKey key, RlFont font, RlImage atlas, RlImage? mipmaps = null, string? mipmapsBy = null)
        => Start(file, key, font, atlas, mipmaps, mipmapsBy, out var failure) is { } write ? write.Finish() : failure;

    /// <summary>
    /// The first half of <see cref="Write"/>, done at once: the temporary file is made (exclusively,
    /// never through a link) and the glyphs encoded, so a folder that cannot be written is known
    /// before anything else is done, and <paramref name="font"/> is not needed afterwards. The
    /// pixels are compressed and the file put in place by <see cref="CacheWrite.Finish"/>, which
    /// may run on another thread while the images stay loaded. Null with a <paramref name="failure"/>
    /// when the file cannot be made.
    /// </summary>
    public static CacheWrite? Start(string file, FontKey key, RlFont font, RlImage atlas, RlImage? mipmaps, string? mipmapsBy, out string? failure)
    {
        var temp = $"{file}.{Environment.ProcessId}.tmp";
        try
        {
            // Looked at again just before writing: a folder swapped for a link meanwhile is not written into.
            if (SafeFiles.KindOf(Path.GetDirectoryName(file)!) != EntryKind.Directory)
            {
                failure = "the folder is not a plain folder";
                return null;
            }

            var stream = SafeFiles.CreateNew(temp);
            var levels = mipmaps is { } m && mipmapsBy is not null ? 1 + m.Mipmaps : 1;
            failure = null;
            return new CacheWrite(file, temp, stream, Header(key, font, atlas, levels, mipmapsBy), atlas, levels > 1 ? mipmaps : null);
        }
        catch (Exception ex) when (IsFileFailure(ex))
        {
            failure = ex.Message;
            return null;
        }
    }

    /// <summary>A cache file being written: see <see cref="Start"/>.</summary>
    internal sealed class CacheWrite(string file, string temp, FileStream stream, MemoryStream header, RlImage atlas, RlImage? mipmaps)
    {
        /// <summary>Compresses the levels, writes the file and renames it into place; null when done, else why not (the temporary file is then removed).</summary>
        public string? Finish()
        {
            try
            {
                using (stream)
                {
                    var body = Pixels(header, atlas, mipmaps);
                    stream.Write(body.GetBuffer().AsSpan(0, (int)body.Length));
                }

                // The rename replaces whatever entry had the name (a link too) instead of writing where it points.
                File.Move(temp, file, overwrite: true);
                return null;
            }
            catch (Exception ex) when (IsFileFailure(ex))
            {
                try
                {
                    if (SafeFiles.KindOf(temp) == EntryKind.File)
                    {
                        File.Delete(temp);
                    }
                }
                catch (Exception cleanup) when (IsFileFailure(cleanup))
                {
                    // Nothing more to do: the cache is only a cache.
                }

                return ex.Message;
            }
        }
    }

    private static MemoryStream Header(FontKey key, RlFont font, RlImage atlas, int levels, string? mipmapsBy)
    {
        var body = new MemoryStream();
        using var writer = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true);
        writer.Write(Magic);
        writer.Write(FormatVersion);
        key.Write(writer);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            writer.Write(g.Value);
            writer.Write(g.OffsetX);
            writer.Write(g.OffsetY);
            writer.Write(g.AdvanceX);
            writer.Write(r.X);
            writer.Write(r.Y);
            writer.Write(r.Width);
            writer.Write(r.Height);
        }

        writer.Write(atlas.Width);
        writer.Write(atlas.Height);
        writer.Write((int)atlas.Format);
        writer.Write(levels);
        writer.Write(levels > 1 ? mipmapsBy! : string.Empty);
        return body;
    }

    // The levels after the header, compressed, and the checksum of it all.
    private static MemoryStream Pixels(MemoryStream body, RlImage atlas, RlImage? mipmaps)
    {
        using (var deflate = new ZLibStream(body, CompressionLevel.Fastest, leaveOpen: true))
        {
            WriteLevel(deflate, new ReadOnlySpan<byte>(atlas.Data, LevelBytes(atlas.Width, atlas.Height, atlas.Format, 0)), atlas.Format);
            var levels = mipmaps is { } m ? 1 + m.Mipmaps : 1;
            var at = mipmaps is { } chain ? (byte*)chain.Data : null;
            for (var level = 1; level < levels; level++)
            {
                var size = LevelBytes(atlas.Width, atlas.Height, atlas.Format, level);
                WriteLevel(deflate, new ReadOnlySpan<byte>(at, size), atlas.Format);
                at += size;
            }
        }

        Span<byte> sum = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(sum, Crc32C.Of(body.GetBuffer().AsSpan(0, (int)body.Length)));
        body.Write(sum);
        return body;
    }

    // A grey-and-alpha level whose grey is white throughout (raylib's font atlases are) keeps its
    // alpha only. These loops run once a start over megabytes: compiled optimised at once. As
    // 16-bit pairs (little-endian), a pixel's grey is the low byte and its alpha the high one.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void WriteLevel(Stream to, ReadOnlySpan<byte> level, Raylib_cs.PixelFormat format)
    {
        var pairs = MemoryMarshal.Cast<byte, ushort>(level);
        var alphaOnly = format == Raylib_cs.PixelFormat.UncompressedGrayAlpha && BitConverter.IsLittleEndian && WhiteGrey(pairs);
        to.WriteByte(alphaOnly ? AlphaLevel : RawLevel);
        if (!alphaOnly)
        {
            to.Write(level);
            return;
        }

        Span<byte> alphas = stackalloc byte[ChunkPixels];
        for (var start = 0; start < pairs.Length; start += alphas.Length)
        {
            var part = pairs.Slice(start, Math.Min(alphas.Length, pairs.Length - start));
            var i = 0;
            for (; i + 16 <= part.Length; i += 16)
            {
                var low = Vector128.ShiftRightLogical(Vector128.Create(part.Slice(i, 8)), 8);
                var high = Vector128.ShiftRightLogical(Vector128.Create(part.Slice(i + 8, 8)), 8);
                Vector128.Narrow(low, high).CopyTo(alphas[i..]);
            }

            for (; i < part.Length; i++)
            {
                alphas[i] = (byte)(part[i] >> 8);
            }

            to.Write(alphas[..part.Length]);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool WhiteGrey(ReadOnlySpan<ushort> pairs)
    {
        var white = Vector128.Create((ushort)0xFF);
        var i = 0;
        for (; i + 8 <= pairs.Length; i += 8)
        {
            if ((Vector128.Create(pairs.Slice(i, 8)) & white) != white)
            {
                return false;
            }
        }

        for (; i < pairs.Length; i++)
        {
            if ((pairs[i] & 0xFF) != 0xFF)
            {
                return false;
            }
        }

        return true;
    }
}
