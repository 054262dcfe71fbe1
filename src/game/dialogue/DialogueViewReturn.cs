using SilentMission.Game.Ui;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.Dialogue;

/// <summary>
/// Brings the dialogue view back when another panel took the screen in the middle of a
/// conversation (the pause panel, say) and play has returned to the heads-up display, so the
/// conversation (and a level end it carries) goes on instead of waiting unseen.
/// </summary>
public class DialogueViewReturn : Behaviour
{
    public DialogueManager? manager;

    /// <summary>The dialogue view's panel number on the interface manager.</summary>
    public int panel;

    protected override void OnUpdate()
    {
        var ui = UIManager.Instance;
        if (manager is not { Current: not null } || ui is null || panel <= 0 || panel >= ui.panels.Length || ui.IsOverlayOpen)
        {
            return;
        }

        ui.activatingPanels(panel);
    }
}
