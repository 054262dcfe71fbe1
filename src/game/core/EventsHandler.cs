using SilentMission.Platform.Engine;

namespace SilentMission.Game.Core;

/// <summary>Raised with the level number when the player is revived while the camera enemy was out.</summary>
public sealed class LevelReward : GameEvent<int>
{
}

/// <summary>Raised with the level number and the new alarm state whenever the alarm overlay switches.</summary>
public sealed class SecurityAlarm : GameEvent<int, bool>
{
}

/// <summary>
/// The two level events that outlive scene loads. They are created on first use, live for the
/// whole run and are never cleared; listeners of destroyed behaviours are skipped.
/// </summary>
public static class EventsHandler
{
    private static readonly RunSlot<LevelReward> s_rewardEvent = new(static () => new LevelReward());
    private static readonly RunSlot<SecurityAlarm> s_alarmActivate = new(static () => new SecurityAlarm());

    public static LevelReward rewardEvent => s_rewardEvent.Value;

    public static SecurityAlarm alarmActivate => s_alarmActivate.Value;
}
