using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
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

/// <summary>
/// What a cached atlas must match: the font file (its full path, length and last write time),
/// the size it is rasterised at, the padding between glyphs, the glyphs and the raylib that made it.
/// </summary>
internal sealed class FontKey
{
    private static readonly string s_raylib = $"{Raylib_cs.Raylib.RAYLIB_VERSION}/{typeof(Raylib_cs.Raylib).Assembly.GetName().Version}";

    public FontKey(string fontPath, long fontLength, long fontWriteTicks, int baseSize, int padding, int[] codepoints)
    {
        FontPath = fontPath;
        FontLength = fontLength;
        FontWriteTicks = fontWriteTicks;
        BaseSize = baseSize;
        Padding = padding;
        Codepoints = codepoints;
    }

    public string FontPath { get; }
    public long FontLength { get; }
    public long FontWriteTicks { get; }
    public int BaseSize { get; }
    public int Padding { get; }
    public int[] Codepoints { get; }

    /// <summary>The key of the font file as it is now, or null when it cannot be looked at.</summary>
    public static FontKey? For(string fontPath, int baseSize, int padding, int[] codepoints)
    {
        try
        {
            var info = new FileInfo(Path.GetFullPath(fontPath));
            return info.Exists ? new FontKey(info.FullName, info.Length, info.LastWriteTimeUtc.Ticks, baseSize, padding, codepoints) : null;
        }
        catch (Exception ex) when (FontCache.IsFileFailure(ex))
        {
            return null;
        }
    }

    public void Write(BinaryWriter writer)
    {
        writer.Write(s_raylib);
        writer.Write(FontPath);
        writer.Write(FontLength);
        writer.Write(FontWriteTicks);
        writer.Write(BaseSize);
        writer.Write(Padding);
        writer.Write(Codepoints.Length);
        foreach (var c in Codepoints)
        {
            writer.Write(c);
        }
    }

    /// <summary>True when <paramref name="reader"/> holds this very key.</summary>
    public bool Matches(BinaryReader reader)
    {
        if (reader.ReadString() != s_raylib || reader.ReadString() != FontPath || reader.ReadInt64() != FontLength
            || reader.ReadInt64() != FontWriteTicks || reader.ReadInt32() != BaseSize || reader.ReadInt32() != Padding
            || reader.ReadInt32() != Codepoints.Length)
        {
            return false;
        }

        foreach (var c in Codepoints)
        {
            if (reader.ReadInt32() != c)
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>
/// Font atlases kept between starts in the user's cache folder (<see cref="FolderVariable"/>,
/// else XDG_CACHE_HOME/silent-mission, else ~/.cache/silent-mission; the local application data
/// folder on Windows and macOS), one file per font. A file is used only when its key matches the
/// font as it is now and its checksum holds; anything else is rasterised afresh and rewritten.
/// Files are written to a temporary name and renamed into place, never through a link, and a
/// folder that is a link is not used at all.
/// </summary>
internal static unsafe class FontCache
{
    public const string FolderVariable = "SILENT_MISSION_CACHE_DIR";
    public const string Extension = ".atlas";

    private const uint Magic = 0x41_46_4D_53; // "SMFA"
    private const int FormatVersion = 1;
    private const int MaxFileBytes = 64 << 20;
    private const int MaxSide = 8192;
    private const byte RawLevel = 0;
    private const byte AlphaLevel = 1;
    private const int ChunkPixels = 16384;

    /// <summary>The cache folder to use, or null (with a reason in <paramref name="refusal"/> when there is one) when there is none.</summary>
    public static string? DefaultFolder(Func<string, string?> environment, out string? refusal)
    {
        refusal = null;
        var chosen = environment(FolderVariable);
        if (!string.IsNullOrWhiteSpace(chosen))
        {
            return chosen;
        }

        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return Path.IsPathRooted(local) ? Path.Combine(local, DataFolder.AppFolder, "cache") : null;
        }

        var xdg = environment("XDG_CACHE_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, DataFolder.AppFolder);
        }

        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home))
        {
            refusal = "HOME is not an absolute path";
            return null;
        }

        return Path.Combine(home, ".cache", DataFolder.AppFolder);
    }

    /// <summary>
    /// <paramref name="folder"/> as a full path, made (readable by its owner only) when missing;
    /// null with a <paramref name="refusal"/> when it cannot be used: a link, a file, or a folder
    /// that cannot be made.
    /// </summary>
    public static string? Prepare(string folder, out string? refusal)
    {
        try
        {
            var full = Path.GetFullPath(folder);
            switch (SafeFiles.KindOf(full))
            {
                case EntryKind.Directory:
                    refusal = null;
                    return full;
                case EntryKind.Missing:
                    SafeFiles.CreatePrivateFolder(full);
                    refusal = SafeFiles.KindOf(full) == EntryKind.Directory ? null : "it could not be made";
                    return refusal is null ? full : null;
                case EntryKind.Link:
                    refusal = "it is a link";
                    return null;
                default:
                    refusal = "it is not a folder";
                    return null;
            }
        }
        catch (Exception ex) when (IsFileFailure(ex))
        {
            refusal = ex.Message;
            return null;
        }
    }

    public static string FileFor(string folder, FontKey key)
        => Path.Combine(folder, $"{Path.GetFileNameWithoutExtension(key.FontPath)}-{key.BaseSize}{Extension}");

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
        if (bytes.Length < 12 || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic)
        {
            damage = "it is not a font cache file";
            return null;
        }

        if (BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)) != FormatVersion)
        {
            return null; // another version of the game's: made afresh in this one's form
        }

        if (Crc32C.Of(bytes.AsSpan(0, bytes.Length - 4)) != BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4)))
        {
            damage = "its checksum does not match";
            return null;
        }

        using var reader = new BinaryReader(new MemoryStream(bytes, 8, bytes.Length - 12, writable: false), Encoding.UTF8);
        if (!key.Matches(reader))
        {
            return null;
        }

        var count = key.Codepoints.Length;
        var glyphs = new Raylib_cs.GlyphInfo[count];
        var recs = new RlRectangle[count];
        for (var i = 0; i < count; i++)
        {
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
            if (!(r.X >= 0 && r.Y >= 0 && r.Width >= 0 && r.Height >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height))
            {
                damage = "a glyph lies outside its atlas";
                return null;
            }
        }

        var total = 0L;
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
                    if (!ReadLevel(inflate, new Span<byte>(at, size), format, alphas is null ? default : new Span<byte>(alphaAt, size / 2)) && alphas is not null)
                    {
                        MemFree(alphas);
                        alphas = null;
                    }

                    at += size;
                    alphaAt += size / 2;
                }
            }
        }
        catch
        {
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

    /// <summary>Mipmap levels down to 1×1, as raylib counts them.</summary>
    public static int LevelsFor(int width, int height) => 1 + BitOperations.Log2((uint)Math.Max(width, height));

    public static int LevelBytes(int width, int height, Raylib_cs.PixelFormat format, int level)
        => GetPixelDataSize(Math.Max(1, width >> level), Math.Max(1, height >> level), format);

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

    // Returns whether the level was stored as alpha alone, which then goes to alphaOut too (when it is not empty).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool ReadLevel(Stream from, Span<byte> level, Raylib_cs.PixelFormat format, Span<byte> alphaOut)
    {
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
            var read = alphaOut.IsEmpty ? alphas[..part.Length] : alphaOut.Slice(start, part.Length);
            from.ReadExactly(read);
            var i = 0;
            for (; i + 16 <= read.Length; i += 16)
            {
                var v = Vector128.Create((ReadOnlySpan<byte>)read.Slice(i, 16));
                (Vector128.ShiftLeft(Vector128.WidenLower(v), 8) | white).CopyTo(part[i..]);
                (Vector128.ShiftLeft(Vector128.WidenUpper(v), 8) | white).CopyTo(part[(i + 8)..]);
            }

            for (; i < read.Length; i++)
            {
                part[i] = (ushort)(0xFF | (read[i] << 8));
            }
        }

        return true;
    }

    /// <summary>The failures of looking at, reading or writing a file that make the cache go without it.</summary>
    internal static bool IsFileFailure(Exception ex)
        => ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;
}
