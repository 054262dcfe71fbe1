using SilentMission.Platform.Animation;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.Core;

/// <summary>Closes an animated door behind the player: walking in sets its "DoorClosed".</summary>
public class AutoCloseDoor : Behaviour
{
    public AnimationController? door;

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.GameObject.CompareTag("Player"))
        {
            door?.SetBool("DoorClosed", true);
        }
    }
}
