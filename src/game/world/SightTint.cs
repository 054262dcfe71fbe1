using SilentMission.Game.Core;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;

namespace SilentMission.Game.World;

/// <summary>Turns the shared sight material (camera views, guards' sight wedges) red while the alarm is up.</summary>
public class SightTint : Behaviour
{
    public Material? sight;
    public Color calm;
    public Color alarm;

    private bool _listening;

    protected override void OnEnabled()
    {
        if (!_listening)
        {
            _listening = true;
            EventsHandler.alarmActivate.AddListener(OnAlarm);
        }

        if (sight is not null)
        {
            sight.Color = calm;
        }
    }

    public void OnAlarm(int level, bool on)
    {
        if (sight is not null)
        {
            sight.Color = on ? alarm : calm;
        }
    }
}
