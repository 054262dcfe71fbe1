/*
 * Fills the help text each time the component is enabled, composing it from the key bindings in
 * force at that moment.
 */
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Frontend;

/// <summary>The level selection's "How to play": the goal, the controls with the player's own keys, the dangers and how levels open.</summary>
public sealed class HowToPlayText : Behaviour
{
    public Text? text;

    /// <summary>
    /// Composing here rather than once picks up keys changed since the last showing; a change made
    /// while the text stays enabled appears only after the next enabling.
    /// </summary>
    protected override void OnEnabled()
    {
        if (text is not null)
        {
            text.text = Compose(Runtime.Input.Bindings);
        }
    }

    /// <summary>
    /// Depends on nothing but the bindings passed in. Only the actions looked up through Key follow
    /// the player's choices; W, A, S, D, the arrow keys and Escape are fixed words, so a change to
    /// those controls must be made here too.
    /// </summary>
    public static string Compose(KeyBindings keys)
    {
        string Key(KeyAction action) => KeyBindings.DisplayName(keys[action]);
        return "Each level has one goal and a clock. Reach the goal before the time runs out to earn Cash and Exp and to open the next level.\n\n"
            + $"Move with W, A, S, D, the arrow keys or a gamepad's stick (hold {Key(KeyAction.Walk)} to walk rather than run, {Key(KeyAction.Run)} to run however lightly the stick is pushed), strike with {Key(KeyAction.Attack)}, "
            + $"pick a lock or use the binoculars with {Key(KeyAction.Interact)}, and pause with {Key(KeyAction.Pause)} or Escape. "
            + "A mouse or a touch screen works the on-screen stick and buttons. The keys can be changed in the main menu's Settings.\n\n"
            + "Keep out of the cameras' cones, the guards' sight and the laser beams: each raises the alarm.\n\n"
            + "A closed padlock marks a locked level. The one after your furthest level opens at once if you watch a video; the others open as you complete the levels before them. "
            + "Choose an open level and press Play; spend your Cash in the main menu's Inventory.";
    }
}
