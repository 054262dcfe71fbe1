using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Physics;

namespace SilentMission.Game.World;

/// <summary>
/// A guard's detection volume (under the guard); with a <see cref="SightCone"/> beside it, it stops at
/// walls. The player in it, with a clear line from the guard's eyes (the volume's apex) to them, hands
/// the guard to its combat AI: aggressive, no patrol area, the player as its target, chasing. Then the objects in
/// <see cref="disableObject"/> and the volume itself are switched off (it detects once).
/// </summary>
public class DetectionTrigger : Behaviour, ISightWatcher
{
    public GuardAI? aIController;
    public GameObject[] disableObject = [];

    private bool _faultLogged;

    protected override void OnEnabled() => aIController = GameObject.GetBehaviourInParent<GuardAI>();

    /// <summary>The player entering the volume is detected at once if the guard sees them, else once they come into sight.</summary>
    protected override void OnTriggerEntered(Collider other)
    {
        if (other.GameObject.CompareTag("Player") && (GetBehaviour<SightCone>() is not { } sight || sight.Admit(other)))
        {
            Detect(other);
        }
    }

    public void OnCameIntoSight(Collider target)
    {
        if (target.GameObject.CompareTag("Player"))
        {
            Detect(target);
        }
    }

    private void Detect(Collider other)
    {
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
