using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Ui;

/// <summary>
/// The gameplay screen's keys. Escape, the pause key and the gamepad's start button press the pause
/// button while only the heads-up display is up and "Resume" while the pause panel is up; on every
/// other panel they do nothing, so they can never restart the timer after a completion or during a
/// mini-game. The interact key presses the first shown button of <see cref="interactButtons"/>
/// (picking a lock, the binoculars) while only the heads-up display is up. A key that a panel's own
/// <see cref="KeyShortcut"/> claims is left to it.
/// </summary>
public sealed class GameplayKeys : Behaviour
{
    public Button? pauseButton;
    public Button? resumeButton;
    public Button[] interactButtons = [];

    protected override void OnUpdate()
    {
        var ui = UIManager.Instance;
        if (ui is null || ui.panels.Length < 2)
        {
            return;
        }

        var input = Runtime.Input;
        if (Down(input, Key.Escape) || Down(input, input.Bindings[KeyAction.Pause]) || Down(input, Key.GamepadStart))
        {
            if (ui.panels[1].ActiveSelf)
            {
                Press(resumeButton);
            }
            else if (!ui.IsOverlayOpen)
            {
                Press(pauseButton);
            }

            return;
        }

        if (Down(input, input.Bindings[KeyAction.Interact]) && !ui.IsOverlayOpen)
        {
            foreach (var b in interactButtons)
            {
                if (b.IsInteractable)
                {
                    Runtime.Ui.Click(b);
                    return;
                }
            }
        }
    }

    private bool Down(InputState input, Key key) => input.GetKeyDown(key) && !Runtime.Ui.IsKeyClaimed(key);

    private void Press(Button? button)
    {
        if (button is { IsInteractable: true })
        {
            Runtime.Ui.Click(button);
        }
    }
}
