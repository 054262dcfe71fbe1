using System.Numerics;
using SilentMission.Game.Core;
using SilentMission.Game.Scenes.Levels;
using SilentMission.Game.Ui;
using SilentMission.Game.World;
using SilentMission.Platform.Animation;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Physics;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Scenes;

/// <summary>Builds one level under its root and returns the level's record.</summary>
public delegate LevelDesigning LevelBuild(LevelKit kit);

/// <summary>
/// The gameplay scene (build index 5): camera and light, the player, the interface manager with its
/// panels in their fixed order, the sound manager, the door manager, and the game manager with one
/// child per level. Objects are created in this order so the interface manager has claimed its
/// instance before the game manager sets the level up.
/// </summary>
public static class GameplayScene
{
    public const int BuildIndex = 5;

    /// <summary>The ten levels, in level order.</summary>
    public static readonly LevelBuild[] Levels =
    [
        Level0.Build, Level1.Build, Level2.Build, Level3.Build, Level4.Build,
        Level5.Build, Level6.Build, Level7.Build, Level8.Build, Level9.Build,
    ];

    public static void Build(GameRuntime runtime) => Build(runtime, Levels);

    public static void Build(GameRuntime runtime, IReadOnlyList<LevelBuild> levels)
    {
        var materials = new SceneMaterials();
        if (runtime.Input.Assists.ColourSafe)
        {
            materials.Security.UseColourSafe();
        }

        FadeRig.Build();

        // Camera behind the player; night vision waits on it, off.
        var cameraObject = new GameObject(runtime, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddBehaviour<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.ClearColor = Palette.Sky;
        });
        // The binocular mask already darkens the view's edges: the effect's own vignette stays light, so
        // the room reads out to the mask.
        cameraObject.AddBehaviour<NightVisionEffect>(e => e.Vignette = 0.35f);
        runtime.Rendering.RegisterShader(NightVision.ShaderName, ShaderKind.NightVision);
        // The gain is set for the night levels' moonlight (GameManager's dark values below): the
        // intensifier's picture stays as bright as it was when the dark was darker.
        cameraObject.AddBehaviour<NightVision>(n =>
        {
            n.Enabled = false;
            n.brightness = 1.6f;
        });
        // Close enough to see which way the agent faces and what he holds, high enough to see the
        // room ahead and what watches it; walls, raised doors and tall props between the camera and
        // the agent are cut away around him.
        var follow = cameraObject.AddBehaviour<FollowCamera>(f =>
        {
            f.Distance = 4.2f;
            f.Height = 6.2f;
            f.LookAhead = 2.4f;
            f.CutAway = true;

            // The view keeps the level's heading: up the screen stays up, so keys and the stick
            // steer the way the player sees, instead of the camera swinging round behind each turn.
            f.TurnFollow = 0f;
        });

        var sunObject = new GameObject(runtime, "Sun");
        sunObject.Transform.Rotation = Rotations.Euler(55f, -35f, 0f);
        var sun = sunObject.AddBehaviour<Light>(l =>
        {
            l.Kind = LightKind.Directional;
            l.Intensity = 1f;
        });

        var player = BuildPlayer(runtime, materials);
        follow.Target = player.Transform;
        NightPool(player);

        var ui = BuildInterface(runtime, player, follow);
        SoundRig.Build();
        new GameObject(runtime, "DoorManager").AddBehaviour<DoorManager>();
        new GameObject(runtime, "CameraManager").AddBehaviour<CameraManager>();
        var links = new GameplayLinks { WarningLabel = ui.Warning, Player = player, HeldBinoculars = player.FindChild("HeldBinoculars"), AttackButton = ui.Attack, GuardSigns = ui.Signs };

        // The game manager and its level children, in level order.
        var managerObject = new GameObject(runtime, "GameManager");
        var records = new LevelDesigning[levels.Count];
        for (var i = 0; i < levels.Count; i++)
        {
            var root = new GameObject(runtime, "Level" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), managerObject);
            records[i] = levels[i](new LevelKit(root, i, materials) { Links = links });
        }

        SecurityKit.AlarmFollowers(runtime, managerObject, materials);

        managerObject.AddBehaviour<GameManager>(g =>
        {
            g._player = player;
            g._map = ui.Map;
            g.binocular = ui.Binocular;
            g.mats = materials.Environment;

            // Night levels by moonlight: dark, but the floor, the walls and the way ahead still read.
            g.darkLightStrength = 0.55f;
            g.darkEmission = 0.12f;
            g.levels = records;
        });
        LevelIntro.Build(runtime, cameraObject.Transform, follow, ui.Objective);

        // After the game manager has chosen the level: its theme's surfaces and light.
        managerObject.AddBehaviour<LevelLook>(l =>
        {
            l.materials = materials;
            l.sun = sun;
            l.view = cameraObject.GetBehaviour<Camera>();
        });

        // Defeat opens the continue offer; the offer picks its picture when it is shown.
        player.GetBehaviour<Health>()!.Defeated.AddListener(static () =>
        {
            var ui = UIManager.Instance;
            if (ui is null || GameManager.Instance is { IsRunOver: true })
            {
                return;
            }

            ui.activatingPanels(6);
        });
    }

    /// <summary>
    /// The moonlit pool round the agent on night levels: a pale disc on the floor, brightest at his
    /// feet and fading out about 3 m away, under his own shadow.
    /// </summary>
    private static void NightPool(GameObject player)
    {
        var runtime = player.Runtime;
        var pool = new GameObject(runtime, "NightPool", player);
        pool.Transform.LocalPosition = new Vector3(0f, 0.012f, 0f);
        pool.Transform.LocalScale = new Vector3(6.5f, 0.001f, 6.5f);
        pool.AddBehaviour<MeshRenderer>(r =>
        {
            r.Shape = PrimitiveShape.Plane;
            r.Material = new Material("NightPool", Color.FromHex("#BFD2FF").WithAlpha(0.3f), Shader.SoftShadow) { Translucent = true };
        });
        pool.SetActive(false);
        player.AddBehaviour<NightGlow>(g => g.pool = pool);
    }

    private static GameObject BuildPlayer(GameRuntime runtime, SceneMaterials materials)
    {
        var player = new GameObject(runtime, "Player") { Tag = "Player" };
        player.AddBehaviour<WalkingBody>(b =>
        {
            b.Radius = 0.35f;
            b.Height = 1.8f;
            b.Center = new Vector3(0f, 0.9f, 0f);
        });
        player.AddBehaviour<Health>(h => h.Max = 100f);
        player.AddBehaviour<AttackInput>();
        player.AddBehaviour<MeleeManager>();
        player.AddBehaviour<PlayerMotor>();
        player.AddBehaviour<PlayerSteering>();

        var rig = HumanoidRig.Create(player, StoreCatalogue.AgentPalette);
        player.AddBehaviour<CharacterAnimation>();
        PlayerOutfit.Build(player, rig);

        // Binoculars on a strap, shown once picked up.
        var held = ScenePieces.Mesh(runtime, "HeldBinoculars", player, PrimitiveShape.Box, materials.Security.Binoculars, new Vector3(0f, 1.2f, 0.3f), new Vector3(0.32f, 0.12f, 0.1f));
        held.SetActive(false);
        return player;
    }

    private readonly record struct InterfaceParts(GameObject Map, GameObject Binocular, GameObject Objective, Text Warning, GameObject Attack, GameObject Signs);

    private static InterfaceParts BuildInterface(GameRuntime runtime, GameObject player, FollowCamera follow)
    {
        var canvas = UiBuilder.Canvas("Canvas");
        var holder = new GameObject(runtime, "UIManager", canvas.GameObject);
        holder.Rect(Anchor.Stretch, Vector2.Zero);
        var ui = holder.AddBehaviour<UIManager>();

        // 0: heads-up display.
        var hud = holder.Group("HUD", Anchor.Stretch, Vector2.Zero);
        hud.AddBehaviour<HighContrastText>();
        var timerBox = hud.Panel("TimerBox", Anchor.Top.At(0, 24), new Vector2(260, 84), cornerRadius: 22f);
        timerBox.Image("TimerIcon", Anchor.Left.At(30, 0), new Vector2(44, 44), Palette.UiAccent, Sprite.FromIcon(SpriteIcons.Clock));
        var timer = timerBox.Label("gamePlayTimer", "--:--", Anchor.Stretch.At(30, 0), new Vector2(-70, 0), 52f, bold: true);
        var expBox = hud.Panel("ExpBox", Anchor.TopLeft.At(24, 24), new Vector2(300, 84), cornerRadius: 22f);
        expBox.Image("ExpIcon", Anchor.Left.At(30, 0), new Vector2(44, 44), Palette.UiAccent, Sprite.FromIcon(SpriteIcons.Star));
        expBox.Label("ExpCaption", "Exp", Anchor.Left.At(110, 0), new Vector2(80, 60), 34f, TextAlign.Left, Palette.UiTextDim);
        var exp = expBox.Label("txt_expirence", "0", Anchor.Right.At(-24, 0), new Vector2(130, 60), 44f, TextAlign.Right, bold: true);
        // The task line: a fixed strip under the top row, so the current task never sits on the floor.
        var taskStrip = hud.Panel("TaskStrip", Anchor.Top.At(0, 120), new Vector2(1180, 64), Palette.UiPanel.WithAlpha(0.92f), cornerRadius: 18f);
        taskStrip.GetBehaviour<Image>()!.RaycastTarget = false;
        taskStrip.Image("TaskIcon", Anchor.Left.At(20, 0), new Vector2(40, 40), Palette.UiAccent, Sprite.FromIcon(SpriteIcons.Target));
        var task = taskStrip.Label("currentTaskText", "", Anchor.Stretch.At(30, 0), new Vector2(-100, 0), 34f, color: Palette.UiAccent, bold: true);
        task.GameObject.SetActive(false);

        var pause = ScenePieces.CommandButton(hud, "PauseButton", "", Anchor.TopRight.At(-24, 24), new Vector2(96, 96), ui.btnEvents, "Pause", icon: Sprite.FromIcon(SpriteIcons.Pause));

        var map = hud.Panel("Map", Anchor.TopRight.At(-24, 136), new Vector2(220, 200), title: "Map", cornerRadius: 22f);
        var mapArea = map.Group("MapArea", Anchor.Stretch, Vector2.Zero);
        mapArea.GetBehaviour<UiRect>()!.SetInsets(18f, UiBuilder.TitleHeight, 18f, 18f);
        var marker = mapArea.Image("MapPlayer", Anchor.Center, new Vector2(22, 22), Palette.Player, Sprite.Circle("dot"));
        map.AddBehaviour<MapMarker>(m =>
        {
            m.player = player.Transform;
            m.marker = marker.GameObject.GetBehaviour<UiRect>();
            m.area = mapArea.GetBehaviour<UiRect>();
        });
        map.SetActive(false);

        var doorButton = hud.Button("doorOpneButton", "Pick Lock", Anchor.BottomRight.At(-260, -70), new Vector2(260, 100), onClick: () => LockPickingScreen.OpenFromDoorButton(ui), color: Palette.UiAccent, icon: Sprite.FromIcon(SpriteIcons.Key));
        doorButton.GameObject.SetActive(false);
        var nightVision = hud.Button("btnNightVision", "", Anchor.BottomRight.At(-220, -260), new Vector2(110, 110), onClick: () => ui.activatingNightVision(), icon: Sprite.FromIcon(SpriteIcons.Binoculars));
        nightVision.GameObject.SetActive(false);

        var melee = player.GetBehaviour<MeleeManager>()!;
        var combo = hud.Button("comboButton", "", Anchor.BottomRight.At(-60, -250), new Vector2(130, 130), onClick: () =>
        {
            melee.Combo();
            ui.comboButtonPressed();
        }, color: Palette.UiDanger, icon: Sprite.FromIcon(SpriteIcons.Star));
        HudCaptions.Add(combo, new Vector2(130, 130), "Combo", 24f);
        var comboFill = combo.GameObject.Image("comboFillerImage", Anchor.Bottom.At(0, -8), new Vector2(96, 8), Palette.UiAccent);
        comboFill.FillMethod = FillMethod.Horizontal;
        comboFill.FillAmount = 1f;
        var attack = player.GetBehaviour<AttackInput>()!;
        var attackButton = hud.Button("AttackButton", "", Anchor.BottomRight.At(-60, -60), new Vector2(170, 170), onClick: attack.Press, color: Palette.UiDanger, icon: Sprite.FromIcon(SpriteIcons.Hand));
        HudCaptions.Add(attackButton, new Vector2(170, 170), "Attack", 30f);

        var stickBase = hud.Image("Joystick", Anchor.BottomLeft.At(70, -70), new Vector2(260, 260), Palette.UiPanel.WithAlpha(0.45f), Sprite.Circle("stick"));
        var knob = stickBase.GameObject.Image("JoystickKnob", Anchor.Center, new Vector2(110, 110), Palette.UiText.WithAlpha(0.8f), Sprite.Circle("knob"));
        var joystick = stickBase.GameObject.AddBehaviour<Joystick>(j =>
        {
            j.Knob = knob.GameObject.GetBehaviour<UiRect>();
            j.Blocked = static () => UIManager.Instance is { IsOverlayOpen: true };
        });
        ControlTutorials.Build(joystick, pause, attackButton, combo);

        // On the desktop: the keys on the buttons, and the touch controls out of sight while keys or a pad play.
        var keys = runtime.Input.Bindings;
        HudCaptions.KeyHint(attackButton, new Vector2(170, 170), KeyBindings.DisplayName(keys[KeyAction.Attack]));
        HudCaptions.KeyHint(pause, new Vector2(96, 96), "Esc");
        HudCaptions.KeyHint(doorButton, new Vector2(260, 100), KeyBindings.DisplayName(keys[KeyAction.Interact]));
        HudCaptions.KeyHint(nightVision, new Vector2(110, 110), KeyBindings.DisplayName(keys[KeyAction.Interact]));
        BinocularHint.Add(nightVision, new Vector2(110, 110), KeyBindings.DisplayName(keys[KeyAction.Interact]));
        hud.AddBehaviour<TouchControls>(t =>
        {
            t.joystick = joystick;
            t.graphics = [.. TouchControlGraphics(stickBase.GameObject), .. TouchControlGraphics(attackButton.GameObject), .. TouchControlGraphics(combo.GameObject)];
        });
        var motor = player.GetBehaviour<PlayerMotor>()!;
        motor.Joystick = joystick;
        motor.ViewHeading = follow.Transform;
        player.GetBehaviour<PlayerSteering>()!.Motor = motor;

        var binocular = hud.Image("Binocular", Anchor.Stretch, Vector2.Zero, Color.Black.WithAlpha(0.9f), Sprite.FromIcon(SpriteIcons.BinocularView));
        binocular.GameObject.SetActive(false);
        // The alarm: a red glow pulsing round the edge of the view, under the controls, which stay clear.
        var alarm = hud.Group("imgObject", Anchor.Stretch, Vector2.Zero);
        var glow = new Image[4];
        for (var i = 0; i < glow.Length; i++)
        {
            var inset = i * 14f;
            var edge = alarm.Image("AlarmEdge" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), Anchor.Stretch, new Vector2(-2f * inset, -2f * inset), Palette.Danger.WithAlpha(0.9f - (i * 0.22f)), cornerRadius: 10f + inset);
            edge.FillMethod = FillMethod.Horizontal;
            edge.FillAmount = 0f; // the outline alone
            edge.OutlineWidth = 14f;
            edge.OutlineColor = edge.Color;
            glow[i] = edge;
        }

        // Without colour: the alarm also says so in words, under the task strip.
        var alarmTag = alarm.Panel("AlarmTag", Anchor.Top.At(0, 196), new Vector2(300, 56), Palette.UiPanel.WithAlpha(0.92f), cornerRadius: 14f);
        alarmTag.GetBehaviour<Image>()!.RaycastTarget = false;
        alarmTag.Label("AlarmTagText", "ALARM", Anchor.Stretch, Vector2.Zero, 36f, color: Palette.UiDanger, bold: true);
        alarm.AddBehaviour<AlarmFlash>(f => f.images = glow);
        alarm.SetActive(false);
        var spotted = hud.Label("SpottedText", "Spotted!", Anchor.Top.At(0, 256), new Vector2(700, 90), 72f, color: Palette.UiDanger, bold: true);
        spotted.Shadow = true;
        spotted.GameObject.AddBehaviour<DisableAfterTime>(d => d.disableTimer = 2.5f);
        spotted.GameObject.SetActive(false);
        // Captions for the sounds that carry meaning, at the foot of the view between the controls.
        var captionStrip = hud.Panel("CaptionStrip", Anchor.Bottom.At(0, -24), new Vector2(760, 58), Palette.UiPanel.WithAlpha(0.92f), cornerRadius: 14f);
        captionStrip.GetBehaviour<Image>()!.RaycastTarget = false;
        var captionText = captionStrip.Label("CaptionText", "", Anchor.Stretch, Vector2.Zero, 32f);
        captionStrip.SetActive(false);
        hud.AddBehaviour<CaptionLine>(c =>
        {
            c.strip = captionStrip;
            c.text = captionText;
        });
        var signs = hud.Group("GuardSigns", Anchor.Stretch, Vector2.Zero);
        var warning = hud.Label("AlertText", "", Anchor.Bottom.At(0, -340), new Vector2(1100, 70), 40f, color: Palette.UiAccent, bold: true);
        warning.Shadow = true;
        warning.GameObject.AddBehaviour<DisableAfterTime>(d => d.disableTimer = 5f);
        warning.GameObject.SetActive(false);

        // Under the controls, which stay bright and usable: the binocular view, the alarm's edge, the guards' signs.
        binocular.Transform.SetSiblingIndex(0);
        alarm.Transform.SetSiblingIndex(1);
        signs.Transform.SetSiblingIndex(2);

        // 1: pause.
        var pausePanel = Overlay(holder, "PausePanel", "Paused", new Vector2(760, 560));
        var resume = ScenePieces.CommandButton(pausePanel, "Resume", "Resume", Anchor.Top.At(0, 130), new Vector2(460, 100), ui.btnEvents, "Resume", icon: Sprite.FromIcon(SpriteIcons.Play));
        ScenePieces.CommandButton(pausePanel, "Restart", "Restart", Anchor.Top.At(0, 260), new Vector2(460, 100), ui.btnEvents, "Restart", icon: Sprite.FromIcon(SpriteIcons.Restart));
        ScenePieces.CommandButton(pausePanel, "Home", "Home", Anchor.Top.At(0, 390), new Vector2(460, 100), ui.btnEvents, "Home", icon: Sprite.FromIcon(SpriteIcons.Home));

        // 2: level complete.
        var complete = Overlay(holder, "LevelCompletePanel", "Level Complete", new Vector2(900, 760));
        var completeFigures = EndFigureRows(complete, "", 140f);
        RatingPieces.EndPanelBlock(complete, 376);
        var completeDifficulty = complete.Label("txt_levelEndDifficulty", "", Anchor.Top.At(0, 94), new Vector2(600, 40), 28f, color: Palette.UiTextDim);
        EndButtons(complete, ui.btnEvents, next: true);

        // 3: level failed.
        // Tall enough that a reason of two lines clears the replay button.
        var failed = Overlay(holder, "LevelFailedPanel", "Level Failed", new Vector2(820, 560));
        var failReason = failed.Label("FailedText", "The level could not be completed.", Anchor.Top.At(0, 150), new Vector2(700, 120), 42f, color: Palette.UiText, bold: true);
        EndButtons(failed, ui.btnEvents, next: false);

        // 4: final level complete.
        var final = Overlay(holder, "FinalLevelCompletePanel", "All Levels Complete", new Vector2(900, 830));
        final.Label("FinalText", "Every level is done. Well played, agent.", Anchor.Top.At(0, 130), new Vector2(780, 70), 38f, color: Palette.UiTextDim);
        var finalFigures = EndFigureRows(final, "Final", 220f);
        RatingPieces.EndPanelBlock(final, 456);
        var finalDifficulty = final.Label("txt_levelEndDifficulty", "", Anchor.Top.At(0, 94), new Vector2(600, 36), 28f, color: Palette.UiTextDim);
        EndButtons(final, ui.btnEvents, next: false);

        // 5: objective.
        var objectivePanel = Overlay(holder, "ObjectivePanel", "Objective", new Vector2(1000, 560));
        var objective = objectivePanel.Label("objectiveText", "", Anchor.StretchTop.At(0, 120), new Vector2(-120, 260), 40f);
        ScenePieces.CommandButton(objectivePanel, "ObjectiveOk", "OK", Anchor.Bottom.At(0, -50), new Vector2(360, 100), ui.btnEvents, "ObjectiveOk", color: Palette.UiGood, icon: Sprite.FromIcon(SpriteIcons.Check)).FocusPriority = 1;

        // 6: time up / continue offer.
        var timeUp = Overlay(holder, "TimeUpPanel", "Continue?", new Vector2(900, 640));
        timeUp.AddBehaviour<Services.RewardedVideoEnable>();
        var imgTime = timeUp.Group("imgTime", Anchor.Top.At(0, 130), new Vector2(700, 150));
        imgTime.Image("TimeIcon", Anchor.Left.At(40, 0), new Vector2(110, 110), Palette.UiAccent, Sprite.FromIcon(SpriteIcons.Clock));
        imgTime.Label("TimeText", "Time is up", Anchor.Right.At(-20, 0), new Vector2(480, 110), 44f, TextAlign.Left, bold: true);
        var imgHealth = timeUp.Group("imgHealth", Anchor.Top.At(0, 130), new Vector2(700, 150));
        imgHealth.Image("HealthIcon", Anchor.Left.At(40, 0), new Vector2(110, 110), Palette.UiDanger, Sprite.FromIcon(SpriteIcons.Heart));
        imgHealth.Label("HealthText", "You were defeated", Anchor.Right.At(-20, 0), new Vector2(480, 110), 44f, TextAlign.Left, bold: true);
        imgHealth.SetActive(false);
        ScenePieces.CommandButton(timeUp, "RewardedVideo", "Watch a video", Anchor.Top.At(0, 320), new Vector2(520, 100), ui.btnEvents, "RewardedVideo", color: Palette.UiGood, icon: Sprite.FromIcon(SpriteIcons.Video));
        ScenePieces.CommandButton(timeUp, "Restart", "Restart", Anchor.Bottom.At(-150, -50), new Vector2(260, 96), ui.btnEvents, "Restart");
        ScenePieces.CommandButton(timeUp, "Home", "Home", Anchor.Bottom.At(150, -50), new Vector2(260, 96), ui.btnEvents, "Home");

        // 7 to 10: the mini-game screens and the spare panel.
        LockPickingScreen.Build(holder);
        WireBoardScreen.Build(holder);
        Briefing(holder, ui);
        SecurityMachineScreen.Build(holder);
        DialogueView.Build(holder, ui, map, stickBase, knob);

        // Keys: the heads-up display is left to the pointer and the movement keys; the panels take the focus.
        foreach (var control in new[] { pause, combo, attackButton, doorButton, nightVision })
        {
            control.GameObject.AddBehaviour<SkipKeyFocus>();
        }
        resume.FocusPriority = 1;
        holder.AddBehaviour<GameplayKeys>(k =>
        {
            k.pauseButton = pause;
            k.resumeButton = resume;
            k.interactButtons = [doorButton, nightVision];
        });

        ui.txt_expirence = exp;
        ui.gamePlayTimer = timer;
        ui.objectiveText = objective;
        ui.txt_levelCompCash = completeFigures.cash;
        ui.txt_levelCompExp = completeFigures.exp;
        ui.levelEndFigures = [completeFigures, finalFigures];
        ui.txt_failReason = failReason;
        ui.txt_levelEndDifficulty = [completeDifficulty, finalDifficulty];
        ui.doorOpneButton = doorButton.GameObject;
        ui.imgObject = alarm;
        ui.spottedCaption = spotted.GameObject;
        ui.btnNightVision = nightVision.GameObject;
        ui.currentTaskText = task;
        ui.taskStrip = taskStrip;
        ui.comboButton = combo.GameObject;
        ui.comboFillerImage = comboFill;
        ui.pauseButton = pause.GameObject;
        ui.imgHealth = imgHealth;
        ui.imgTime = imgTime;
        return new InterfaceParts(map, binocular.GameObject, objectivePanel.Parent!, warning, attackButton.GameObject, signs);
    }

    /// <summary>The pictures and captions of a touch control, without its tutorial overlay (which must stay in sight).</summary>
    private static IEnumerable<Graphic> TouchControlGraphics(GameObject control)
    {
        var overlay = control.GetBehaviour<TutorialButton>() is not null && control.ChildCount > 0 ? control.GetChild(0) : null;
        foreach (var graphic in control.GetBehavioursInChildren<Graphic>(includeInactive: true))
        {
            var under = graphic.Transform;
            while (under is not null && under.GameObject != control && under.GameObject != overlay)
            {
                under = under.Parent;
            }

            if (overlay is null || under?.GameObject != overlay)
            {
                yield return graphic;
            }
        }
    }

    /// <summary>A full-screen dimmer (it takes every tap) holding a titled rounded panel.</summary>
    internal static GameObject Overlay(GameObject holder, string name, string title, Vector2 size)
    {
        // This outer group carries the panel's name and is the holder's only new child, so one
        // call takes up one panel number.
        var dim = holder.Group(name, Anchor.Stretch, Vector2.Zero);
        dim.AddBehaviour<Image>(i => i.Color = Palette.UiOverlay);
        // Callers receive the box to fill with content. To show or hide the whole panel they need
        // its parent.
        return dim.Panel(name + "Box", Anchor.Center, size, title: title);
    }

    /// <summary>
    /// The rows of a level-complete panel from <paramref name="top"/> down: Cash and Exp, each total
    /// with what the level paid beside it, then the time taken. Names start with <paramref name="prefix"/>.
    /// </summary>
    private static LevelEndFigures EndFigureRows(GameObject panel, string prefix, float top)
    {
        var figures = new LevelEndFigures();
        var rows = new (string Name, string Caption, string Icon)[] { ("Cash", "Cash", SpriteIcons.Coin), ("Exp", "Exp", SpriteIcons.Star), ("Time", "Time", SpriteIcons.Clock) };
        for (var i = 0; i < rows.Length; i++)
        {
            var (name, caption, icon) = rows[i];
            var y = top + (i * 84f);
            panel.Image(prefix + name + "Icon", Anchor.Top.At(-340, y), new Vector2(60, 60), Palette.UiAccent, Sprite.FromIcon(icon));
            panel.Label(prefix + name + "Caption", caption, Anchor.Top.At(-200, y), new Vector2(180, 60), 38f, TextAlign.Left, Palette.UiTextDim);
            var total = panel.Label(prefix == "" && name != "Time" ? "txt_levelComp" + name : prefix + name + "Total", "0", Anchor.Top.At(10, y), new Vector2(220, 60), 46f, TextAlign.Right, bold: true);
            switch (name)
            {
                case "Cash":
                    figures.cash = total;
                    figures.cashGain = panel.Label(prefix + "CashGain", "", Anchor.Top.At(270, y), new Vector2(260, 60), 36f, TextAlign.Left, Palette.UiGood, bold: true);
                    break;
                case "Exp":
                    figures.exp = total;
                    figures.expGain = panel.Label(prefix + "ExpGain", "", Anchor.Top.At(270, y), new Vector2(260, 60), 36f, TextAlign.Left, Palette.UiGood, bold: true);
                    break;
                default:
                    total.Value = "--:--";
                    figures.time = total;
                    break;
            }
        }

        return figures;
    }

    /// <summary>
    /// The end panels' buttons. The first key takes the focus to the way on (Next, else Home), never
    /// to Restart: a player still pressing Space through the last lines would otherwise replay the level.
    /// </summary>
    private static void EndButtons(GameObject panel, Action<string> command, bool next)
    {
        var y = -50f;
        ScenePieces.CommandButton(panel, "WatchReplay", "Watch replay", Anchor.Bottom.At(0, y - 116), new Vector2(360, 84), _ => LevelReplays.Watch(), "WatchReplay", icon: Sprite.FromIcon(SpriteIcons.Video));
        if (next)
        {
            // "Next" leads to the level selection: the line under it says so.
            panel.Label("NextHint", "Next: choose a level", Anchor.Bottom.At(-270, -8), new Vector2(300, 36), 26f, TextAlign.Center, Palette.UiTextDim);
            ScenePieces.CommandButton(panel, "Next", "Next", Anchor.Bottom.At(-270, y), new Vector2(240, 96), command, "Next", color: Palette.UiGood).FocusPriority = 1;
            ScenePieces.CommandButton(panel, "Restart", "Restart", Anchor.Bottom.At(0, y), new Vector2(240, 96), command, "Restart");
            ScenePieces.CommandButton(panel, "Home", "Home", Anchor.Bottom.At(270, y), new Vector2(240, 96), command, "Home");
            return;
        }

        ScenePieces.CommandButton(panel, "Restart", "Restart", Anchor.Bottom.At(-150, y), new Vector2(260, 96), command, "Restart");
        ScenePieces.CommandButton(panel, "Home", "Home", Anchor.Bottom.At(150, y), new Vector2(260, 96), command, "Home").FocusPriority = 1;
    }

    /// <summary>
    /// The briefing (panel 9): the level's title and what it asks of the agent. Its button only
    /// closes it (the level timer never stopped for it, so it must not be restarted).
    /// </summary>
    private static void Briefing(GameObject holder, UIManager ui)
    {
        var panel = Overlay(holder, "BriefingPanel", "Briefing", new Vector2(1100, 520));
        var title = panel.Label("BriefingTitle", string.Empty, Anchor.Top.At(0, 120), new Vector2(980, 60), 44f, color: Palette.UiAccent, bold: true);
        var text = panel.Label("BriefingText", string.Empty, Anchor.Top.At(0, 195), new Vector2(980, 150), 36f);
        panel.AddBehaviour<LevelBriefing>(b =>
        {
            b.title = title;
            b.text = text;
        });
        panel.Button("BriefingPanelBack", "Back", Anchor.Bottom.At(0, -50), new Vector2(300, 96), onClick: () =>
        {
            ui.activatingPanels(0);
            SoundManager.Instance?.playButtonEffect();
        }, icon: Sprite.FromIcon(SpriteIcons.ArrowLeft));
    }
}
