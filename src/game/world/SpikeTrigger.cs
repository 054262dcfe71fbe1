using System.Numerics;
using SilentMission.Game.Core;
using SilentMission.Game.Ui;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.World;

/// <summary>
/// The volume before a spike barrier: the player walking in opens the security-code machine (panel
/// 10), and again at each later entry while the barrier stands, so a machine closed unsolved (by the
/// continue offer, say) can be used again. The cleared barrier puts its trigger away.
/// </summary>
public class SpikeTrigger : Behaviour
{
    /// <summary>The machine's countdown for this barrier, in seconds; 0 leaves the machine's own.</summary>
    public float codeTimeLimit;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.GameObject.CompareTag("Player") || GameManager.Instance is { IsRunOver: true })
        {
            return;
        }

        var ui = UIManager.Instance;
        if (codeTimeLimit > 0f && ui is { panels.Length: > 10 } && ui.panels[10].GetBehaviourInChildren<Minigames.SecurityMachineHandling>(includeInactive: true) is { } machine)
        {
            machine.time_limit = codeTimeLimit;
        }

        ui?.activatingPanels(10);
    }
}

/// <summary>
/// A spike barrier: each child is one trap whose third child is its blade. <see cref="TaskDone"/> (the
/// solved security-code machine) puts every blade away below the floor in one step, and its trigger
/// with them: the machine has nothing left to open.
/// </summary>
public class SpikeHandler : Behaviour
{
    /// <summary>Where a cleared blade goes, in world space.</summary>
    public static readonly Vector3 ClearedBladePosition = new(0f, -1.287f, 0f);

    /// <summary>The barrier's <see cref="SpikeTrigger"/> object, which opens the machine until the barrier is cleared.</summary>
    public GameObject? trigger;

    public void TaskDone()
    {
        trigger?.SetActive(false);
        for (var i = 0; i < GameObject.ChildCount; i++)
        {
            var trap = GameObject.GetChild(i);
            if (trap.ChildCount > 2)
            {
                trap.GetChild(2).Transform.Position = ClearedBladePosition;
            }
            else
            {
                Runtime.Log.Write($"Spike trap '{trap.Name}' has no blade (fewer than three children)");
            }
        }
    }
}
