using BenchmarkDotNet.Attributes;
using SilentMission.Platform.Engine;

namespace SilentMission.Bench;

/// <summary>One 1/60 s frame of a busy level: 2,000 working behaviours, 300 trigger volumes, 50 walking bodies.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private GameRuntime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime(new GameRuntimeOptions { Seed = 7 });
        BusyScene.Build(_runtime, behaviours: 2000, triggers: 300, bodies: 50, pillars: 40);

        // Warm up: every walker crosses the level a few times, so lists and contact tables have grown.
        for (var i = 0; i < 3000; i++)
        {
            _runtime.Frame(1f / 60f);
        }

        if (_runtime.UpdatingBehaviours < 2000 || _runtime.Physics.ContactCount == 0)
        {
            throw new InvalidOperationException($"The scene is not as intended: {_runtime.UpdatingBehaviours} updating, {_runtime.Physics.ContactCount} contacts.");
        }
    }

    [Benchmark]
    public void Frame() => _runtime.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
