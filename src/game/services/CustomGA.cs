using SilentMission.Platform.Engine;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Services;

public enum AnaType
{
    Panel = 0,
    ButtonEvent = 1,
}

/// <summary>An analytics hook on a panel or a button; its button hook does nothing yet.</summary>
public class CustomGA : Behaviour
{
    public AnaType anaType;

    protected override void OnEnabled()
    {
        if (anaType == AnaType.ButtonEvent && GetBehaviour<Button>() is { } button)
        {
            button.OnClick.AddListener(ButtonEvent);
        }
    }

    public void ButtonEvent()
    {
    }
}
