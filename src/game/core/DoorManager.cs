using SilentMission.Platform.Engine;

namespace SilentMission.Game.Core;

/// <summary>Remembers the sliding door the player reached last, so lock picking can open it.</summary>
public class DoorManager : Behaviour
{
    /// <summary>The door whose trigger the player entered last; none until the first entry.</summary>
    public DoorHandler? activeDoor;

    public static DoorManager? Instance => Singleton<DoorManager>.Instance;

    protected override void OnCreated() => Singleton<DoorManager>.Claim(this);

    /// <summary>Opens the active door for good; nothing without one.</summary>
    public void openDoor()
    {
        if (activeDoor is null || activeDoor.IsDestroyed)
        {
            return;
        }

        activeDoor.remainOpen = true;
        activeDoor.islocked = false;
        activeDoor.isOpen = true;
    }
}
