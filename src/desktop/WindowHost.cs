using System.Globalization;
using SilentMission.Desktop.Audio;
using SilentMission.Desktop.Rendering;
using SilentMission.Platform.Audio;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Replay;
using SilentMission.Platform.Services;
using SilentMission.Platform.Storage;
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

    /// <summary>The empty loop's screen colour.</summary>
    internal static readonly RlColor EmptyColour = new(27, 38, 51, 255);
    public const int DefaultScreenshotFrames = 30;
    public const int DefaultBenchFrames = 300;
    public const string NoWindowMessage = "error: could not open a window (is a display available?)";

    /// <summary>The bare loop's frames timed after a window run, for the frame report's ratio.</summary>
    public const int BareFrames = 120;

    public static int Run(HostOptions options, TextWriter stdout, TextWriter stderr)
    {
        // A replay to watch is read before the window opens: a file that cannot be played opens none.
        ReplayFile? replay = null;
        if (options.Replay is not null)
        {
            replay = ReplayRunner.Load(options.Replay, stderr, forPlay: true);
            if (replay is null)
            {
                return HostProgram.BadUsage;
            }

            if (!options.SizeGiven && ReplayRunner.ScreenOf(replay) is { } recorded)
            {
                // The game as it was recorded, and the bar below it.
                options.UseSize((int)recorded.X, (int)recorded.Y + ReplayWatch.BarPixels((int)recorded.Y));
            }
        }

        // A script is checked whole before the window opens.
        List<ScriptCommand>? script = null;
        if (options.Script is not null && (script = ScriptPlayer.ReadFile(options.Script, stderr, out var refused)) is null)
        {
            return refused;
        }

        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Rendering.Fonts.Prefetch();
        _ = Game.Dialogue.Portraits.PaintAhead();
        // The command line over the settings; anti-aliasing and vsync must be known before the window is made.
        var settingProblems = new List<string>();
        var settings = options.Graphics(options.DataDir, settingProblems);
        var flags = RlFlags.ResizableWindow | (settings.AntiAliasing == AntiAliasingMode.Msaa4 ? RlFlags.Msaa4xHint : 0);
        if (settings.VSync && !options.Bench)
        {
            flags |= RlFlags.VSyncHint;
        }

        SetConfigFlags(flags);

        // A run that plays the game opens the audio device on a worker while the window opens on this
        // thread: neither needs the other, and each costs the start-up its time. Raylib reports a
        // missing device as warnings of its own; the game writes one line instead, so raylib is
        // quiet until both are done (a window that does not open is told by the game too).
        // The run itself (data folder, log, settings, services, build list) is made meanwhile on a
        // thread of its own: it needs neither, no behaviour is made or called then, and the device
        // is given to it once both are there (see RunGame).
        RaylibAudio? audio = null;
        var audioOpening = replay is null ? OpenAudioAhead() : null;
        var making = replay is null ? MakeHostAhead(options, stdout) : null;
        InitWindow(options.Width, options.Height, Title);
        if (audioOpening is not null)
        {
            audio = audioOpening.GetAwaiter().GetResult();
            SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        }

        var renderer = IsWindowReady() ? AntiAliasing.RendererName() : null;
        var software = AntiAliasing.IsSoftware(renderer);
        var multisampled = settings.AntiAliasing == AntiAliasingMode.Msaa4;
        if (IsWindowReady() && settings.AntiAliasing == AntiAliasingMode.Auto && !software)
        {
            // Multisampling is asked for when the window is made, the renderer is known only after:
            // a hardware renderer gets a multisampled window in place of the first one.
            CloseWindow();
            SetConfigFlags(flags | RlFlags.Msaa4xHint);
            InitWindow(options.Width, options.Height, Title);
            multisampled = true;
        }

        // The display's probe connection is let go once the window holds its own (see XDisplay).
        XDisplay.Release();
        StartupTimes.Mark("window");
        if (!IsWindowReady())
        {
            audio?.Dispose();
            Discard(making);
            stderr.WriteLine(NoWindowMessage);
            return HostProgram.BadUsage;
        }

        using var graphics = new WindowGraphics(settings, software, renderer, multisampled, options.Bench);
        try
        {
            SetExitKey(Raylib_cs.KeyboardKey.Null);
            ButtonPresses.Install();
            SetTargetFPS(0);

            if (options.Bench)
            {
                // Blocks of game frames and of empty frames take turns, so a change in the machine's
                // load during the run touches both sides of each round's ratio alike.
                var bench = new BenchRounds(options.Frames ?? DefaultBenchFrames, BenchRounds.DefaultRounds);
                EmptyLoop(FrameReport.WarmUpFrames);
                var game = RunGame(options, stdout, stderr, null, graphics, audio, making, settingProblems, script, out var code, bench);
                foreach (var line in bench.Lines())
                {
                    stdout.WriteLine(line);
                }

                stdout.WriteLine(game.Summary($"scene {options.Scene}, vsync off"));

                return code;
            }

            if (replay is not null)
            {
                return WatchReplay(options, replay, graphics, stdout, stderr);
            }

            var screenshotFrames = options.Script is null ? options.Frames ?? DefaultScreenshotFrames : (int?)null;
            var report = RunGame(options, stdout, stderr, options.Screenshot is not null ? screenshotFrames : options.Frames, graphics, audio, making, settingProblems, script, out var exit);
            if (report.Count > 0 && !settings.VSync && !WindowShouldClose())
            {
                // The yardstick first: the bare loop (clear and present) in the same window (a measurement run: vsync off).
                var bare = BareFrames / EmptyLoop(BareFrames);
                stdout.WriteLine(string.Format(CultureInfo.InvariantCulture, "ratio to the bare loop: {0:F2} (game {1:F1} fps, bare loop {2:F1} fps over {3} frames)", report.FramesPerSecond / bare, report.FramesPerSecond, bare, BareFrames));
                stdout.WriteLine(graphics.Line(GetScreenWidth(), GetScreenHeight()));
            }

            if (report.Count > 0)
            {
                stdout.WriteLine(report.Summary(settings.VSync ? "window" : "window, vsync off"));
            }

            return exit;
        }
        finally
        {
            CloseWindow();
        }
    }

    /// <summary>
    /// <c>--replay FILE --window</c>: the replay under its bar in a window; the end line is printed
    /// when it ends. With <c>--screenshot</c> the window is saved after <c>--frames</c> frames.
    /// </summary>
    private static int WatchReplay(HostOptions options, ReplayFile replay, WindowGraphics graphics, TextWriter stdout, TextWriter stderr)
    {
        using var scene = new SceneRenderer();
        using var canvas = new CanvasRenderer();
        graphics.Apply(scene, GetScreenWidth(), GetScreenHeight(), stderr.WriteLine);

        var exit = HostProgram.Ok;
        var watch = new ReplayWatch(replay, scene, canvas, _ => { });
        var frames = options.Screenshot is not null ? options.Frames ?? DefaultScreenshotFrames : options.Frames;
        watch.Run(frames, options.Screenshot is null ? null : () =>
        {
            if (!SaveScreen(options.Screenshot))
            {
                stderr.WriteLine($"error: could not write the screenshot '{options.Screenshot}'");
                exit = HostProgram.Failed;
            }
        });
        if (watch.End is { } end)
        {
            stdout.WriteLine(end.Line);
            return exit == HostProgram.Ok ? ReplayRunner.Report(replay, end, watch.Divergence, stderr) : exit;
        }

        stdout.WriteLine("replay left before its end");
        return exit;
    }

    /// <summary>Saves what has been drawn of this frame as a PNG.</summary>
    private static bool SaveScreen(string file)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        var path = Path.GetFullPath(file);
        Folders.EnsureFor(path);
        var saved = ExportImage(image, path);
        UnloadImage(image);
        return saved;
    }

    /// <summary>
    /// Clears the screen and presents, nothing else (or draws <paramref name="frame"/>, an empty
    /// frame the game's way): the yardstick for the host's own cost. Returns seconds taken.
    /// </summary>
    internal static double EmptyLoop(int frames, Action? frame = null)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var i = 0; i < frames && !WindowShouldClose(); i++)
        {
            BeginDrawing();
            BackBuffer.Forget();
            if (frame is null)
            {
                ClearBackground(EmptyColour);
            }
            else
            {
                frame();
            }

            EndDrawing();
        }

        return System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    // Raylib quiet (see Run) and the device opening on a worker; the caller sets raylib's warnings back on.
    private static Task<RaylibAudio> OpenAudioAhead()
    {
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
        return Task.Run(RaylibAudio.Open);
    }

    // The run made on a thread of its own, which ends with it (the run it made current there goes with it).
    private static Task<GameHost> MakeHostAhead(HostOptions options, TextWriter stdout)
        => Task.Factory.StartNew(() => MakeHost(options, null, stdout), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    // A run made for a window that did not open is let go (how making it went no longer matters).
    private static void Discard(Task<GameHost>? making)
    {
        try
        {
            making?.GetAwaiter().GetResult().Dispose();
        }
        catch (DataFolderException)
        {
            // The data folder was checked before the window; the window's failure is what is told.
        }
    }

    private static GameHost MakeHost(HostOptions options, IAudioBackend? audio, TextWriter stdout)
        => GameHost.Create(options, audio, log => new SystemLinkOpener(log), console: stdout);

    /// <param name="audio">The audio device opened while the window opened (else opened here); closed here.</param>
    /// <param name="making">The run being made while the window opened (else made here), without the device yet.</param>
    private static FrameReport RunGame(HostOptions options, TextWriter stdout, TextWriter stderr, int? frames, WindowGraphics graphics, RaylibAudio? audio, Task<GameHost>? making, List<string> settingProblems, List<ScriptCommand>? scriptCommands, out int exitCode, BenchRounds? bench = null)
    {
        exitCode = HostProgram.Ok;
        audio ??= OpenAudioAhead().GetAwaiter().GetResult();
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        using var host = making?.GetAwaiter().GetResult() ?? MakeHost(options, audio.Backend, stdout);
        var runtime = host.Runtime;
        runtime.MakeCurrent();
        if (audio.Backend is { } device)
        {
            runtime.Audio.Backend = device;
        }

        if (!audio.DeviceReady)
        {
            runtime.Log.Write("No audio device could be opened: the game runs without sound");
        }

        foreach (var problem in settingProblems)
        {
            runtime.Log.Write(problem);
        }

        runtime.Rendering.Graphics = graphics.Settings;
        if (ButtonPresses.Problem is { } latch && OperatingSystem.IsLinux())
        {
            runtime.Log.Write($"A click shorter than a frame may be missed: {latch}");
        }

        using var scene = new SceneRenderer();
        using var canvas = new CanvasRenderer();
        runtime.Ui.TextWidth = canvas.Fonts.TextWidth;
        if (Rendering.Fonts.TakeNote() is { } fontNote)
        {
            runtime.Log.Write(fontNote);
        }

        // One delegate for the log, made here: a method group passed in the loop would be a new one each frame.
        Action<string> log = runtime.Log.Write;
        graphics.Apply(scene, GetScreenWidth(), GetScreenHeight(), log);
        runtime.Log.Write(graphics.Line(GetScreenWidth(), GetScreenHeight()));
        if (bench is not null)
        {
            bench.Graphics = graphics;
            bench.EmptyFrame = () => scene.DrawEmpty(GetScreenWidth(), GetScreenHeight(), EmptyColour);
        }

        // The scene's programs are compiled as pieces first need them; one that does not compile is told once.
        scene.Log = log;
        if (!scene.ProgramsValid)
        {
            runtime.Log.Write(SceneRenderer.ProgramFailedMessage);
        }

        var script = scriptCommands is null ? null : new ScriptPlayer(runtime, scriptCommands, options.Script!, stderr);

        StartupTimes.Mark("renderers");
        host.Start(options.Scene);
        var report = new FrameReport(bench?.TotalGameFrames ?? frames ?? 100_000);
        var lifetime = Application.Lifetime(runtime);
        var frame = 0;
        var scriptDone = false;
        try
        {
            while (!WindowShouldClose() && !lifetime.QuitRequested)
            {
                if (host.Replays.TakeRequest() is { } watch)
                {
                    // "Watch replay": the game stands still on its panel meanwhile.
                    var left = new ReplayWatch(watch, scene, canvas, log).Run();
                    runtime.MakeCurrent();

                    // The presses on the replay's bar were not the game's.
                    InputMapper.Forget();
                    if (!left)
                    {
                        break;
                    }

                    continue;
                }

                var counted = bench?.Counting == true;
                if (!counted)
                {
                    report.BeginFrame();
                }

                if (InputMapper.WindowModeKeyPressed())
                {
                    graphics.ToggleWindowMode(options.DataDir, log);
                }

                graphics.Apply(scene, GetScreenWidth(), GetScreenHeight(), log);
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

                runtime.Frame(options.FixedStep ? HeadlessHost.FrameSeconds : GetFrameTime());
                if (frame == 0)
                {
                    StartupTimes.Mark("scene built");
                }

                if (options.View is { } view)
                {
                    FixedView.Apply(runtime, view.Eye, view.Target);
                }

                runtime.Rendering.RaiseBeforeCull();

                BeginDrawing();
                BackBuffer.Check(GetRenderHeight());
                // The interface's changes are known before the 3D view, so a still view's kept picture can take it in.
                var dim = canvas.Collect(runtime, width, height);
                GpuCounters.Begin(FramePart.Interface);
                canvas.Prepare(runtime, scene.Filter is not null, scene.Filter);
                GpuCounters.End();
                scene.Draw(runtime, width, height, dim, canvas);
                if (frame == 0)
                {
                    StartupTimes.Mark("world drawn");
                }

                GpuCounters.Begin(FramePart.Interface);
                canvas.Finish(runtime, scene.Overlaid, scene.Filter);
                GpuCounters.End();
                if (frame == 0)
                {
                    StartupTimes.Mark("interface drawn");
                }

                frame++;
                var last = scriptDone || (frames is int n && frame >= n);
                if (!last)
                {
                    BackBuffer.Mark();
                }

                if (last && options.Screenshot is not null)
                {
                    var saved = SaveScreen(options.Screenshot);
                    var path = Path.GetFullPath(options.Screenshot);
                    EndDrawing();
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
                GpuCounters.EndFrame();
                if (!counted)
                {
                    report.EndFrame();
                }

                if (frame == 1)
                {
                    runtime.Log.Write(StartupTimes.Line());
                }

                if (last || (bench is not null && !bench.AfterGameFrame()))
                {
                    break;
                }
            }
        }
        finally
        {
            if (bench is not null)
            {
                stdout.WriteLine(canvas.LayerSummary());
            }

            audio.Dispose();
        }

        exitCode = host.Finish(exitCode);
        return report;
    }
}

/// <summary>
/// The host's cost against raylib's own: rounds of a block of game frames followed by a block of
/// empty frames, each block timed as a whole; the ratio of the two frame rates per round, and the
/// median over the rounds. An empty frame goes through the same way to the screen as a game frame
/// (with the edge filter on, an empty picture through the filter), as a multisampled window's
/// empty frames pay its resolve; a bare block (clear and present only) is timed beside it.
/// </summary>
internal sealed class BenchRounds(int framesPerBlock, int rounds)
{
    public const int DefaultRounds = 5;

    private readonly List<(double Game, double Empty, double Bare)> _fps = new();
    private readonly List<(double Game, double Bare)> _cpu = new();
    private int _seen;
    private long _blockStart;
    private TimeSpan _cpuStart;

    // The processor time of the whole process (the software renderer's threads too).
    private static TimeSpan ProcessorTime()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    public int TotalGameFrames => FrameReport.WarmUpFrames + (framesPerBlock * rounds);

    /// <summary>Draws one empty frame the game's way to the screen; null: the window has nothing between the picture and the screen.</summary>
    public Action? EmptyFrame { get; set; }

    /// <summary>After each game frame; false once every round is done.</summary>
    public bool AfterGameFrame()
    {
        _seen++;
        if (_seen == FrameReport.WarmUpFrames)
        {
            _cpuStart = ProcessorTime();
            _blockStart = System.Diagnostics.Stopwatch.GetTimestamp();
            return true;
        }

        if (!Counting && (_seen < FrameReport.WarmUpFrames || (_seen - FrameReport.WarmUpFrames) % framesPerBlock != 0))
        {
            return true;
        }

        if (Counting)
        {
            // The counted frames after the rounds, untimed.
            if (++_counted < CountedFrames)
            {
                return true;
            }

            GpuCounters.Stop();
            Counting = false;
            return false;
        }

        var game = framesPerBlock / System.Diagnostics.Stopwatch.GetElapsedTime(_blockStart).TotalSeconds;
        var cpuGame = (ProcessorTime() - _cpuStart).TotalMilliseconds / framesPerBlock;
        var cpuBare = ProcessorTime();
        var bare = framesPerBlock / WindowHost.EmptyLoop(framesPerBlock);
        _cpu.Add((cpuGame, (ProcessorTime() - cpuBare).TotalMilliseconds / framesPerBlock));
        var empty = EmptyFrame is { } frame ? framesPerBlock / WindowHost.EmptyLoop(framesPerBlock, frame) : bare;
        _fps.Add((game, empty, bare));
        _cpuStart = ProcessorTime();
        _blockStart = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_fps.Count < rounds)
        {
            return true;
        }

        // Then a few frames more with the renderer's counters on.
        Counting = GpuCounters.Start();
        return Counting;
    }

    /// <summary>Frames counted by the renderer's counters after the timed rounds.</summary>
    public const int CountedFrames = 20;

    private int _counted;

    /// <summary>Whether the frame now drawn is one of the counted (untimed) frames after the rounds.</summary>
    public bool Counting { get; private set; }

    // The middle of the rounds' values (the upper one of an even count).
    private double Median(Func<(double Game, double Empty, double Bare), double> of)
    {
        var values = _fps.Select(of).Order().ToArray();
        return values[values.Length / 2];
    }

    /// <summary>The graphics in effect, printed under the first line.</summary>
    public WindowGraphics? Graphics { get; set; }

    public IEnumerable<string> Lines()
    {
        var c = CultureInfo.InvariantCulture;
        if (_fps.Count > 0)
        {
            var ratios = _fps.Select(f => f.Game / f.Bare).Order().ToArray();
            yield return string.Format(
                c,
                "bench: ratio to the bare loop (clear and present only) median {0:F2} (min {1:F2}, max {2:F2}) over {3} rounds of {4} frames; scene median {5:F1} fps, bare loop median {6:F1} fps",
                Median(f => f.Game / f.Bare),
                ratios[0],
                ratios[^1],
                _fps.Count,
                framesPerBlock,
                Median(f => f.Game),
                Median(f => f.Bare));
        }

        if (Graphics is { } graphics)
        {
            yield return graphics.Line(GetScreenWidth(), GetScreenHeight());
        }

        if (_cpu.Count > 0)
        {
            var game = _cpu.Select(t => t.Game).Order().ToArray()[_cpu.Count / 2];
            var bare = _cpu.Select(t => t.Bare).Order().ToArray()[_cpu.Count / 2];
            yield return string.Format(c, "bench: processor time per frame (all threads, median over the rounds): game {0:F2} ms, bare loop {1:F2} ms, ratio {2:F2}", game, bare, bare / game);
        }

        if (GpuCounters.Line(GetScreenWidth(), GetScreenHeight()) is { } fragments)
        {
            yield return fragments;
        }

        var filtered = EmptyFrame is not null;
        for (var i = 0; i < _fps.Count; i++)
        {
            var (game, empty, bare) = _fps[i];
            yield return filtered
                ? string.Format(c, "bench round {0}: scene {1:F1} fps, empty loop {2:F1} fps, ratio {3:F2}; bare empty loop {4:F1} fps, ratio {5:F2}", i + 1, game, empty, game / empty, bare, game / bare)
                : string.Format(c, "bench round {0}: scene {1:F1} fps, empty loop {2:F1} fps, ratio {3:F2}", i + 1, game, empty, game / empty);
        }

        if (_fps.Count > 0)
        {
            var line = string.Format(
                c,
                "bench ratio (scene fps / empty loop fps, vsync off, {0} rounds of {1} frames{5}): median {2:F2} (scene median {3:F1} fps, empty loop median {4:F1} fps)",
                _fps.Count,
                framesPerBlock,
                Median(f => f.Game / f.Empty),
                Median(f => f.Game),
                Median(f => f.Empty),
                filtered ? ", empty frames drawn the game's way (through its picture pass)" : string.Empty);
            if (filtered)
            {
                line += string.Format(c, "; against the bare empty loop: median {0:F2} (bare median {1:F1} fps)", Median(f => f.Game / f.Bare), Median(f => f.Bare));
            }

            yield return line;
        }
    }
}
