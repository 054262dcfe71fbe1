/*
 * Assembles the wire-cutting mini-game under a holder object and returns the WireBoard controller
 * wired to it. Build lays out one column per entry in Wires and fills parallel arrays, so one
 * index means the same pair of lights, sprites, image and button throughout; Lamp and Stub draw
 * the repeated pieces. The arrays, with the hidden warning, hand and hint, are then handed to the
 * controller, so they must exist before it is added. Wire taps and the skip buttons are connected
 * last because their handlers call that controller.
 */
using System.Globalization;
using System.Numerics;
using SilentMission.Game.Minigames;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Scenes;

/// <summary>
/// Panel 8, the security switch board: a row of stepping lights along the top, five coloured
/// wires, the row of target lights along the bottom, the wrong-wire warning, the first-time hand
/// and hint, the countdown and the two ways to finish at once. Columns sit at fixed x on the board;
/// the lights and the hand move with their transforms so the hand can be put over a light's column.
/// Wires are tapped, or cut with the keys 1 to 5.
/// </summary>
internal static class WireBoardScreen
{
    /// <summary>
    /// Goes both to the controller as its cash value and to the skip buttons, so the two cannot
    /// drift apart.
    /// </summary>
    public const float Price = 150f;
    public const float ColumnSpacing = 170f;
    /// <summary>
    /// Distance of each light row from the board's centre: the upper row sits at +215 and the lower
    /// at -215 in transform coordinates, where up is positive.
    /// </summary>
    public const float LightsY = 215f;

    private static readonly Color Plate = Color.FromHex("#2B3440");
    private static readonly Color Socket = Color.FromHex("#11161C");
    private static readonly Color Copper = Color.FromHex("#D8894B");
    private static readonly Color StepLight = Color.FromHex("#FFD54F");
    private static readonly Color TargetLight = Color.FromHex("#2ECC71");

    /// <summary>
    /// Order sets the column, the array index and the shortcut key, so Red is column 0 and key 1.
    /// The array sizes follow this table, but the column centring and the "1-5" in the help text
    /// assume five entries.
    /// </summary>
    private static readonly (string Name, Color Colour)[] Wires =
    [
        ("Red", Color.FromHex("#E74C3C")),
        ("Blue", Color.FromHex("#3498DB")),
        ("Green", Color.FromHex("#27AE60")),
        ("Yellow", Color.FromHex("#F1C40F")),
        ("White", Color.FromHex("#ECF0F1")),
    ];

    public static WireBoard Build(GameObject holder)
    {
        var box = GameplayScene.Overlay(holder, "WireBoardPanel", "Security Switch Board", new Vector2(1400, 940));
        // Both behaviours added below go on the box's parent, so the box that Overlay returns must
        // have one.
        var panel = box.Parent!;
        var plate = box.Image("BoardPlate", Anchor.Center.At(0, 0), new Vector2(1040, 560), Plate, cornerRadius: 24f);
        plate.OutlineWidth = 4f;
        plate.OutlineColor = Color.FromHex("#566573");
        var board = plate.GameObject.Group("Board", Anchor.Center, Vector2.Zero);

        var upper = new GameObject[Wires.Length];
        var lower = new GameObject[Wires.Length];
        var images = new Image[Wires.Length];
        var intact = new Sprite[Wires.Length];
        var cut = new Sprite[Wires.Length];
        var buttons = new Button[Wires.Length];
        for (var i = 0; i < Wires.Length; i++)
        {
            // Index 2 is the middle of five, so the columns fall at -340, -170, 0, 170 and 340.
            var x = (i - 2) * ColumnSpacing;
            var (name, colour) = Wires[i];
            upper[i] = Lamp(board, "UpperLight" + i, x, LightsY, StepLight);
            lower[i] = Lamp(board, "LowerLight" + i, x, -LightsY, TargetLight);

            // The two ends stay; the middle goes when the wire is cut, leaving bare copper.
            Stub(board, name + "StubTop", x, 100f, colour, copperBelow: true);
            Stub(board, name + "StubBottom", x, -100f, colour, copperBelow: false);
            intact[i] = Sprite.Rounded(name + "Wire", 12f, colour);
            // The cut sprite is the same colour at 12% opacity, so the stubs and their copper ends
            // show through where the wire was.
            cut[i] = Sprite.Rounded(name + "WireCut", 12f, colour.WithAlpha(0.12f));
            // The object name counts from 1, like the key label, while the arrays and cutWire
            // count from 0. At 330 tall the wire reaches 165 each way from the centre, level with
            // the outer ends of the stubs.
            var wire = board.Image("Wire" + (i + 1).ToString(CultureInfo.InvariantCulture), Anchor.Center.At(x, 0), new Vector2(34, 330), sprite: intact[i], raycastTarget: true);
            // A clear child widens the 34-wide wire to a 130-wide target; with columns 170 apart,
            // 40 units stay free between neighbours.
            wire.GameObject.Image("WireHitArea", Anchor.Center, new Vector2(130, 360), Color.Clear, raycastTarget: true);
            wire.GameObject.Label("WireKey", (i + 1).ToString(CultureInfo.InvariantCulture), Anchor.Center.At(44, -130), new Vector2(40, 40), 28f, color: Palette.UiTextDim, bold: true);
            images[i] = wire;
            buttons[i] = wire.GameObject.AddBehaviour<Button>(b => b.TargetGraphic = wire);
            var index = i;
            wire.GameObject.AddBehaviour<KeyShortcut>(k =>
            {
                // Relies on the digit keys having consecutive values: index 0 gives Alpha1 and
                // index 4 gives Alpha5.
                k.Keys = [Key.Alpha1 + index];
                k.Target = buttons[index];
            });
        }

        var warning = box.Group("WrongWire", Anchor.Top.At(0, 100), new Vector2(740, 72));
        warning.AddBehaviour<Image>(i =>
        {
            i.Color = Palette.UiDanger;
            i.CornerRadius = 18f;
        });
        warning.Image("WrongWireIcon", Anchor.Left.At(24, 0), new Vector2(52, 52), Palette.UiText, Sprite.FromIcon(SpriteIcons.Warning));
        warning.Label("WrongWireText", "Wrong wire! Wait for the lights.", Anchor.Stretch.At(36, 0), new Vector2(-90, 0), 34f, bold: true);
        warning.SetActive(false);

        var hand = board.Group("TapIcon", Anchor.Center.At(20, 120), new Vector2(100, 100));
        hand.GetBehaviour<UiRect>()!.FollowTransform = true;
        hand.AddBehaviour<Image>(i =>
        {
            i.Color = Palette.UiText;
            i.Sprite = Sprite.FromIcon(SpriteIcons.Hand);
            // The hand is placed over the wires, so it must let taps through to them.
            i.RaycastTarget = false;
        });
        hand.SetActive(false);
        var hintText = box.Group("FirstTimeText", Anchor.Center.At(0, -10), new Vector2(980, 80));
        hintText.AddBehaviour<Image>(i =>
        {
            i.Color = Palette.UiPanelLight.WithAlpha(0.96f);
            i.CornerRadius = 20f;
            i.OutlineWidth = 3f;
            i.OutlineColor = Palette.UiGood;
            // The hint lies across the middle of the board and would otherwise block the very taps
            // it asks for.
            i.RaycastTarget = false;
        });
        hintText.AddBehaviour<Text>(t =>
        {
            t.Value = "The top light is over the green light: click any wire now!";
            t.FontSize = 36f;
            t.Bold = true;
        });
        hintText.SetActive(false);

        var timer = MiniGamePieces.Countdown(box, "WireTimer", "03:00");
        var kind = box.Label("WireBoardKind", "Switches off: security cameras", Anchor.TopLeft.At(40, 30), new Vector2(520, 56), 30f, TextAlign.Left, Palette.UiTextDim);
        box.Label("WireHowTo", "Click a wire (or press 1-5) when the yellow light is over the green one.", Anchor.Bottom.At(0, -140), new Vector2(1300, 50), 32f, color: Palette.UiTextDim);

        var controller = panel.AddBehaviour<WireBoard>(w =>
        {
            w.tapIcon = hand;
            w.firsTimeText = hintText;
            w.upperLights = upper;
            w.lowerLights = lower;
            w.brokenWires = cut;
            w.unBrokenWires = intact;
            w.wireImages = images;
            w.wrongWire = warning;
            w.txt_timer = timer;
            w.cash = Price;
        });
        panel.AddBehaviour<WireBoardKindLabel>(l =>
        {
            l.board = controller;
            l.label = kind;
        });

        // A wire's tap also ends the first-time hint; the board removes these listeners from a cut wire.
        for (var i = 0; i < buttons.Length; i++)
        {
            // A for loop shares one variable between its closures. Without this copy, every tap
            // would run after the loop ended and pass 5 to cutWire.
            var index = i;
            buttons[i].OnClick.AddListener(() =>
            {
                // The hint is ended before the cut is judged, and only while the hand is showing;
                // later taps go straight to cutWire.
                if (controller.tapIcon is { ActiveSelf: true })
                {
                    controller.FirstTimeChange();
                }

                controller.cutWire(index);
            });
        }

        MiniGamePieces.SkipButtons(box, "Wire", Price, controller.skipWithCash, controller.showRewardedVideo);
        return controller;
    }

    // A light in its socket: the socket always shows, the light (the returned object) is switched.
    private static GameObject Lamp(GameObject board, string name, float x, float y, Color colour)
    {
        // Anchor offsets grow downwards while transform positions grow upwards, hence the minus: a
        // light at y 215 has its socket at offset -215, the same spot.
        board.Image(name + "Socket", Anchor.Center.At(x, -y), new Vector2(84, 84), Socket, Sprite.Circle(name + "Socket"));
        var light = board.Group(name, Anchor.Center, new Vector2(64, 64));
        light.GetBehaviour<UiRect>()!.FollowTransform = true;
        light.Transform.LocalPosition = new Vector3(x, y, 0f);
        light.AddBehaviour<Image>(i =>
        {
            i.Color = colour;
            i.Sprite = Sprite.Circle(name);
            i.OutlineWidth = 6f;
            i.OutlineColor = colour.WithAlpha(0.35f);
        });
        // Lights start dark, leaving only the socket visible until the light object is activated.
        light.SetActive(false);
        return light;
    }

    /// <summary>
    /// Takes y with up as positive, like Lamp. A stub at 100 is 130 tall and so covers 35 to 165,
    /// leaving a 70-unit gap between the two ends of a cut wire.
    /// </summary>
    private static void Stub(GameObject board, string name, float x, float y, Color colour, bool copperBelow)
    {
        var stub = board.Image(name, Anchor.Center.At(x, -y), new Vector2(34, 130), colour, cornerRadius: 12f);
        // The copper goes on the end facing the gap and is shifted 12 units past the stub's edge,
        // down from the top stub and up from the bottom one.
        stub.GameObject.Image(name + "Copper", (copperBelow ? Anchor.Bottom : Anchor.Top).At(0, copperBelow ? 12 : -12), new Vector2(18, 26), Copper, cornerRadius: 4f);
    }
}
