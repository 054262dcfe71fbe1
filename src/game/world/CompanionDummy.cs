using SilentMission.Platform.Animation;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.World;

/// <summary>
/// A scripted stand-in for the companion (a captive on a chair): <see cref="Stand"/> plays its
/// stand-up and, 2.8 s of game time later, <see cref="HideChar"/> shows the real, AI-driven
/// companion and removes the dummy.
/// </summary>
public class CompanionDummy : Behaviour
{
    public const float SwapDelay = 2.8f;

    /// <summary>The AI-driven companion, inactive while the dummy is shown.</summary>
    public GameObject? realCompanion;

    /// <summary>The dummy's animation controller, taken from its own object when it starts.</summary>
    public AnimationController? myanim;

    protected override void OnStart() => myanim = GetBehaviour<AnimationController>();

    /// <summary>Starts the stand-up; the swap follows <see cref="SwapDelay"/> seconds later.</summary>
    public void Stand()
    {
        // Bound from a conversation's end, this may come before the dummy's first frame.
        myanim ??= GetBehaviour<AnimationController>();
        myanim?.SetBool(HumanoidRig.StandParameter, true);
        Invoke(nameof(HideChar), SwapDelay);
    }

    public void HideChar()
    {
        realCompanion?.SetActive(true);
        GameObject.SetActive(false);
    }
}
