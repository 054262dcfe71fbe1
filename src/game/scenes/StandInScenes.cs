/*
 * Registers three simple scenes that lead into one another through fixed scene indices. The menu
 * opens the selection, which stores the chosen level in the static LevelSelection.levelNumber and
 * opens the loading screen, and that moves on to the next index. Each builder starts with Screen,
 * which supplies the camera, canvas and titled panel.
 */
using System.Globalization;
using System.Numerics;
using SilentMission.Game.Core;
using SilentMission.Game.Frontend;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Scenes;

/// <summary>
/// Plain stand-ins for the main menu (2), the level selection (3) and the loading screen (4), so a
/// level's end buttons lead somewhere until the front end's own scenes replace them. Registered
/// first, so a real scene registered at the same index wins. Delete this file when they exist.
/// </summary>
public static class StandInScenes
{
    /// <summary>
    /// The builders repeat these indices in their LoadScene calls, so renumbering a scene means
    /// changing those too.
    /// </summary>
    public static void Register(GameRuntime runtime)
    {
        runtime.Scenes.Register(2, "Main Menu (stand-in)", BuildMenu);
        runtime.Scenes.Register(3, "Level Selection (stand-in)", BuildSelection);
        runtime.Scenes.Register(4, "Loading (stand-in)", BuildLoading);
    }

    private static GameObject Screen(GameRuntime runtime, string title, Vector2 size)
    {
        var camera = new GameObject(runtime, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddBehaviour<Camera>(c => c.ClearColor = Palette.Sky);
        var canvas = UiBuilder.Canvas("Canvas");
        // The panel's object name is the title without spaces: "Select Mission" becomes
        // "SelectMissionPanel".
        return canvas.GameObject.Panel(title.Replace(" ", "", StringComparison.Ordinal) + "Panel", Anchor.Center, size, title: title);
    }

    private static void BuildMenu(GameRuntime runtime)
    {
        var panel = Screen(runtime, "Silent Mission", new Vector2(760, 420));
        panel.Button("Play", "Play", Anchor.Top.At(0, 160), new Vector2(420, 110), command: "Play", onClick: () => runtime.Scenes.LoadScene(3), color: Palette.UiGood, icon: Sprite.FromIcon(SpriteIcons.Play));
    }

    private static void BuildSelection(GameRuntime runtime)
    {
        var panel = Screen(runtime, "Select Mission", new Vector2(1200, 620));
        // Clamping keeps the first level open even for a negative saved value and caps a too-large
        // one at the last level.
        var unlocked = Math.Clamp(runtime.Prefs.GetInt(ProgressKeys.Levels), 0, ProgressKeys.LastLevel);
        for (var i = 0; i <= ProgressKeys.LastLevel; i++)
        {
            // The click handler needs its own copy: a for loop shares one i, so every button would
            // otherwise start LastLevel + 1.
            var level = i;
            var text = (i + 1).ToString(CultureInfo.InvariantCulture);
            // Five buttons to a row, centred on column 2. For i = 7, x is 0 and y is 330, the
            // middle of the second row.
            var x = ((i % 5) - 2) * 210f;
            var y = 140f + ((i / 5) * 190f);
            var button = panel.Button("Level" + text, text, Anchor.Top.At(x, y), new Vector2(170, 150), onClick: () =>
            {
                // Set before the load, so the choice is in place when later scenes are built.
                LevelSelection.levelNumber = level;
                runtime.Scenes.LoadScene(4);
            }, icon: i > unlocked ? Sprite.FromIcon(SpriteIcons.Lock) : null);
            // The saved number is the highest open index: 2 opens the buttons marked 1 to 3, and
            // the rest show a lock.
            button.Interactable = i <= unlocked;
        }

        panel.Button("Back", "Back", Anchor.Bottom.At(0, -30), new Vector2(260, 80), onClick: () => runtime.Scenes.LoadScene(2), icon: Sprite.FromIcon(SpriteIcons.ArrowLeft));
    }

    private static void BuildLoading(GameRuntime runtime)
    {
        var panel = Screen(runtime, "Loading", new Vector2(700, 300));
        panel.Label("LoadingText", "Preparing the mission...", Anchor.Top.At(0, 150), new Vector2(600, 70), 38f, color: Palette.UiTextDim);
        panel.AddBehaviour<LoadNextScene>();
    }

    /// <summary>Loads the scene after this one, one frame after it is shown.</summary>
    private sealed class LoadNextScene : Behaviour
    {
        /// <summary>
        /// The loading screen sits at index 4, so this asks for 5. Moving the screen moves its
        /// destination as well.
        /// </summary>
        protected override void OnStart() => Runtime.Scenes.LoadSceneAsync(Runtime.Scenes.ActiveScene.BuildIndex + 1);
    }
}
