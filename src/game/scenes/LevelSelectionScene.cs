using System.Globalization;
using System.Numerics;
using SilentMission.Game.Frontend;
using SilentMission.Game.Ui;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Scenes;

/// <summary>
/// Build index 3: the level selection. Ten barred cells in a strip that scrolls to the current
/// level; panels 0 the level list, 1 the briefing help, 2 the level-locked pop-up.
/// </summary>
public static class LevelSelectionScene
{
    public const int BuildIndex = 3;
    public const string Name = "LevelSelection";

    public const float CellWidth = 360f;
    public const float CellHeight = 470f;
    public const float CellStep = 430f;
    public const int LevelCount = 10;

    private static readonly Color[] CellColours =
    [
        Color.FromHex("#4F7A45"), Color.FromHex("#8C6D3F"), Color.FromHex("#6C5B7B"), Color.FromHex("#2E86DE"),
        Color.FromHex("#C0392B"), Color.FromHex("#B9770E"), Color.FromHex("#1B4F72"), Color.FromHex("#117A65"),
        Color.FromHex("#7D3C98"), Color.FromHex("#A04000"),
    ];

    /// <summary>Strip position that brings level <paramref name="level"/> to the middle of the screen, kept within the strip's ends.</summary>
    public static float StripPosition(int level, float canvasWidth = WideCanvas)
        => Math.Clamp((((LevelCount - 1) / 2f) - level) * CellStep, -StripLimitFor(canvasWidth), StripLimitFor(canvasWidth));

    /// <summary>Canvas units kept free at each end of the strip for the paging arrows.</summary>
    public const float StripMargin = 110f;

    private const float WideCanvas = 1920f;

    /// <summary>How far the strip may move either way before an end of it comes into view.</summary>
    public static float StripLimit => StripLimitFor(WideCanvas);

    /// <summary>The strip's limit on a canvas this wide: the strip shows the width between the arrows.</summary>
    public static float StripLimitFor(float canvasWidth) => Math.Max(0f, ((LevelCount * CellStep) - (canvasWidth - (2f * StripMargin))) / 2f);

    public static void Build(GameRuntime runtime)
    {
        SoundRig.Build();
        FadeRig.Build();

        // The camera comes first: the screen's set-up runs before any level button is enabled.
        var camera = FrontendStage.MainCamera(new Vector3(0f, 2.2f, -7f), new Vector3(0f, 1.2f, 0f));
        FrontendStage.Sun(new Vector3(55f, 20f, 0f), 0.85f);
        Backdrop();

        var canvas = UiBuilder.Canvas("LevelCanvas");
        canvas.GameObject.AddBehaviour<FadeEnable>();
        var root = canvas.GameObject;

        var top = root.Panel("TopBar", Anchor.StretchTop, new Vector2(0, 130), Palette.UiPanel, cornerRadius: 0f);
        top.Label("LevelSelectionTitle", "Select a level", Anchor.Center, new Vector2(640, 90), 56f, TextAlign.Center, Palette.UiText, bold: true);
        var cashBar = top.Panel("CashBar", Anchor.Right.At(-40, 0), new Vector2(320, 84), Palette.UiPanelLight, cornerRadius: 42f);
        cashBar.Image("CashIcon", Anchor.Left.At(20, 0), new Vector2(56, 56), Palette.Accent, Sprite.FromIcon(SpriteIcons.Coin));
        var cash = cashBar.Label("Cash", "0", Anchor.Stretch.At(36, 0), new Vector2(-110, 0), 42f, TextAlign.Center, Palette.UiText, bold: true);
        RatingPieces.StarTotal(top);

        var list = root.Panel("LevelList", Anchor.Stretch, new Vector2(0, -130), Color.Clear, cornerRadius: 0f);
        list.GetBehaviour<UiRect>()!.SetInsets(0, 130, 0, 0);
        list.GetBehaviour<Image>()!.RaycastTarget = false;
        // The screen moves the strip along x (y and z at 0) inside this frame. The strip stands beside
        // the panels rather than in the level list, so opening a pop-up (which hides the list) leaves
        // the cells' state and their video offer alone.
        var stripFrame = root.Group("LevelStripFrame", Anchor.Stretch, new Vector2(0, -130));
        stripFrame.GetBehaviour<UiRect>()!.SetInsets(0, 130, 0, 0);
        // The strip spans the screen between the arrows and shows only what is inside it.
        var canvasWidth = runtime.Ui.CanvasSize.X;
        var strip = stripFrame.Group("LevelStrip", new Anchor(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -90f)), new Vector2(-2f * StripMargin, CellHeight));
        strip.AddBehaviour<RectMask>();
        var container = strip.Group("LevelContainer", Anchor.Center, new Vector2(LevelCount * CellStep, CellHeight));
        var info = list.Panel("LevelInfo", new Anchor(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -150f)), new Vector2(-120, 110), Palette.UiPanel, title: null);
        var infoText = info.Label("LevelInfoText", string.Empty, Anchor.Stretch, new Vector2(-60, 0), 36f, TextAlign.Center, Palette.UiText);

        var helpOverlay = PopupOverlay(root, "HelpOverlay");
        var help = helpOverlay.Panel("HelpPanel", Anchor.Center, new Vector2(1340, 800), title: "How to play");
        var helpText = help.Label("HelpText", string.Empty, Anchor.Top.At(0, 105), new Vector2(1240, 560), 31f, TextAlign.TopLeft);
        helpText.GameObject.AddBehaviour<HowToPlayText>(h => h.text = helpText);

        var lockedOverlay = PopupOverlay(root, "LevelLockedOverlay");
        var locked = lockedOverlay.Panel("LevelLockedPopup", Anchor.Center, new Vector2(980, 520), title: "Level locked");
        locked.Image("LockedIcon", Anchor.Top.At(0, 110), new Vector2(120, 120), Palette.UiDanger, Sprite.FromIcon(SpriteIcons.Lock));
        locked.Label("LockedText", "Complete the levels before this one to open it.", Anchor.Top.At(0, 250), new Vector2(880, 110), 38f);

        var screen = camera.AddBehaviour<LevelSelection>(s =>
        {
            s.container = container;
            s.Cash = cash;
            s.levelInfoContainer = infoText;
            s.containerPos = Enumerable.Range(0, LevelCount).Select(n => StripPosition(n, canvasWidth)).ToArray();
            s.panels = [list, helpOverlay, lockedOverlay];
        });

        // The briefing line always tells of the chosen level, the one Play starts: a tap on a locked
        // level leaves it alone.
        info.AddBehaviour<ChosenBriefing>(b =>
        {
            b.screen = screen;
            b.briefings = Enumerable.Range(0, LevelCount).Select(LevelNames.Briefing).ToArray();
        });

        SettingsPieces.BackOnEscape(lockedOverlay, locked.Button("LockedOk", "OK", Anchor.Bottom.At(0, -45), new Vector2(300, 96), onClick: () => screen.activatingPanels(0)));
        SettingsPieces.BackOnEscape(helpOverlay, help.Button("HelpBack", "Back", Anchor.Bottom.At(0, -45), new Vector2(300, 96), onClick: () => screen.activatingPanels(0)));

        var bottom = root.Group("BottomBar", Anchor.StretchBottom, new Vector2(0, 130));
        bottom.Button("BackButton", "Back", Anchor.Left.At(40, 0), new Vector2(280, 100), command: "Back", onClick: screen.btnBackEvent, color: Palette.UiTitleBar, icon: Sprite.FromIcon(SpriteIcons.ArrowLeft));
        bottom.Button("HelpButton", "Help", Anchor.Left.At(360, 0), new Vector2(240, 100), command: "Help", onClick: () => screen.activatingPanels(1), color: Palette.UiTitleBar);
        bottom.Button("PlayButton", "Play", Anchor.Right.At(-40, 0), new Vector2(320, 100), command: "PlayLevel", onClick: screen.btnPlayEvent, color: Palette.UiGood, icon: Sprite.FromIcon(SpriteIcons.Play)).FocusPriority = 1;

        for (var n = 0; n < LevelCount; n++)
        {
            var plan = n < GameplayScene.Levels.Length ? LevelPlan.Of(runtime, GameplayScene.Levels[n], n) : [];
            Cell(container, n, plan);
        }

        // Paging arrows at both ends of the strip.
        var scroller = list.AddBehaviour<LevelStripScroller>(sc =>
        {
            sc.strip = container;
            sc.step = CellStep;
            sc.limit = StripLimitFor(canvasWidth);
        });
        list.Button("StripLeft", string.Empty, Anchor.Left.At(10, -90), new Vector2(80, 140), command: "StripLeft", onClick: scroller.ScrollLeft, color: Palette.UiTitleBar, icon: Sprite.FromIcon(SpriteIcons.ArrowLeft));
        list.Button("StripRight", string.Empty, Anchor.Right.At(-10, -90), new Vector2(80, 140), command: "StripRight", onClick: scroller.ScrollRight, color: Palette.UiTitleBar, icon: Sprite.FromIcon(SpriteIcons.ArrowRight));

        // The pop-ups lie over everything else of the screen, the bottom bar too, and take every tap.
        helpOverlay.Transform.SetAsLastSibling();
        lockedOverlay.Transform.SetAsLastSibling();
    }

    /// <summary>A full-screen dimmer that takes every tap, so the strip under an open pop-up cannot be tapped.</summary>
    private static GameObject PopupOverlay(GameObject root, string name)
    {
        var overlay = root.Group(name, Anchor.Stretch, Vector2.Zero);
        overlay.AddBehaviour<Image>(i => i.Color = Palette.UiOverlay);
        return overlay;
    }

    private static void Cell(GameObject container, int n, IReadOnlyList<PlanPiece> plan)
    {
        var number = n.ToString(CultureInfo.InvariantCulture);
        var x = (n * CellStep) + (CellStep / 2f) - (LevelCount * CellStep / 2f);

        var cell = container.Button("Level" + number, string.Empty, Anchor.Center.At(x, 0), new Vector2(CellWidth, CellHeight), color: Palette.UiPanelLight);
        var o = cell.GameObject;

        var picture = o.Image("OriginalBg", Anchor.Stretch, new Vector2(-24, -24), CellColours[n], cornerRadius: 14f);
        // The picture is the level's plan from above, drawn from its data, under its name.
        var planSize = new Vector2(CellWidth - 70, CellHeight - 190);
        var planArea = picture.GameObject.Image("LevelPlan", Anchor.Bottom.At(0, -40), planSize, Color.FromHex("#0E151D").WithAlpha(0.75f), cornerRadius: 10f);
        LevelPlan.Draw(planArea.GameObject, plan, planSize);
        picture.GameObject.Label("Codename", LevelNames.Stacked(n), Anchor.Top.At(0, 12), new Vector2(CellWidth - 40, 90), 34f, TextAlign.Center, Palette.UiText, bold: true);
        var dark = o.Image("DarkLayer", Anchor.Stretch, new Vector2(-24, -24), Color.FromHex("#0B0F14").WithAlpha(0.82f), cornerRadius: 14f);

        // Behind the bars of a closed cell, the same plan shows faintly, like a blueprint.
        var blueprintSize = new Vector2(CellWidth - 110, CellHeight - 230);
        var blueprint = dark.GameObject.Group("Blueprint", Anchor.Bottom.At(0, -60), blueprintSize);
        LevelPlan.Draw(blueprint, plan, blueprintSize, alpha: 0.45f);
        var label = o.Label("LevelNumber", LevelNames.Stacked(n), Anchor.Top.At(0, 20), new Vector2(CellWidth - 40, 90), 34f, TextAlign.Center, Palette.UiText, bold: true);

        var lockPanel = o.Group("LockPanel", Anchor.Center.At(0, 20), new Vector2(160, 160));
        var lockImage = lockPanel.Image("LockImage", Anchor.Center, new Vector2(130, 130), Palette.Accent, Sprite.FromIcon(SpriteIcons.Lock));
        var unlockImage = lockPanel.Image("UnlockImage", Anchor.Center, new Vector2(130, 130), Palette.UiGood, Sprite.FromIcon(SpriteIcons.Unlock));
        var broken = o.Image("BrokenLockImage", Anchor.Bottom.At(0, -30), new Vector2(90, 90), Palette.UiTextDim, Sprite.FromIcon(SpriteIcons.Unlock));

        // Cell bars: drawn over everything else of the cell; they slide apart when the cell is chosen.
        o.Image("BarTop", Anchor.StretchTop.At(0, 110), new Vector2(0, 16), FrontendStage.Steel);
        o.Image("BarBottom", Anchor.StretchBottom, new Vector2(0, 16), FrontendStage.Steel);
        var left = o.Image("LeftCellRod", Anchor.Center.At(-57, 55), new Vector2(30, CellHeight - 110), FrontendStage.Steel, cornerRadius: 8f);
        var right = o.Image("RightCellRod", Anchor.Center.At(92, 55), new Vector2(30, CellHeight - 110), FrontendStage.Steel, cornerRadius: 8f);

        var video = o.Panel("RewardedVideoText", Anchor.Bottom.At(0, -24), new Vector2(CellWidth - 30, 96), Palette.UiButton, cornerRadius: 14f);
        video.GetBehaviour<Image>()!.RaycastTarget = false;
        video.Image("VideoIcon", Anchor.Left.At(16, 0), new Vector2(56, 56), Palette.UiText, Sprite.FromIcon(SpriteIcons.Video));
        video.Label("VideoText", "Watch to unlock", Anchor.Stretch.At(34, 0), new Vector2(-84, 0), 32f, TextAlign.Center, Palette.UiText, bold: true);

        RatingPieces.CardLine(o, n, CellWidth);

        // The locked look, as the scene starts.
        picture.GameObject.SetActive(false);
        unlockImage.GameObject.SetActive(false);
        broken.GameObject.SetActive(false);
        video.SetActive(false);

        o.AddBehaviour<Frontend.Levels>(l =>
        {
            l.rightCellRod = right.GameObject;
            l.leftCellRod = left.GameObject;
            l.LockPanel = lockPanel;
            l.lockImage = lockImage.GameObject;
            l.unlockImage = unlockImage.GameObject;
            l.brokenLockImage = broken.GameObject;
            l.originalBg = picture.GameObject;
            l.darkLayer = dark.GameObject;
            l.levelNumObject = label.GameObject;
            l.rewardedVideoText = video;
            l.levelTextString = LevelNames.Briefing(n);
            l.txt_Level = label;
        });
    }

    private static void Backdrop()
    {
        var set = new GameObject("Backdrop");
        FrontendStage.Box(set, "Floor", new Vector3(0f, -0.1f, 6f), new Vector3(40f, 0.2f, 30f), FrontendStage.ConcreteDark);
        for (var i = 0; i < 7; i++)
        {
            var height = 2f + (i * 37 % 5);
            FrontendStage.Box(set, "Tower" + i, new Vector3(-12f + i * 4f, height / 2f, 12f + (i % 2) * 3f), new Vector3(2.6f, height, 2.6f), i % 2 == 0 ? FrontendStage.Concrete : FrontendStage.Steel);
        }

        FrontendStage.Box(set, "Fence", new Vector3(0f, 0.6f, 7f), new Vector3(30f, 1.2f, 0.1f), FrontendStage.Steel.WithAlpha(0.6f));
    }
}
