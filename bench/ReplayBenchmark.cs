using System.Numerics;
using BenchmarkDotNet.Attributes;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Replay;

namespace SilentMission.Bench;

/// <summary>
/// What recording a replay costs a frame: <see cref="Record"/> is the recording's whole share of a
/// frame (the input read from the run and written as one frame, a window's uneven delta, keys that
/// change a few times a second); the frame pair plays level 4 with and without its level run
/// recorded. The pages of a recording are kept from run to run, so steady play allocates nothing.
/// The setup prints the size of a three-minute file at 60 and 144 frames a second.
/// </summary>
[MemoryDiagnoser]
public class ReplayBenchmark
{
    private const int Frames = 1000;

    private readonly PlayRecorder _recorder = new();
    private readonly InputState _input = new();
    private readonly float[] _deltas = new float[Frames];
    private GameRuntime _plain = null!;
    private GameRuntime _recorded = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(24);
        for (var i = 0; i < Frames; i++)
        {
            _deltas[i] = (1f / 60f) + ((float)random.NextDouble() * 0.002f);
        }

        _input.ScreenSize = new Vector2(1280, 720);
        _input.SetPointer(new Vector2(640, 360));
        _recorder.Begin();
        Record();
        _plain = LevelRun.Start(4);
        _recorded = LevelRun.Start(4, record: true);
        if (_recorded.Recorder is not { IsRecording: true })
        {
            throw new InvalidOperationException("The level run is not being recorded.");
        }

        foreach (var rate in new[] { 60, 144 })
        {
            Console.WriteLine($"// three minutes at {rate} frames a second: {ThreeMinutes(rate)} bytes");
        }
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public int Record()
    {
        for (var i = 0; i < Frames; i++)
        {
            _frame++;
            _input.SetKey(Key.W, _frame / 20 % 3 != 0);
            _input.SetKey(Key.LeftShift, _frame / 45 % 2 == 0);
            _recorder.Record(_deltas[i], _input.Capture());
        }

        if (_recorder.Frames > 10 * Frames)
        {
            // Starting again keeps the pages: nothing is allocated.
            _recorder.Begin();
        }

        return _recorder.Frames;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = 60)]
    public long LevelFrames() => Play(_plain);

    [Benchmark(OperationsPerInvoke = 60)]
    public long LevelFramesRecorded() => Play(_recorded);

    private static long Play(GameRuntime runtime)
    {
        runtime.MakeCurrent();
        for (var i = 0; i < 60; i++)
        {
            runtime.Frame(1f / 60f);
        }

        return runtime.Clock.FrameCount;
    }

    private static int ThreeMinutes(int rate)
    {
        var random = new Random(3);
        var recorder = new PlayRecorder();
        var input = new InputState { ScreenSize = new Vector2(1280, 720) };
        recorder.Begin();
        for (var i = 0; i < rate * 180; i++)
        {
            input.SetKey(Key.W, i / (rate / 2) % 4 != 0);
            input.SetKey(Key.D, i / (rate / 3) % 5 == 0);
            input.SetPointer(i % 97 < 5 ? new Vector2(random.Next(1280), random.Next(720)) : new Vector2(640, 360));
            recorder.Record((1f / rate) + ((float)random.NextDouble() * 0.002f), input.Capture());
        }

        return new ReplayFile { Build = "bench", FrameCount = rate * 180, Outcome = ReplayOutcome.Complete, RecordedAt = DateTimeOffset.UnixEpoch, Frames = recorder.End() }.ToBytes().Length;
    }
}
