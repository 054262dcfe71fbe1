namespace SilentMission.Desktop.Rendering;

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
