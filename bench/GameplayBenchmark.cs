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
public class GameplayBenchmark : PlayerLap
{
    [GlobalSetup]
    public void Setup()
    {
        Runtime = new GameRuntime(new GameRuntimeOptions { Seed = 7 });
        BuildList.Register(Runtime);
        LevelSelection.levelNumber = 1;
        Runtime.Scenes.LoadScene(GameplayScene.BuildIndex);
        Runtime.Frame(1f / 60f);
        UIManager.Instance!.btnEvents("ObjectiveOk");

        // Keep the level running for the whole measurement.
        GameManager.Instance!.gamePlayTimer = PlayerLap.Clock;
        WarmUp();
    }
}
