using System.Numerics;
using System.Text;
using SilentMission.Platform.Log;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;

namespace SilentMission.Desktop.Rendering;

/// <summary>
/// The interface's fonts: DejaVu Sans and DejaVu Sans Bold, rasterised at a large size with
/// mipmaps and trilinear filtering so they stay crisp when drawn small, and kept in the user's
/// font cache for the next start; raylib's built-in font when the files are missing. Texts are
/// encoded and measured once while they keep being drawn.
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

    private const int Padding = 4;

    private readonly bool _ownRegular;
    private readonly bool _ownBold;
    private readonly TextCache _regularTexts;
    private readonly TextCache _boldTexts;
    private readonly List<Task> _writes = new();
    private byte[] _scratch = new byte[1024];

    private static Task<BakedFont?>? s_regular;
    private static Task<BakedFont?>? s_bold;
    private static string? s_note;

    /// <summary>
    /// Starts making both fonts on worker threads (it needs no window), so the start-up does not
    /// wait for it: the window and the first scene are made meanwhile. Each is read from the font
    /// cache when it holds it (<see cref="FontCache"/>), else rasterised. Only the texture upload
    /// is left for the window's thread.
    /// </summary>
    public static void Prefetch()
    {
        if (s_regular is null)
        {
            var codepoints = Codepoints();
            var folder = FontCache.DefaultFolder(Environment.GetEnvironmentVariable, out var none);
            var note = none is null ? null : $"Font cache: there is no cache folder ({none}); the fonts are made afresh at each start";
            s_regular = Task.Run(() => Prepare(RegularPaths, codepoints, folder, note));
            s_bold = Task.Run(() => Prepare(BoldPaths, codepoints, folder, note));
        }
    }

    /// <summary>The one line the last fonts made have for the log (a font cache that could not be used as it should), once; else null.</summary>
    public static string? TakeNote() => Interlocked.Exchange(ref s_note, null);

    public Fonts()
    {
        Prefetch();
        var regular = Take(ref s_regular);
        var bold = Take(ref s_bold);
        var driver = regular is null && bold is null ? null : TextureLevels.Identity();
        var note = regular?.Note ?? bold?.Note;
        (Regular, _ownRegular) = Load(regular, driver, _writes, ref note);
        (Bold, _ownBold) = Load(bold, driver, _writes, ref note);
        s_note = note;
        if (!_ownBold && _ownRegular)
        {
            Bold = Regular;
        }

        _regularTexts = new TextCache(Regular, letterSpacing: !_ownRegular);
        _boldTexts = new TextCache(Bold, letterSpacing: !_ownRegular);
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
    public float Spacing(float size) => TextCache.SpacingFor(!_ownRegular, size);

    /// <summary>A line of text encoded and measured once for as long as it keeps being drawn (see <see cref="TextCache"/>).</summary>
    public MeasuredText Line(bool bold, string text) => (bold ? _boldTexts : _regularTexts).Get(text);

    /// <summary>The width of a line as the interface lays it out (text, size, bold), in the units of the size.</summary>
    public float TextWidth(string text, float size, bool bold) => Measure(bold, text, size);

    /// <summary>Width of a string at a size (allocates nothing beyond a reused buffer): for texts measured once, such as words being wrapped.</summary>
    public float Measure(bool bold, string text, float size)
    {
        fixed (byte* p = Encode(text))
        {
            return MeasureTextEx(For(bold), (sbyte*)p, size, Spacing(size)).X;
        }
    }

    /// <summary>Draws null-terminated UTF-8 (a <see cref="MeasuredText.Utf8"/>).</summary>
    public void Draw(bool bold, ReadOnlySpan<byte> utf8, Vector2 position, float size, RlColor color)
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
        // A cache file still being written is finished first (a start that quits at once still leaves it for the next).
        Task.WaitAll([.. _writes], TimeSpan.FromSeconds(10));
        if (_ownRegular)
        {
            UnloadFont(Regular);
        }

        if (_ownBold)
        {
            UnloadFont(Bold);
        }
    }

    private static BakedFont? Take(ref Task<BakedFont?>? task)
    {
        var baked = task!.GetAwaiter().GetResult();
        task = null;
        return baked;
    }

    /// <summary>
    /// The first of <paramref name="paths"/> that is there, from its file in <paramref name="cacheFolder"/>
    /// when that holds it as it is now, else rasterised (and then to be written there by <see cref="Load"/>).
    /// </summary>
    internal static BakedFont? Prepare(string[] paths, int[] codepoints, string? cacheFolder, string? note = null)
    {
        string? folder = null;
        if (cacheFolder is not null)
        {
            folder = FontCache.Prepare(cacheFolder, out var refusal);
            if (refusal is not null)
            {
                note ??= $"Font cache: the folder '{LogText.Printable(cacheFolder)}' cannot be used ({refusal}); the fonts are made afresh at each start";
            }
        }

        foreach (var path in paths)
        {
            if (!File.Exists(path))
            {
                continue;
            }

            var key = FontKey.For(path, AtlasSize, Padding, codepoints);
            var file = key is null || folder is null ? null : FontCache.FileFor(folder, key);
            if (file is not null)
            {
                var cached = FontCache.Read(file, key!, out var damage);
                if (cached is not null)
                {
                    cached.CacheFile = file;
                    cached.Note = note;
                    return cached;
                }

                if (damage is not null)
                {
                    note ??= $"Font cache: '{LogText.Printable(file)}' could not be used ({damage}); the font was made afresh";
                }
            }

            var baked = Bake(path, codepoints);
            if (baked is not null)
            {
                baked.Key = key;
                baked.CacheFile = file;
                baked.Note = note;
                return baked;
            }
        }

        return null;
    }

    // As raylib's own loader does it, in two halves: the glyphs and the atlas here, the texture on the window's thread.
    private static BakedFont? Bake(string path, int[] codepoints)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }

        Raylib_cs.GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = codepoints)
        {
            glyphs = LoadFontData(d, data.Length, AtlasSize, c, codepoints.Length, Raylib_cs.FontType.Default);
        }

        if (glyphs is null)
        {
            return null;
        }

        Raylib_cs.Rectangle* recs;
        var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, Padding, 0);
        // The glyphs' own images are let go once they are in the atlas: text is drawn from the
        // atlas's texture only, so copies of them would only take memory for as long as the game runs.
        for (var i = 0; i < codepoints.Length; i++)
        {
            UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        var font = new RlFont { BaseSize = AtlasSize, GlyphCount = codepoints.Length, GlyphPadding = Padding, Recs = recs, Glyphs = glyphs };
        return new BakedFont { Font = font, Atlas = atlas };
    }

    /// <summary>
    /// The texture for <paramref name="baked"/>, with mipmaps and trilinear filtering: the cached
    /// levels when <paramref name="driver"/> made them, else made now, read back and written to the
    /// font cache with the atlas (when it was rasterised afresh or the levels are new).
    /// </summary>
    private static (RlFont Font, bool Loaded) Load(BakedFont? baked, string? driver, List<Task> writes, ref string? note)
    {
        if (baked is null)
        {
            return (GetFontDefault(), false);
        }

        var font = baked.Font;
        var atlas = baked.Atlas;
        var cachedLevels = atlas.Mipmaps > 1 && driver is not null && baked.MipmapsBy == driver;
        var firstLevel = atlas;
        firstLevel.Mipmaps = 1;
        var texture = (cachedLevels ? TextureLevels.Upload(atlas, baked.Alphas) : null) ?? LoadTextureFromImage(cachedLevels ? atlas : firstLevel);
        baked.ReleaseAlphas();
        if (texture.Id == 0)
        {
            UnloadImage(atlas);
            UnloadFont(font);
            return (GetFontDefault(), false);
        }

        if (!cachedLevels)
        {
            GenTextureMipmaps(&texture);
        }

        SetTextureFilter(texture, Raylib_cs.TextureFilter.Trilinear);
        font.Texture = texture;
        var writable = !cachedLevels && baked is { CacheFile: not null, Key: not null };
        var levels = writable && driver is not null ? TextureLevels.ReadMipmaps(texture) : null;
        string? failure = null;
        var write = writable && (!baked.FromCache || levels is not null)
            ? FontCache.Start(baked.CacheFile!, baked.Key!, font, firstLevel, levels, driver, out failure) : null;
        if (failure is not null)
        {
            note ??= $"Font cache: could not write '{LogText.Printable(baked.CacheFile!)}' ({failure}); the fonts are made afresh at each start";
        }

        if (write is null)
        {
            Unload(atlas, levels);
            return (font, true);
        }

        // The file is compressed and written on a worker while the first frames are drawn, and the
        // images let go there; if that fails, the next start only rasterises again.
        writes.Add(Task.Run(() =>
        {
            write.Finish();
            Unload(atlas, levels);
        }));
        return (font, true);
    }

    private static void Unload(Raylib_cs.Image atlas, Raylib_cs.Image? levels)
    {
        UnloadImage(atlas);
        if (levels is { } made)
        {
            UnloadImage(made);
        }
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
