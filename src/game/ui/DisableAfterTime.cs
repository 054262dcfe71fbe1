using SilentMission.Platform.Engine;

namespace SilentMission.Game.Ui;

/// <summary>
/// Deactivates its own scene object <see cref="disableTimer"/> seconds of scaled time after the
/// object was activated, for messages and effects that vanish by themselves. Every activation
/// starts a full new delay (read at that moment); deactivating the object earlier ends the wait.
/// </summary>
public class DisableAfterTime : Behaviour
{
    /// <summary>Seconds before the object deactivates itself.</summary>
    public float disableTimer = 10f;

    protected override void OnEnabled() => StartRoutine(Wait(disableTimer));

    /// <summary>Waits <paramref name="val"/> seconds of scaled time, then deactivates the object.</summary>
    public IEnumerator<Wait> Wait(float val)
    {
        yield return Platform.Engine.Wait.Seconds(val);
        GameObject.SetActive(false);
    }
}
