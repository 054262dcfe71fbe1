using SilentMission.Game.Core;
using SilentMission.Game.Ui;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.Minigames;

/// <summary>
/// The marker in front of a security switch board: walking in opens the wire board (panel 8) for
/// the system this pointer names and switches night vision off. It opens the board at every entry
/// until the board is finished, which puts the pointer away, so a board closed unfinished (by the
/// continue offer after a defeat) can be used again.
/// </summary>
public class CameraOffDetectionPointer : Behaviour
{
    /// <summary>The wire board's panel number.</summary>
    public const int BoardPanel = 8;

    /// <summary>What the board opened from this pointer switches off.</summary>
    public wireBoardType boardType;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.GameObject.CompareTag("Player") || GameManager.Instance is { IsRunOver: true })
        {
            return;
        }

        var ui = UIManager.Instance;
        if (ui is not null)
        {
            ui.activatingPanels(BoardPanel);
            if (BoardPanel < ui.panels.Length && ui.panels[BoardPanel].GetBehaviour<WireBoard>() is { } board)
            {
                if (boardType == wireBoardType.LaserBeam)
                {
                    board.boardType = wireBoardType.LaserBeam;
                }
                else if (boardType == wireBoardType.Camera)
                {
                    board.boardType = wireBoardType.Camera;
                }

                board.openedFrom = this;
            }
        }

        SwitchNightVisionOff();
    }

    protected override void OnDisabled() => SwitchNightVisionOff();

    private static void SwitchNightVisionOff() => GameManager.Instance?.enableNightVision(false);
}
