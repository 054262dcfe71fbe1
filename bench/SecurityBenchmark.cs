using System.Numerics;
using BenchmarkDotNet.Attributes;
using SilentMission.Game.Core;
using SilentMission.Game.Frontend;
using SilentMission.Game.Scenes;
using SilentMission.Game.Scenes.Levels;
using SilentMission.Game.Ui;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Navigation;

namespace SilentMission.Bench;

/// <summary>
/// A security-heavy level in play: at size ×1, 20 guards (10 walking square routes, 10 chasing the
/// player round the walls), 10 cameras sweeping, 40 laser beams, and the player running laps in the
/// middle. <see cref="Size"/> ×N lays N such 80 m blocks side by side along x, so the level holds N
/// times the guards, cameras and beams at the same density: the first block's ten chasers hunt the
/// player, the other blocks' walk a round of their own. One 1/60 s frame is measured, and the
/// level's path finder: its build and one query across the first block.
/// </summary>
[MemoryDiagnoser]
public class SecurityBenchmark : PlayerLap
{
    /// <summary>The distance between neighbouring blocks' centres.</summary>
    private const float BlockPitch = 90f;

    private readonly List<Vector3> _path = new(256);
    private NavGrid _grid = null!;

    /// <summary>How many blocks the level holds: 20 guards, 10 cameras and 40 beams each.</summary>
    [Params(1, 2, 4, 10)]
    public int Size { get; set; } = 1;

    /// <summary>The benchmark's level: <paramref name="blocks"/> 80 m square floors with wall runs to walk round.</summary>
    public static LevelDesigning Build(LevelKit kit, int blocks)
    {
        for (var b = 0; b < blocks; b++)
        {
            Block(kit, b, b * BlockPitch);
        }

        return kit.Record(kit.Spawn(0f, 0f), 1e6f, "Benchmark", 0f, 0);
    }

    private static void Block(LevelKit kit, int block, float ox)
    {
        var tag = block == 0 ? string.Empty : "B" + block.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-";
        kit.Floor(ox, 0f, 80f, 80f);
        kit.Wall(ox - 40f, -40f, ox + 40f, -40f);
        kit.Wall(ox - 40f, 40f, ox + 40f, 40f);
        kit.Wall(ox - 40f, -40f, ox - 40f, 40f);
        kit.Wall(ox + 40f, -40f, ox + 40f, 40f);
        for (var i = -2; i <= 2; i++)
        {
            kit.Wall(ox + (i * 12f), -30f, ox + (i * 12f) + 6f, -30f);
            kit.Wall(ox + (i * 12f), 12f, ox + (i * 12f) + 6f, 12f);
            kit.Prop(tag + "Crate", ox + (i * 12f) + 3f, -18f, new Vector3(1.2f, 1.2f, 1.2f));
        }

        // Ten patrols in the north-east, out of sight of the lap.
        for (var i = 0; i < 10; i++)
        {
            var x = ox + 18f + ((i % 5) * 4f);
            var z = 18f + ((i / 5) * 8f);
            kit.Guard(tag + "Patrol" + i, [new(x, z), new(x + 2.5f, z), new(x + 2.5f, z + 3f), new(x, z + 3f)], wait: 0.5f);
        }

        // Ten guards round the middle behind the wall runs: the first block's chase the player.
        for (var i = 0; i < 10; i++)
        {
            var angle = i * MathF.Tau / 10f;
            var at = new Vector2(ox + (MathF.Cos(angle) * 16f), MathF.Sin(angle) * 16f);
            kit.Guard(tag + "Chaser" + i, block == 0 ? [at] : [at, at + new Vector2(4f, 0f), at + new Vector2(4f, 4f), at + new Vector2(0f, 4f)]);
        }

        // Ten cameras sweeping the south-west, forty beams across the south-east.
        for (var i = 0; i < 10; i++)
        {
            kit.SecurityCamera(tag + "Camera" + i, ox - 36f + ((i % 5) * 4f), -36f + ((i / 5) * 8f), yaw: 0f, sweep: 40f, speed: 0.2f + (i * 0.01f));
        }

        for (var i = 0; i < 40; i++)
        {
            var z = -38f + ((i % 20) * 1.2f);
            var x = ox + (i < 20 ? 16f : 28f);
            kit.Laser(tag + "Laser" + i, x, z, x + 10f, z);
        }
    }

    private static LevelDesigning Empty(LevelKit kit) => kit.Record(kit.Spawn(0f, 0f), 1e6f, "Empty", 0f, 0);

    [GlobalSetup]
    public void Setup()
    {
        Runtime = new GameRuntime(new GameRuntimeOptions { Seed = 7 });
        for (var i = 0; i < GameplayScene.BuildIndex; i++)
        {
            Runtime.Scenes.Register(i, "Scene" + i, static _ => { });
        }

        // Level 0 holds the tutorial, so the busy level is level 1 behind an empty one.
        Runtime.Scenes.Register(GameplayScene.BuildIndex, "Gameplay", r => GameplayScene.Build(r, [Empty, kit => Build(kit, Size)]));
        LevelSelection.levelNumber = 1;
        Runtime.Scenes.LoadScene(GameplayScene.BuildIndex);
        Runtime.Frame(1f / 60f);
        UIManager.Instance!.btnEvents("ObjectiveOk");
        GameManager.Instance!.gamePlayTimer = PlayerLap.Clock;

        var player = GameManager.Instance._player!;
        var health = player.GetBehaviour<Health>()!;
        health.Max = 1e12f;
        health.Reset(1e12f);
        var body = player.GetBehaviour<Platform.Physics.WalkingBody>();
        foreach (var guard in Runtime.FindBehaviours<GuardAI>())
        {
            if (guard.Name.StartsWith("Chaser", StringComparison.Ordinal))
            {
                guard.LoseTime = float.PositiveInfinity;
                guard.Hunt(player.Transform, body);
            }
        }

        _grid = Runtime.FindBehaviour<LevelNavigation>()!.Grid;
        WarmUp();
    }

    /// <summary>
    /// The same level with every view switched off (sight cones, their drawn fans and their cone
    /// triggers): the frame less what the guards' and cameras' sight costs.
    /// </summary>
    [GlobalSetup(Target = nameof(FrameWithoutSight))]
    public void SetupWithoutSight()
    {
        Setup();
        foreach (var fan in Runtime.FindBehaviours<Platform.Rendering.SightFan>())
        {
            fan.Enabled = false;
        }

        foreach (var cone in Runtime.FindBehaviours<Platform.Physics.ConeCollider>())
        {
            cone.Enabled = false;
        }

        WarmUp();
    }

    [Benchmark]
    public void FrameWithoutSight() => Frame();

    [Benchmark]
    public NavGrid BuildGrid() => NavGrid.Build(Runtime);

    [Benchmark]
    public bool FindPath() => _grid.FindPath(new Vector3(-35f, 0f, -35f), new Vector3(35f, 0f, 35f), _path);
}
