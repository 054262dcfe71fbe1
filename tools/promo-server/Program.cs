/*
 * Runs a small local web server that offers a folder of pictures as a zip archive and can
 * misbehave on request, to try out a client's handling of bad downloads. Main checks the options,
 * optionally has SamplePictures fill the folder, then accepts requests until Ctrl+C stops the
 * listener. Each request goes to Answer in its own task, which builds the archive in memory
 * through ZipOf and sends it whole, slowed or broken as the options say. The requests share just
 * the folder and the settings, which stay fixed once the loop runs.
 */
using System.Globalization;
using System.IO.Compression;
using System.Net;
using StbImageWriteSharp;

namespace SilentMission.PromoServer;

/// <summary>
/// Serves GET /IDENTIFIER.zip on 127.0.0.1: a zip archive made, at each request, from the files at the
/// top of a folder (pictures named after the apps they promote). Other paths get 404.
/// </summary>
public static class Program
{
    private const string Usage = """
        usage: dotnet run --project tools/promo-server -- --folder DIR [--port N] [--id IDENTIFIER] [--sample] [--rate KB_PER_S] [--fault KIND]
          --folder DIR   the pictures to serve (created if missing)
          --port N       port on 127.0.0.1 (default 8765)
          --id ID        the game's package identifier, the archive's name (default com.silentmission.stealth)
          --sample       first write three sample pictures into the folder
          --rate N       send at most N kilobytes a second (to watch a slow download)
          --fault KIND   answer every request with a fault: 404, 500, stall, truncate, notzip,
                         silent (take the request and send nothing, not even a status line)
        """;

    public static int Main(string[] args)
    {
        string? folder = null;
        var port = 8765;
        var id = "com.silentmission.stealth";
        var sample = false;
        var rate = 0;
        string? fault = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Steps i on to the option's value, so the loop does not read that value as an option.
            // An option at the end of the line has none and ends in the usage text.
            string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException(args[i] + " needs a value");
            try
            {
                switch (args[i])
                {
                    case "--folder": folder = Path.GetFullPath(Next()); break;
                    // NumberStyles.None takes digits only, so a sign or a space is a
                    // FormatException and is reported like an unknown option.
                    case "--port": port = int.Parse(Next(), NumberStyles.None, CultureInfo.InvariantCulture); break;
                    case "--id": id = Next(); break;
                    case "--sample": sample = true; break;
                    case "--rate": rate = int.Parse(Next(), NumberStyles.None, CultureInfo.InvariantCulture); break;
                    case "--fault": fault = Next(); break;
                    default: throw new FormatException("unknown option " + args[i]);
                }
            }
            catch (FormatException ex)
            {
                Console.Error.WriteLine(ex.Message);
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }

        // The folder has no default and must be given. Port 0 is refused, as is a fault name that
        // Answer does not know.
        if (folder is null || port is <= 0 or > 65535 || fault is not (null or "404" or "500" or "stall" or "truncate" or "notzip" or "silent"))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        Directory.CreateDirectory(folder);
        if (sample)
        {
            SamplePictures.Write(folder);
        }

        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        try
        {
            listener.Start();
        }
        catch (HttpListenerException ex)
        {
            Console.Error.WriteLine($"cannot listen on 127.0.0.1:{port}: {ex.Message}");
            return 1;
        }

        var baseUrl = $"http://127.0.0.1:{port}/";
        Console.WriteLine($"serving {folder} as {baseUrl}{id}.zip{(fault is null ? "" : " with fault " + fault)}");
        Console.WriteLine($"play with: dotnet run --project src/desktop -c Release -- --scene 2 --promo-url {baseUrl} --store-url https://play.google.com/store/apps/details?id=");
        Console.CancelKeyPress += (_, e) =>
        {
            // Cancel keeps the process alive past Ctrl+C. Stop then makes the waiting GetContext
            // throw, the loop breaks, and Main returns 0 in the normal way.
            e.Cancel = true;
            listener.Stop();
        };

        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = listener.GetContext();
            }
            catch (HttpListenerException)
            {
                break;
            }

            // Not awaited, so a stalled or slowed answer does not hold up the next request.
            _ = Task.Run(() => Answer(context, folder, id, rate, fault));
        }

        return 0;
    }

    private static async Task Answer(HttpListenerContext context, string folder, string id, int rate, string? fault)
    {
        var response = context.Response;
        var path = context.Request.Url?.AbsolutePath ?? "/";
        try
        {
            // Tested before the path, so this fault applies to every request. The client sees an
            // open connection without a status line until the abort after five minutes.
            if (fault == "silent")
            {
                Console.WriteLine($"{DateTime.Now:HH:mm:ss} GET {path} -> nothing (silent)");
                await Task.Delay(TimeSpan.FromMinutes(5));
                response.Abort();
                return;
            }

            // The faults 404 and 500 hit every path. With the other faults that get this far, a
            // wrong path still gets an ordinary 404.
            if (path != "/" + id + ".zip" || fault is "404" or "500")
            {
                var status = fault == "500" ? 500 : 404;
                Console.WriteLine($"{DateTime.Now:HH:mm:ss} GET {path} -> {status}");
                response.StatusCode = status;
                response.Close();
                return;
            }

            // Built whole before sending, so its length is known for the header, and pictures
            // added to the folder show up at the next request.
            var body = fault == "notzip" ? "<html>not a zip</html>"u8.ToArray() : ZipOf(folder);
            Console.WriteLine($"{DateTime.Now:HH:mm:ss} GET {path} -> 200, {body.Length} bytes{(fault is null ? "" : " (" + fault + ")")}");
            response.ContentType = "application/zip";
            // Announces the full length even when less will be sent; that is how the client can
            // tell that a body is cut short.
            response.ContentLength64 = body.Length;
            // A 1000-byte archive is announced as 1000 bytes, but stall and truncate send only the
            // first 500.
            var send = fault is "stall" or "truncate" ? body.Length / 2 : body.Length;
            // With a rate, a tenth of a second's share goes out before each 100 ms pause: rate 50
            // gives 5120 bytes per step. Writing takes time too, so the rate is an upper limit.
            // Without one, 64 KB steps go out with no pause.
            var chunk = rate > 0 ? Math.Max(1, rate * 1024 / 10) : 64 * 1024;
            for (var at = 0; at < send; at += chunk)
            {
                await response.OutputStream.WriteAsync(body.AsMemory(at, Math.Min(chunk, send - at)));
                if (rate > 0)
                {
                    await Task.Delay(100);
                }
            }

            if (fault == "stall")
            {
                // Keeps the connection open with half the body still owed, so that a client's own
                // timeout can be seen at work.
                await Task.Delay(TimeSpan.FromMinutes(5));
            }

            if (fault is null)
            {
                response.Close();
            }
            else
            {
                // Drops the connection without completing the response, as bytes may still be
                // owed; after notzip the whole body has been written by then.
                response.Abort();
            }
        }
        catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException)
        {
            Console.WriteLine($"{DateTime.Now:HH:mm:ss} GET {path}: the client went away ({ex.Message})");
        }
    }

    /// <summary>The folder's top-level files as one archive, stored without compression (pictures are compressed already).</summary>
    private static byte[] ZipOf(string folder)
    {
        using var buffer = new MemoryStream();
        // The archive's directory is written when it is disposed, so this block has to end before
        // the buffer is read; leaveOpen keeps the buffer usable after that.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            // Ordinal sorting gives the same entry order whatever the file system or culture. Only
            // the bare file name is stored, so the archive has no folders.
            foreach (var file in Directory.GetFiles(folder).Order(StringComparer.Ordinal))
            {
                zip.CreateEntryFromFile(file, Path.GetFileName(file), CompressionLevel.NoCompression);
            }
        }

        return buffer.ToArray();
    }
}

/// <summary>Three pictures in the game's palette, named after made-up apps.</summary>
internal static class SamplePictures
{
    /// <summary>
    /// Files with these names are overwritten; other pictures in the folder stay and are served
    /// too.
    /// </summary>
    public static void Write(string folder)
    {
        Picture(Path.Combine(folder, "com.silentmission.nightracer.png"), (20, 40, 80), (240, 180, 40), Shape.Circle);
        Picture(Path.Combine(folder, "com.silentmission.vaultbreaker.png"), (60, 20, 30), (230, 80, 60), Shape.Diamond);
        Picture(Path.Combine(folder, "com.silentmission.skyscout.png"), (20, 60, 50), (90, 220, 160), Shape.Stripes);
    }

    private enum Shape
    {
        Circle,
        Diamond,
        Stripes,
    }

    /// <summary>
    /// Fills an RGBA buffer one pixel at a time, choosing front inside the shape and back outside
    /// it, and writes it as a PNG.
    /// </summary>
    private static void Picture(string path, (int R, int G, int B) back, (int R, int G, int B) front, Shape shape)
    {
        const int size = 256;
        var data = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Moves the origin to the middle: pixel 0 gives -1, pixel 128 gives 0 and pixel
                // 255 gives about 0.99.
                var u = (x - 128) / 128f;
                var v = (y - 128) / 128f;
                // The circle's radius is the root of 0.45, about 86 pixels. Stripes are diagonal
                // bands 24 steps of x + y wide: a sum of 30 falls in band 1 and gets the back
                // colour, 50 falls in band 2 and gets the front. They stop at 0.6 above and below
                // the middle.
                var inside = shape switch
                {
                    Shape.Circle => (u * u) + (v * v) < 0.45f,
                    Shape.Diamond => MathF.Abs(u) + MathF.Abs(v) < 0.7f,
                    _ => ((x + y) / 24) % 2 == 0 && MathF.Abs(v) < 0.6f,
                };
                // Fades from 1 in the top row to about 0.6 in the bottom row. It does not exceed
                // 1, so the products below fit a byte.
                var shade = 0.6f + (0.4f * (1f - (y / (float)size)));
                var (r, g, b) = inside ? front : back;
                var i = ((y * size) + x) * 4;
                data[i] = (byte)(r * shade);
                data[i + 1] = (byte)(g * shade);
                data[i + 2] = (byte)(b * shade);
                data[i + 3] = 255;
            }
        }

        using var stream = File.Create(path);
        new ImageWriter().WritePng(data, size, size, ColorComponents.RedGreenBlueAlpha, stream);
    }
}
