/*
 * Checks that a font baked once can be stored on disk and read back unchanged, and that text
 * measured through TextCache matches raylib. Most cases follow one path: Prepare bakes a private
 * copy of DejaVu Sans, Write stores the result at the CacheFile it names, and a second Prepare
 * shows through FromCache and Note whether the stored file was taken. Preparing alone stores no
 * font, so a case that wants a cached one must call Write first. The baked fonts hold native
 * memory, so Prepare lists them in _made and Dispose releases them before deleting the temporary
 * folder.
 */
using System.Text;
using SilentMission.Desktop.Rendering;
using static Raylib_cs.Raylib;

namespace SilentMission.Game.Tests.Desktop;

// Fonts are rasterised without a window here (raylib needs none for the glyphs and the atlas), so
// only the texture upload stays untested.
public sealed unsafe class FontCacheTests : IDisposable
{
    private const string SystemFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    /// <summary>
    /// The 95 printable ASCII characters, 32 to 126, plus é and →, 97 in total. The width samples
    /// below use no character outside this set.
    /// </summary>
    private static readonly int[] Codepoints = [.. Enumerable.Range(32, 95), 0xE9, 0x2192];

    private readonly string _root = Path.Combine(Path.GetTempPath(), "sm-font-cache-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A copy inside _root, because some cases change the font file's time or length and must not
    /// touch the system's own.
    /// </summary>
    private readonly string _font;
    private readonly string _cache;
    /// <summary>
    /// Fonts handed out by Prepare, kept because their glyphs, rectangles and pixels are native
    /// memory the garbage collector does not free.
    /// </summary>
    private readonly List<BakedFont> _made = new();

    public FontCacheTests()
    {
        Assert.True(File.Exists(SystemFont), $"the tests need DejaVu Sans at {SystemFont}");
        Directory.CreateDirectory(_root);
        _font = Path.Combine(_root, "DejaVuSans.ttf");
        File.Copy(SystemFont, _font);
        // Only the name is set here. The folder must not exist yet, since one case puts a symbolic
        // link in its place.
        _cache = Path.Combine(_root, "cache");
    }

    [Fact]
    public void A_written_font_reads_back_with_the_same_glyphs_and_atlas()
    {
        var baked = Prepare();
        Assert.False(baked.FromCache);
        // A null result from Write is success; the font stored here has the first atlas level
        // only, hence the single level and the null MipmapsBy checked below.
        Assert.Null(Write(baked));

        var cached = Prepare();

        Assert.True(cached.FromCache);
        Assert.Null(cached.Note);
        AssertSame(baked, cached);
        Assert.Equal(1, cached.Atlas.Mipmaps);
        Assert.Null(cached.MipmapsBy);
    }

    [Fact]
    public void Mipmap_levels_read_back_byte_for_byte_with_the_driver_that_made_them()
    {
        var baked = Prepare();
        var atlas = baked.Atlas;
        // Counts the first level too, so the separate mipmap image holds one level fewer.
        var levels = FontCache.LevelsFor(atlas.Width, atlas.Height);

        // Grey that is not white throughout: such levels are kept whole.
        var (mips, bytes) = RandomMipmaps(atlas, 7);
        // A view of native memory, not a copy: it is valid only until UnloadImage in the finally
        // block, so the comparison has to happen inside the try.
        var expected = new Span<byte>(mips.Data, bytes);
        try
        {
            Assert.Null(FontCache.Write(baked.CacheFile!, baked.Key!, baked.Font, atlas, mips, "Test GL 1.0"));
            var cached = Prepare();

            Assert.Equal(levels, cached.Atlas.Mipmaps);
            Assert.Equal("Test GL 1.0", cached.MipmapsBy);
            AssertSame(baked, cached);
            // The cached atlas holds its levels back to back, so the mipmaps begin right after the
            // bytes of level 0.
            var first = FontCache.LevelBytes(atlas.Width, atlas.Height, atlas.Format, 0);
            Assert.True(new ReadOnlySpan<byte>((byte*)cached.Atlas.Data + first, bytes).SequenceEqual(expected));
        }
        finally
        {
            UnloadImage(mips);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_alpha_alone_of_every_level_is_kept_for_the_upload_only_when_the_grey_is_white_throughout(bool white)
    {
        var baked = Prepare();
        var atlas = baked.Atlas;
        var (mips, bytes) = RandomMipmaps(atlas, 11);
        var pairs = new Span<byte>(mips.Data, bytes);
        // Pixels are pairs of grey and alpha, so stepping by two whitens the grey and leaves the
        // random alpha. With white false the condition fails at once and the grey stays random.
        for (var i = 0; white && i < pairs.Length; i += 2)
        {
            pairs[i] = 0xFF;
        }

        try
        {
            Assert.Null(FontCache.Write(baked.CacheFile!, baked.Key!, baked.Font, atlas, mips, "Test GL 1.0"));
            var cached = Prepare();

            AssertSame(baked, cached);
            // Alphas is a native pointer and stays zero when some grey is not white, because
            // dropping the grey would then lose data.
            Assert.Equal(white, cached.Alphas != 0);
            if (white)
            {
                // Every level's alpha in order, the first level's and then the mipmaps'.
                var all = new ReadOnlySpan<byte>(cached.Atlas.Data, FontCache.LevelBytes(atlas.Width, atlas.Height, atlas.Format, 0) + bytes);
                // One alpha byte for each two-byte pixel, so half the length of the level data.
                var expected = new byte[all.Length / 2];
                for (var i = 0; i < expected.Length; i++)
                {
                    // The alpha is the second byte of its pair: pixel 3 takes byte 7.
                    expected[i] = all[(2 * i) + 1];
                }

                Assert.True(new ReadOnlySpan<byte>((void*)cached.Alphas, expected.Length).SequenceEqual(expected));
            }
        }
        finally
        {
            UnloadImage(mips);
        }
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("one byte changed")]
    [InlineData("empty")]
    [InlineData("not a cache file")]
    public void A_damaged_file_is_refused_with_one_note_and_the_font_rasterised_again(string damage)
    {
        var baked = Prepare();
        Write(baked);
        var file = baked.CacheFile!;
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "cut short":
                // Half of a good file still begins with a valid header, so a check of the start
                // alone would not notice.
                File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
                break;
            case "one byte changed":
                // Flips one bit in the middle and keeps the length, so only a check of the content
                // can tell.
                bytes[bytes.Length / 2] ^= 0x40;
                File.WriteAllBytes(file, bytes);
                break;
            case "empty":
                File.WriteAllBytes(file, []);
                break;
            default:
                File.WriteAllText(file, "GIF89a and then some more text than a header");
                break;
        }

        var again = Prepare();

        Assert.False(again.FromCache);
        // Damage is reported through Note, unlike a file that merely belongs to another font,
        // which the next test expects to pass without one.
        Assert.Contains("could not be used", again.Note);
        AssertSame(baked, again);
    }

    [Theory]
    [InlineData("font file touched")]
    [InlineData("font file grown")]
    [InlineData("other glyphs")]
    public void A_file_made_for_another_font_or_glyph_set_is_quietly_made_afresh(string change)
    {
        Write(Prepare());
        var codepoints = Codepoints;
        switch (change)
        {
            case "font file touched":
                // The bytes stay the same and only the time moves, which must be enough to make
                // the stored font stale.
                File.SetLastWriteTimeUtc(_font, File.GetLastWriteTimeUtc(_font).AddMinutes(5));
                break;
            case "font file grown":
                // Adds a single zero byte at the end, so the file's length changes while its font
                // tables stay as they were.
                File.AppendAllText(_font, "\0");
                break;
            default:
                // One more arrow makes 98 codepoints; a stored font with 97 glyphs would lack it.
                codepoints = [.. Codepoints, 0x2190];
                break;
        }

        var again = Prepare(codepoints);

        Assert.False(again.FromCache);
        Assert.Null(again.Note);
        Assert.Equal(codepoints.Length, again.Font.GlyphCount);
    }

    [Fact]
    public void A_cache_folder_that_is_a_link_is_not_used()
    {
        var elsewhere = Path.Combine(_root, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        // The link stands where the cache folder would be, so using it would put files in a folder
        // of someone else's choosing.
        Directory.CreateSymbolicLink(_cache, elsewhere);

        var baked = Prepare();

        // No CacheFile means there is nowhere to write. The font itself is still prepared, since
        // the helper asserts that it is not null.
        Assert.Null(baked.CacheFile);
        Assert.Contains("is a link", baked.Note);
        Assert.Empty(Directory.EnumerateFileSystemEntries(elsewhere));
    }

    [Fact]
    public void A_link_planted_as_the_cache_file_is_replaced_not_written_through()
    {
        var baked = Prepare();
        var victim = Path.Combine(_root, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // Works only because Prepare has created the cache folder and left the file's name free;
        // creating a link over an existing file would throw.
        File.CreateSymbolicLink(baked.CacheFile!, victim);

        Assert.Null(Write(baked));

        Assert.Equal("keep me", File.ReadAllText(victim));
        // A null LinkTarget shows that an ordinary file now stands where the link was.
        Assert.Null(new FileInfo(baked.CacheFile!).LinkTarget);
        Assert.True(Prepare().FromCache);
        // Exactly one file may remain, so a temporary file left behind by the write would fail
        // here.
        Assert.Single(Directory.EnumerateFiles(_cache));
    }

    [Theory]
    [InlineData("/tmp/chosen", "/xdg", "/home/p", "/tmp/chosen")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/silent-mission")]
    [InlineData(null, "relative", "/home/p", "/home/p/.cache/silent-mission")]
    [InlineData(null, null, null, null)]
    public void The_cache_folder_follows_the_variable_then_the_desktop_convention(string? chosen, string? xdg, string? home, string? expected)
    {
        // On other systems the case returns early and passes without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Stands in for the process environment; names missing from it and names set to null both
        // read as unset.
        var environment = new Dictionary<string, string?> { [FontCache.FolderVariable] = chosen, ["XDG_CACHE_HOME"] = xdg, ["HOME"] = home };

        var folder = FontCache.DefaultFolder(name => environment.GetValueOrDefault(name), out var refusal);

        Assert.Equal(expected, folder);
        // A refusal text comes exactly when there is no folder, so a caller never gets both or
        // neither.
        Assert.Equal(expected is null, refusal is not null);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cached_widths_are_raylibs_own_at_every_size(bool letterSpacing)
    {
        var font = Prepare().Font;
        var texts = new TextCache(font, letterSpacing);
        string[] samples = ["", "A", "Objective", "Get into the office wing.", "00:59", "café → exit", "  spaced  "];
        foreach (var sample in samples)
        {
            var measured = texts.Get(sample);
            // Guards against a comparison of zeros: the empty text has no width, and any other
            // sample, even one with spaces around it, must have some.
            Assert.Equal(sample.Length == 0, measured.Width(20f) == 0f);
            foreach (var size in new[] { 9f, 12.5f, 18f, 21.6f, 27f, 32.4f, 48f, 96f, 131.7f })
            {
                float expected;
                // Raylib reads a C string, so this relies on Utf8 ending in a zero byte; pinning
                // keeps the address valid during the call.
                fixed (byte* p = measured.Utf8)
                {
                    expected = MeasureTextEx(font, (sbyte*)p, size, TextCache.SpacingFor(letterSpacing, size)).X;
                }

                // Compared without a tolerance, so the cached sum must round exactly as raylib's
                // own does.
                Assert.Equal(expected, measured.Width(size));
            }
        }
    }

    [Fact]
    public void Texts_shown_again_or_for_the_first_time_allocate_nothing_and_the_cache_stays_bounded()
    {
        var texts = new TextCache(Prepare().Font, letterSpacing: false);
        var shown = Enumerable.Range(0, 40).Select(i => $"Line {i} of the panel").ToArray();
        // Distinct texts made in advance, so building them is not counted as allocation. The one
        // warm-up frame and three rounds of MaxEntries frames use up exactly this many.
        var clock = Enumerable.Range(0, (3 * TextCache.MaxEntries) + 1).Select(i => $"{i / 60:00}:{i % 60:00}").ToArray();
        var second = 0;
        var sum = 0f;
        void Frame()
        {
            // The panel's lines again, and a clock that shows a second it has not shown before.
            foreach (var text in shown)
            {
                var line = texts.Get(text);
                sum += line.Width(24f) + line.Utf8.Length;
            }

            sum += texts.Get(clock[second++]).Width(24f);
        }

        // The first frame runs outside the measurement, so that entering the panel's lines for the
        // first time is not counted.
        Frame();
        var least = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < TextCache.MaxEntries; i++)
            {
                Frame();
            }

            // Keeps the lowest of three rounds, so an allocation that happens in one round only
            // does not fail the test, while one that recurs does.
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
        Assert.InRange(texts.Count, 1, TextCache.MaxEntries);
        var count = texts.Count;
        // Equal text in a different string object must give the same bytes and leave the count
        // alone, so lookup goes by content and not by reference.
        var copy = texts.Get(new string(shown[^1].AsSpan()));
        Assert.Equal(count, texts.Count);
        Assert.True(copy.Utf8.SequenceEqual(texts.Get(shown[^1]).Utf8));
        Assert.True(sum > 0f);
    }

    [Fact]
    public void A_text_too_long_to_keep_is_still_measured_as_raylib_does()
    {
        var font = Prepare().Font;
        var texts = new TextCache(font, letterSpacing: false);
        var text = string.Concat(Enumerable.Repeat("Get into the office wing. ", 200));

        var measured = texts.Get(text);

        // Nothing is kept for such a text, yet Get still returns a complete result.
        Assert.Equal(0, texts.Count);
        // The text is 200 times 26 ASCII characters, so 5200 bytes and the closing zero make 5201.
        Assert.Equal(Encoding.UTF8.GetByteCount(text) + 1, measured.Utf8.Length);
        fixed (byte* p = measured.Utf8)
        {
            Assert.Equal(MeasureTextEx(font, (sbyte*)p, 30f, 0f).X, measured.Width(30f));
        }
    }

    public void Dispose()
    {
        // The parts are released one by one because no texture was ever uploaded. This must cover
        // the fonts read from the cache as well as the baked ones.
        foreach (var made in _made)
        {
            UnloadFontData(made.Font.Glyphs, made.Font.GlyphCount);
            MemFree(made.Font.Recs);
            UnloadImage(made.Atlas);
            made.ReleaseAlphas();
        }

        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover in the temporary folder is harmless.
        }
    }

    /// <summary>
    /// Bakes the font or reads it from the cache, and registers the result for Dispose. Without an
    /// argument it asks for Codepoints, so repeated calls look for the same stored file.
    /// </summary>
    private BakedFont Prepare(int[]? codepoints = null)
    {
        var made = Fonts.Prepare([_font], codepoints ?? Codepoints, _cache);
        Assert.NotNull(made);
        _made.Add(made);
        return made;
    }

    // The levels after the first of an atlas, of random bytes (the caller unloads the image).
    private static (Raylib_cs.Image Mipmaps, int Bytes) RandomMipmaps(Raylib_cs.Image atlas, int seed)
    {
        var levels = FontCache.LevelsFor(atlas.Width, atlas.Height);
        var bytes = 0;
        for (var level = 1; level < levels; level++)
        {
            bytes += FontCache.LevelBytes(atlas.Width, atlas.Height, atlas.Format, level);
        }

        // Width and height are those of the first mipmap, half the atlas. The memory comes from
        // raylib's allocator because UnloadImage frees it.
        var mips = new Raylib_cs.Image { Data = MemAlloc((uint)bytes), Width = atlas.Width / 2, Height = atlas.Height / 2, Format = atlas.Format, Mipmaps = levels - 1 };
        // A fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(seed).NextBytes(new Span<byte>(mips.Data, bytes));
        return (mips, bytes);
    }

    /// <summary>
    /// Stores the font without mipmaps. It needs a CacheFile and a Key, so it cannot follow a
    /// Prepare that refused the folder.
    /// </summary>
    private static string? Write(BakedFont baked) => FontCache.Write(baked.CacheFile!, baked.Key!, baked.Font, baked.Atlas);

    /// <summary>
    /// Compares metrics, rectangles and the first atlas level. Mipmaps are left out, so the tests
    /// that store them compare those bytes themselves.
    /// </summary>
    private static void AssertSame(BakedFont expected, BakedFont actual)
    {
        var a = expected.Font;
        var b = actual.Font;
        Assert.Equal((a.BaseSize, a.GlyphCount, a.GlyphPadding), (b.BaseSize, b.GlyphCount, b.GlyphPadding));
        for (var i = 0; i < a.GlyphCount; i++)
        {
            var (g, h) = (a.Glyphs[i], b.Glyphs[i]);
            Assert.Equal((g.Value, g.OffsetX, g.OffsetY, g.AdvanceX), (h.Value, h.OffsetX, h.OffsetY, h.AdvanceX));
            Assert.Equal(a.Recs[i], b.Recs[i]);
            // Text is drawn from the atlas only: neither way keeps a copy of a glyph's pixels.
            Assert.True(g.Image.Data is null && h.Image.Data is null, $"glyph {g.Value} keeps an image");
        }

        // Size and format come before the pixels, since they decide how many bytes Pixels covers.
        Assert.Equal((expected.Atlas.Width, expected.Atlas.Height, expected.Atlas.Format), (actual.Atlas.Width, actual.Atlas.Height, actual.Atlas.Format));
        Assert.True(Pixels(expected.Atlas, 0).SequenceEqual(Pixels(actual.Atlas, 0)), "the atlas");
    }

    private static ReadOnlySpan<byte> Pixels(Raylib_cs.Image image, int level)
        => new(image.Data, FontCache.LevelBytes(image.Width, image.Height, image.Format, level));
}
