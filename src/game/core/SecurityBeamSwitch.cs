using SilentMission.Platform.Animation;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Physics;

namespace SilentMission.Game.Core;

/// <summary>Switches one laser beam of a night level: its animation, its "isEnable" flag, its box and its object, in that order.</summary>
internal static class SecurityBeamSwitch
{
    public static void Apply(GameObject beam, bool on)
    {
        var animation = beam.GetBehaviour<AnimationController>();
        if (animation is not null)
        {
            animation.Enabled = on;
            animation.SetBool("isEnable", on);
        }

        var box = beam.GetBehaviour<BoxCollider>();
        if (box is not null)
        {
            box.Enabled = on;
        }

        beam.SetActive(on);
    }
}
