using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;

namespace SilentMission.Platform.Controller;

/// <summary>
/// The player's attack command: its bound key (F unless the settings change it), the gamepad's left
/// face button, the right mouse button, or a screen button that calls
/// <see cref="Press"/>. Raises <see cref="Attack"/>; melee combat listens to it. Off while
/// <see cref="InputEnabled"/> is false.
/// </summary>
public sealed class AttackInput : Behaviour
{
    public bool InputEnabled { get; set; } = true;

    public GameEvent Attack { get; } = new();

    /// <summary>Attacks made so far.</summary>
    public int Count { get; private set; }

    public void Press()
    {
        if (!InputEnabled)
        {
            return;
        }

        Count++;
        Attack.Invoke();
    }

    protected internal override void OnUpdate()
    {
        var input = Runtime.Input;
        if (input.GetKeyDown(input.Bindings[KeyAction.Attack]) || input.GetKeyDown(Key.GamepadFaceLeft) || input.GetMouseButtonDown(1))
        {
            Press();
        }
    }
}
