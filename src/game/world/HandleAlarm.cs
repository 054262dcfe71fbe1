using SilentMission.Game.Core;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.World;

/// <summary>Hides each level's listed objects while the alarm is on, and shows them again when it goes off.</summary>
public class HandleAlarm : Behaviour
{
    /// <summary>One record per level number.</summary>
    public LevelAlarmDeactivate[] levelItems = [];

    protected override void OnEnabled() => EventsHandler.alarmActivate.AddListener(AlarmDisabled);

    /// <summary>Listener of the alarm event: <paramref name="a"/> is the level number, <paramref name="val"/> the new alarm state.</summary>
    public void AlarmDisabled(int a, bool val)
    {
        if (a < 0 || a >= levelItems.Length || levelItems[a] is not { items.Length: > 0 } record)
        {
            return;
        }

        foreach (var item in record.items)
        {
            item?.SetActive(!val);
        }
    }
}
