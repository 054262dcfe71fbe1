using SilentMission.Platform.Log;
using static Raylib_cs.Raylib;

namespace SilentMission.Desktop;

/// <summary>Checks a screenshot: the file is a plain file, loads as an image and is not a single colour.</summary>
public static class ImageCheck
{
    public static unsafe int Run(string path, TextWriter stdout, TextWriter stderr)
    {
        // A pipe or a device would leave the image loader waiting for a writer that never comes.
        if (InputFile.Refusal(path) is { } refusal)
        {
            stderr.WriteLine($"check-image: '{LogText.Printable(path)}' {refusal}");
            return HostProgram.Failed;
        }

        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        var image = LoadImage(Path.GetFullPath(path));
        if (image.Width <= 0 || image.Height <= 0)
        {
            stderr.WriteLine($"check-image: '{path}' is not an image");
            return HostProgram.Failed;
        }

        var colours = LoadImageColors(image);
        var count = image.Width * image.Height;
        var distinct = new HashSet<int>();
        for (var i = 0; i < count && distinct.Count < 64; i++)
        {
            var c = colours[i];
            distinct.Add((c.R << 24) | (c.G << 16) | (c.B << 8) | c.A);
        }

        UnloadImageColors(colours);
        UnloadImage(image);
        if (distinct.Count < 2)
        {
            stderr.WriteLine($"check-image: '{path}' is a single colour");
            return HostProgram.Failed;
        }

        stdout.WriteLine($"check-image: '{path}' {image.Width}x{image.Height}, {(distinct.Count >= 64 ? "64+" : distinct.Count.ToString(System.Globalization.CultureInfo.InvariantCulture))} colours");
        return HostProgram.Ok;
    }
}
