using System.Text;
using static Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace SilentMission.Desktop.Rendering;

/// <summary>
/// A line of text as one font draws it: its null-terminated UTF-8 and the two numbers raylib's
/// width comes from, so the width at any size is found without walking the glyphs again. Valid
/// until the next <see cref="TextCache.Get"/> on the same cache.
/// </summary>
internal readonly struct MeasuredText
{
    private readonly byte[] _bytes;
    private readonly int _start;
    private readonly int _length;
    private readonly int _baseSize;
    private readonly bool _letterSpacing;

    public MeasuredText(byte[] bytes, int start, int length, float unitWidth, int gaps, int baseSize, bool letterSpacing)
    {
        _bytes = bytes;
        _start = start;
        _length = length;
        UnitWidth = unitWidth;
        Gaps = gaps;
        _baseSize = baseSize;
        _letterSpacing = letterSpacing;
    }

    /// <summary>The UTF-8 with its terminating zero, ready for raylib.</summary>
    public ReadOnlySpan<byte> Utf8 => _bytes.AsSpan(_start, _length);

    /// <summary>The sum of the glyphs' advances at the font's own size.</summary>
    public float UnitWidth { get; }

    /// <summary>Letters less one in the line (0 for an empty line): how many times the letter spacing is added.</summary>
    public int Gaps { get; }

    /// <summary>The width at a pixel size, as raylib's <c>MeasureTextEx</c> gives it.</summary>
    public float Width(float size) => (UnitWidth * (size / _baseSize)) + (Gaps * TextCache.SpacingFor(_letterSpacing, size));
}

/// <summary>
/// The texts one font has drawn lately, each encoded and measured once. Widths are exactly
/// raylib's (<c>MeasureTextEx</c>): its width is the advances scaled by size over the font's size,
/// plus the spacing once between letters, and both parts are kept. Everything is held in room set
/// aside when the cache is made, so neither a text shown again nor a new one allocates: past
/// <see cref="MaxEntries"/> texts or a full store of bytes the cache starts again, and a text too
/// long to keep is encoded and measured each time it is asked for.
/// </summary>
internal sealed unsafe class TextCache
{
    public const int MaxEntries = 2000;
    public const int MaxKeptBytes = 4096;
    private const int StoreBytes = 128 * 1024;

    private readonly Dictionary<string, Entry> _texts = new(MaxEntries, StringComparer.Ordinal);
    private readonly byte[] _store = new byte[StoreBytes];
    private readonly RlFont _font;
    private readonly bool _letterSpacing;
    private byte[] _long = [];
    private int _used;

    /// <param name="font">The font the texts are drawn in.</param>
    /// <param name="letterSpacing">Raylib's usual spacing of a tenth of the size between letters (its built-in font) instead of none.</param>
    public TextCache(RlFont font, bool letterSpacing)
    {
        _font = font;
        _letterSpacing = letterSpacing;
    }

    public int Count => _texts.Count;

    /// <summary>Letter spacing in pixels at a size.</summary>
    public static float SpacingFor(bool letterSpacing, float size) => letterSpacing ? size / 10f : 0f;

    /// <summary>The encoded, measured <paramref name="text"/>; encoded and measured on the first call for it only.</summary>
    public MeasuredText Get(string text)
    {
        if (_texts.TryGetValue(text, out var found))
        {
            return Measured(_store, found);
        }

        var length = Encoding.UTF8.GetByteCount(text) + 1;
        if (length > MaxKeptBytes)
        {
            if (_long.Length < length)
            {
                _long = new byte[length];
            }

            return Measured(_long, Encode(text, _long, 0, length));
        }

        if (_texts.Count >= MaxEntries || _used + length > _store.Length)
        {
            _texts.Clear();
            _used = 0;
        }

        var entry = Encode(text, _store, _used, length);
        _used += length;
        _texts.Add(text, entry);
        return Measured(_store, entry);
    }

    private Entry Encode(string text, byte[] into, int start, int length)
    {
        Encoding.UTF8.GetBytes(text, into.AsSpan(start));
        into[start + length - 1] = 0;
        float unit;
        float withSpacing;
        fixed (byte* p = &into[start])
        {
            // At the font's own size the scale is exactly 1: the first is the advances alone, the
            // second adds exactly one pixel per gap.
            unit = MeasureTextEx(_font, (sbyte*)p, _font.BaseSize, 0f).X;
            withSpacing = MeasureTextEx(_font, (sbyte*)p, _font.BaseSize, 1f).X;
        }

        return new Entry(start, length, unit, (int)MathF.Round(withSpacing - unit));
    }

    private MeasuredText Measured(byte[] bytes, Entry entry)
        => new(bytes, entry.Start, entry.Length, entry.UnitWidth, entry.Gaps, _font.BaseSize, _letterSpacing);

    private readonly record struct Entry(int Start, int Length, float UnitWidth, int Gaps);
}
