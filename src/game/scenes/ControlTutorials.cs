using System.Numerics;
using SilentMission.Game.Ui;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Scenes;

/// <summary>
/// Which heads-up controls show from which level, and the tutorials that introduce them on the
/// training level: the pause button's when the level starts, the attack button's when level 0
/// shows it (it is hidden there until the player reaches the second room). Each tutorial points a
/// blinking hand at its button with one line of text, holds the joystick and blocks the other
/// controls until its "OK" is pressed. The combo button comes with level 2.
/// </summary>
internal static class ControlTutorials
{
    public const int ComboLevel = 2;

    public static void Build(Joystick joystick, Button pause, Button attack, Button combo)
    {
        Tutorial(pause, joystick, [combo, attack], "PauseTutorial", "Pause the mission here at any time.",
            bubble: new Anchor(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(1f, 0f), new Vector2(-30f, 40f)),
            isCheck: false);
        var attackKey = KeyBindings.DisplayName(joystick.Runtime.Input.Bindings[KeyAction.Attack]);
        Tutorial(attack, joystick, [combo, pause], "AttackTutorial", "Click the hand, or press " + attackKey + ", to strike a guard.",
            bubble: new Anchor(Vector2.Zero, Vector2.Zero, Vector2.One, new Vector2(-40f, -30f)),
            isCheck: true);
        combo.GameObject.AddBehaviour<ActivatingButtons>(a => a.LevelNumber = ComboLevel);
    }

    private static void Tutorial(Button button, Joystick joystick, Button[] others, string name, string line, Anchor bubble, bool isCheck)
    {
        var host = button.GameObject;
        var overlay = host.Group(name, Anchor.Stretch, Vector2.Zero);
        overlay.Transform.SetSiblingIndex(0);

        var side = Math.Max(button.Rect.Width, 96f) + 36f;
        var ring = overlay.Image(name + "Ring", Anchor.Center, new Vector2(side, side), Palette.UiAccent.WithAlpha(0.15f), cornerRadius: side * 0.5f);
        ring.OutlineWidth = 6f;
        ring.OutlineColor = Palette.UiAccent;

        // The hand and its arrow stand just left of the button, pointing at it.
        var beside = new Anchor(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-24f, 0f));
        var pointer = overlay.Group(name + "Pointer", beside, new Vector2(150f, 90f));
        pointer.Image(name + "Hand", Anchor.Left, new Vector2(84f, 84f), Palette.UiAccent, Sprite.FromIcon(SpriteIcons.Hand)).GameObject.AddBehaviour<ButtonHighLight>();
        pointer.Image(name + "Arrow", Anchor.Right, new Vector2(60f, 60f), Palette.UiAccent, Sprite.FromIcon(SpriteIcons.ArrowRight));

        var box = overlay.Panel(name + "Box", bubble, new Vector2(700f, 190f), Palette.UiPanelLight);
        box.Label(name + "Text", line, Anchor.StretchTop.At(0, 18), new Vector2(-48f, 80f), 34f);
        TutorialButton? tutorial = null;
        box.Button(name + "Ok", "OK", Anchor.Bottom.At(0, -20), new Vector2(220f, 70f), command: name + "Ok", onClick: () => tutorial?.DisableTutorial(), color: Palette.UiGood, fontSize: 32f).FocusPriority = 1;
        overlay.SetActive(false);

        tutorial = host.AddBehaviour<TutorialButton>(t =>
        {
            t.joyStick = joystick;
            t.disableAllOtherControls = true;
            t.controllButtons = [others[0], .. others[1..], button];
        });
        host.AddBehaviour<ActivatingButtons>(a =>
        {
            a.LevelNumber = 0;
            a.isCheck = isCheck;
        });
    }
}
