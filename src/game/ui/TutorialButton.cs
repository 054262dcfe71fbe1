using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Ui;

/// <summary>
/// A control's tutorial: shows the overlay (the first child of this object), switches the
/// movement joystick's input off and, if asked, blocks the other controls until it ends. Entry 0
/// of <see cref="controllButtons"/> is the combo button, which is hidden rather than blocked and
/// comes back at the end only if it was showing at the start. The button on this object is never
/// blocked by its own tutorial.
/// </summary>
public class TutorialButton : Behaviour
{
    public Joystick? joyStick;

    /// <summary>Run the tutorial whenever enabled and end it whenever disabled.</summary>
    public bool runAutoOnEnable;

    public bool disableAllOtherControls;

    public Button[] controllButtons = [];

    /// <summary>The combo button was showing when the tutorial started.</summary>
    public bool wasComboActive;

    /// <summary>True between <see cref="PlayTutorial"/> and <see cref="DisableTutorial"/>.</summary>
    public bool IsRunning { get; private set; }

    protected override void OnEnabled()
    {
        if (runAutoOnEnable)
        {
            PlayTutorial();
        }
    }

    protected override void OnDisabled()
    {
        if (runAutoOnEnable)
        {
            DisableTutorial();
        }
    }

    public void PlayTutorial() => Run(true);

    public void DisableTutorial() => Run(false);

    private void Run(bool running)
    {
        IsRunning = running;
        if (GameObject.ChildCount > 0)
        {
            GameObject.GetChild(0).SetActive(running);
        }

        if (joyStick is not null)
        {
            joyStick.InputEnabled = !running;
        }

        if (!disableAllOtherControls)
        {
            return;
        }

        for (var i = 0; i < controllButtons.Length; i++)
        {
            var button = controllButtons[i];
            if (button is null || button.GameObject == GameObject)
            {
                continue;
            }

            if (i > 0)
            {
                SetTappable(button, !running);
            }
            else if (running && button.GameObject.ActiveSelf)
            {
                wasComboActive = true;
                button.GameObject.SetActive(false);
            }
            else if (!running && wasComboActive)
            {
                wasComboActive = false;
                button.GameObject.SetActive(true);
            }
        }
    }

    private static void SetTappable(Button button, bool value)
    {
        if ((button.TargetGraphic ?? button.GetBehaviour<Image>()) is { } image)
        {
            image.RaycastTarget = value;
        }
    }
}
