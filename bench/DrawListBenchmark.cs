using BenchmarkDotNet.Attributes;
using SilentMission.Game.Ui;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;

namespace SilentMission.Bench;

/// <summary>
/// The CPU side of drawing one frame of the level with the most renderers: culling the static
/// chunks and moving renderers against the main camera's view and sorting them (opaque nearest
/// first, translucent farthest first). No GPU is involved; a steady frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class DrawListBenchmark
{
    private GameRuntime _runtime = null!;
    private DrawList _list = null!;
    private Camera _camera = null!;

    [Params(9)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = LevelRun.Start(Level);
        _runtime.Input.ScreenSize = new System.Numerics.Vector2(1280, 720);
        for (var i = 0; i < 60; i++)
        {
            _runtime.Frame(1f / 60f);
            _runtime.Rendering.RaiseBeforeCull();
        }

        // Every primitive fits the unit cube; the boxes only steer culling and order here.
        var unit = new Bounds(new System.Numerics.Vector3(-0.5f), new System.Numerics.Vector3(0.5f));
        _list = new DrawList([unit, unit, unit, unit, unit, unit], new Material("Default", Palette.Metal));
        _list.RebuildChunks(_runtime.Rendering.Renderers);
        _camera = _runtime.Rendering.CamerasByDepth()[0];
        if (Build() == 0)
        {
            throw new InvalidOperationException("The camera sees nothing: the scene is not as intended.");
        }
    }

    [Benchmark]
    public int Build()
    {
        _list.Build(_runtime.Rendering.Renderers, _camera.Transform.Position, _camera.ViewMatrix * _camera.ProjectionMatrix);
        var count = _list.OpaqueCount + _list.TranslucentCount;
        _list.Clear();
        return count;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
