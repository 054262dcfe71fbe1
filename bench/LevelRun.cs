using SilentMission.Game.Core;
using SilentMission.Game.Frontend;
using SilentMission.Game.Scenes;
using SilentMission.Game.Ui;
using SilentMission.Platform.Engine;

namespace SilentMission.Bench;

internal static class LevelRun
{
    /// <summary>A run in level <paramref name="level"/> past its objective panel; with <paramref name="record"/>, the level run is recorded as in the game.</summary>
    public static GameRuntime Start(int level, bool record = false)
    {
        var runtime = new GameRuntime(new GameRuntimeOptions { Seed = 7 });
        BuildList.Register(runtime);
        if (record)
        {
            LevelReplays.Install(runtime, (_, _) => { });
        }

        runtime.Prefs.SetInt("Levels", level);
        LevelSelection.levelNumber = level;
        runtime.Scenes.LoadScene(GameplayScene.BuildIndex);
        runtime.Frame(1f / 60f);
        UIManager.Instance!.btnEvents("ObjectiveOk");
        return runtime;
    }
}
