/*
 * Fills an RGBA buffer with one opaque colour and encodes it in memory. Png and Jpeg differ only
 * in the encoder delegate and default colour they hand to Write, which makes the buffer and the
 * stream and returns the encoded bytes.
 */
using StbImageWriteSharp;

namespace SilentMission.Tests.Net;

/// <summary>Small PNG and JPEG pictures made in memory.</summary>
internal static class Pictures
{
    public static byte[] Png(int width = 8, int height = 8, byte red = 200, byte green = 40, byte blue = 40)
        => Write(width, height, red, green, blue, static (w, data, width, height, s) => w.WritePng(data, width, height, ColorComponents.RedGreenBlueAlpha, s));

    public static byte[] Jpeg(int width = 8, int height = 8, byte red = 40, byte green = 40, byte blue = 200)
        => Write(width, height, red, green, blue, static (w, data, width, height, s) => w.WriteJpg(data, width, height, ColorComponents.RedGreenBlueAlpha, s, 90));

    private static byte[] Write(int width, int height, byte red, byte green, byte blue, Action<ImageWriter, byte[], int, int, Stream> write)
    {
        // Four bytes a pixel: the default 8×8 picture takes 256 bytes, and the loop steps one
        // pixel at a time.
        var data = new byte[width * height * 4];
        for (var i = 0; i < data.Length; i += 4)
        {
            data[i] = red;
            data[i + 1] = green;
            data[i + 2] = blue;
            data[i + 3] = 255;
        }

        using var stream = new MemoryStream();
        write(new ImageWriter(), data, width, height, stream);
        return stream.ToArray();
    }
}
