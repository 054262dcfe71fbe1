using BenchmarkDotNet.Attributes;
using SilentMission.Game.Core;
using SilentMission.Game.Frontend;
using SilentMission.Game.Scenes;
using SilentMission.Game.Ui;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;

namespace SilentMission.Bench;

/// <summary>One 1/60 s frame of level 1 in play: the timer running and the player walking laps of the lobby.</summary>
[MemoryDiagnoser]
public class GameplayBenchmark
{
    private static readonly (float X, float Z)[] Lap = [(-2f, -3f), (2f, -3f), (2f, 1f), (-2f, 1f)];

    private GameRuntime _runtime = null!;
    private PlayerSteering _steering = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime(new GameRuntimeOptions { Seed = 7 });
        BuildList.Register(_runtime);
        LevelSelection.levelNumber = 1;
        _runtime.Scenes.LoadScene(GameplayScene.BuildIndex);
        _runtime.Frame(1f / 60f);
        UIManager.Instance!.btnEvents("ObjectiveOk");

        // Keep the level running for the whole measurement.
        GameManager.Instance!.gamePlayTimer = 1e6f;
        _steering = _runtime.FindBehaviour<PlayerSteering>()!;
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

        _runtime.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
