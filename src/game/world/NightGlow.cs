using SilentMission.Game.Core;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.World;

/// <summary>
/// What is shown by the light of the level rather than by day. By default, the soft pool of light on
/// the floor round the agent on night levels, so that he and the floor at his feet read in the dark:
/// it shows while a night level is played by the naked eye and goes while night vision is on (the
/// intensifier has its own gain) and on every level lit by day. With <see cref="throughNightVision"/>,
/// a laser beam's look through the intensifier (a thicker core in a wide red glow), shown only while
/// night vision is on; being part of the beam, it goes with the beam when the beam is switched off.
/// </summary>
public class NightGlow : Behaviour
{
    /// <summary>The object shown (a floor disc under the agent, or a beam's night look).</summary>
    public GameObject? pool;

    /// <summary>Shown while night vision is on, on any level, instead of while a night level is seen by eye.</summary>
    public bool throughNightVision;

    protected override void OnUpdate()
    {
        if (pool is null)
        {
            return;
        }

        var manager = GameManager.Instance;
        var viewing = manager?.nightVision is { Enabled: true };
        var on = throughNightVision ? viewing : manager is { levels.Length: > 0 } && manager.currentLevel.isNightVision && !viewing;
        if (pool.ActiveSelf != on)
        {
            pool.SetActive(on);
        }
    }
}
