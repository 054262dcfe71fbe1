using SilentMission.Game.Core;
using SilentMission.Game.Services;
using SilentMission.Game.Ui;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Log;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Minigames;

/// <summary>
/// The wire board (panel 8): the upper lights step along every 2 s; a wire tapped while the lit
/// upper light stands over the lit lower light (the target) is cut and a new target lights. The
/// fifth cut flashes every light twice and switches the board's security system off. Its own
/// 180-second countdown runs while the level timer waits; Cash or a video finish it at once.
/// </summary>
public class WireBoard : Behaviour
{
    public const float Countdown = 180f;
    public const float LightStep = 2f;
    public const float WarningSeconds = 3f;

    /// <summary>The fifth cut, and any later one, finishes the board.</summary>
    public const int WiresToCut = 5;

    public GameObject? tapIcon;
    public GameObject? firsTimeText;
    public GameObject[] upperLights = [];
    public GameObject[] lowerLights = [];
    public Sprite[] brokenWires = [];
    public Sprite[] unBrokenWires = [];
    public Image[] wireImages = [];

    /// <summary>Wires cut so far; 0 when the scene loads.</summary>
    public int counter;

    /// <summary>The target: index of the lit lower light.</summary>
    public int currentLightIndex;

    /// <summary>Index of the lit upper light.</summary>
    public int tempIndex = -1;

    /// <summary>Target values not used yet in this opening.</summary>
    public List<int> savedValue = new();

    public GameObject? wrongWire;
    public Text? txt_timer;
    public float timer;

    /// <summary>Price in Cash of finishing the board at once.</summary>
    public float cash;

    /// <summary>What finishing the board switches off; set by the camera-off pointer that opened it.</summary>
    public wireBoardType boardType;

    /// <summary>The upper lights step; cleared while the first-time hint shows.</summary>
    public bool keepChangingLights = true;

    /// <summary>The camera-off pointer that opened the board last; finishing the board puts it away.</summary>
    public CameraOffDetectionPointer? openedFrom;

    // The board is beaten and its light show has begun (paying would buy nothing); bought: by Cash
    // or a video, which stopped the countdown too. Both outlast a close, as the cut count does.
    private bool _finishing;
    private bool _bought;

    protected override void OnCreated() => MiniGameRules.EnsureFirstTimeFlag(ProgressKeys.FirstTimeTrap);

    protected override void OnEnabled()
    {
        setUnbrokenSprites();
        savedValue.Clear();
        for (var i = 0; i < WiresToCut; i++)
        {
            savedValue.Add(i);
        }

        getIndex();
        activationgLowerLights(currentLightIndex);
        timer = MiniGameRules.Countdown(Countdown);
        InvokeRepeating(nameof(startTimer), 0f, LightStep);
        InvokeRepeating(nameof(checkTimer), 0f, 1f);
        MiniGameRules.SuspendLevelTimer();
        MiniGameRules.ListenForReward(GiveReward);

        // Closed beaten, during its light show (a defeat): the show runs again, the countdown going
        // on after a fifth cut and stopped after paying or a video, so nothing won is lost.
        if (_finishing)
        {
            if (_bought)
            {
                CancelInvoke(nameof(checkTimer));
            }

            StartLightShow();
        }
    }

    // Closing stops the light step as well as the countdown: a board closed unfinished would
    // otherwise step and beep for the rest of the level, and step twice as fast once reopened.
    protected override void OnDisabled()
    {
        CancelInvoke(nameof(checkTimer));
        CancelInvoke(nameof(startTimer));
        MiniGameRules.StopListening(GiveReward);
    }

    /// <summary>A tap on wire <paramref name="val"/>: cut when the lights match, the warning otherwise.</summary>
    public void cutWire(int val)
    {
        if ((uint)val >= (uint)wireImages.Length)
        {
            Debug.Log($"Wire board: there is no wire {val}");
            return;
        }

        var sound = SoundManager.Instance;
        if (currentLightIndex != tempIndex)
        {
            StartRoutine(acitvatingWrongWire(true));
            sound?.playSoundEffect(sound.wrongWireSelection);
            MissedTap();
            return;
        }

        var wire = wireImages[val];
        if (val < brokenWires.Length)
        {
            wire.Sprite = brokenWires[val];
        }

        wire.GetBehaviour<Button>()?.OnClick.RemoveAllListeners();
        counter++;
        if (counter >= WiresToCut)
        {
            StartLightShow();
            return;
        }

        getIndex();
        activationgLowerLights(currentLightIndex);
        sound?.playSoundEffect(sound.rightWireSelection);
    }

    /// <summary>Ends the first-time hint: the stepping goes on and the flag is stored.</summary>
    public void FirstTimeChange()
    {
        var prefs = Runtime.Prefs;
        if (prefs.GetInt(ProgressKeys.FirstTimeTrap) != 0)
        {
            return;
        }

        prefs.SetInt(ProgressKeys.FirstTimeTrap, 1);
        keepChangingLights = true;
        tapIcon?.SetActive(false);
        firsTimeText?.SetActive(false);
    }

    /// <summary>Pays the price to finish at once; nothing without enough Cash, nor once the board is finishing or lost.</summary>
    public void skipWithCash()
    {
        if (_finishing || !IsInvoking(nameof(checkTimer)) || !MiniGameRules.TryPay(cash))
        {
            return;
        }

        FinishNow();
    }

    public void showRewardedVideo() => MiniGameRules.ShowRewardedVideo();

    public void GiveReward()
    {
        if (PluginsInitialization.isRewarded)
        {
            return;
        }

        FinishNow();
        PluginsInitialization.isRewarded = true;
    }

    /// <summary>One light step: first at once when the board opens, then every 2 s.</summary>
    public void startTimer()
    {
        if (!keepChangingLights)
        {
            return;
        }

        Debug.Log("Keep Changing Lights " + "True");
        tempIndex++;
        if (tempIndex > upperLights.Length - 1)
        {
            tempIndex = 0;
        }

        activatingUpperLights(tempIndex);
        var sound = SoundManager.Instance;
        sound?.playSoundEffect(sound.WireBoardLightBeep);
        LightChangeHappen();
    }

    /// <summary>One countdown tick: first at once when the board opens, then every second.</summary>
    public void checkTimer()
    {
        if (timer < 0f)
        {
            CancelInvoke(nameof(checkTimer));
            CancelInvoke(nameof(startTimer));
            timer = 0f;
            SetText("00:00");
            GameManager.Instance?.levelFail(FailReasons.WireBoardTime);
            return;
        }

        timer -= 1f;
        SetText(UIManager.convertFloatToTimer(timer));
    }

    /// <summary>Two flashes of every light, then the board is finished.</summary>
    public IEnumerator<Wait> onAllLights()
    {
        var sound = SoundManager.Instance;
        for (var flash = 0; flash < 2; flash++)
        {
            yield return Wait.Seconds(1f);
            sound?.playSoundEffect(sound.WireBoardLightBeep);
            activatingAllLight(true);
            yield return Wait.Seconds(1f);
            activatingAllLight(false);
        }

        yield return Wait.Seconds(1f);
        TaskDone();
    }

    /// <summary>Shows (or hides) the wrong-wire warning for 3 s; a shown one hides itself after.</summary>
    public IEnumerator<Wait> acitvatingWrongWire(bool val)
    {
        wrongWire?.SetActive(val);
        yield return Wait.Seconds(WarningSeconds);
        if (val)
        {
            StartRoutine(acitvatingWrongWire(false));
        }
    }

    /// <summary>Closes the board, switches its security system off and runs the level timer again.</summary>
    public void TaskDone()
    {
        UIManager.Instance?.activatingPanels(0);
        if (openedFrom is { IsDestroyed: false })
        {
            openedFrom.GameObject.SetActive(false);
        }

        if (boardType == wireBoardType.LaserBeam)
        {
            if (GameManager.Instance is { } manager)
            {
                manager.laserBoardDone = true;
                manager.enableSecurityBeam(false);
            }

            UIManager.Instance?.securitySystemDisabled();
            Debug.Log("Wire board done: the laser beams are off");
        }
        else if (boardType == wireBoardType.Camera)
        {
            CameraManager.Instance?.disableCamera();
            Debug.Log("Wire board done: the security cameras are off");
        }

        CancelInvoke(nameof(checkTimer));
        MiniGameRules.ResumeLevelTimer();
    }

    public void setUnbrokenSprites()
    {
        for (var i = 0; i < wireImages.Length && i < unBrokenWires.Length; i++)
        {
            wireImages[i].Sprite = unBrokenWires[i];
        }
    }

    /// <summary>Draws the next target among the values left.</summary>
    public void getIndex()
    {
        if (savedValue.Count == 0)
        {
            return;
        }

        var at = RandomSource.Range(0, savedValue.Count);
        currentLightIndex = savedValue[at];
        savedValue.RemoveAt(at);
    }

    public void activationgLowerLights(int val)
    {
        for (var i = 0; i < lowerLights.Length; i++)
        {
            lowerLights[i].SetActive(i == val);
        }
    }

    public void activatingUpperLights(int val)
    {
        for (var i = 0; i < upperLights.Length; i++)
        {
            upperLights[i].SetActive(i == val);
        }
    }

    /// <summary>The first time the stepping light reaches the target, it stops there and the hint points at it.</summary>
    public void LightChangeHappen()
    {
        if (currentLightIndex != tempIndex || Runtime.Prefs.GetInt(ProgressKeys.FirstTimeTrap) != 0)
        {
            return;
        }

        if (tapIcon is not null && currentLightIndex < lowerLights.Length)
        {
            var p = tapIcon.Transform.Position;
            tapIcon.Transform.Position = p with { X = lowerLights[currentLightIndex].Transform.Position.X };
        }

        keepChangingLights = false;
        tapIcon?.SetActive(true);
        firsTimeText?.SetActive(true);
    }

    public void activatingAllLight(bool val)
    {
        for (var i = 0; i < upperLights.Length; i++)
        {
            upperLights[i].SetActive(val);
            if (i < lowerLights.Length)
            {
                lowerLights[i].SetActive(val);
            }
        }
    }

    private void FinishNow()
    {
        _bought = true;
        CancelInvoke(nameof(checkTimer));
        StartLightShow();
    }

    // The stepping stops and the two flashes lead to the finish.
    private void StartLightShow()
    {
        CancelInvoke(nameof(startTimer));
        _finishing = true;
        StartRoutine(onAllLights());
    }

    // On hard a wire tapped off its light costs seconds of the countdown, shown at once (not once
    // the board is beaten: its countdown no longer matters).
    private void MissedTap()
    {
        var penalty = MiniGameRules.MissPenalty;
        if (penalty <= 0f || _finishing)
        {
            return;
        }

        timer -= penalty;
        Debug.Log($"Wire board: a wire tapped off its light; {penalty:0} s off the countdown");
        SetText(UIManager.convertFloatToTimer(timer));
    }

    private void SetText(string value)
    {
        if (txt_timer is not null)
        {
            txt_timer.Value = value;
        }
    }
}
