using BenchmarkDotNet.Attributes;
using SilentMission.Game.Core;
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

    /// <summary>
    /// The level clock the measured frames run on: a clock a level really has, so its texts are the
    /// ones the game shows (set far beyond that, each tick would format a text no level needs).
    /// </summary>
    public const float Clock = 1000f;

    [Benchmark]
    public void Frame()
    {
        // A long measurement would run the clock out (panel 6 stops the lap): wind it back up.
        if (GameManager.Instance is { gamePlayTimer: < 60f } game)
        {
            game.gamePlayTimer = Clock;
        }

        if (_steering.Steer(Lap[_next].X, Lap[_next].Z))
        {
            _next = (_next + 1) % Lap.Length;
        }

        Runtime.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => Runtime.Dispose();
}
