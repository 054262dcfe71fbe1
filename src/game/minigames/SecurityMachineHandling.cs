using System.Globalization;
using SilentMission.Game.Core;
using SilentMission.Game.Services;
using SilentMission.Game.Ui;
using SilentMission.Game.World;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Log;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Minigames;

/// <summary>
/// The security code machine (panel 10), opened by a spike barrier's trigger: it shows a few
/// generated four-digit numbers, one of which opens it. Four digits and Enter make an attempt; the
/// right code clears the spikes, a wrong one costs an attempt. Running out of attempts or of its
/// countdown fails the level. The level timer keeps running meanwhile. Cash or a video unlock it at once.
/// </summary>
public class SecurityMachineHandling : Behaviour
{
    public const int DigitsPerAttempt = 4;
    public const float ClosePause = 2f;

    /// <summary>Attempts left; a wrong code that brings this to exactly 0 fails the level.</summary>
    public int total_options;

    /// <summary>Seconds on the countdown when the machine opens.</summary>
    public float time_limit;

    /// <summary>Price in Cash of unlocking at once.</summary>
    public int security_unlock_cash;

    public Text? code_text;
    public Text? random_code;
    public Text? timer;

    /// <summary>The Enter key; its first child carries the image that shows its state.</summary>
    public Button? enter;

    /// <summary>[0] Enter idle, [1] Enter ready.</summary>
    public Sprite[] enter_sprites = [];

    /// <summary>[0] access granted, [1] access denied.</summary>
    public GameObject[] access_status = [];

    public string[] random_number = new string[3];
    public string code = string.Empty;
    public float time;
    public int count;

    /// <summary>The machine has stopped: solved, lost or paid.</summary>
    public bool time_stop;

    public string code_unlock_number = string.Empty;
    public SpikeHandler? spikeHandler;

    private int _shownSeconds = int.MinValue;

    protected override void OnEnabled()
    {
        if (enter is not null)
        {
            enter.Interactable = false;
        }

        var numbers = Core.DifficultyRules.CodeNumbers(MiniGameRules.Difficulty);
        if (MiniGameRules.Difficulty != Platform.Input.Difficulty.Normal && random_number.Length != numbers)
        {
            random_number = new string[numbers];
        }

        GenerateRandomNumbers();
        time = MiniGameRules.Countdown(time_limit);
        spikeHandler = Runtime.FindBehaviour<SpikeHandler>();
        MiniGameRules.ListenForReward(GiveReward);
    }

    protected override void OnDisabled() => MiniGameRules.StopListening(GiveReward);

    protected override void OnUpdate()
    {
        if (time <= 0f && !time_stop)
        {
            time_stop = true;
            StartRoutine(waitForDialogueDisable(false));
            return;
        }

        if (time_stop)
        {
            return;
        }

        time -= Time.deltaTime;
        var s = (int)time;
        if (s != _shownSeconds && timer is not null)
        {
            _shownSeconds = s;
            timer.Value = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", s / 60, s % 60);
        }
    }

    /// <summary>A keypad key: appends its digit while fewer than four are in; every key beeps.</summary>
    public void EnterDigit(int value)
    {
        if (time_stop)
        {
            return;
        }

        if (count == 0)
        {
            SetStatus(1, false);
            code_text?.GameObject.SetActive(true);
        }

        if (count <= DigitsPerAttempt - 1)
        {
            code += value.ToString(CultureInfo.InvariantCulture);
            if (code_text is not null)
            {
                code_text.Value = code;
            }

            count++;
            if (count == DigitsPerAttempt)
            {
                SetEnter(true, 1);
            }
        }

        var sound = SoundManager.Instance;
        sound?.playSoundEffect(sound.WireBoardLightBeep);
    }

    public void Enter()
    {
        SetEnter(false, 0);
        CheckCode();
    }

    /// <summary>Pays the price to unlock at once; nothing without enough Cash or once the machine has stopped.</summary>
    public void Cash()
    {
        if (time_stop || !MiniGameRules.TryPay(security_unlock_cash))
        {
            return;
        }

        CodeUnlock();
        StartRoutine(waitForDialogueDisable(true));
    }

    public void showRewardedVideo() => MiniGameRules.ShowRewardedVideo();

    public void GiveReward()
    {
        if (PluginsInitialization.isRewarded)
        {
            return;
        }

        VideoComplete();
        PluginsInitialization.isRewarded = true;
    }

    /// <summary>Appends freshly drawn numbers to those shown and picks the code among the new ones.</summary>
    public void GenerateRandomNumbers()
    {
        var shown = random_code?.Value ?? string.Empty;
        for (var i = 0; i < random_number.Length; i++)
        {
            random_number[i] = RandomSource.Range(1, 10000).ToString("D4", CultureInfo.InvariantCulture);
            shown += random_number[i];
        }

        if (random_code is not null)
        {
            random_code.Value = shown;
        }

        if (random_number.Length == 0)
        {
            Debug.Log("Security machine: no numbers to draw; no code can open it");
            code_unlock_number = string.Empty;
            return;
        }

        var index = RandomSource.Range(0, random_number.Length);
        code_unlock_number = random_number[index];
        Debug.Log(index.ToString(CultureInfo.InvariantCulture) + " Unlock Number " + code_unlock_number);
    }

    public void CheckCode()
    {
        code_text?.GameObject.SetActive(false);
        var sound = SoundManager.Instance;
        if (string.Equals(code, code_unlock_number, StringComparison.Ordinal))
        {
            SetStatus(0, true);
            time_stop = true;
            StartRoutine(waitForDialogueDisable(true));
            sound?.playSoundEffect(sound.accessGranted);
            return;
        }

        count = 0;
        total_options--;
        code = string.Empty;
        sound?.playSoundEffect(sound.accessDenied);
        SetStatus(1, true);
        if (total_options == 0)
        {
            StartRoutine(waitForDialogueDisable(false));
        }
    }

    public void CodeUnlock()
    {
        code_text?.GameObject.SetActive(false);
        SetStatus(0, true);
        var sound = SoundManager.Instance;
        sound?.playSoundEffect(sound.accessGranted);
    }

    public void VideoComplete()
    {
        CodeUnlock();
        StartRoutine(waitForDialogueDisable(true));
    }

    /// <summary>Clears the spikes (true) or fails the level (false).</summary>
    public void TaskSatatus(bool status)
    {
        if (!status)
        {
            GameManager.Instance?.levelFail(total_options <= 0 ? FailReasons.NoAttempts : FailReasons.CodeMachineTime);
            return;
        }

        if (spikeHandler is null || spikeHandler.IsDestroyed)
        {
            Debug.Log("Security machine: there is no spike barrier in this level to clear");
            return;
        }

        spikeHandler.TaskDone();
        Debug.Log("Access granted: the spike barrier is cleared");
    }

    /// <summary>Stops the machine, settles it, and 2 s later closes it (a failed level's end panel takes over first).</summary>
    public IEnumerator<Wait> waitForDialogueDisable(bool value)
    {
        time_stop = true;
        TaskSatatus(value);
        yield return Wait.Seconds(ClosePause);
        UIManager.Instance?.activatingPanels(0);
    }

    private void SetEnter(bool ready, int sprite)
    {
        if (enter is null)
        {
            return;
        }

        enter.Interactable = ready;
        if (enter.GameObject.ChildCount > 0
            && enter.GameObject.GetChild(0).GetBehaviour<Image>() is { } image
            && sprite < enter_sprites.Length)
        {
            image.Sprite = enter_sprites[sprite];
        }
    }

    private void SetStatus(int index, bool shown)
    {
        if (index < access_status.Length)
        {
            access_status[index].SetActive(shown);
        }
    }
}
