using BenchmarkDotNet.Attributes;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;

namespace SilentMission.Bench;

/// <summary>A gameplay frame with the player running laps of a small square: the measured <see cref="Frame"/> and the warm-up before it.</summary>
public abstract class PlayerLap
{
    private static readonly (float X, float Z)[] Lap = [(-2f, -3f), (2f, -3f), (2f, 1f), (-2f, 1f)];

    private PlayerSteering _steering = null!;
    private int _next;

    protected GameRuntime Runtime { get; set; } = null!;

    /// <summary>Finds the player's steering and runs 20 s of laps, so the measured frames are steady.</summary>
    protected void WarmUp()
    {
        _steering = Runtime.FindBehaviour<PlayerSteering>()!;
        for (var i = 0; i < 1200; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void Frame()
    {
        if (_steering.Steer(Lap[_next].X, Lap[_next].Z))
        {
            _next = (_next + 1) % Lap.Length;
        }

        Runtime.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => Runtime.Dispose();
}
