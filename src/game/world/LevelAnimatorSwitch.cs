using SilentMission.Game.Frontend;
using SilentMission.Platform.Animation;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.World;

/// <summary>
/// The one-level animator switch: turns an animation controller on in one level only
/// (<see cref="LevelNumber"/>); in other levels it keeps the state the scene gave it. Disabling the
/// behaviour turns it off in every level.
/// </summary>
public class ActivateAnimatorSpecificPoint : Behaviour
{
    public AnimationController? animator;

    /// <summary>The level in which the controller is switched on.</summary>
    public float LevelNumber;

    protected override void OnStart()
    {
        if (GetBehaviour<AnimationController>() is { } own)
        {
            animator = own;
        }

        if (animator is not null && LevelNumber == LevelSelection.levelNumber)
        {
            animator.Enabled = true;
        }
    }

    protected override void OnDisabled()
    {
        if (animator is not null)
        {
            animator.Enabled = false;
        }
    }
}
