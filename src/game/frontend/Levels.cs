/*
 * Runs one button of the level strip: its look, its click and the sliding of its bars. Enabling
 * the button finds the LevelSelection on the main camera, binds the click that fits the level's
 * state and registers for the rewarded video. Clicking an unlocked level writes the shared
 * LevelSelection.levelNumber and broadcasts to the strip, so that the unlocked buttons redraw. The
 * chosen one runs changeLockMode, which sets isSelected through setSelected after two waits, and
 * OnUpdate slides the bars while that flag holds.
 */
using SilentMission.Game.Core;
using SilentMission.Game.Services;
using SilentMission.Game.Ui;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Log;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Frontend;

/// <summary>
/// One level button of the level-selection strip, shaped like a barred cell. Its level number is its
/// position among the strip's children. Locked, unlocked, or chosen: the chosen one breaks its lock
/// open and slides its bars apart.
/// </summary>
public class Levels : Behaviour
{
    /// <summary>Where the bars of the chosen cell slide to.</summary>
    private const float LeftOpen = -208f;
    private const float RightOpen = 208f;

    /// <summary>The advertising service's placement of the level-selection video.</summary>
    private const int RewardedPlacement = 2;

    public Button? btn;
    public bool isSelected;

    /// <summary>Rest positions of the bars.</summary>
    public float rightCellRodPos = 92f;
    public float leftCellRodPos = -57f;

    public GameObject? rightCellRod;
    public GameObject? leftCellRod;
    public GameObject? LockPanel;
    public GameObject? lockImage;
    public GameObject? unlockImage;
    public GameObject? brokenLockImage;
    public GameObject? originalBg;
    public GameObject? darkLayer;
    public GameObject? levelNumObject;
    public GameObject? rewardedVideoText;
    public string levelTextString = string.Empty;
    public Text? txt_Level;
    public LevelSelection? levelSelection;

    /// <summary>This button's level: its index among the strip's children.</summary>
    private int n => Transform.SiblingIndex;

    protected override void OnEnabled()
    {
        levelSelection = Camera.Main?.GetBehaviour<LevelSelection>();
        btn = GetBehaviour<Button>();
        unlockLevel();
        AdsMediation.ListenForReward(RewardedPlacement, GiveReward);
    }

    protected override void OnDisabled() => AdsMediation.Sdk.RewardedVideoCompleted.RemoveListener(GiveReward);

    protected override void OnUpdate()
    {
        if (leftCellRod is null || rightCellRod is null)
        {
            return;
        }

        if (isSelected)
        {
            // Each frame covers a share of the distance still left, so the bars start fast and
            // ease out. At 60 frames a second the share is 1/30: the left bar's first step from
            // -57 towards -208 is about 5.
            var t = 2f * Time.deltaTime;
            UiPlacement.SetLocalX(leftCellRod, UiPlacement.Lerp(UiPlacement.GetLocalX(leftCellRod), LeftOpen, t));
            UiPlacement.SetLocalX(rightCellRod, UiPlacement.Lerp(UiPlacement.GetLocalX(rightCellRod), RightOpen, t));
        }
        else
        {
            UiPlacement.SetLocalX(leftCellRod, leftCellRodPos);
            UiPlacement.SetLocalX(rightCellRod, rightCellRodPos);
        }
    }

    /// <summary>
    /// Binds one click action, clearing the old ones first so that enabling the button again does
    /// not stack them. With levelNumber 3, levels 0 to 3 can be selected, level 4 offers the video
    /// if it is not past LastLevel, and higher ones open the locked pop-up.
    /// </summary>
    public void unlockLevel()
    {
        btn?.OnClick.RemoveAllListeners();
        var current = LevelSelection.levelNumber;
        if (n > current)
        {
            if (n == current + 1 && n <= ProgressKeys.LastLevel)
            {
                rewardedVideoText?.SetActive(true);
                btn?.OnClick.AddListener(RewardedVideoShow);
            }
            else
            {
                rewardedVideoText?.SetActive(false);
                btn?.OnClick.AddListener(lockLevelPopup);
            }
        }
        else
        {
            unlockedStatus(current);
            btn?.OnClick.AddListener(selectLevel);
        }
    }

    public void unlockedStatus(int val)
    {
        if (n == val)
        {
            lockImage?.SetActive(false);
            unlockImage?.SetActive(true);
            StartRoutine(changeLockMode());
        }
        else
        {
            ShowUnlocked();
        }

        rewardedVideoText?.SetActive(false);
    }

    public void selectLevel()
    {
        StopAllRoutines();
        LevelSelection.levelNumber = n;
        // The method is called by name on the strip, so it must keep a signature without
        // parameters.
        levelSelection?.container?.BroadcastMessage(nameof(broadCastReciever));
    }

    public void broadCastReciever()
    {
        // A locked level keeps its look and its video text.
        if (ProgressValues.UnlockedLevel(Runtime.Prefs) < n)
        {
            return;
        }

        // Clearing the flag makes OnUpdate put this button's bars back at rest on its next run.
        // The chosen button's flag is left to changeLockMode.
        if (n != LevelSelection.levelNumber)
        {
            isSelected = false;
        }

        unlockedStatus(LevelSelection.levelNumber);
    }

    /// <summary>
    /// Panel 2 replaces the level list, because activatingPanels switches the other panels off.
    /// </summary>
    public void lockLevelPopup() => levelSelection?.activatingPanels(2);

    public void RewardedVideoShow() => AdsMediation.ShowRewardedVideo(RewardedPlacement);

    public void GiveReward()
    {
        // Each enabled button registers this handler, so the flag keeps one finished video from
        // raising Levels once per button.
        if (PluginsInitialization.isRewarded)
        {
            return;
        }

        Debug.Log("Show Rewarded Video = " + n);
        var prefs = Runtime.Prefs;
        // The last level is as far as "Levels" goes, whatever event arrives.
        prefs.SetInt(ProgressKeys.Levels, Math.Min(ProgressValues.UnlockedLevel(prefs) + 1, ProgressKeys.LastLevel));
        StopAllRoutines();
        LevelSelection.levelNumber = ProgressValues.UnlockedLevel(prefs);
        var strip = levelSelection?.container;
        if (strip is not null)
        {
            // The broadcast clears isSelected on the buttons no longer chosen, but it does not
            // touch the click actions. Switching the strip off and on runs OnEnabled again, where
            // unlockLevel binds them against the new levelNumber, which therefore has to be set
            // beforehand.
            strip.BroadcastMessage(nameof(broadCastReciever));
            strip.SetActive(false);
            strip.SetActive(true);
        }

        PluginsInitialization.isRewarded = true;
    }

    public IEnumerator<Wait> changeLockMode()
    {
        yield return Wait.Seconds(0.1f);
        // The instance is read again after each wait, as it may have changed in between; without
        // one, the animation goes on silently.
        var sound = SoundManager.Instance;
        sound?.playSoundEffect(sound.lockClip);
        unlockImage?.SetActive(false);
        brokenLockImage?.SetActive(true);
        originalBg?.SetActive(true);
        yield return Wait.Seconds(0.5f);
        sound = SoundManager.Instance;
        sound?.playSoundEffect(sound.gateOpen);
        darkLayer?.SetActive(false);
        originalBg?.SetActive(true);
        levelNumObject?.SetActive(false);
        LockPanel?.SetActive(false);
        // This marks the button as selected and clears its siblings, so the bars begin to move
        // about 0.6 seconds after the start. It must come before the next line, which keeps the
        // broken lock visible only if the flag is set.
        levelSelection?.setSelected(n);
        brokenLockImage?.SetActive(isSelected);
    }

    /// <summary>The unlocked, not chosen look.</summary>
    private void ShowUnlocked()
    {
        levelNumObject?.SetActive(true);
        LockPanel?.SetActive(true);
        lockImage?.SetActive(false);
        unlockImage?.SetActive(true);
        brokenLockImage?.SetActive(false);
        originalBg?.SetActive(false);
        darkLayer?.SetActive(true);
    }
}
