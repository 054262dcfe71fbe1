namespace SilentMission.Platform.Log;

/// <summary>Makes text from outside the game (addresses, server replies, archive entry names) safe for one log line.</summary>
public static class LogText
{
    public const int MaxLength = 200;

    /// <summary>Control characters become '?', and anything past <see cref="MaxLength"/> characters is cut with an ellipsis.</summary>
    public static string Printable(string? text)
    {
        if (text is null)
        {
            return "(null)";
        }

        var clipped = text.Length > MaxLength ? text[..MaxLength] + "…" : text;
        return string.Create(clipped.Length, clipped, static (span, s) =>
        {
            for (var i = 0; i < s.Length; i++)
            {
                span[i] = char.IsControl(s[i]) ? '?' : s[i];
            }
        });
    }
}
