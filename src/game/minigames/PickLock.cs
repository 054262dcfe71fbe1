using System.Numerics;
using SilentMission.Game.Core;
using SilentMission.Game.Services;
using SilentMission.Game.Ui;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Log;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Minigames;

/// <summary>
/// The lock-picking panel: its own 90-second countdown (the level timer waits meanwhile), the pins
/// set so far, the bolt that slides open once five pins are up, paying Cash or watching a video to
/// open the lock at once, and unlocking the door the player stands at.
/// </summary>
public class PickLock : Behaviour
{
    public const float Countdown = 90f;

    /// <summary>The fifth pin, and any later one, beats the lock.</summary>
    public const int PinsNeeded = 5;

    public static readonly Vector3 BoltRest = new(108f, 0f, 0f);
    public const float BoltTarget = 230f;
    public const float BoltArrived = 228f;

    /// <summary>The bolt; it slides along its local x axis.</summary>
    public GameObject? UnlockImage;

    /// <summary>The bolt is sliding open.</summary>
    public bool isMove;

    /// <summary>Pins set so far; 0 when the scene loads.</summary>
    public int counter;

    /// <summary>The pick's mover: enabled while the player picks.</summary>
    public Move? move;

    public Text? txt_timer;

    /// <summary>Seconds left on the countdown.</summary>
    public float timer;

    /// <summary>Price in Cash of opening the lock at once.</summary>
    public float cash;

    public bool IsMove
    {
        get => isMove;
        set => isMove = value;
    }

    protected override void OnEnabled()
    {
        if (UnlockImage is not null)
        {
            UnlockImage.Transform.LocalPosition = BoltRest;
        }

        MiniGameRules.SuspendLevelTimer();
        timer = MiniGameRules.Countdown(Countdown);
        InvokeRepeating(nameof(checkTimer), 0f, 1f);
        SetMoving(true);
        MiniGameRules.ListenForReward(GiveReward);
    }

    protected override void OnDisabled()
    {
        CancelInvoke(nameof(checkTimer));
        MiniGameRules.StopListening(GiveReward);
    }

    /// <summary>Pays the price to open the lock at once; nothing without enough Cash, nor once the lock is opening or lost.</summary>
    public void skipWithCash()
    {
        if (isMove || move is { Enabled: false } || !MiniGameRules.TryPay(cash))
        {
            return;
        }

        StartOpening();
        PlayGateOpen();
    }

    public void showRewardedVideo() => MiniGameRules.ShowRewardedVideo();

    public void GiveReward()
    {
        if (PluginsInitialization.isRewarded)
        {
            return;
        }

        StartOpening();
        PluginsInitialization.isRewarded = true;
    }

    /// <summary>One countdown tick: first at once when the panel opens, then every second.</summary>
    public void checkTimer()
    {
        if (timer < 0f)
        {
            CancelInvoke(nameof(checkTimer));
            timer = 0f;
            SetText("00:00");
            SetMoving(false);
            GameManager.Instance?.levelFail(FailReasons.LockTime);
            return;
        }

        timer -= 1f;
        SetText(UIManager.convertFloatToTimer(timer));
    }

    /// <summary>
    /// A stroke of the pick touched no pin: on hard it costs <see cref="MiniGameRules.MissPenalty"/>
    /// seconds of the countdown, shown at once. Nothing once the lock is opening or lost.
    /// </summary>
    public void missedStroke()
    {
        var penalty = MiniGameRules.MissPenalty;
        if (penalty <= 0f || isMove || move is { Enabled: false })
        {
            return;
        }

        timer -= penalty;
        Debug.Log($"Lock picking: a stroke touched no pin; {penalty:0} s off the countdown");
        SetText(UIManager.convertFloatToTimer(timer));
    }

    /// <summary>A pin has risen into place.</summary>
    public void checkCounter()
    {
        counter++;
        if (counter >= PinsNeeded)
        {
            StartOpening();
            PlayGateOpen();
        }
    }

    /// <summary>The bolt has arrived: the panel closes, the level timer runs again and the door opens for good.</summary>
    public void unlockCurrentDoor()
    {
        Debug.Log("Door is Unlocked");
        UIManager.Instance?.activatingPanels(0);
        MiniGameRules.ResumeLevelTimer();
        DoorManager.Instance?.openDoor();
    }

    protected override void OnFixedUpdate()
    {
        if (!isMove || UnlockImage is null)
        {
            return;
        }

        var bolt = UnlockImage.Transform;
        var x = float.Lerp(bolt.LocalPosition.X, BoltTarget, Math.Clamp(2f * Time.fixedDeltaTime, 0f, 1f));
        bolt.LocalPosition = new Vector3(x, 0f, 0f);
        if (x > BoltArrived)
        {
            PlayGateOpen();
            unlockCurrentDoor();
            isMove = false;
        }
    }

    private void StartOpening()
    {
        SetMoving(false);
        isMove = true;
    }

    private void SetMoving(bool value)
    {
        if (move is not null)
        {
            move.Enabled = value;
        }
    }

    private void SetText(string value)
    {
        if (txt_timer is not null)
        {
            txt_timer.Value = value;
        }
    }

    private static void PlayGateOpen()
    {
        var sound = SoundManager.Instance;
        sound?.playSoundEffect(sound.gateOpen);
    }
}
