using System.Numerics;
using SilentMission.Game.Dialogue;
using SilentMission.Game.Ui;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Scenes;

/// <summary>
/// The dialogue view, the last panel of the gameplay screen: a box along the bottom with the
/// hero's portrait on the left, the other speaker's on the right, the speaker's name, the line
/// being typed and the continue button; and the dialogue manager that plays conversations on it.
/// While it shows, the map and the joystick are hidden (and, as with every panel, the joystick
/// holds still).
/// </summary>
internal static class DialogueView
{
    public const string PanelName = "DialoguePanel";

    /// <summary>Seconds per typed character: brisk enough to read along.</summary>
    public const float TypingDelay = 0.03f;

    public static DialogueManager Build(GameObject holder, UIManager ui, GameObject map, params Image[] joystick)
    {
        var runtime = holder.Runtime;
        var panel = holder.Group(PanelName, Anchor.Stretch, Vector2.Zero);
        var index = holder.ChildCount - 1;
        var box = panel.Panel("DialogueBox", Anchor.Bottom.At(0, -30), new Vector2(1300, 320));

        // Space and Enter belong to the conversation while it is shown, not to the key focus.
        box.AddBehaviour<KeyShortcut>(k => k.Keys = [Platform.Input.Key.Space, Platform.Input.Key.Enter]);

        var hero = box.Image("playerImage", Anchor.Left.At(24, 0), new Vector2(236, 236), sprite: Portraits.Hero);
        hero.PreserveAspect = true;
        var other = box.Image("OpponentImage", Anchor.Right.At(-24, 0), new Vector2(236, 236));
        other.PreserveAspect = true;
        var name = box.Label("personName", "", Anchor.TopLeft.At(284, 22), new Vector2(732, 54), 40f, TextAlign.Left, Palette.UiAccent, bold: true);
        var line = box.Label("dialogue", "", Anchor.TopLeft.At(284, 82), new Vector2(732, 150), 35f, TextAlign.TopLeft);
        box.Label("ContinueHint", "Space or Enter", Anchor.BottomRight.At(-560, -36), new Vector2(240, 50), 28f, TextAlign.Right, Palette.UiTextDim);

        var manager = new GameObject(runtime, "DialogueManager").AddBehaviour<DialogueManager>(m =>
        {
            m.personName = name;
            m.dialogue = line;
            m.playerImage = hero;
            m.OpponentImage = other;
            m.dialogueWritingDelay = TypingDelay;
        });
        var next = box.Button("continueDialogueBtn", "Continue", Anchor.BottomRight.At(-284, -22), new Vector2(260, 76), command: "Continue", onClick: manager.DisplayNextSentence, color: Palette.UiGood, icon: Sprite.FromIcon(SpriteIcons.ArrowRight));
        next.GameObject.FindChild("continueDialogueBtnIcon")!.AddBehaviour<ButtonHighLight>();
        manager.continueDialogueBtn = next.GameObject;

        manager.dialogueStart.AddListener(() => ui.activatingPanels(index));
        manager.GameObject.AddBehaviour<DialogueViewReturn>(r =>
        {
            r.manager = manager;
            r.panel = index;
        });
        manager.dialogueFinished.AddListener(() =>
        {
            // Another panel may have taken the screen meanwhile (time up, say): leave it.
            if (panel.ActiveSelf)
            {
                ui.activatingPanels(0);
            }
        });

        panel.AddBehaviour<DialogueItemHandler>(h =>
        {
            h.itemsToHandle = [map];
            h.imagesToHandle = joystick;
        });
        panel.SetActive(false);
        return manager;
    }
}
