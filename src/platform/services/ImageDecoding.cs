using System.Buffers.Binary;
using StbImageSharp;

namespace SilentMission.Platform.Services;

/// <summary>A decoded picture: RGBA bytes, row by row from the top.</summary>
public sealed record DecodedImage(int Width, int Height, byte[] Rgba);

/// <summary>Decodes PNG and JPEG bytes. Safe to call from any thread.</summary>
public interface IImageDecoder
{
    /// <summary>The picture, or null with <paramref name="error"/> saying why not.</summary>
    DecodedImage? Decode(byte[] bytes, out string error);
}

/// <summary>
/// PNG and JPEG through StbImageSharp. Only those two formats are taken (by their signatures), and a
/// picture larger than <see cref="MaxSide"/> on either side is refused before its pixels are decoded.
/// </summary>
public sealed class StbImageDecoder : IImageDecoder
{
    public const int DefaultMaxSide = 2048;

    public StbImageDecoder(int maxSide = DefaultMaxSide) => MaxSide = maxSide;

    public int MaxSide { get; }

    public DecodedImage? Decode(byte[] bytes, out string error)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (!IsPng(bytes) && !IsJpeg(bytes))
        {
            error = "not a PNG or JPEG picture";
            return null;
        }

        try
        {
            using (var header = new MemoryStream(bytes, writable: false))
            {
                // The decoder's own reader gives no size at all for a PNG of more than 2^28 pixels;
                // its header says the size plainly.
                var size = ImageInfo.FromStream(header) is { } i ? (i.Width, i.Height) : PngSize(bytes);
                if (size is not var (width, height) || width <= 0 || height <= 0)
                {
                    error = "the picture's header could not be read";
                    return null;
                }

                if (width > MaxSide || height > MaxSide)
                {
                    error = $"the picture is too large ({width}×{height}, larger than {MaxSide}×{MaxSide})";
                    return null;
                }
            }

            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image?.Data is not { } data || data.Length != image.Width * image.Height * 4)
            {
                error = "the picture could not be decoded";
                return null;
            }

            error = string.Empty;
            return new DecodedImage(image.Width, image.Height, data);
        }
        catch (Exception ex)
        {
            // The decoder reports a broken file with an exception.
            error = $"the picture could not be decoded ({Log.LogText.Printable(ex.Message)})";
            return null;
        }
    }

    /// <summary>Width and height from a PNG's IHDR chunk (which must come first), or null.</summary>
    private static (int Width, int Height)? PngSize(byte[] b)
        => IsPng(b) && b.Length >= 24 && b[12] == 'I' && b[13] == 'H' && b[14] == 'D' && b[15] == 'R'
            ? (BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(20)))
            : null;

    private static bool IsPng(byte[] b) => b.Length >= 8 && b[0] == 0x89 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G' && b[4] == '\r' && b[5] == '\n' && b[6] == 0x1A && b[7] == '\n';

    private static bool IsJpeg(byte[] b) => b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;
}
