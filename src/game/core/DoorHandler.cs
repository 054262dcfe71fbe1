using SilentMission.Game.Ui;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.Core;

/// <summary>
/// A sliding door. Open-bound it rises towards local y 100, closed-bound it sinks towards 0,
/// easing by the frame's delta each frame. A plain door opens when the player walks up and closes
/// 2 s after each entry, or, when the player still stands in its trigger then, as soon as he has
/// left it: it never shuts on him. A held-open door stays open; a locked door stays shut (and
/// opens when unlocked for a player standing in it); a pick-lock door shows the door button
/// instead of opening.
/// </summary>
public class DoorHandler : Behaviour
{
    public const float OpenHeight = 100f;
    public const float CloseDelay = 2f;

    /// <summary>Locked: the door stays closed whatever else happens.</summary>
    public bool islocked;

    /// <summary>The door is (moving towards) open. Cleared when the door is enabled.</summary>
    public bool isOpen;

    /// <summary>Once opened, the door does not close by itself.</summary>
    public bool remainOpen;

    /// <summary>The door opens only through lock picking; walking up shows the door button.</summary>
    public bool isPickLock;

    // Player colliders inside the trigger now, and whether a close fell due while he was there.
    private int _playerInside;
    private bool _closeWaiting;

    private bool IsPlayerInside => _playerInside > 0;

    protected override void OnEnabled()
    {
        isOpen = false;

        // A disabled trigger hears no exits: whoever still stands in it enters afresh.
        _playerInside = 0;
        _closeWaiting = false;
    }

    protected override void OnUpdate()
    {
        if (islocked)
        {
            isOpen = false;
        }

        var target = isOpen ? OpenHeight : 0f;
        var p = Transform.LocalPosition;
        var t = Math.Min(Time.deltaTime, 1f);
        var y = p.Y + ((target - p.Y) * t);
        if (y != p.Y)
        {
            Transform.LocalPosition = p with { Y = y };
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.GameObject.CompareTag("Player"))
        {
            return;
        }

        _playerInside++;
        if (isPickLock)
        {
            UIManager.Instance?.doorButtonActivation(true);
        }
        else
        {
            OpenForPlayer();
        }

        var manager = DoorManager.Instance;
        if (manager is not null)
        {
            manager.activeDoor = this;
        }
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (!other.GameObject.CompareTag("Player"))
        {
            return;
        }

        UIManager.Instance?.doorButtonActivation(false);
        _playerInside = Math.Max(0, _playerInside - 1);
        if (_playerInside == 0 && _closeWaiting)
        {
            _closeWaiting = false;
            isOpen = false;
        }
    }

    /// <summary>An entry's close, 2 s after it: at once, or once the player has left the trigger.</summary>
    public void doorClose()
    {
        if (IsPlayerInside)
        {
            _closeWaiting = true;
            return;
        }

        isOpen = false;
    }

    public void setLockBool(bool val) => islocked = val;

    /// <summary>
    /// Unlocks the door (a revive, the camera enemy beaten). A plain door the player stands in opens
    /// then as at his entry: he would otherwise have to walk out of it and in again.
    /// </summary>
    public void Unlock()
    {
        islocked = false;
        if (IsPlayerInside && !isPickLock)
        {
            _closeWaiting = false;
            OpenForPlayer();
        }
    }

    private void OpenForPlayer()
    {
        isOpen = true;
        if (!remainOpen)
        {
            Invoke(nameof(doorClose), CloseDelay);
        }

        var sound = SoundManager.Instance;
        sound?.playSoundEffect(sound.gateOpen);
    }
}
