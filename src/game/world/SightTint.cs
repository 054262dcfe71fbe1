using SilentMission.Game.Core;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;

namespace SilentMission.Game.World;

/// <summary>Turns the shared sight material (camera views, guards' sight wedges) red while the alarm is up.</summary>
public class SightTint : Behaviour
{
    public Material? sight;

    /// <summary>The views' rim, which follows the views' colour.</summary>
    public Material? edge;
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

        Tint(calm);
    }

    private void Tint(Color colour)
    {
        if (sight is not null)
        {
            sight.Color = colour;
        }

        if (edge is not null)
        {
            edge.Color = SilentMission.Game.Scenes.Levels.SecurityMaterials.EdgeOf(colour);
        }
    }

    public void OnAlarm(int level, bool on)
    {
        Tint(on ? alarm : calm);
    }
}
