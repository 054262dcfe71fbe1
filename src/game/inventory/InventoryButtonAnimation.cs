using SilentMission.Game.Core;
using SilentMission.Platform.Animation;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.Inventory;

/// <summary>
/// On the main menu's Inventory button: once the player has unlocked level 3, the button's
/// attention animation (the controller on the same object) is switched on. Below that the
/// controller stays as the scene set it.
/// </summary>
public class InventoryButtonAnimation : Behaviour
{
    /// <summary>"Levels" above this switches the animation on.</summary>
    public const int AttentionAfter = 2;

    protected override void OnEnabled()
    {
        if (Runtime.Prefs.GetInt(ProgressKeys.Levels) > AttentionAfter && GetBehaviour<AnimationController>() is { } animator)
        {
            animator.Enabled = true;
        }
    }
}
