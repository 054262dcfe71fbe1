/*
 * Makes picture bytes in memory by two routes. Png and Jpeg have Write fill an RGBA buffer with
 * one opaque colour and hand it to a StbImageWriteSharp encoder. LargePng instead lays out the PNG
 * chunks itself and compresses one packed row over and over, so it needs no buffer for the whole
 * picture. Chunk frames each part of that file and gets its checksum from Crc32.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using StbImageWriteSharp;

namespace SilentMission.Tests.Net;

/// <summary>Small PNG and JPEG pictures made in memory.</summary>
internal static class Pictures
{
    public static byte[] Png(int width = 8, int height = 8, byte red = 200, byte green = 40, byte blue = 40)
        => Write(width, height, red, green, blue, static (w, data, width, height, s) => w.WritePng(data, width, height, ColorComponents.RedGreenBlueAlpha, s));

    public static byte[] Jpeg(int width = 8, int height = 8, byte red = 40, byte green = 40, byte blue = 200)
        => Write(width, height, red, green, blue, static (w, data, width, height, s) => w.WriteJpg(data, width, height, ColorComponents.RedGreenBlueAlpha, s, 90));

    /// <summary>
    /// A whole, valid PNG of <paramref name="width"/>×<paramref name="height"/> pixels that stays
    /// small: two colours, one bit a pixel, every pixel the first colour.
    /// </summary>
    public static byte[] LargePng(int width, int height)
    {
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 1;
        // Colour type 3 means pixels are palette indexes, so a PLTE chunk must come before IDAT.
        // The last three header bytes stay zero: standard compression and filtering, no
        // interlacing.
        header[9] = 3;
        Chunk(png, "IHDR", header);
        Chunk(png, "PLTE", [200, 40, 40, 40, 40, 200]);
        using (var pixels = new MemoryStream())
        {
            // Disposing this stream writes out the last compressed data, so its block must end
            // before the pixels are read for IDAT.
            using (var zlib = new ZLibStream(pixels, CompressionLevel.Fastest, leaveOpen: true))
            {
                // A filter byte, then eight pixels a byte, rounded up: width 9 gives 1 + 2 = 3
                // bytes. Left at zero, the row means no filter and palette entry 0.
                var row = new byte[1 + ((width + 7) / 8)];
                for (var y = 0; y < height; y++)
                {
                    zlib.Write(row);
                }
            }

            Chunk(png, "IDAT", pixels.ToArray());
        }

        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        // The checksum covers the type and the data but not the length, so those two are joined
        // first.
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typed));
        png.Write(number);
    }

    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }

    private static byte[] Write(int width, int height, byte red, byte green, byte blue, Action<ImageWriter, byte[], int, int, Stream> write)
    {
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
