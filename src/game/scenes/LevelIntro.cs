using System.Numerics;
using SilentMission.Game.Frontend;
using SilentMission.Game.Ui;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Scenes;

/// <summary>
/// The gameplay scene's intro: a camera sweep over the level behind the objective panel, with
/// cinema bars, the mission's title card and a skip button. Skipping (or the sweep's end) fades
/// the screen out and back in on the player; accepting the objective cuts to the player at once.
/// </summary>
internal static class LevelIntro
{
    public static void Build(GameRuntime runtime, Transform view, FollowCamera follow, GameObject objective)
    {
        var intro = new GameObject(runtime, "Intro");
        intro.AddBehaviour<GamePlayFade>();

        var canvas = UiBuilder.Canvas("IntroCanvas", 100);
        var root = canvas.GameObject;
        root.Image("CinemaBarTop", Anchor.StretchTop, new Vector2(0f, 96f), Color.Black.WithAlpha(0.85f));
        root.Image("CinemaBarBottom", Anchor.StretchBottom, new Vector2(0f, 96f), Color.Black.WithAlpha(0.85f));

        // Below the task line, which stays readable over the sweep.
        var card = root.Group("MissionCard", Anchor.Top.At(0, 204), new Vector2(1300, 124));
        var heading = card.Label("MissionCardTitle", LevelNames.Title(LevelSelection.levelNumber), Anchor.Top, new Vector2(1300, 80), 60f, TextAlign.Center, Palette.UiAccent, bold: true);
        heading.Shadow = true;
        card.Label("MissionCardLine", "Scouting the site", Anchor.Bottom, new Vector2(1300, 44), 34f, TextAlign.Center, Palette.UiText).Shadow = true;
        card.AddBehaviour<ScreenFader>();
        card.SetActive(false);
        var titleCard = intro.AddBehaviour<FadeHandler>(f => f.faderObject = card);

        var skipButton = root.Button("SkipButton", "Skip", Anchor.Bottom.At(540, -8), new Vector2(220, 80), command: "Skip", color: Palette.UiTitleBar, icon: Sprite.FromIcon(SpriteIcons.ArrowRight));
        var skip = skipButton.GameObject.AddBehaviour<SkipButton>();
        skipButton.OnClick.AddPersistentListener(skip.skip);
        skipButton.GameObject.AddBehaviour<KeyShortcut>(k =>
        {
            k.Keys = [Key.Escape];
            k.Target = skipButton;
        });
        // The key hint goes with the button.
        skipButton.GameObject.Label("SkipHint", "Esc", new Anchor(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12f, 0f)), new Vector2(90, 50), 28f, TextAlign.Left, Palette.UiTextDim);

        var flyover = intro.AddBehaviour<IntroFlyover>(f =>
        {
            f.view = view;
            f.follow = follow;
            f.skip = skip;
            f.objective = objective;
            f.leftovers = root;
            f.started.AddListener(titleCard.FadingIn);
        });

        var playerView = new GameObject(runtime, "PlayerView");
        playerView.AddBehaviour<FadeEnable>();
        playerView.AddBehaviour<IntroHandOver>(h => h.intro = flyover);
        playerView.SetActive(false);

        skip.cutScene = intro;
        skip.menu = playerView;
    }
}
