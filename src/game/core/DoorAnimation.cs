using SilentMission.Platform.Animation;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.Core;

/// <summary>Starts an animated door: enabling its animation controller runs the door's own animation.</summary>
internal static class DoorAnimation
{
    public static void Start(GameObject? door)
    {
        var animation = door?.GetBehaviour<AnimationController>();
        if (animation is not null)
        {
            animation.Enabled = true;
        }
    }
}
