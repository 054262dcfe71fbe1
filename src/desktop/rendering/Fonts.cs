using System.Numerics;
using System.Text;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;

namespace SilentMission.Desktop.Rendering;

/// <summary>
/// The interface's fonts: DejaVu Sans and DejaVu Sans Bold, rasterised once at a large size with
/// mipmaps and trilinear filtering so they stay crisp when drawn small; raylib's built-in font when
/// the files are missing.
/// </summary>
internal sealed unsafe class Fonts : IDisposable
{
    public const int AtlasSize = 96;

    /// <summary>'█': its solid inside doubles as the texture of plain shapes (see <see cref="ShapesSource"/>).</summary>
    private const int FullBlock = 0x2588;

    public static readonly string[] RegularPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/Library/Fonts/DejaVuSans.ttf",
        "C:\\Windows\\Fonts\\DejaVuSans.ttf",
    ];

    public static readonly string[] BoldPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/Library/Fonts/DejaVuSans-Bold.ttf",
        "C:\\Windows\\Fonts\\DejaVuSans-Bold.ttf",
    ];

    private readonly bool _ownRegular;
    private readonly bool _ownBold;
    private byte[] _scratch = new byte[1024];

    private static Task<Baked?>? s_regular;
    private static Task<Baked?>? s_bold;

    /// <summary>
    /// Starts rasterising both fonts on worker threads (it needs no window), so the start-up does
    /// not wait for it: the window and the first scene are made meanwhile. Only the texture upload is
    /// left for the window's thread.
    /// </summary>
    public static void Prefetch()
    {
        if (s_regular is null)
        {
            var codepoints = Codepoints();
            s_regular = Task.Run(() => Bake(RegularPaths, codepoints));
            s_bold = Task.Run(() => Bake(BoldPaths, codepoints));
        }
    }

    public Fonts()
    {
        Prefetch();
        (Regular, _ownRegular) = Load(Take(ref s_regular));
        (Bold, _ownBold) = Load(Take(ref s_bold));
        if (!_ownBold && _ownRegular)
        {
            Bold = Regular;
        }

        if (_ownRegular && GetGlyphIndex(Regular, FullBlock) is var g and >= 0 && Regular.Glyphs[g].Value == FullBlock)
        {
            var rec = GetGlyphAtlasRec(Regular, FullBlock);
            if (rec.Width >= 8 && rec.Height >= 8)
            {
                ShapesSource = new Raylib_cs.Rectangle(rec.X + (rec.Width / 2) - 1, rec.Y + (rec.Height / 2) - 1, 2, 2);
            }
        }
    }

    /// <summary>
    /// A solid white patch of the regular font's atlas. Plain shapes drawn with it share the text's
    /// texture, so a panel of shapes and regular text goes to the GPU in one batch instead of one
    /// per change of texture. Null when the font has no such glyph.
    /// </summary>
    public Raylib_cs.Rectangle? ShapesSource { get; }

    public RlFont Regular { get; }
    public RlFont Bold { get; }

    public RlFont For(bool bold) => bold ? Bold : Regular;

    /// <summary>Letter spacing in pixels for a font size: none for the TrueType font, raylib's usual for the built-in one.</summary>
    public float Spacing(float size) => _ownRegular ? 0f : size / 10f;

    /// <summary>Width of a UTF-8 line (null-terminated) at a pixel size.</summary>
    public float Measure(bool bold, byte[] utf8, float size)
    {
        fixed (byte* p = utf8)
        {
            return MeasureTextEx(For(bold), (sbyte*)p, size, Spacing(size)).X;
        }
    }

    /// <summary>Width of a string at a size (allocates nothing beyond a reused buffer).</summary>
    public float Measure(bool bold, string text, float size) => Measure(bold, Encode(text), size);

    public void Draw(bool bold, byte[] utf8, Vector2 position, float size, RlColor color)
    {
        fixed (byte* p = utf8)
        {
            DrawTextEx(For(bold), (sbyte*)p, position, size, Spacing(size), color);
        }
    }

    /// <summary>Null-terminated UTF-8 of <paramref name="text"/> in a buffer reused by the next call.</summary>
    public byte[] Encode(string text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_scratch.Length < needed)
        {
            _scratch = new byte[Math.Max(needed, _scratch.Length * 2)];
        }

        var n = Encoding.UTF8.GetBytes(text, _scratch);
        _scratch[n] = 0;
        return _scratch;
    }

    public void Dispose()
    {
        if (_ownRegular)
        {
            UnloadFont(Regular);
        }

        if (_ownBold)
        {
            UnloadFont(Bold);
        }
    }

    /// <summary>A font's glyphs and atlas image, made without a window.</summary>
    private sealed class Baked
    {
        public required RlFont Font;
        public required Raylib_cs.Image Atlas;
    }

    private static Baked? Take(ref Task<Baked?>? task)
    {
        var baked = task!.GetAwaiter().GetResult();
        task = null;
        return baked;
    }

    // As raylib's own loader does it, in two halves: the glyphs and the atlas here, the texture on the window's thread.
    private static Baked? Bake(string[] paths, int[] codepoints)
    {
        foreach (var path in paths)
        {
            if (!File.Exists(path))
            {
                continue;
            }

            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (IOException)
            {
                continue;
            }
            catch (UnauthorizedAccessException)
            {
                continue;
            }

            Raylib_cs.GlyphInfo* glyphs;
            fixed (byte* d = data)
            fixed (int* c = codepoints)
            {
                glyphs = LoadFontData(d, data.Length, AtlasSize, c, codepoints.Length, Raylib_cs.FontType.Default);
            }

            if (glyphs is null)
            {
                continue;
            }

            const int padding = 4;
            Raylib_cs.Rectangle* recs;
            var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, padding, 0);
            for (var i = 0; i < codepoints.Length; i++)
            {
                UnloadImage(glyphs[i].Image);
                glyphs[i].Image = ImageFromImage(atlas, recs[i]);
            }

            var font = new RlFont { BaseSize = AtlasSize, GlyphCount = codepoints.Length, GlyphPadding = padding, Recs = recs, Glyphs = glyphs };
            return new Baked { Font = font, Atlas = atlas };
        }

        return null;
    }

    private static (RlFont Font, bool Loaded) Load(Baked? baked)
    {
        if (baked is null)
        {
            return (GetFontDefault(), false);
        }

        var font = baked.Font;
        var texture = LoadTextureFromImage(baked.Atlas);
        UnloadImage(baked.Atlas);
        if (texture.Id == 0)
        {
            UnloadFont(font);
            return (GetFontDefault(), false);
        }

        GenTextureMipmaps(&texture);
        SetTextureFilter(texture, Raylib_cs.TextureFilter.Trilinear);
        font.Texture = texture;
        return (font, true);
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 384; c++)
        {
            list.Add(c);
        }

        // Punctuation, arrows and symbols the game's texts use.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715, 0x00D7, FullBlock]);
        return list.Distinct().ToArray();
    }
}
