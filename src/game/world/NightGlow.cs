using SilentMission.Game.Core;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.World;

/// <summary>
/// The soft pool of light on the floor round the agent on night levels, so that he and the floor
/// at his feet read in the dark. It shows while a night level is played by the naked eye and goes
/// while night vision is on (the intensifier has its own gain) and on every level lit by day.
/// </summary>
public class NightGlow : Behaviour
{
    /// <summary>The pool's object (a floor disc under the agent).</summary>
    public GameObject? pool;

    protected override void OnUpdate()
    {
        if (pool is null)
        {
            return;
        }

        var manager = GameManager.Instance;
        var on = manager is { levels.Length: > 0 } && manager.currentLevel.isNightVision && manager.nightVision is not { Enabled: true };
        if (pool.ActiveSelf != on)
        {
            pool.SetActive(on);
        }
    }
}
