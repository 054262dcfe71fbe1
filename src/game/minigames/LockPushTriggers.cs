using SilentMission.Game.Ui;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Minigames;

/// <summary>
/// A lock pin: when the pick touches it, it rises towards local height 0 and, once above −2,
/// reports to its lock a single time.
/// </summary>
public class LockPushTriggers : Behaviour
{
    /// <summary>A pin above this local height counts as set.</summary>
    public const float SetHeight = -2f;

    /// <summary>The pick's tag.</summary>
    public const string PickTag = "Liver";

    /// <summary>Rise rate: interpolation factor per second.</summary>
    public float speed;

    public PickLock? pickLock;

    /// <summary>The pin is rising.</summary>
    public bool isMove;

    /// <summary>The pin has been counted.</summary>
    public bool isDone;

    public UiRect? rect;

    protected override void OnEnabled()
    {
        isMove = false;
        rect = GetBehaviour<UiRect>();
        pickLock = GameObject.GetBehaviourInParent<PickLock>();
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.GameObject.CompareTag(PickTag))
        {
            return;
        }

        isMove = true;
        pickLock?.move?.PinTouched();
        var sound = SoundManager.Instance;
        sound?.playSoundEffect(sound.nobUp);
    }

    protected override void OnUpdate()
    {
        if (!isMove)
        {
            return;
        }

        var p = Transform.LocalPosition;
        var y = float.Lerp(p.Y, 0f, Math.Clamp(speed * Time.deltaTime, 0f, 1f));
        Transform.LocalPosition = p with { Y = y };
        if (y > SetHeight && !isDone)
        {
            pickLock?.checkCounter();
            isDone = true;
        }
    }
}
