using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.World;

/// <summary>A volume that sets the companion to follow whenever the player walks in.</summary>
public class CompanionStateChange : Behaviour
{
    public CompanionAI? companion;

    protected override void OnTriggerEntered(Collider other)
    {
        if (companion is not null && other.GameObject.CompareTag("Player"))
        {
            companion.State = CompanionState.Follow;
        }
    }
}
