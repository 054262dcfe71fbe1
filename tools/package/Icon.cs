/*
 * Draws a square picture from shapes tested in unit coordinates and returns it as PNG bytes. Png
 * takes sixteen samples per pixel through At and averages them, which smooths the edges. At tests
 * the shapes from front to back and returns the first hit, so the order of its tests is the
 * stacking order.
 */
using StbImageWriteSharp;

namespace SilentMission.Package;

/// <summary>The game's icon, drawn here: the agent (a blue disc) at the tip of a camera's yellow sight cone on a dark tile.</summary>
internal static class Icon
{
    public static byte[] Png(int size)
    {
        const int Samples = 4;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        // The samples sit at 0.125, 0.375, 0.625 and 0.875 of the pixel both ways;
                        // dividing by size gives the 0..1 range At expects.
                        var (cr, cg, cb, ca) = At((x + ((sx + 0.5f) / Samples)) / size, (y + ((sy + 0.5f) / Samples)) / size);
                        // Colours are weighted by alpha, so transparent samples do not darken the
                        // tile's edge.
                        r += cr * ca;
                        g += cg * ca;
                        b += cb * ca;
                        a += ca;
                    }
                }

                var i = ((y * size) + x) * 4;
                var n = Samples * Samples;
                // Dividing by the summed alpha undoes the weighting: with 8 of 16 samples opaque
                // the colour stays full and alpha becomes 127. The test avoids 0 / 0 in fully
                // transparent pixels.
                rgba[i] = (byte)(a > 0 ? r / a * 255f : 0);
                rgba[i + 1] = (byte)(a > 0 ? g / a * 255f : 0);
                rgba[i + 2] = (byte)(a > 0 ? b / a * 255f : 0);
                rgba[i + 3] = (byte)(a / n * 255f);
            }
        }

        using var png = new MemoryStream();
        new ImageWriter().WritePng(rgba, size, size, ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }

    /// <summary>The colour at (u, v) in 0..1, y down.</summary>
    private static (float R, float G, float B, float A) At(float u, float v)
    {
        // A rounded tile.
        var qx = MathF.Max(MathF.Abs(u - 0.5f) - 0.34f, 0f);
        // Both distances are zero within 0.34 of the centre, so only the corners curve; 0.34 +
        // 0.16 reaches the picture's edge exactly.
        var qy = MathF.Max(MathF.Abs(v - 0.5f) - 0.34f, 0f);
        if ((qx * qx) + (qy * qy) > 0.16f * 0.16f)
        {
            return (0, 0, 0, 0);
        }

        // The agent.
        var dx = u - 0.36f;
        var dy = v - 0.64f;
        var d = MathF.Sqrt((dx * dx) + (dy * dy));
        if (d < 0.13f)
        {
            return d < 0.105f ? (0.18f, 0.53f, 0.87f, 1f) : (0.93f, 0.94f, 0.95f, 1f);
        }

        // The camera in the top right corner and its cone towards the agent.
        var cx = u - 0.8f;
        var cy = v - 0.2f;
        if ((cx * cx) + (cy * cy) < 0.06f * 0.06f)
        {
            return (0.96f, 0.69f, 0.25f, 1f);
        }

        // Turns the axes by 45 degrees: along grows down and to the left from the camera, across
        // is the distance from that line. The disc's centre lies at along 0.622, across 0, so the
        // cone's end at 0.62 is hidden under the disc.
        var along = ((-cx) + cy) / MathF.Sqrt(2f);
        var across = MathF.Abs((cx + cy) / MathF.Sqrt(2f));
        if (along > 0f && along < 0.62f && across < along * 0.42f)
        {
            return (0.45f + 0.5f * 0.96f, 0.45f + 0.5f * 0.69f, 0.3f + 0.5f * 0.25f, 1f);
        }

        return (0.118f, 0.165f, 0.22f, 1f);
    }
}
