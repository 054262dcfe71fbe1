using SilentMission.Platform.Engine;

namespace SilentMission.Game.Frontend;

/// <summary>Lets the player page the level strip left and right, a cell at a time, within its ends.</summary>
public class LevelStripScroller : Behaviour
{
    public GameObject? strip;

    /// <summary>Distance between two cells.</summary>
    public float step = 430f;

    /// <summary>The strip's x stays within ±limit.</summary>
    public float limit = 1270f;

    /// <summary>Moves the strip by <paramref name="cells"/> cells; positive shows cells further right.</summary>
    public void ScrollBy(int cells)
    {
        if (strip is null)
        {
            return;
        }

        var x = Math.Clamp(UiPlacement.GetLocalX(strip) - (cells * step), -limit, limit);
        UiPlacement.SetLocalX(strip, x);
    }

    public void ScrollLeft() => ScrollBy(-1);

    public void ScrollRight() => ScrollBy(1);
}
