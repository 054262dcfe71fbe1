/*
 * Builds the security code panel in one pass and returns the SecurityMachineHandling that runs it.
 * The order of the pass matters: labels, plates, keys and Enter come first because the controller
 * is handed references to them, and click listeners come last because they call the controller.
 * Mouse and keyboard share one path, since each shortcut targets a button and the button's click
 * reaches the controller. Nothing here checks a code or counts time; this class only lays out and
 * connects.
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
/// Panel 10, the security code machine: a green screen with the numbers found, the digits typed
/// and the access lights, and beside it a keypad of ten keys and Enter (the digit keys and Enter
/// work too), the countdown, the attempts left and the two ways to unlock at once.
/// </summary>
internal static class SecurityMachineScreen
{
    /// <summary>
    /// Used both for the controller's unlock cost and for the Pay button's label, so the two cannot
    /// drift apart.
    /// </summary>
    public const int Price = 150;
    /// <summary>
    /// In seconds. The countdown's starting text "01:00" is written separately below and has to be
    /// changed along with this.
    /// </summary>
    public const float TimeLimit = 60f;
    public const int Attempts = 3;

    private static readonly Color Casing = Color.FromHex("#3B4652");
    private static readonly Color ScreenGlass = Color.FromHex("#0B1F14");
    private static readonly Color Phosphor = Color.FromHex("#5CFF8F");
    private static readonly Color KeyCap = Color.FromHex("#566573");

    public static SecurityMachineHandling Build(GameObject holder)
    {
        var box = GameplayScene.Overlay(holder, "SecurityMachinePanel", "Security Code", new Vector2(1400, 940));
        // The controller and the attempts label's behaviour go on the overlay's parent object, so
        // the box returned by Overlay must have one.
        var panel = box.Parent!;
        var casing = box.Image("MachineCasing", Anchor.Center.At(0, -20), new Vector2(1180, 600), Casing, cornerRadius: 30f);
        casing.OutlineWidth = 5f;
        casing.OutlineColor = Color.FromHex("#1E252C");
        var machine = casing.GameObject;

        // The screen: the numbers found, the typed digits and the access plates.
        var glass = machine.Image("MachineScreen", Anchor.Left.At(40, 0), new Vector2(560, 520), ScreenGlass, cornerRadius: 18f);
        glass.OutlineWidth = 4f;
        glass.OutlineColor = Phosphor.WithAlpha(0.35f);
        var screen = glass.GameObject;
        screen.Label("CodesCaption", "CODES FOUND", Anchor.TopLeft.At(30, 20), new Vector2(260, 40), 28f, TextAlign.Left, Phosphor.WithAlpha(0.7f), bold: true);
        // The list runs from under its caption to the access plates (520 - 30 - 110 = 380).
        var numbers = screen.Label("random_code", "", Anchor.TopLeft.At(30, 64), new Vector2(150, 316), 52f, TextAlign.TopLeft, Phosphor, bold: true);
        numbers.BreakLongWords = true;
        numbers.GameObject.AddBehaviour<MachineCodeList>(l => l.label = numbers);
        screen.Label("CodeCaption", "CODE", Anchor.TopRight.At(-30, 20), new Vector2(200, 40), 28f, TextAlign.Right, Phosphor.WithAlpha(0.7f), bold: true);
        var typedBox = screen.Image("CodeWindow", Anchor.TopRight.At(-30, 64), new Vector2(270, 100), Color.Black.WithAlpha(0.45f), cornerRadius: 12f);
        var typed = typedBox.GameObject.Label("code_text", "", Anchor.Stretch, Vector2.Zero, 72f, color: Phosphor, bold: true);
        var attempts = screen.Label("AttemptsLeft", "", Anchor.TopRight.At(-30, 180), new Vector2(270, 40), 28f, TextAlign.Right, Phosphor.WithAlpha(0.8f));

        // Both plates occupy the same spot at the bottom of the screen and start inactive; showing
        // both would stack one on the other.
        var granted = Plate(screen, "AccessGranted", "ACCESS GRANTED", Palette.UiGood, SpriteIcons.Check);
        var denied = Plate(screen, "AccessDenied", "ACCESS DENIED", Palette.UiDanger, SpriteIcons.Cross);

        // The keypad: 1-9, then 0 and Enter.
        var pad = machine.Group("Keypad", Anchor.Right.At(-40, 0), new Vector2(480, 520));
        // Remembers each key with its digit until the controller exists and the clicks can be
        // connected.
        var keys = new List<(Button Key, int Digit)>();
        for (var d = 1; d <= 10; d++)
        {
            // Ten keys fill rows of three: d = 6 gives digit 6 at row 1, column 2 (x 320, y 130),
            // and d = 10 gives digit 0 at row 3, column 0 (y 390), left of Enter.
            var digit = d % 10;
            var row = (d - 1) / 3;
            var col = d == 10 ? 0 : (d - 1) % 3;
            var label = digit.ToString(CultureInfo.InvariantCulture);
            var key = pad.Button("Key" + label, label, Anchor.TopLeft.At(col * 160, row * 130), new Vector2(150, 120), color: KeyCap, fontSize: 56f);
            // The sum relies on Alpha0 to Alpha9 being consecutive in Key. The shortcut's target
            // is set in the loop after the controller is built.
            key.GameObject.AddBehaviour<KeyShortcut>(k => k.Keys = [Key.Alpha0 + digit]);
            keys.Add((key, digit));
        }

        // Starts at column 1 of row 3 and spans two keys and the gap between them: 150 + 10 + 150
        // = 310.
        var enterObject = pad.Group("Enter", Anchor.TopLeft.At(160, 390), new Vector2(310, 120));
        var enterCap = enterObject.AddBehaviour<Image>(i =>
        {
            i.Color = KeyCap;
            i.CornerRadius = UiBuilder.ButtonCornerRadius;
        });
        var idle = Sprite.Rounded("EnterIdle", 14f, Color.FromHex("#2C3E50"));
        var ready = Sprite.Rounded("EnterReady", 14f, Palette.UiGood);
        enterObject.Image("EnterState", Anchor.Stretch, new Vector2(-20, -20), sprite: idle);
        var enterLabel = enterObject.Label("EnterLabel", "ENTER", Anchor.Stretch, Vector2.Zero, 46f, bold: true);
        var enter = enterObject.AddBehaviour<Button>(b =>
        {
            b.TargetGraphic = enterCap;
            b.Label = enterLabel;
            // Starts disabled, in step with the idle sprite shown above; the controller receives
            // the button and both sprites.
            b.Interactable = false;
        });
        enterObject.AddBehaviour<KeyShortcut>(k =>
        {
            k.Keys = [Key.Enter];
            k.Target = enter;
        });

        var timer = MiniGamePieces.Countdown(box, "MachineTimer", "01:00");
        var controller = panel.AddBehaviour<SecurityMachineHandling>(m =>
        {
            m.total_options = Attempts;
            m.time_limit = TimeLimit;
            m.security_unlock_cash = Price;
            m.code_text = typed;
            m.random_code = numbers;
            m.timer = timer;
            m.enter = enter;
            // Position carries the meaning in both arrays: idle then ready here, granted then
            // denied below.
            m.enter_sprites = [idle, ready];
            m.access_status = [granted, denied];
        });
        panel.AddBehaviour<MachineAttemptsLabel>(l =>
        {
            l.machine = controller;
            l.label = attempts;
        });

        // Each pass has its own key and digit, so every listener keeps its own value: key 7 calls
        // EnterDigit(7).
        foreach (var (key, digit) in keys)
        {
            key.OnClick.AddPersistentListener(() => controller.EnterDigit(digit));
            // Never null here, because the keypad loop adds a KeyShortcut to each key it stores.
            key.GameObject.GetBehaviour<KeyShortcut>()!.Target = key;
        }

        enter.OnClick.AddPersistentListener(controller.Enter);
        MiniGamePieces.SkipButtons(box, "Code", Price, controller.Cash, controller.showRewardedVideo);
        return controller;
    }

    /// <summary>
    /// The height of 110 and bottom offset of 30 set where the list of found numbers must end, so
    /// changing either means resizing that label.
    /// </summary>
    private static GameObject Plate(GameObject screen, string name, string text, Color colour, string icon)
    {
        var plate = screen.Group(name, Anchor.Bottom.At(0, -30), new Vector2(500, 110));
        plate.AddBehaviour<Image>(i =>
        {
            i.Color = colour.WithAlpha(0.9f);
            i.CornerRadius = 16f;
        });
        plate.Image(name + "Icon", Anchor.Left.At(24, 0), new Vector2(64, 64), Palette.UiText, Sprite.FromIcon(icon));
        plate.Label(name + "Text", text, Anchor.Stretch.At(40, 0), new Vector2(-100, 0), 44f, bold: true);
        plate.SetActive(false);
        return plate;
    }
}
