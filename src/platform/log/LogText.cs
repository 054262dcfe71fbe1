using System.Globalization;
using System.Text;

namespace SilentMission.Platform.Log;

/// <summary>
/// Makes text that came from outside the game (addresses from settings or downloads, script lines,
/// keys of a hand-edited file, archive entries) safe to put in a log line: control and other
/// invisible formatting characters are written as escapes, so a line break cannot forge a second
/// line and an escape sequence never reaches the terminal, and the text is clipped, so a huge value
/// cannot make a huge line. Use it for every outside string that goes into the log or the console.
/// </summary>
public static class LogText
{
    /// <summary>Characters of outside text kept in a line by default.</summary>
    public const int DefaultMaxLength = 200;

    /// <summary>
    /// <paramref name="text"/> with control characters, line and paragraph separators, direction
    /// overrides and lone surrogates escaped (<c>\n</c>, <c>\t</c>, <c>\u001B</c>...), clipped to
    /// <paramref name="maxLength"/> characters of the original with the number left off said at the end.
    /// A null text reads <c>(null)</c>.
    /// </summary>
    public static string Printable(string? text, int maxLength = DefaultMaxLength)
    {
        if (text is null)
        {
            return "(null)";
        }

        maxLength = Math.Max(1, maxLength);
        var keep = Math.Min(text.Length, maxLength);
        if (keep < text.Length && char.IsHighSurrogate(text[keep - 1]))
        {
            keep--; // never cut a pair in two
        }

        if (keep == text.Length && !NeedsEscaping(text))
        {
            return text;
        }

        var builder = new StringBuilder(keep + 32);
        for (var i = 0; i < keep; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                builder.Append(c).Append(text[i + 1]);
                i++;
                continue;
            }

            AppendChar(builder, c);
        }

        if (keep < text.Length)
        {
            builder.Append(CultureInfo.InvariantCulture, $"… ({text.Length - keep} more characters)");
        }

        return builder.ToString();
    }

    private static bool NeedsEscaping(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }

            if (IsUnsafe(c))
            {
                return true;
            }
        }

        return false;
    }

    private static void AppendChar(StringBuilder builder, char c)
    {
        switch (c)
        {
            case '\n': builder.Append("\\n"); return;
            case '\r': builder.Append("\\r"); return;
            case '\t': builder.Append("\\t"); return;
        }

        if (IsUnsafe(c))
        {
            builder.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            return;
        }

        builder.Append(c);
    }

    // Control characters (C0, DEL, C1), lone surrogates, and the invisible characters that change
    // how a terminal or viewer lays the rest of the line out.
    private static bool IsUnsafe(char c)
        => char.IsControl(c)
            || char.IsSurrogate(c)
            || c is '\u2028' or '\u2029' or '\u200E' or '\u200F' or '\u061C' or '\uFEFF'
            || c is >= '\u202A' and <= '\u202E'
            || c is >= '\u2066' and <= '\u2069';
}
