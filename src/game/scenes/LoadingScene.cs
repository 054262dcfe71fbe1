/*
 * Builds the loading screen in two layers: a small 3D set with the agent, his cover and a watching
 * guard, then a canvas with the level's title, a hint and a progress bar.
 * LevelSelection.levelNumber is read once during Build, so it has to be set before this scene is
 * built. Build only lays things out; the Loading behaviour added at the end receives the bar's
 * filler and the delay settings.
 */
using System.Numerics;
using SilentMission.Game.Frontend;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Scenes;

/// <summary>Build index 4: the loading screen; its bar slides in, then the gameplay scene loads.</summary>
public static class LoadingScene
{
    public const int BuildIndex = 4;
    public const string Name = "Loading";

    /// <summary>
    /// The track, the filler, its starting offset and the cover's position are all derived from
    /// this width, so the bar stays aligned when it changes.
    /// </summary>
    public const float BarWidth = 1100f;

    public static void Build(GameRuntime runtime)
    {
        SoundRig.Build();
        FrontendStage.MainCamera(new Vector3(0f, 1.2f, -5f), new Vector3(0f, 1f, 0f), Palette.NightSky);
        FrontendStage.Sun(new Vector3(60f, 30f, 0f), 0.7f);
        FrontendStage.Box(null, "Floor", new Vector3(0f, -0.1f, 4f), new Vector3(20f, 0.2f, 20f), FrontendStage.ConcreteDark);
        LoadingArt.Agent(new Vector3(-2.6f, 0f, 2f));
        FrontendStage.Box(null, "Cover", new Vector3(-1.5f, 0.6f, 2.2f), new Vector3(1.2f, 1.2f, 1.2f), Palette.Crate);
        FrontendStage.Box(null, "Wall", new Vector3(0f, 1.5f, 8f), new Vector3(20f, 3f, 0.4f), FrontendStage.Concrete);
        var guard = LoadingArt.Guard(new Vector3(2.8f, 0f, 4f), new Vector3(-1f, 0f, 2.5f));
        // The cone is a child of the guard and its position is an offset from him, so it follows
        // the turn that LookAt gave him.
        FrontendStage.Shape(guard, "GuardSight", PrimitiveShape.Cone, new Vector3(0f, 1.2f, 0.3f), new Vector3(2.2f, 0.6f, 3.2f), Palette.Sight, isStatic: false);

        var canvas = UiBuilder.Canvas("LoadingCanvas");
        var root = canvas.GameObject;
        var panel = root.Panel("LoadingPanel", Anchor.StretchBottom.At(0, -80), new Vector2(0, 330), Palette.UiPanel.WithAlpha(1f), cornerRadius: 0f, title: "Loading level");
        var level = LevelSelection.levelNumber;
        panel.Label("LoadingLevel", LevelNames.Title(level), Anchor.Top.At(0, 96), new Vector2(1200, 60), 44f, bold: true);
        panel.Label("LoadingHint", LoadingArt.Hint(level), Anchor.Top.At(0, 160), new Vector2(1200, 50), 34f, color: Palette.UiTextDim);

        var track = panel.Panel("LoadingTrack", Anchor.Bottom.At(0, -60), new Vector2(BarWidth, 44), Palette.UiSliderTrack, cornerRadius: 22f);
        track.GetBehaviour<Image>()!.RaycastTarget = false;
        // One full width left of centre: the track spans -550 to 550 and the filler starts at
        // -1650 to -550, just touching the track's left end.
        var filler = track.Image("LoadingFiller", Anchor.Center.At(-BarWidth, 0), new Vector2(BarWidth, 44), Palette.UiAccent, cornerRadius: 22f);

        // The bar slides in from the left; this cover in the strip's colour hides it until it reaches the track.
        panel.Image("LoadingCover", Anchor.Bottom.At(-(BarWidth / 2f) - 1200f, -50), new Vector2(2400, 70), Palette.UiPanel.WithAlpha(1f));

        root.AddBehaviour<Loading>(l =>
        {
            l.loadingFiller = filler;
            l.tempDelay = true;
            l.TimeDelay = 2f;
        });
    }
}
