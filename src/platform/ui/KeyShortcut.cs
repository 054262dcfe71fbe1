using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;

namespace SilentMission.Platform.Ui;

/// <summary>
/// Keys that belong to one control while it is on screen. With a <see cref="Target"/> button, a key
/// going down clicks that button through <see cref="UiSystem.Click"/>, exactly as a tap would, and
/// when a tap would: in the interface's update, before any behaviour's update can change what is
/// showing, so a key pressed on a panel goes to that panel (a button that is not interactable ignores its key too; a
/// button that is not interactable ignores its key too). A key belongs to the topmost control that
/// claims it: while another shortcut for the same key is drawn above this one (a pop-up over it),
/// this one leaves the key alone, so Escape closes the topmost pop-up only, and one key going down
/// clicks one button at most. Without a target, the keys are only claimed: the behaviour that owns
/// them reads them itself.
/// <para>While the shortcut is enabled on an active object its keys are claimed
/// (<see cref="UiSystem.IsKeyClaimed"/>): anything that would also react to them, such as moving a
/// focus or pressing a focused button, leaves them alone.</para>
/// </summary>
public sealed class KeyShortcut : Behaviour
{
    /// <summary>The keys; any one of them going down counts.</summary>
    public Key[] Keys { get; set; } = [];

    /// <summary>The button the keys click, or null when the keys are only claimed.</summary>
    public Button? Target { get; set; }

    public bool Claims(Key key) => Array.IndexOf(Keys, key) >= 0;

    protected internal override void OnEnabled() => Runtime.Ui.AddShortcut(this);

    protected internal override void OnDisabled() => Runtime.Ui.RemoveShortcut(this);

    /// <summary>Clicks the target when one of the keys went down and is this shortcut's to take; the interface's update calls it.</summary>
    internal void Handle(InputState input)
    {
        if (Target is null || Target.IsDestroyed || !IsActiveAndEnabled)
        {
            return;
        }

        foreach (var key in Keys)
        {
            if (input.GetKeyDown(key) && Runtime.Ui.TakeShortcutKey(this, key))
            {
                Runtime.Ui.Click(Target);
                return;
            }
        }
    }
}
