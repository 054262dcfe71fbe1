/*
 * Starts a seeded runtime that is already playing the chosen level, for the setup of
 * DrawListBenchmark and LevelsBenchmark; the caller owns the result and disposes it.
 */
using SilentMission.Game.Core;
using SilentMission.Game.Frontend;
using SilentMission.Game.Scenes;
using SilentMission.Game.Ui;
using SilentMission.Platform.Engine;

namespace SilentMission.Bench;

internal static class LevelRun
{
    /// <summary>A run in level <paramref name="level"/> past its objective panel.</summary>
    public static GameRuntime Start(int level)
    {
        var runtime = new GameRuntime(new GameRuntimeOptions { Seed = 7 });
        BuildList.Register(runtime);
        runtime.Prefs.SetInt("Levels", level);
        LevelSelection.levelNumber = level;
        runtime.Scenes.LoadScene(GameplayScene.BuildIndex);
        // UIManager.Instance is dereferenced next, so loading and this frame come first.
        runtime.Frame(1f / 60f);
        UIManager.Instance!.btnEvents("ObjectiveOk");
        return runtime;
    }
}
