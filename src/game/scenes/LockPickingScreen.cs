using System.Numerics;
using SilentMission.Game.Core;
using SilentMission.Game.Minigames;
using SilentMission.Game.Ui;
using SilentMission.Platform.Animation;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Physics;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Scenes;

/// <summary>
/// Panel 7, the lock-picking screen: a lock body with five pins in their channels, the pick in the
/// keyway beneath them, the bolt across the top that slides out of the door jamb, the countdown and
/// the two ways to open the lock at once. The moving parts live in one "Mechanism" space whose
/// origin is the lock's centre, x right and y up (canvas units): their rectangles follow their
/// transforms, so what is drawn and what the 2D trigger areas touch agree.
/// </summary>
internal static class LockPickingScreen
{
    public const float Price = 100f;
    public const float PinSpacing = 120f;
    public const float PinRestY = -60f;
    public const float PickRestY = -250f;
    public const float PickTopY = -150f;
    public const float SweepHalf = 320f;

    private static readonly Color Brass = Color.FromHex("#C9A227");
    private static readonly Color BrassDark = Color.FromHex("#8A6D12");
    private static readonly Color Steel = Color.FromHex("#C0C8D0");
    private static readonly Color Slot = Color.FromHex("#151B22");
    private static readonly Color Spring = Color.FromHex("#8E9AA6");
    private static readonly Color Wood = Color.FromHex("#6E4B2A");

    public static PickLock Build(GameObject holder)
    {
        var box = GameplayScene.Overlay(holder, "LockPickingPanel", "Lock Picking", new Vector2(1400, 940));
        var panel = box.Parent!;

        // The door jamb the bolt sits in, then the lock body.
        var stage = box.Group("LockStage", Anchor.Center.At(90, -10), new Vector2(0, 0));
        var jamb = stage.Image("DoorJamb", Anchor.Center.At(-540, -150), new Vector2(150, 360), Wood, cornerRadius: 10f);
        jamb.GameObject.Image("StrikePlate", Anchor.Center.At(0, -50), new Vector2(110, 100), Steel.Shade(0.8f), cornerRadius: 6f);
        jamb.GameObject.Image("StrikeHole", Anchor.Center.At(0, -50), new Vector2(70, 64), Slot, cornerRadius: 4f);

        var body = stage.Image("LockBody", Anchor.Center, new Vector2(840, 580), Brass, cornerRadius: 36f);
        body.OutlineWidth = 6f;
        body.OutlineColor = BrassDark;
        stage.Image("BoltChannel", Anchor.Center.At(-160, -200), new Vector2(560, 84), Slot, cornerRadius: 12f);
        stage.Image("Keyway", Anchor.Center.At(0, 205), new Vector2(760, 150), Slot, cornerRadius: 20f);
        stage.Image("ShearLine", Anchor.Center.At(0, -60), new Vector2(680, 6), Palette.UiAccent.WithAlpha(0.85f));

        var mechanism = stage.Group("Mechanism", Anchor.Center, Vector2.Zero);

        // The bolt: local x 108 (rest, inside the jamb) to 230 (open).
        var bolt = Follower(mechanism, "UnlockImage", new Vector2(300, 60), new Vector2(-518, 200));
        bolt.AddBehaviour<Image>(i =>
        {
            i.Color = Steel;
            i.CornerRadius = 10f;
            i.OutlineWidth = 3f;
            i.OutlineColor = Steel.Shade(0.6f);
        });
        bolt.Transform.LocalPosition = PickLock.BoltRest;

        // Pins in their channels, springs above them.
        var pins = new GameObject[5];
        for (var i = 0; i < pins.Length; i++)
        {
            var x = (i - 2) * PinSpacing;
            var channel = Placed(mechanism, "PinChannel" + i, new Vector2(72, 300), new Vector2(x, 0));
            channel.AddBehaviour<Image>(im =>
            {
                im.Color = Slot;
                im.CornerRadius = 10f;
            });
            var spring = Placed(mechanism, "Spring" + i, new Vector2(26, 90), new Vector2(x, 105));
            spring.AddBehaviour<Image>(im =>
            {
                im.Color = Spring;
                im.CornerRadius = 8f;
            });

            var pin = Follower(mechanism, "Pin" + i, new Vector2(56, 120), Vector2.Zero);
            pin.Transform.LocalPosition = new Vector3(x, PinRestY, 0f);
            pin.AddBehaviour<Image>(im =>
            {
                im.Color = Palette.UiAccent;
                im.CornerRadius = 14f;
                im.OutlineWidth = 3f;
                im.OutlineColor = BrassDark;
            });
            pin.AddBehaviour<RectCollider2D>(c =>
            {
                c.IsTrigger = true;
                c.Offset = new Vector2(0f, -80f);
                c.Size = new Vector2(60f, 40f);
            });
            pin.AddBehaviour<LockPushTriggers>(p => p.speed = 6f);
            pins[i] = pin;
        }

        // The sweep's ends and the top of the stroke.
        var start = Point(mechanism, "PickStart", new Vector3(-SweepHalf, PickRestY, 0f));
        var end = Point(mechanism, "PickEnd", new Vector3(SweepHalf, PickRestY, 0f));
        var top = Point(mechanism, "PickTop", new Vector3(0f, PickTopY, 0f));

        // The pick: its object is the hooked tip; the shaft and handle trail to the left.
        var pick = Follower(mechanism, "Pick", new Vector2(28, 44), Vector2.Zero);
        pick.Tag = LockPushTriggers.PickTag;
        pick.Transform.LocalPosition = start.LocalPosition;
        pick.AddBehaviour<Image>(i =>
        {
            i.Color = Steel;
            i.CornerRadius = 8f;
        });
        pick.Image("PickShaft", Anchor.Left.At(-330, 14), new Vector2(340, 16), Steel, cornerRadius: 6f);
        pick.Image("PickHandle", Anchor.Left.At(-420, 14), new Vector2(110, 40), Palette.UiDanger.Shade(0.7f), cornerRadius: 14f);
        pick.AddBehaviour<RectCollider2D>(c =>
        {
            c.IsTrigger = false;
            c.IsKinematicMover = true;
            c.Size = new Vector2(28f, 28f);
        });
        var move = pick.AddBehaviour<Move>(m =>
        {
            m.Behavior =
            [
                AnimationCurve.Linear(0f, 0f, 1f, 1f),
                AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
                new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(0.5f, 0.7f, 0.6f, 0.6f), new Keyframe(1f, 1f, 0.2f, 0f)),
            ];
            m.VerticalBehavior = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
            m.startPos = start;
            m.EndPos = end;
            m.heightPos = top;
            m.SpeedMultiplayer = 0.45f;
            m.VSpeedMultiplayer = 4f;
        });

        // The first-time hint: a marked spot under the second pin.
        var hint = Follower(mechanism, "LockPickHelp", new Vector2(64, 64), Vector2.Zero);
        hint.Transform.LocalPosition = new Vector3(-PinSpacing, PickRestY, 0f);
        hint.AddBehaviour<Image>(i =>
        {
            i.Color = Palette.UiGood.WithAlpha(0.9f);
            i.Sprite = Sprite.FromIcon(SpriteIcons.Target);
        });
        hint.AddBehaviour<RectCollider2D>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector2(16f, 40f);
        });
        var bubble = hint.Group("LockPickHint", Anchor.Center.At(PinSpacing, -480), new Vector2(760, 130));
        bubble.AddBehaviour<Image>(i =>
        {
            i.Color = Palette.UiPanelLight;
            i.CornerRadius = 22f;
            i.OutlineWidth = 3f;
            i.OutlineColor = Palette.UiGood;
        });
        var hintText = bubble.AddBehaviour<Text>(t =>
        {
            t.Value = "The pick is under a pin. Click (or press Space) to push it up!";
            t.FontSize = 36f;
            t.Bold = true;
        });
        bubble.SetActive(false);
        hint.AddBehaviour<LockPickHelp>(h => h.helpTextHolder = hintText);

        // The countdown, the two ways out, the how-to line.
        var timer = MiniGamePieces.Countdown(box, "LockTimer", "01:30");
        box.Label("LockHowTo", "Click when the pick is under a pin. Set all five pins to slide the bolt.", Anchor.Bottom.At(0, -150), new Vector2(1300, 50), 32f, color: Palette.UiTextDim);

        var controller = panel.AddBehaviour<PickLock>(p =>
        {
            p.UnlockImage = bolt;
            p.move = move;
            p.txt_timer = timer;
            p.cash = Price;
        });
        MiniGamePieces.SkipButtons(box, "Lock", Price, controller.skipWithCash, controller.showRewardedVideo);

        // Space and the gamepad's face button are the pick's tap: the pick reads them itself.
        panel.AddBehaviour<KeyShortcut>(k => k.Keys = [Key.Space, Key.GamepadFaceDown]);
        return controller;
    }

    /// <summary>
    /// The door button's binding: it opens this screen, unless the door the player stands at was
    /// already picked open for good (the lock would have no pins left to set).
    /// </summary>
    public static void OpenFromDoorButton(UIManager ui)
    {
        var door = DoorManager.Instance?.activeDoor;
        if (door is { IsDestroyed: false, remainOpen: true, isOpen: true, islocked: false })
        {
            ui.doorButtonActivation(false);
            return;
        }

        ui.activatingPanels(7);
    }

    // A widget centred on the mechanism's origin that moves with its transform.
    private static GameObject Follower(GameObject mechanism, string name, Vector2 size, Vector2 offset)
    {
        var o = mechanism.Group(name, Anchor.Center.At(offset.X, -offset.Y), size);
        o.GetBehaviour<UiRect>()!.FollowTransform = true;
        return o;
    }

    // A still widget at a mechanism point (x right, y up).
    private static GameObject Placed(GameObject mechanism, string name, Vector2 size, Vector2 at)
        => mechanism.Group(name, Anchor.Center.At(at.X, -at.Y), size);

    private static Transform Point(GameObject mechanism, string name, Vector3 at)
    {
        var o = new GameObject(mechanism.Runtime, name, mechanism);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }
}
