using SilentMission.Platform.Engine;

namespace SilentMission.Game.World;

/// <summary>A volume that notices the companion (the object tagged "CompanionAI") arriving: it logs it and raises <see cref="arrived"/>, once.</summary>
public class CompanionArrival : Behaviour
{
    public GameEvent arrived = new();

    private bool _done;

    protected override void OnTriggerEntered(Collider other)
    {
        if (_done || !other.GameObject.CompareTag("CompanionAI"))
        {
            return;
        }

        _done = true;
        Runtime.Log.Write($"{other.GameObject.Name} reached {Name}");
        arrived.Invoke();
    }
}
