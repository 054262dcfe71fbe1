/*
 * Assembles the main menu: a 3D garage with the preview figure, and over it a canvas holding the
 * panels, the cash bar and the link pop-up. Build creates the panels first, then adds the MainMenu
 * behaviour with the widgets it needs, and only then the buttons, because they are bound to its
 * btnEvents method. Each such button passes a command name, such as "Settings" or "Home", to that
 * one method. The preview figure, the clear background and the cash label are also handed to the
 * store panel. Panels other than home are hidden once everything is in place.
 */
using System.Numerics;
using SilentMission.Game.Frontend;
using SilentMission.Game.Services;
using SilentMission.Game.Ui;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Scenes;

/// <summary>
/// Build index 2: the main menu over a 3D backdrop, a safe-house garage with the preview character.
/// Panels, in child order of the menu object: 0 home, 1 exit, 2 settings, 3 inventory, 4 accessibility.
/// </summary>
public static class MainMenuScene
{
    public const int BuildIndex = 2;
    public const string Name = "MainMenu";

    /// <summary>The inventory panel, for the store's content.</summary>
    public const string InventoryPanelName = "InventoryPanel";

    /// <summary>Where the store's preview character stands.</summary>
    public static readonly Vector3 PreviewPosition = new(3.4f, -1.86f, 12.6f);

    public static void Build(GameRuntime runtime)
    {
        SoundRig.Build();
        FadeRig.Build();
        // The position comes from MainMenu, so the scene opens at the same spot the menu uses as
        // its home view.
        FrontendStage.MainCamera(MainMenu.HomeCameraPosition, new Vector3(1.5f, -1.1f, 14f));
        FrontendStage.Sun(new Vector3(40f, 150f, 0f), 1f);
        Backdrop();
        var preview = PreviewFigure.Build(PreviewPosition, 200f);
        PromotionPieces.Initializer(runtime);

        var canvas = UiBuilder.Canvas("MenuCanvas");
        canvas.GameObject.AddBehaviour<FadeEnable>();
        var root = canvas.GameObject;
        // A transparent picture over the whole canvas, made before the other children so that it
        // lies behind them. StorePanel.Build receives it below.
        var background = root.Image("MenuBackground", Anchor.Stretch, Vector2.Zero, Color.White, Sprite.Solid("MenuClear", Color.Clear));

        // The menu object's children are its panels, in panel order.
        var menuObject = new GameObject(runtime, "Menu", root);
        menuObject.Rect(Anchor.Stretch, Vector2.Zero);
        // Creation order fixes the panel numbers: home, exit, settings, inventory, accessibility
        // become children 0 to 4. A new child of the menu object placed among them would shift the
        // numbers after it.
        var home = Home(menuObject);
        var exit = menuObject.Panel("ExitPanel", Anchor.Center, new Vector2(900, 460), title: "Leave the game?");
        // Two columns, small enough for the canvas of the largest interface scale.
        var settings = menuObject.Panel("SettingsPanel", Anchor.Center, new Vector2(1240, 680), title: "Settings");
        var inventory = menuObject.Panel(InventoryPanelName, Anchor.Left.At(60, 40), new Vector2(1000, 860), title: "Inventory");
        // MainMenu is not on the object yet, so the callback looks it up when it is called instead
        // of binding to it now. Until the behaviour exists, a call does nothing.
        var accessibility = AccessibilityPanel.Build(menuObject, name => menuObject.GetBehaviour<MainMenu>()?.btnEvents(name));

        // Cash in the top bar, refreshed when the menu opens and whenever the store changes.
        var cashBar = root.Panel("CashBar", Anchor.TopRight.At(-40, 30), new Vector2(360, 90), Palette.UiPanel, cornerRadius: 45f);
        cashBar.Image("CashIcon", Anchor.Left.At(24, 0), new Vector2(60, 60), Palette.Accent, Sprite.FromIcon(SpriteIcons.Coin));
        // The negative width is taken off the stretched size: 360 - 120 leaves 240 for the number,
        // and the shift of 40 keeps it clear of the coin, which ends at 84.
        var cash = cashBar.Label("Cash", "0", Anchor.Stretch.At(40, 0), new Vector2(-120, 0), 44f, TextAlign.Center, Palette.UiText, bold: true);

        // Built before MainMenu because that behaviour takes a reference to it; its place in the
        // drawing order is settled at the end of Build.
        var linkNotice = LinkNoticePopup(root);
        var menu = menuObject.AddBehaviour<MainMenu>(m =>
        {
            m.mainMenuCash = cash;
            m.linkNotice = linkNotice;
            m.cashBar = cashBar;
        });
        cashBar.AddBehaviour<MenuCashRefresh>(r => r.menu = menu);

        // Separate from Home, which had to run earlier to become child 0, when there was no menu
        // to bind the buttons to.
        HomeButtons(home, menu);
        PromotionPieces.Button(home);

        // Starts with the saved wording; SaveProblemNotice gets this label along with the warning
        // line, so both can reflect the state of the save.
        var quitText = exit.Label("ExitText", SaveProblemNotice.QuitSaved, Anchor.Top.At(0, 120), new Vector2(800, 120), 36f);

        // While the progress cannot be saved, a line under the title says so and why.
        var notice = home.Label("SaveProblem", string.Empty, Anchor.TopLeft.At(100, 254), new Vector2(1500, 40), 30f, TextAlign.Left, Palette.UiDanger, bold: true);
        menuObject.AddBehaviour<SaveProblemNotice>(n =>
        {
            n.line = notice;
            n.quitText = quitText;
        });
        ScenePieces.CommandButton(exit, "QuitButton", "Quit", Anchor.Bottom.At(-170, -50), new Vector2(300, 100), menu.btnEvents, "Quit", Palette.UiDanger);
        // Staying sends the "Home" command. This button, not Quit, gets the focus priority and the
        // Escape binding, so the default answer does not leave the game.
        var stay = ScenePieces.CommandButton(exit, "StayButton", "Stay", Anchor.Bottom.At(170, -50), new Vector2(300, 100), menu.btnEvents, "Home");
        stay.FocusPriority = 1;
        SettingsPieces.BackOnEscape(exit, stay);

        // The left column stacks from the top: each volume row is 100 high, so these fill 100 to
        // 200 and 220 to 320, and the accessibility button follows at 360. The key section starts
        // at x 640, so nothing here may reach that far right.
        Volume(settings, "Music", 100, SliderName.MusicSlider, SpriteIcons.Music);
        Volume(settings, "Sound", 220, SliderName.SoundSlider, SpriteIcons.Sound);
        var settingsBack = ScenePieces.CommandButton(settings, "SettingsBack", "Back", Anchor.BottomLeft.At(60, -30), new Vector2(300, 90), menu.btnEvents, "Home", icon: Sprite.FromIcon(SpriteIcons.ArrowLeft));
        SettingsPieces.KeySection(settings, 640, 100, settingsBack);
        GraphicsSection.Build(root, settings, new Vector2(890, 92));
        ScenePieces.CommandButton(settings, "AccessibilityButton", "Accessibility", Anchor.TopLeft.At(60, 360), new Vector2(420, 84), menu.btnEvents, "Accessibility", Palette.UiButton, Sprite.FromIcon(SpriteIcons.Gear));
        settings.Label("AccessibilityHint", "Difficulty, game speed, interface scale, controls", Anchor.TopLeft.At(60, 452), new Vector2(540, 36), 24f, TextAlign.Left, Palette.UiTextDim);
        settings.Label("VersionText", "Version " + Platform.Services.Application.version, Anchor.BottomLeft.At(60, -130), new Vector2(400, 40), 26f, TextAlign.Left, Palette.UiTextDim);

        var inventoryBack = ScenePieces.CommandButton(inventory, "InventoryBack", "Back", Anchor.BottomLeft.At(40, -40), new Vector2(260, 90), menu.btnEvents, "Home", icon: Sprite.FromIcon(SpriteIcons.ArrowLeft));
        SettingsPieces.BackOnEscape(inventory, inventoryBack);
        // Comes after the preview, the background and the cash label, all of which it takes. It
        // shares the label with MainMenu, so both work on the same figure in the top bar.
        StorePanel.Build(inventory, background, preview, cash);

        // The panels start hidden; the menu shows the home panel when it is enabled.
        exit.SetActive(false);
        settings.SetActive(false);
        inventory.SetActive(false);
        accessibility.SetActive(false);

        // The link notice lies over everything else of the menu.
        linkNotice.popup!.Transform.SetAsLastSibling();
    }

    /// <summary>The pop-up that gives the address of a page no browser could open; a full-screen dimmer that takes every tap.</summary>
    private static LinkNotice LinkNoticePopup(GameObject root)
    {
        // The overlay holds the box, while the LinkNotice behaviour sits on the root and keeps
        // references to the overlay and the address label. Hiding the overlay therefore hides the
        // whole pop-up without disabling the behaviour.
        var overlay = root.Group("LinkNoticeOverlay", Anchor.Stretch, Vector2.Zero);
        overlay.AddBehaviour<Image>(i => i.Color = Palette.UiOverlay);
        var box = overlay.Panel("LinkNoticePanel", Anchor.Center, new Vector2(1100, 500), title: "Open in your browser");
        box.Label("LinkNoticeText", LinkNotice.Line, Anchor.Top.At(0, 115), new Vector2(980, 60), 36f, color: Palette.UiTextDim);
        var address = box.Label("LinkNoticeAddress", string.Empty, Anchor.Top.At(0, 190), new Vector2(980, 130), 36f, TextAlign.Center, Palette.UiAccent, bold: true);
        // A web address has no spaces to wrap at, so a long one must be allowed to break inside a
        // word to fit the 980 width.
        address.BreakLongWords = true;
        // On the canvas, which is always active: the notice is there to call before its pop-up first shows.
        var notice = root.AddBehaviour<LinkNotice>(n =>
        {
            n.popup = overlay;
            n.address = address;
        });
        // Made after the behaviour because it binds to its Close method; Escape is then tied to
        // this same button.
        var ok = box.Button("LinkNoticeOk", "OK", Anchor.Bottom.At(0, -45), new Vector2(300, 96), command: "LinkNoticeOk", onClick: notice.Close);
        ok.FocusPriority = 1;
        SettingsPieces.BackOnEscape(overlay, ok);
        overlay.SetActive(false);
        return notice;
    }

    private static GameObject Home(GameObject menuObject)
    {
        var home = new GameObject(menuObject.Runtime, "HomePanel", menuObject);
        home.Rect(Anchor.Stretch, Vector2.Zero);
        FrontendStage.Headline(home, "MenuTitle", "SILENT MISSION", Anchor.TopLeft.At(420, 90), new Vector2(760, 130), 96f);
        // A banner advert along the bottom while the home panel is up.
        home.AddBehaviour<showBanner>(b => b.bannerId = 1);
        home.Label("MenuSubtitle", "Get in. Get out. Unseen.", Anchor.TopLeft.At(420, 200), new Vector2(760, 60), 38f, TextAlign.Center, Palette.UiTextDim);
        return home;
    }

    private static void HomeButtons(GameObject home, MainMenu menu)
    {
        var column = home.Panel("HomeButtons", Anchor.TopLeft.At(100, 306), new Vector2(640, 580), Palette.UiPanel.WithAlpha(0.75f), title: "Main menu");

        // Under the title and the save-problem line: a canvas shorter than 910 units draws the home screen smaller.
        home.AddBehaviour<ScaleLimit>(l => l.Needs = new Vector2(UiBuilder.CompactCanvas.X, 910f));
        var y = 110f;
        // The first value is the command sent to btnEvents and also the stem of the object's name;
        // the second is only the visible text. "MoreApps" makes "MoreAppsButton" labelled "More
        // games", so a label can change freely but a command must stay one the menu knows.
        foreach (var (command, label, icon, color) in new[]
                 {
                     ("Play", "Play", SpriteIcons.Play, Palette.UiGood),
                     ("Inventory", "Inventory", SpriteIcons.Person, Palette.UiButton),
                     ("Settings", "Settings", SpriteIcons.Gear, Palette.UiButton),
                     ("RateUs", "Rate us", SpriteIcons.Star, Palette.UiButton),
                     ("MoreApps", "More games", SpriteIcons.Video, Palette.UiButton),
                     ("Exit", "Exit", SpriteIcons.Close, Palette.UiTitleBar),
                 })
        {
            var button = ScenePieces.CommandButton(column, command + "Button", label, Anchor.Top.At(0, y), new Vector2(520, 68), menu.btnEvents, command, color, Sprite.FromIcon(icon));
            if (command == "Inventory")
            {
                StorePanel.AttentionRing(button);
            }

            // Buttons are 68 high with a gap of 8. The sixth starts at 490 and ends at 558, inside
            // the 580 panel; a seventh would end at 634 and need a taller one.
            y += 76f;
        }
    }

    /// <summary>
    /// Lays out one row from its top y: icon, label, then the slider 60 lower with its value to the
    /// right. The VolumeSlider behaviour is told through which setting the row controls, so the
    /// label is display text and part of the object names only.
    /// </summary>
    private static void Volume(GameObject settings, string label, float y, SliderName which, string icon)
    {
        settings.Image(label + "Icon", Anchor.TopLeft.At(60, y + 10), new Vector2(70, 70), Palette.UiText, Sprite.FromIcon(icon));
        settings.Label(label + "Label", label, Anchor.TopLeft.At(150, y), new Vector2(300, 50), 36f, TextAlign.Left);
        var slider = settings.Slider(label + "Slider", Anchor.TopLeft.At(150, y + 60), new Vector2(340, 40));
        SettingsPieces.ValueLabel(settings, slider, label + "Value", Anchor.TopLeft.At(500, y + 55));
        slider.GameObject.AddBehaviour<VolumeSlider>(v => v.sliderName = which);
    }

    /// <summary>A garage: floor, back wall, shelves, a car-sized crate stack, lamps and the preview character's spot.</summary>
    private static void Backdrop()
    {
        var set = new GameObject("Backdrop");
        // The top surface is at -2.0, half the thickness above the centre. Things standing on it
        // are placed by half their height: CrateA at -1.4 with a size of 1.2, CrateC at -1.55 with
        // 0.9.
        FrontendStage.Box(set, "Floor", new Vector3(1.5f, -2.1f, 14f), new Vector3(16f, 0.2f, 16f), FrontendStage.ConcreteDark);
        FrontendStage.Box(set, "BackWall", new Vector3(1.5f, 0.5f, 18f), new Vector3(16f, 5.4f, 0.3f), FrontendStage.Concrete);
        FrontendStage.Box(set, "LeftWall", new Vector3(-5.5f, 0.5f, 14f), new Vector3(0.3f, 5.4f, 16f), FrontendStage.Concrete);
        FrontendStage.Box(set, "RightWall", new Vector3(8.5f, 0.5f, 14f), new Vector3(0.3f, 5.4f, 16f), FrontendStage.Concrete);
        FrontendStage.Box(set, "Stripe", new Vector3(1.5f, -1.2f, 17.8f), new Vector3(16f, 0.25f, 0.1f), Palette.Accent);
        FrontendStage.Box(set, "Door", new Vector3(-1.2f, -0.6f, 17.8f), new Vector3(3.2f, 2.8f, 0.1f), FrontendStage.Steel);
        // Each shelf is 0.9 above the last and its box rises with it, sunk 0.015 into the board so
        // no gap shows. The boxes also step 0.5 to the right, from 6.0 to 7.0, within the shelf's
        // span of 5.3 to 7.9.
        for (var i = 0; i < 3; i++)
        {
            FrontendStage.Box(set, "Shelf" + i, new Vector3(6.6f, -1.4f + i * 0.9f, 17.2f), new Vector3(2.6f, 0.08f, 0.9f), FrontendStage.Steel);
            FrontendStage.Box(set, "ShelfBox" + i, new Vector3(6.0f + i * 0.5f, -1.15f + i * 0.9f, 17.2f), new Vector3(0.45f, 0.45f, 0.45f), Palette.Crate);
        }

        FrontendStage.Box(set, "CrateA", new Vector3(6.4f, -1.4f, 14.5f), new Vector3(1.2f, 1.2f, 1.2f), Palette.Crate);
        FrontendStage.Box(set, "CrateB", new Vector3(6.5f, -0.3f, 14.6f), new Vector3(0.9f, 0.9f, 0.9f), Palette.Door);
        FrontendStage.Box(set, "CrateC", new Vector3(5.3f, -1.55f, 15.2f), new Vector3(0.9f, 0.9f, 0.9f), Palette.Crate);
        // Both discs are centred on PreviewPosition in X and Z, so moving the figure sideways or
        // in depth takes its stand along.
        FrontendStage.Shape(set, "Plinth", PrimitiveShape.Cylinder, new Vector3(PreviewPosition.X, -1.95f, PreviewPosition.Z), new Vector3(1.8f, 0.12f, 1.8f), FrontendStage.Steel);
        FrontendStage.Shape(set, "PlinthLight", PrimitiveShape.Cylinder, new Vector3(PreviewPosition.X, -1.88f, PreviewPosition.Z), new Vector3(1.5f, 0.04f, 1.5f), Palette.UiAccent);
        FrontendStage.Box(set, "LampLeft", new Vector3(-1.5f, 2.9f, 14f), new Vector3(1.6f, 0.1f, 0.4f), FrontendStage.Lamp);
        FrontendStage.Box(set, "LampRight", new Vector3(4.5f, 2.9f, 14f), new Vector3(1.6f, 0.1f, 0.4f), FrontendStage.Lamp);
    }
}
