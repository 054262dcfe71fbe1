using SilentMission.Platform.Engine;

namespace SilentMission.Game.Core;

/// <summary>The level's exit: when the player walks in it switches itself off and reports the task.</summary>
public class LevelCompleteTrigger : Behaviour
{
    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.GameObject.CompareTag("Player"))
        {
            return;
        }

        GameObject.SetActive(false);
        var manager = GameManager.Instance;
        if (manager is null)
        {
            return;
        }

        manager.taskTrigger = true;
        manager.checkTask();
    }
}
