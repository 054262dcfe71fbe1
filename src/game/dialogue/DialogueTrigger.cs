using SilentMission.Platform.Engine;

namespace SilentMission.Game.Dialogue;

/// <summary>Holds one conversation; the scene binds <see cref="TriggerDialogue"/> to an event.</summary>
public class DialogueTrigger : Behaviour
{
    /// <summary>This conversation's end reports the level's trigger task.</summary>
    public bool endGame;

    public Dialogue dialogue = new();

    /// <summary>Starts the conversation on the scene's active dialogue manager, if there is one.</summary>
    public void TriggerDialogue() => Runtime.FindBehaviour<DialogueManager>()?.StartDialogue(dialogue, endGame);
}
