using BenchmarkDotNet.Attributes;
using SilentMission.Game.Core;
using SilentMission.Game.Frontend;
using SilentMission.Game.Scenes;
using SilentMission.Game.Ui;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;

namespace SilentMission.Bench;

/// <summary>
/// One 1/60 s frame of the heaviest designed levels in play (by the headless frame report): level 2
/// with its two patrolling guards, level 9 with its cameras, lasers, guard and machines. The player
/// runs laps of the spawn room and cannot be beaten, so the frames stay steady.
/// </summary>
[MemoryDiagnoser]
public class LevelsBenchmark : PlayerLap
{
    [Params(2, 9)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Runtime = LevelRun.Start(Level);
        GameManager.Instance!.gamePlayTimer = PlayerLap.Clock;
        var health = GameManager.Instance._player!.GetBehaviour<Health>()!;
        health.Max = 1e12f;
        health.Reset(1e12f);
        WarmUp();
    }
}
