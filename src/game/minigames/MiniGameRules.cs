using SilentMission.Game.Core;
using SilentMission.Game.Services;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Log;

namespace SilentMission.Game.Minigames;

/// <summary>What the three mini-game panels share: paying, the rewarded video, the level timer, the tap and the first-time flags.</summary>
public static class MiniGameRules
{
    /// <summary>The rewarded-video placement of all three mini-games.</summary>
    public const int RewardedPlacement = 5;

    /// <summary>The difficulty of the level being played (normal outside a level).</summary>
    public static Difficulty Difficulty => GameManager.Instance?.difficulty ?? Difficulty.Normal;

    /// <summary>A mini-game's countdown of <paramref name="seconds"/> on the level's difficulty.</summary>
    public static float Countdown(float seconds) => seconds * DifficultyRules.ClockFactor(Difficulty);

    /// <summary>Seconds a miss (a stroke of the pick touching no pin, a wire tapped off its light) costs on the level's difficulty.</summary>
    public static float MissPenalty => DifficultyRules.MissPenalty(Difficulty);

    /// <summary>
    /// Takes <paramref name="price"/> from the stored Cash when the balance is at least the price
    /// (an equal balance is enough and leaves 0); false, with nothing changed, otherwise.
    /// </summary>
    public static bool TryPay(float price)
    {
        var prefs = GameRuntime.Current.Prefs;
        var balance = ProgressValues.Cash(prefs);
        if (balance < price)
        {
            return false;
        }

        prefs.SetFloat(ProgressKeys.Cash, balance - price);
        return true;
    }

    /// <summary>Starts listening for a watched video of the mini-games' placement (loading one when the ads are up).</summary>
    public static void ListenForReward(Action giveReward) => AdsMediation.ListenForReward(RewardedPlacement, giveReward);

    public static void StopListening(Action giveReward) => AdsMediation.Sdk.RewardedVideoCompleted.RemoveListener(giveReward);

    /// <summary>Asks for the mini-games' rewarded video; nothing while the ads are not up.</summary>
    public static void ShowRewardedVideo() => AdsMediation.ShowRewardedVideo(RewardedPlacement);

    /// <summary>Stops the level timer while a mini-game that suspends it is open.</summary>
    public static void SuspendLevelTimer() => GameManager.Instance?.CancelInvoke(nameof(GameManager.checkTimer));

    /// <summary>Runs the level timer again with an immediate tick (nothing once the run is over).</summary>
    public static void ResumeLevelTimer() => GameManager.Instance?.startLevelTimer();

    /// <summary>
    /// The player's tap this frame: the primary pointer went down (a touch or the first mouse
    /// button), or Space or the gamepad's face button on the desktop.
    /// </summary>
    public static bool Tapped(InputState input)
        => input.GetMouseButtonDown(0) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.GamepadFaceDown);

    /// <summary>
    /// Creates a first-time flag as 0 when it is missing. A flag that holds something other than a
    /// whole number (an edited store) is logged once and reset to 0, so its guidance shows again.
    /// </summary>
    public static void EnsureFirstTimeFlag(string key)
    {
        var prefs = GameRuntime.Current.Prefs;
        if (!prefs.HasKey(key))
        {
            prefs.SetInt(key, 0);
            return;
        }

        // A key of another type reads as the default, whichever default is asked for.
        if (prefs.GetInt(key, -1) == -1 && prefs.GetInt(key, -2) == -2)
        {
            Debug.Log($"\"{key}\" does not hold a whole number; it is reset to 0 and its guidance shows again");
            prefs.SetInt(key, 0);
        }
    }
}

/// <summary>What the level-failed panel says when a mini-game is lost.</summary>
public static class FailReasons
{
    public const string LockTime = "The lock's time ran out";
    public const string WireBoardTime = "The wire board's time ran out";
    public const string CodeMachineTime = "The code machine's time ran out";
    public const string NoAttempts = "No attempts left";
}
