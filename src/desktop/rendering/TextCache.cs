using System.Text;
using static Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace SilentMission.Desktop.Rendering;

/// <summary>
/// A line of text as one font draws it: its null-terminated UTF-8 and the two numbers raylib's
/// width comes from, so the width at any size is found without walking the glyphs again.
/// </summary>
internal sealed class MeasuredText
{
    private readonly int _baseSize;
    private readonly bool _letterSpacing;

    public MeasuredText(byte[] utf8, float unitWidth, int gaps, int baseSize, bool letterSpacing)
    {
        Utf8 = utf8;
        UnitWidth = unitWidth;
        Gaps = gaps;
        _baseSize = baseSize;
        _letterSpacing = letterSpacing;
    }

    /// <summary>Null-terminated UTF-8, ready for raylib.</summary>
    public byte[] Utf8 { get; }

    /// <summary>The sum of the glyphs' advances at the font's own size.</summary>
    public float UnitWidth { get; }

    /// <summary>Letters less one in the line (0 for an empty line): how many times the letter spacing is added.</summary>
    public int Gaps { get; }

    /// <summary>The width at a pixel size, as raylib's <c>MeasureTextEx</c> gives it.</summary>
    public float Width(float size) => (UnitWidth * (size / _baseSize)) + (Gaps * TextCache.SpacingFor(_letterSpacing, size));
}

/// <summary>
/// The texts one font has drawn lately, each encoded and measured once: a frame that shows the
/// same texts as the last encodes nothing, measures nothing and allocates nothing. Widths are
/// exactly raylib's (<c>MeasureTextEx</c>): its width is the advances scaled by size over the
/// font's size, plus the spacing once between letters, and both parts are kept. Bounded: past
/// <see cref="MaxEntries"/> texts the cache starts again.
/// </summary>
internal sealed unsafe class TextCache
{
    public const int MaxEntries = 2000;

    private readonly Dictionary<string, MeasuredText> _texts = new(StringComparer.Ordinal);
    private readonly RlFont _font;
    private readonly bool _letterSpacing;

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

    /// <summary>The encoded, measured <paramref name="text"/>; made on the first call for it only.</summary>
    public MeasuredText Get(string text)
    {
        if (_texts.TryGetValue(text, out var found))
        {
            return found;
        }

        if (_texts.Count >= MaxEntries)
        {
            _texts.Clear();
        }

        var utf8 = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, utf8);
        float unit;
        float withSpacing;
        fixed (byte* p = utf8)
        {
            // At the font's own size the scale is exactly 1: the first is the advances alone, the
            // second adds exactly one pixel per gap.
            unit = MeasureTextEx(_font, (sbyte*)p, _font.BaseSize, 0f).X;
            withSpacing = MeasureTextEx(_font, (sbyte*)p, _font.BaseSize, 1f).X;
        }

        var measured = new MeasuredText(utf8, unit, (int)MathF.Round(withSpacing - unit), _font.BaseSize, _letterSpacing);
        _texts.Add(text, measured);
        return measured;
    }
}
