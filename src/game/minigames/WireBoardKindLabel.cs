using SilentMission.Platform.Engine;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Minigames;

/// <summary>Names, on the board, the security system that the wire board switches off.</summary>
public class WireBoardKindLabel : Behaviour
{
    public WireBoard? board;
    public Text? label;

    protected override void OnUpdate()
    {
        if (board is null || label is null)
        {
            return;
        }

        var text = board.boardType == wireBoardType.LaserBeam ? "Switches off: laser beams" : "Switches off: security cameras";
        if (!ReferenceEquals(label.Value, text))
        {
            label.Value = text;
        }
    }
}
