/*
 * Holds an immutable RGBA colour value and the fixed set of named colours that the rest of the
 * program draws with. Hex text is unpacked into bytes and then scaled to floats, and the byte
 * properties and the text form go back the other way through one rounding helper. Blending,
 * multiplying and shading return new values and leave their inputs alone. Channels are not clamped
 * when a colour is built, only when they are turned into bytes, so arithmetic may carry values
 * outside 0..1.
 */
using System.Globalization;
using System.Numerics;

namespace SilentMission.Platform.Rendering;

/// <summary>A colour as four floats 0..1 (red, green, blue, alpha). The host converts to bytes when drawing.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255)
        => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        // Other lengths are refused here, so three-digit shorthand such as "#FFF" throws, and the
        // eight digits allowed at most fit a uint exactly.
        if (s.Length is not (6 or 8))
        {
            throw new FormatException($"Not a colour: '{hex}'");
        }

        var v = uint.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        if (s.Length == 6)
        {
            // Six digits carry no alpha, so they move up one byte and gain an opaque one: 2E86DE
            // becomes 2E86DEFF, the same layout as the eight-digit form.
            v = (v << 8) | 0xFF;
        }

        // Red sits in the top byte and alpha in the lowest; each cast keeps just the low eight
        // bits of the shifted value.
        return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>
    /// Replaces the alpha instead of scaling it. A result below 1 makes a Material built from it
    /// translucent.
    /// </summary>
    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>The colour scaled towards black (factor below 1) or white (above 1), alpha kept.</summary>
    public Color Shade(float factor)
        => factor <= 1f
            ? new Color(R * factor, G * factor, B * factor, A)
            : Lerp(this, White.WithAlpha(A), Math.Clamp(factor - 1f, 0f, 1f));

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the blend between its two ends. Shade(1.25) on Red arrives here with t = 0.25 and
        // gives (1, 0.25, 0.25).
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Alpha is multiplied too, so two colours at alpha 0.5 give 0.25; White leaves the other
    /// operand unchanged.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public byte R8 => ToByte(R);
    public byte G8 => ToByte(G);
    public byte B8 => ToByte(B);
    public byte A8 => ToByte(A);

    public Vector4 ToVector4() => new(R, G, B, A);

    public override string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"#{R8:X2}{G8:X2}{B8:X2}{A8:X2}");

    /// <summary>
    /// Clamping first stops the cast from wrapping. Glass's alpha of 0.35 gives 89.25, which rounds
    /// to 89 (hex 59).
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}

/// <summary>The game's palette, so every scene and panel shares one look.</summary>
public static class Palette
{
    // World.
    public static readonly Color Floor = Color.FromHex("#5B6470");
    /// <summary>
    /// The hex strings are parsed when the palette's static fields initialise, so a malformed one
    /// fails at run time, not at compile time.
    /// </summary>
    public static readonly Color Wall = Color.FromHex("#8C96A3");
    public static readonly Color WallDark = Color.FromHex("#4A525C");
    public static readonly Color Door = Color.FromHex("#B07A3C");
    public static readonly Color Crate = Color.FromHex("#9C7B4F");
    public static readonly Color Metal = Color.FromHex("#707C88");
    public static readonly Color Glass = Color.FromHex("#9FD3F0").WithAlpha(0.35f);
    public static readonly Color Grass = Color.FromHex("#4F7A45");
    public static readonly Color Guard = Color.FromHex("#C0392B");
    public static readonly Color Player = Color.FromHex("#2E86DE");
    public static readonly Color Companion = Color.FromHex("#27AE60");
    public static readonly Color Accent = Color.FromHex("#F5B041");
    public static readonly Color Danger = Color.FromHex("#E74C3C");
    public static readonly Color Laser = Color.FromHex("#FF2D2D").WithAlpha(0.8f);

    /// <summary>What can see the player (a camera's view, a guard's sight): a translucent cone.</summary>
    public static readonly Color Sight = Color.FromHex("#FFD54F").WithAlpha(0.22f);
    public static readonly Color SightAlert = Color.FromHex("#FF5252").WithAlpha(0.3f);
    public static readonly Color Sky = Color.FromHex("#1B2633");
    public static readonly Color NightSky = Color.FromHex("#05080C");

    // Interface.
    public static readonly Color UiPanel = Color.FromHex("#1E2A38").WithAlpha(0.92f);
    public static readonly Color UiPanelLight = Color.FromHex("#2C3E50").WithAlpha(0.95f);
    public static readonly Color UiTitleBar = Color.FromHex("#34495E");
    public static readonly Color UiText = Color.FromHex("#ECF0F1");
    public static readonly Color UiTextDim = Color.FromHex("#95A5A6");
    public static readonly Color UiButton = Color.FromHex("#2E86DE");
    public static readonly Color UiButtonHover = Color.FromHex("#4DA3F5");
    public static readonly Color UiButtonPressed = Color.FromHex("#1B5FA8");
    public static readonly Color UiButtonDisabled = Color.FromHex("#5D6D7E").WithAlpha(0.7f);
    /// <summary>
    /// Static fields initialise in textual order, so Accent must stay declared above this line or a
    /// zeroed colour would be copied.
    /// </summary>
    public static readonly Color UiAccent = Accent;
    public static readonly Color UiDanger = Danger;
    public static readonly Color UiGood = Color.FromHex("#2ECC71");
    public static readonly Color UiOverlay = Color.FromHex("#000000").WithAlpha(0.55f);
    public static readonly Color UiSliderTrack = Color.FromHex("#566573");
}
