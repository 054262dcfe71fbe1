using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.World;

/// <summary>
/// A guard's detection volume (under the guard). The player walking in hands the guard to its combat
/// AI: aggressive, no patrol area, the player as its target, chasing. Then the objects in
/// <see cref="disableObject"/> and the volume itself are switched off (it detects once).
/// </summary>
public class DetectionTrigger : Behaviour
{
    public GuardAI? aIController;
    public GameObject[] disableObject = [];

    private bool _faultLogged;

    protected override void OnEnabled() => aIController = GameObject.GetBehaviourInParent<GuardAI>();

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.GameObject.CompareTag("Player"))
        {
            return;
        }

        var ai = aIController;
        if (ai is null || ai.IsDestroyed)
        {
            if (!_faultLogged)
            {
                _faultLogged = true;
                Runtime.Log.Write($"Detection volume '{Name}' has no guard AI on itself or a parent; it does nothing");
            }

            return;
        }

        ai.AggressiveOnSight = true;
        ai.PatrolArea = null;
        ai.TargetTransform = other.Transform;
        ai.TargetCollider = other.GameObject.GetBehaviour<Collider>();
        ai.State = GuardState.Chase;
        foreach (var o in disableObject)
        {
            o?.SetActive(false);
        }

        GameObject.SetActive(false);
    }
}
