using SilentMission.Game.Ui;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.Core;

/// <summary>What a task marker does when the player reaches it.</summary>
public enum PlacementPointerTasks
{
    DoorOpen = 0,
    Trigger = 1,
    DoorHandler = 2,
    None = 3,
}

/// <summary>
/// A task marker: when the player walks in it acts by its kind, optionally sets the task line,
/// runs its extra actions and switches itself off, so it acts once.
/// </summary>
public class PlacementPointer : Behaviour
{
    public PlacementPointerTasks placementPointer;

    /// <summary>The door it acts on, for <see cref="PlacementPointerTasks.DoorOpen"/> and <see cref="PlacementPointerTasks.DoorHandler"/>.</summary>
    public GameObject? door;

    /// <summary>Looked up on <see cref="door"/> when enabled.</summary>
    public DoorHandler? doorHandler;

    public bool isTextShow;
    public string msg = "";

    /// <summary>Extra actions set up by the scene.</summary>
    public GameEvent abc = new();

    protected override void OnEnabled()
    {
        if (placementPointer == PlacementPointerTasks.DoorHandler)
        {
            doorHandler = door?.GetBehaviour<DoorHandler>();
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.GameObject.CompareTag("Player"))
        {
            return;
        }

        switch (placementPointer)
        {
            case PlacementPointerTasks.DoorHandler:
                if (doorHandler is not null)
                {
                    doorHandler.islocked = false;
                    doorHandler.isOpen = true;
                    doorHandler.isPickLock = false;
                }

                var sound = SoundManager.Instance;
                sound?.playSoundEffect(sound.gateOpen);
                break;
            case PlacementPointerTasks.Trigger:
                var manager = GameManager.Instance;
                if (manager is not null)
                {
                    manager.taskTrigger = true;
                    manager.checkTask();
                }

                break;
            case PlacementPointerTasks.DoorOpen:
                DoorAnimation.Start(door);
                break;
        }

        if (isTextShow)
        {
            UIManager.Instance?.setCurrentTaskText(msg);
            UIManager.Instance?.activatingCurrentTaskText(true);
        }

        abc.Invoke();
        GameObject.SetActive(false);
    }
}
