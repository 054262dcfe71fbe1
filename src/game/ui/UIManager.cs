using System.Globalization;
using SilentMission.Game.Core;
using SilentMission.Game.Frontend;
using SilentMission.Game.Services;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Services;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Ui;

/// <summary>
/// The gameplay screen: its panels (the children of this object, numbered in child order; 0 is the
/// heads-up display and always shown), the timer, objective, task, Exp and level-end texts, the
/// alarm overlay, the door, night-vision, combo and pause buttons, and the command handler the
/// panel buttons call by name.
/// </summary>
public class UIManager : Behaviour, IPanelHolder
{
    public const string NightVisionTask = "Go back and disable the security system";

    public Text? txt_expirence;
    public Text? gamePlayTimer;
    public Text? objectiveText;
    public Text? txt_levelCompCash;
    public Text? txt_levelCompExp;

    /// <summary>The panels, filled from the children of this object when enabled.</summary>
    public GameObject[] panels = [];

    public GameObject? doorOpneButton;
    public GameObject? imgObject;
    public GameObject? btnNightVision;
    public Text? currentTaskText;
    public GameObject? comboButton;
    public Image? comboFillerImage;
    public GameObject? pauseButton;
    public GameObject? imgHealth;
    public GameObject? imgTime;

    /// <summary>The figures of the level-complete panels (2 and 4): totals, what the level paid, the time taken.</summary>
    public LevelEndFigures[] levelEndFigures = [];

    /// <summary>The backed strip the task line sits on; shown and hidden with the line.</summary>
    public GameObject? taskStrip;

    /// <summary>The short "Spotted!" caption shown when a camera raises the alarm; it hides itself.</summary>
    public GameObject? spottedCaption;

    /// <summary>On the level-failed panel: why the level was lost.</summary>
    public Text? txt_failReason;

    public static UIManager? Instance => Singleton<UIManager>.Instance;

    IReadOnlyList<GameObject> IPanelHolder.Panels => panels;

    protected override void OnCreated() => Singleton<UIManager>.Claim(this);

    protected override void OnEnabled()
    {
        setGamePlayExperience();
        fetchPanels();
        activatingPanels(5);
        activatingPauseButton(true);
    }

    /// <summary>Shows panel <paramref name="val"/> beside the heads-up display and hides every other panel.</summary>
    [CalledByName] // also by the scripts' panel command
    public void activatingPanels(int val)
    {
        for (var i = 0; i < panels.Length; i++)
        {
            panels[i].SetActive(i == 0 || i == val);
        }
    }

    /// <summary>True while any panel beside the heads-up display is shown; the player's movement waits meanwhile.</summary>
    public bool IsOverlayOpen
    {
        get
        {
            for (var i = 1; i < panels.Length; i++)
            {
                if (panels[i].ActiveSelf)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public void fetchPanels()
    {
        var count = GameObject.ChildCount;
        if (panels.Length != count)
        {
            panels = new GameObject[count];
        }

        for (var i = 0; i < count; i++)
        {
            panels[i] = GameObject.GetChild(i);
        }
    }

    /// <summary>The command handler of the panel buttons; every call ends with the button sound.</summary>
    public void btnEvents(string name)
    {
        var manager = GameManager.Instance;
        switch (name)
        {
            case "Pause":
                manager?.CancelInvoke();
                Time.timeScale = 0f;
                activatingPanels(1);
                break;
            case "Resume":
                GameSpeed.ToPlay();
                manager?.startLevelTimer();
                activatingPanels(0);
                break;
            case "Restart":
                GameSpeed.ToPlay();
                Runtime.Scenes.LoadScene(Runtime.Scenes.ActiveScene.BuildIndex - 1);
                break;
            case "Home":
                GameSpeed.ToMenus();
                Runtime.Scenes.LoadScene(2);
                break;
            case "RateUs":
                AdsMediation.OpenURL(AdsMediation.Sdk.RateUsLink);
                break;
            case "RewardedVideo":
                AdsMediation.ShowRewardedVideo(3);
                break;
            case "ObjectiveOk":
                if (manager is not null)
                {
                    manager.startLevelTimer();
                    manager.enableMap(manager.dummyLevelNum != 0);
                }

                activatingPanels(0);
                var sound = SoundManager.Instance;
                if (sound?.musicPlayer is not null)
                {
                    sound.musicPlayer.Clip = sound.gamePlayClip;
                    sound.musicPlayer.Play();
                }

                break;
            case "Next":
                Runtime.Scenes.LoadScene(3);
                break;
            case "MoreApps":
                AdsMediation.OpenURL(AdsMediation.Sdk.MoreAppsLink);
                break;
        }

        SoundManager.Instance?.playButtonEffect();
    }

    public void setGamePlayTimer(float val) => SetText(gamePlayTimer, convertFloatToTimer(val));

    /// <summary>
    /// Minutes and seconds of at least two digits each: 125 gives 02:05, -1 gives -01:-01. The
    /// seconds are the remainder with the sign of <paramref name="val"/>, rounded half away from zero.
    /// </summary>
    public static string convertFloatToTimer(float val)
    {
        // The clocks tick in whole seconds: those texts are made once, up front, so a running
        // timer allocates nothing.
        var whole = (int)val;
        if (whole == val && !(whole == 0 && float.IsNegative(val)) && whole >= TimerTextFirst && whole < TimerTextFirst + TimerTexts.Length)
        {
            return TimerTexts[whole - TimerTextFirst];
        }

        return FormatTimer(val);
    }

    // From a minute below zero to twenty minutes: every clock of a level, a continue's extra time
    // and the mini-games' countdowns. Pure results, shared by every run.
    private const int TimerTextFirst = -60;
    private static readonly string[] TimerTexts = Enumerable.Range(TimerTextFirst, 20 * 60 - TimerTextFirst).Select(s => FormatTimer(s)).ToArray();

    private static string FormatTimer(float val)
    {
        var minutes = MathF.Floor(val / 60f).ToString("00", CultureInfo.InvariantCulture);
        var seconds = (val % 60f).ToString("00", CultureInfo.InvariantCulture);
        return string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", minutes, seconds);
    }

    public void doorButtonActivation(bool val) => doorOpneButton?.SetActive(val);

    public void activatingAlarmImageEffect(bool val)
    {
        imgObject?.SetActive(val);
        if (val)
        {
            CaptionLine.Say(CaptionLine.Alarm);
        }

        EventsHandler.alarmActivate.Invoke(LevelSelection.levelNumber, val);
    }

    /// <summary>Shows the "Spotted!" caption afresh (a camera has seen the player or the companion).</summary>
    public void showSpotted()
    {
        spottedCaption?.SetActive(false);
        spottedCaption?.SetActive(true);
    }

    /// <summary>
    /// The night-vision button: effect and overlay on and the button hidden. While the level's laser
    /// board is not finished it also switches the beams on and sends the player to the board; once
    /// it is, the beams stay off and the task line is left as it is.
    /// </summary>
    public void activatingNightVision()
    {
        var manager = GameManager.Instance;
        manager?.enableNightVision(true);
        if (manager is not { laserBoardDone: true })
        {
            manager?.enableSecurityBeam(true);
            activatingCurrentTaskText(true);
            setCurrentTaskText(NightVisionTask);
        }

        btnNightVision?.SetActive(false);
    }

    /// <summary>The laser board is finished: a task line still sending the player back to it is cleared and hidden.</summary>
    public void securitySystemDisabled()
    {
        if (currentTaskText?.Value == NightVisionTask)
        {
            setCurrentTaskText("");
            activatingCurrentTaskText(false);
        }
    }

    public void setObjectiveText(string txt) => SetText(objectiveText, txt);

    public void setLevelEndCash(string txt)
    {
        SetText(txt_levelCompCash, txt);
        foreach (var figures in levelEndFigures)
        {
            SetText(figures.cash, txt);
        }
    }

    public void setLevelEndExp(string txt)
    {
        SetText(txt_levelCompExp, txt);
        foreach (var figures in levelEndFigures)
        {
            SetText(figures.exp, txt);
        }
    }

    /// <summary>What the level paid ("+100 Cash", "+50 Exp") and how long it took, on every level-complete panel.</summary>
    public void setLevelEndPay(float cash, int exp, float seconds)
    {
        var cashText = "+" + cash.ToString(CultureInfo.InvariantCulture) + " Cash";
        var expText = "+" + exp.ToString(CultureInfo.InvariantCulture) + " Exp";
        var timeText = RatingView.Clock(seconds);
        foreach (var figures in levelEndFigures)
        {
            SetText(figures.cashGain, cashText);
            SetText(figures.expGain, expText);
            SetText(figures.time, timeText);
        }
    }

    /// <summary>Says on the level-failed panel why the level was lost.</summary>
    public void setFailReason(string txt) => SetText(txt_failReason, txt);

    /// <summary>The difficulty line of the level-end panels ("Difficulty: Story").</summary>
    public Text[] txt_levelEndDifficulty = [];

    /// <summary>Names the difficulty the level is played (and so completed) on, on the level-end panels.</summary>
    public void setLevelEndDifficulty(string name)
    {
        foreach (var text in txt_levelEndDifficulty)
        {
            SetText(text, "Difficulty: " + name);
        }
    }

    public void setGamePlayExperience()
        => SetText(txt_expirence, ProgressValues.Exp(Runtime.Prefs).ToString(CultureInfo.InvariantCulture));

    public void setCurrentTaskText(string txt) => SetText(currentTaskText, txt);

    public void activatingCurrentTaskText(bool val)
    {
        currentTaskText?.GameObject.SetActive(val);
        taskStrip?.SetActive(val);
    }

    public void activatingPauseButton(bool val) => pauseButton?.SetActive(val);

    public void comboButtonPressed()
    {
        var button = comboButton?.GetBehaviour<Button>();
        if (button is not null)
        {
            button.Interactable = false;
        }

        if (comboFillerImage is not null)
        {
            comboFillerImage.FillAmount = 0f;
        }
    }

    private static void SetText(Text? widget, string value)
    {
        if (widget is not null)
        {
            widget.Value = value;
        }
    }
}

/// <summary>The texts of one level-complete panel that show what the run earned.</summary>
public sealed class LevelEndFigures
{
    public Text? cash;
    public Text? exp;
    public Text? cashGain;
    public Text? expGain;
    public Text? time;
}
