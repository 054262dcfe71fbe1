using SilentMission.Platform.Engine;

namespace SilentMission.Game.Core;

/// <summary>Activates its objects, in order, every time the player walks in.</summary>
public class EnableObjects : Behaviour
{
    public GameObject[] objects = [];

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.GameObject.CompareTag("Player"))
        {
            return;
        }

        foreach (var o in objects)
        {
            o.SetActive(true);
        }
    }
}
