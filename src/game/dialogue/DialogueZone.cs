using SilentMission.Platform.Engine;

namespace SilentMission.Game.Dialogue;

/// <summary>
/// A trigger volume that starts the conversation of the <see cref="DialogueTrigger"/> on its object
/// the first time the player walks in, and raises <see cref="finished"/> when that conversation
/// has ended (the scene binds what happens next: a captive standing up, say).
/// </summary>
public class DialogueZone : Behaviour
{
    public GameEvent finished = new();

    private bool _used;
    private bool _listening;

    protected override void OnTriggerEntered(Collider other)
    {
        if (_used || !other.GameObject.CompareTag("Player") || GetBehaviour<DialogueTrigger>() is not { } trigger)
        {
            return;
        }

        _used = true;
        _listening = true;
        DialogueManager.DialogueFinished.AddListener(Ended);
        trigger.TriggerDialogue();
    }

    protected override void OnDestroyed() => StopListening();

    private void Ended()
    {
        // Only the end of this zone's own conversation counts.
        var trigger = GetBehaviour<DialogueTrigger>();
        if (Runtime.FindBehaviour<DialogueManager>() is { } manager && manager.LastFinished != trigger?.dialogue)
        {
            return;
        }

        StopListening();
        finished.Invoke();
    }

    private void StopListening()
    {
        if (_listening)
        {
            _listening = false;
            DialogueManager.DialogueFinished.RemoveListener(Ended);
        }
    }
}
