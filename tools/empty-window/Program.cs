using System.Diagnostics;
using static Raylib_cs.Raylib;

// A bare Raylib window of the game's default size that draws FRAMES frames (default 1) of a clear
// colour and exits, printing the time from the process start to the end of its first frame.
// Run the game and this under `/usr/bin/time -v` to compare start-up and peak memory:
//   dotnet run --project tools/empty-window -c Release -- [FRAMES] [--msaa]
var frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 1;
var flags = Raylib_cs.ConfigFlags.ResizableWindow | (args.Contains("--msaa") ? Raylib_cs.ConfigFlags.Msaa4xHint : 0);
SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
SetConfigFlags(flags);
InitWindow(1280, 720, "empty");
for (var i = 0; i < frames && !WindowShouldClose(); i++)
{
    BeginDrawing();
    ClearBackground(new Raylib_cs.Color(27, 38, 51, 255));
    EndDrawing();
    if (i == 0)
    {
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Console.WriteLine(FormattableString.Invariant($"first frame after {(DateTime.UtcNow - started).TotalMilliseconds:F0} ms"));
    }
}

CloseWindow();
