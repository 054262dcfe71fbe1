/*
 * Decodes generated pictures with StbImageDecoder and checks both outcomes: an RGBA image with an
 * empty error, or null with a reason.
 */
using SilentMission.Platform.Services;
using SilentMission.Tests.Net;

namespace SilentMission.Platform.Tests.Services;

public class ImageDecoderTests
{
    [Theory]
    [InlineData("png")]
    [InlineData("jpeg")]
    public void Png_and_jpeg_decode_to_rgba(string format)
    {
        var bytes = format == "png" ? Pictures.Png(12, 6, 200, 40, 40) : Pictures.Jpeg(12, 6, 200, 40, 40);

        var image = new StbImageDecoder().Decode(bytes, out var error);

        Assert.NotNull(image);
        Assert.Equal("", error);
        // Four bytes a pixel, so 12 by 6 gives 288.
        Assert.Equal((12, 6, 12 * 6 * 4), (image.Width, image.Height, image.Rgba.Length));
        // JPEG is lossy, so red may be off by 10 from the 200 that was drawn. Alpha must be 255
        // even though JPEG stores none.
        Assert.InRange(image.Rgba[0], 190, 210);
        Assert.Equal(255, image.Rgba[3]);
    }

    /// <summary>
    /// Pairs the kind of input with text the error must contain. "huge" is too large in width
    /// alone: 100 is over 64, 30 is not.
    /// </summary>
    public static TheoryData<string, string> Bad => new()
    {
        { "text", "not a PNG or JPEG" },
        { "empty", "not a PNG or JPEG" },
        { "truncated", "could not be" },
        { "huge", "the picture is too large (100×30, larger than 64×64)" },
        { "huge-header", "the picture is too large (20000×20000, larger than 64×64)" },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void Bytes_that_are_not_a_picture_give_none_and_a_reason(string kind, string reason)
    {
        var png = Pictures.Png(100, 30);
        // The truncated picture is 40 by 40, within the limit, so its error comes from the missing
        // data and not from its size. "huge" takes the last arm.
        var bytes = kind switch
        {
            "text" => "hello"u8.ToArray(),
            "empty" => [],
            "truncated" => Pictures.Png(40, 40)[..60],

            // Over 2^28 pixels: the decoder's own reader refuses the header, before its size is told.
            "huge-header" => Pictures.LargePng(20_000, 20_000),
            _ => png,
        };

        var image = new StbImageDecoder(maxSide: 64).Decode(bytes, out var error);

        Assert.Null(image);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }
}
