/*
 * Turns a cache file back into a font and its atlas, held in native memory. Read loads the whole
 * file, then Parse checks it and decodes it in the exact order Header and Pixels wrote it: plain
 * header first, then one zlib stream from which ReadLevel restores each level. A null result
 * without a damage text is an ordinary miss, while a damage text ends up in the caller's log note.
 * The returned font has no texture yet; Fonts.Load uploads the atlas and releases the memory.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Text;
using SilentMission.Platform.Storage;
using static Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;
using RlImage = Raylib_cs.Image;
using RlRectangle = Raylib_cs.Rectangle;

namespace SilentMission.Desktop.Rendering;

// Reading a cache file: the checks it must pass (size, magic, format version, key, checksum,
// the glyphs' and levels' bounds) before its glyphs and levels become a font.
internal static unsafe partial class FontCache
{
    /// <summary>
    /// The font in <paramref name="file"/> when it holds <paramref name="key"/>; null when it is
    /// missing, made for another key or another version of this format (quietly), or damaged (with
    /// a reason in <paramref name="damage"/>).
    /// </summary>
    public static BakedFont? Read(string file, FontKey key, out string? damage)
    {
        damage = null;
        byte[] bytes;
        try
        {
            switch (SafeFiles.KindOf(file))
            {
                case EntryKind.Missing:
                    return null;
                case EntryKind.File:
                    break;
                default:
                    damage = "it is not a plain file";
                    return null;
            }

            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            // Checked before the array is allocated, so an oversized file costs no memory; exactly
            // 64 MiB still passes.
            if (stream.Length > MaxFileBytes)
            {
                damage = "it is far too large";
                return null;
            }

            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception ex) when (IsFileFailure(ex))
        {
            damage = ex.Message;
            return null;
        }

        try
        {
            // Parse lets short or malformed reads throw instead of testing each one; the catch
            // below turns them into one damage text.
            return Parse(bytes, key, out damage);
        }
        catch (Exception ex) when (ex is EndOfStreamException or InvalidDataException or IOException or ArgumentException or OverflowException)
        {
            damage = "it is cut short or its contents are damaged";
            return null;
        }
    }

    private static BakedFont? Parse(byte[] bytes, FontKey key, out string? damage)
    {
        damage = null;
        // Twelve bytes are the magic, the version and the checksum at four each; the slices below
        // rely on that minimum.
        if (bytes.Length < 12 || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic)
        {
            damage = "it is not a font cache file";
            return null;
        }

        // Tested before the checksum, so a file of another version is a quiet miss and not
        // reported as damage.
        if (BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)) != FormatVersion)
        {
            return null; // another version of the game's: made afresh in this one's form
        }

        // The sum covers all but the last four bytes, with the pixels still compressed, so
        // corruption is found before anything is inflated.
        if (Crc32C.Of(bytes.AsSpan(0, bytes.Length - 4)) != BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4)))
        {
            damage = "its checksum does not match";
            return null;
        }

        // Skips the 8 bytes already checked and leaves out the checksum: a 100-byte file gives the
        // reader 88.
        using var reader = new BinaryReader(new MemoryStream(bytes, 8, bytes.Length - 12, writable: false), Encoding.UTF8);
        // A match also moves the reader past the key to the first glyph.
        if (!key.Matches(reader))
        {
            return null;
        }

        // The file has no separate glyph count; the key's codepoint count, just matched, stands
        // for it.
        var count = key.Codepoints.Length;
        var glyphs = new Raylib_cs.GlyphInfo[count];
        var recs = new RlRectangle[count];
        for (var i = 0; i < count; i++)
        {
            // Initialisers run in written order, so these reads must keep the order of the writes
            // in Header.
            glyphs[i] = new Raylib_cs.GlyphInfo { Value = reader.ReadInt32(), OffsetX = reader.ReadInt32(), OffsetY = reader.ReadInt32(), AdvanceX = reader.ReadInt32() };
            recs[i] = new RlRectangle(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
        }

        var width = reader.ReadInt32();
        var height = reader.ReadInt32();
        var format = (Raylib_cs.PixelFormat)reader.ReadInt32();
        var levels = reader.ReadInt32();
        var mipmapsBy = reader.ReadString();
        if (width is < 1 or > MaxSide || height is < 1 or > MaxSide || !Enum.IsDefined(format)
            || format >= Raylib_cs.PixelFormat.CompressedDxt1Rgb || levels < 1 || levels > LevelsFor(width, height))
        {
            damage = "its atlas is not one this game makes";
            return null;
        }

        foreach (var r in recs)
        {
            // Phrased as a negated "all hold" so that NaN, which fails every comparison, is
            // rejected too. A glyph ending exactly on the atlas edge passes.
            if (!(r.X >= 0 && r.Y >= 0 && r.Width >= 0 && r.Height >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height))
            {
                damage = "a glyph lies outside its atlas";
                return null;
            }
        }

        var total = 0L;
        // A 4×2 grey-and-alpha atlas with three levels needs 16 + 4 + 2 = 22 bytes, and its alpha
        // copy 11.
        for (var level = 0; level < levels; level++)
        {
            total += LevelBytes(width, height, format, level);
        }

        var pixels = (byte*)MemAlloc((uint)total);
        // Levels stored as alpha alone (all of them, with the mipmaps) are kept so as well, for the upload.
        var alphas = levels > 1 && format == Raylib_cs.PixelFormat.UncompressedGrayAlpha ? (byte*)MemAlloc((uint)(total / 2)) : null;
        try
        {
            using (var inflate = new ZLibStream(reader.BaseStream, CompressionMode.Decompress, leaveOpen: true))
            {
                var at = pixels;
                var alphaAt = alphas;
                for (var level = 0; level < levels; level++)
                {
                    var size = LevelBytes(width, height, format, level);
                    // The alpha copy is only useful when complete, so one raw level discards it
                    // and later levels get an empty span.
                    if (!ReadLevel(inflate, new Span<byte>(at, size), format, alphas is null ? default : new Span<byte>(alphaAt, size / 2)) && alphas is not null)
                    {
                        MemFree(alphas);
                        // Cleared so that the catch below cannot free it a second time.
                        alphas = null;
                    }

                    at += size;
                    alphaAt += size / 2;
                }
            }
        }
        catch
        {
            // Native memory is not garbage collected, so it is released before the exception goes
            // on to Read.
            MemFree(pixels);
            if (alphas is not null)
            {
                MemFree(alphas);
            }

            throw;
        }

        var atlas = new RlImage { Data = pixels, Width = width, Height = height, Format = format, Mipmaps = levels };
        var font = new RlFont
        {
            BaseSize = key.BaseSize,
            GlyphCount = count,
            GlyphPadding = key.Padding,
            Glyphs = (Raylib_cs.GlyphInfo*)MemAlloc((uint)(count * sizeof(Raylib_cs.GlyphInfo))),
            Recs = (RlRectangle*)MemAlloc((uint)(count * sizeof(RlRectangle))),
        };
        for (var i = 0; i < count; i++)
        {
            // No glyph keeps a copy of its pixels: text is drawn from the atlas's texture only.
            font.Recs[i] = recs[i];
            font.Glyphs[i] = glyphs[i];
        }

        return new BakedFont { Font = font, Atlas = atlas, Key = key, FromCache = true, MipmapsBy = levels > 1 ? mipmapsBy : null, Alphas = (nint)alphas };
    }

    // Returns whether the level was stored as alpha alone, which then goes to alphaOut too (when it is not empty).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool ReadLevel(Stream from, Span<byte> level, Raylib_cs.PixelFormat format, Span<byte> alphaOut)
    {
        // At the end of the stream this is -1, which matches neither mode and so reaches the
        // throw.
        var mode = from.ReadByte();
        if (mode == RawLevel)
        {
            from.ReadExactly(level);
            return false;
        }

        if (mode != AlphaLevel || format != Raylib_cs.PixelFormat.UncompressedGrayAlpha || !BitConverter.IsLittleEndian)
        {
            throw new InvalidDataException("unknown level");
        }

        var pairs = MemoryMarshal.Cast<byte, ushort>(level);
        var white = Vector128.Create((ushort)0xFF);
        Span<byte> alphas = stackalloc byte[ChunkPixels];
        for (var start = 0; start < pairs.Length; start += alphas.Length)
        {
            var part = pairs.Slice(start, Math.Min(alphas.Length, pairs.Length - start));
            // Alphas go straight into the caller's copy when one is wanted, else through the stack
            // buffer, and are expanded from there.
            var read = alphaOut.IsEmpty ? alphas[..part.Length] : alphaOut.Slice(start, part.Length);
            from.ReadExactly(read);
            var i = 0;
            for (; i + 16 <= read.Length; i += 16)
            {
                // Sixteen alphas widen into two vectors of eight pixels; alpha 0x80 becomes
                // 0x80FF, stored as grey FF, then alpha 80.
                var v = Vector128.Create((ReadOnlySpan<byte>)read.Slice(i, 16));
                (Vector128.ShiftLeft(Vector128.WidenLower(v), 8) | white).CopyTo(part[i..]);
                (Vector128.ShiftLeft(Vector128.WidenUpper(v), 8) | white).CopyTo(part[(i + 8)..]);
            }

            // Handles the last 0 to 15 pixels of a chunk, and the whole of tiny levels such as
            // 1×1.
            for (; i < read.Length; i++)
            {
                part[i] = (ushort)(0xFF | (read[i] << 8));
            }
        }

        return true;
    }
}
