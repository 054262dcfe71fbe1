using SilentMission.Game.Core;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.World;

/// <summary>
/// A laser beam as the intensifier shows it: a thicker core in a wide, soft red glow, so a live beam
/// reads at a glance against the green picture. The look shows only while night vision is on (by eye
/// the beam keeps its thin line) and goes with the beam, being part of it, when the beam is switched off.
/// </summary>
public class BeamNightLook : Behaviour
{
    /// <summary>The night look's object (the wide core and its glow, round the beam's own core).</summary>
    public GameObject? look;

    protected override void OnUpdate()
    {
        if (look is null)
        {
            return;
        }

        var on = GameManager.Instance?.nightVision is { Enabled: true };
        if (look.ActiveSelf != on)
        {
            look.SetActive(on);
        }
    }
}
