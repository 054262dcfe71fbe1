using SilentMission.Platform.Services;

namespace SilentMission.Desktop;

/// <summary>
/// The same game without a window or sound: fixed 1/60 s frames, then a frame report. The warm-up
/// lasts until the code is optimised; the frames asked for beyond it are measured after it.
/// </summary>
public static class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;
    /// <summary>Frames of a plain --headless run: the warm-up and as many measured after it.</summary>
    public const int DefaultFrames = 2 * FrameReport.WarmUpFrames;

    public static int Run(HostOptions options, TextWriter stdout, TextWriter stderr)
    {
        using var host = GameHost.Create(options, audio: null, links: log => new HeadlessLinkOpener(log), console: stdout);
        host.Start(options.Scene);
        var frames = options.Frames ?? DefaultFrames;
        var report = new FrameReport(frames, untilSteady: true);
        var measured = frames - report.WarmUp;
        var runtime = host.Runtime;
        var lifetime = Application.Lifetime(runtime);
        while ((report.WarmingUp || report.Count < measured) && !lifetime.QuitRequested)
        {
            report.BeginFrame();
            runtime.Frame(FrameSeconds);
            runtime.Rendering.RaiseBeforeCull();
            report.EndFrame();
        }

        stdout.WriteLine(report.Summary("headless"));
        return host.Finish(HostProgram.Ok);
    }
}

/// <summary>Headless runs open no browser: links are checked, recorded and logged.</summary>
public sealed class HeadlessLinkOpener(Action<string> log) : ILinkOpener
{
    private readonly RecordingLinkOpener _recorder = new();

    public IReadOnlyList<string> Opened => _recorder.Opened;

    public bool Open(string url)
    {
        if (!_recorder.Open(url))
        {
            log(SystemLinkOpener.RefusedLine(url));
            return false;
        }

        log($"Link not opened in a headless run: {LinkRules.ForLog(url)}");
        return true;
    }
}
