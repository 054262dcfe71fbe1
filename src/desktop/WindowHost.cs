using System.Globalization;
using SilentMission.Desktop.Audio;
using SilentMission.Desktop.Rendering;
using SilentMission.Platform.Services;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlFlags = Raylib_cs.ConfigFlags;

namespace SilentMission.Desktop;

/// <summary>
/// The game in a window: resizable, 1280×720 by default, F11 for borderless full screen, frames at
/// the display rate (vsync), real frame times into the run, sound through the audio device when
/// there is one.
/// </summary>
public static class WindowHost
{
    public const string Title = "Silent Mission";
    public const int DefaultScreenshotFrames = 30;
    public const int DefaultBenchFrames = 1200;

    public static int Run(HostOptions options, TextWriter stdout, TextWriter stderr)
    {
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var flags = RlFlags.ResizableWindow | (options.NoMsaa ? 0 : RlFlags.Msaa4xHint);
        var vsync = !options.NoVsync && !options.Bench;
        if (vsync)
        {
            flags |= RlFlags.VSyncHint;
        }

        SetConfigFlags(flags);
        InitWindow(options.Width, options.Height, Title);
        if (!IsWindowReady())
        {
            stderr.WriteLine("error: could not open a window (is a display available?)");
            return HostProgram.Failed;
        }

        try
        {
            SetExitKey(Raylib_cs.KeyboardKey.Null);
            var refresh = GetMonitorRefreshRate(GetCurrentMonitor());
            SetTargetFPS(vsync ? (refresh > 0 ? refresh : 60) : 0);

            if (options.Bench)
            {
                var frames = options.Frames ?? DefaultBenchFrames;
                var empty = EmptyLoop(frames);
                stdout.WriteLine(empty.Summary("empty loop, vsync off", withAllocations: false));
                var game = RunGame(options, stdout, stderr, frames, out var code);
                stdout.WriteLine(game.Summary($"scene {options.Scene}, vsync off", withAllocations: false));
                stdout.WriteLine(string.Format(CultureInfo.InvariantCulture, "bench ratio (scene fps / empty loop fps): {0:F2}", game.FramesPerSecond / empty.FramesPerSecond));
                return code;
            }

            var screenshotFrames = options.Script is null ? options.Frames ?? DefaultScreenshotFrames : (int?)null;
            var report = RunGame(options, stdout, stderr, options.Screenshot is not null ? screenshotFrames : options.Frames, out var exit);
            if (report.Count > 0)
            {
                stdout.WriteLine(report.Summary(vsync ? "window" : "window, vsync off", withAllocations: true));
            }

            return exit;
        }
        finally
        {
            CloseWindow();
        }
    }

    /// <summary>Clears the screen and presents, nothing else: the yardstick for the host's own cost.</summary>
    private static FrameReport EmptyLoop(int frames)
    {
        var report = new FrameReport(frames);
        for (var i = 0; i < frames + FrameReport.WarmUpFrames && !WindowShouldClose(); i++)
        {
            report.BeginFrame();
            BeginDrawing();
            ClearBackground(new RlColor(27, 38, 51, 255));
            EndDrawing();
            report.EndFrame();
        }

        return report;
    }

    private static FrameReport RunGame(HostOptions options, TextWriter stdout, TextWriter stderr, int? frames, out int exitCode)
    {
        exitCode = HostProgram.Ok;

        // Raylib reports a missing device as warnings of its own; the game writes one line instead.
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
        var audio = RaylibAudio.Open();
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);

        using var host = GameHost.Create(options, audio.Backend, log => new SystemLinkOpener(log), console: stdout);
        var runtime = host.Runtime;
        if (!audio.DeviceReady)
        {
            runtime.Log.Write("No audio device could be opened: the game runs without sound");
        }

        using var scene = new SceneRenderer();
        using var canvas = new CanvasRenderer();
        if (!scene.ProgramsValid)
        {
            runtime.Log.Write("A shader program did not compile; some objects may not draw");
        }

        ScriptPlayer? script = null;
        if (options.Script is not null)
        {
            script = ScriptPlayer.FromFile(runtime, options.Script, stderr);
            if (script is null)
            {
                exitCode = HostProgram.Failed;
                audio.Dispose();
                return new FrameReport(1);
            }
        }

        host.Start(options.Scene);
        var report = new FrameReport(frames ?? 100_000);
        var lifetime = Application.Lifetime(runtime);
        var frame = 0;
        var scriptDone = false;
        try
        {
            while (!WindowShouldClose() && !lifetime.QuitRequested)
            {
                report.BeginFrame();
                if (IsKeyPressed(Raylib_cs.KeyboardKey.F11))
                {
                    ToggleBorderlessWindowed();
                }

                var width = GetScreenWidth();
                var height = GetScreenHeight();
                if (script is null)
                {
                    InputMapper.Feed(runtime.Input, width, height);
                }
                else
                {
                    runtime.Input.ScreenSize = new System.Numerics.Vector2(width, height);
                    // The first frame builds the scene before the script's first command; the
                    // frame after the last command is drawn (and saved with --screenshot).
                    if (frame > 0 && !scriptDone && !script.BeforeFrame())
                    {
                        exitCode = script.ExitCode;
                        scriptDone = true;
                    }
                }

                runtime.Frame(GetFrameTime());
                script?.AfterFrame();
                runtime.Rendering.RaiseBeforeCull();

                BeginDrawing();
                scene.Draw(runtime, width, height);
                canvas.Draw(runtime, width, height);
                frame++;
                var last = scriptDone || (frames is int n && frame >= n + (options.Bench ? FrameReport.WarmUpFrames : 0));
                if (last && options.Screenshot is not null)
                {
                    Raylib_cs.Rlgl.DrawRenderBatchActive();
                    var image = LoadImageFromScreen();
                    EndDrawing();
                    var path = Path.GetFullPath(options.Screenshot);
                    var dir = Path.GetDirectoryName(path);
                    if (!string.IsNullOrEmpty(dir))
                    {
                        Directory.CreateDirectory(dir);
                    }

                    var saved = ExportImage(image, path);
                    UnloadImage(image);
                    report.EndFrame();
                    if (!saved)
                    {
                        stderr.WriteLine($"error: could not write the screenshot '{options.Screenshot}'");
                        exitCode = HostProgram.Failed;
                    }
                    else
                    {
                        runtime.Log.Write($"Screenshot saved to {path}");
                    }

                    break;
                }

                EndDrawing();
                report.EndFrame();
                if (last)
                {
                    break;
                }
            }
        }
        finally
        {
            audio.Dispose();
        }

        return report;
    }
}
