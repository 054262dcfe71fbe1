using SilentMission.Game.Core;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Minigames;

/// <summary>
/// The first-time lock-picking hint: a spot on the pick's path that, the first time the pick
/// reaches it, freezes the game and shows the hint until the player taps. Once shown it never shows again.
/// </summary>
public class LockPickHelp : Behaviour
{
    /// <summary>The hint shown when the pick reaches the spot.</summary>
    public Text? helpTextHolder;

    protected override void OnCreated() => MiniGameRules.EnsureFirstTimeFlag(ProgressKeys.FirstTimeLockPick);

    protected override void OnEnabled()
    {
        if (Runtime.Prefs.GetInt(ProgressKeys.FirstTimeLockPick) == 1)
        {
            GameObject.SetActive(false);
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        Time.timeScale = 0f;
        Runtime.Prefs.SetInt(ProgressKeys.FirstTimeLockPick, 1);
        helpTextHolder?.GameObject.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (MiniGameRules.Tapped(Runtime.Input))
        {
            Core.GameSpeed.ToPlay();
            GameObject.SetActive(false);
        }
    }
}
