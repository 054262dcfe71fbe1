using SilentMission.Game.Frontend;
using SilentMission.Game.Services;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Services;

namespace SilentMission.Game.Scenes;

/// <summary>
/// The game's scenes by build index, and the values a host may set before the first scene.
/// Front end: 0 consent, 1 logo, 2 main menu, 3 level selection, 4 loading; 5 gameplay;
/// the renderer's demo scene comes after them.
/// </summary>
public static class BuildList
{
    /// <summary>The renderer's demo scene (every primitive, a translucent cone, a panel with widgets).</summary>
    public const int DemoSceneIndex = 6;

    /// <summary>Registers every scene of the game with <paramref name="runtime"/>, and the game's package identifier unless the run has one.</summary>
    public static void Register(GameRuntime runtime)
    {
        if (runtime.Services.Find<AppIdentity>() is null)
        {
            Application.SetIdentifier(runtime, GameIdentity.PackageIdentifier);
        }

        runtime.Scenes.Register(ConsentScene.BuildIndex, ConsentScene.Name, ConsentScene.Build);
        runtime.Scenes.Register(LogoScene.BuildIndex, LogoScene.Name, LogoScene.Build);
        runtime.Scenes.Register(MainMenuScene.BuildIndex, MainMenuScene.Name, MainMenuScene.Build);
        runtime.Scenes.Register(LevelSelectionScene.BuildIndex, LevelSelectionScene.Name, LevelSelectionScene.Build);
        runtime.Scenes.Register(LoadingScene.BuildIndex, LoadingScene.Name, LoadingScene.Build);
        runtime.Scenes.Register(GameplayScene.BuildIndex, "Gameplay", GameplayScene.Build);
        runtime.Scenes.Register(DemoSceneIndex, "Demo", DemoScene.Build);
    }

    /// <summary>The selected level number (the level selection's static), for hosts and debug dumps.</summary>
    public static int SelectedLevel(GameRuntime runtime)
    {
        runtime.MakeCurrent();
        return LevelSelection.levelNumber;
    }

    /// <summary>Sets the selected level number before the first scene is built.</summary>
    public static void SetSelectedLevel(GameRuntime runtime, int level)
    {
        runtime.MakeCurrent();
        LevelSelection.levelNumber = level;
    }
}
