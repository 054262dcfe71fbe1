using SilentMission.Platform.Engine;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Minigames;

/// <summary>
/// Keeps the machine's list of numbers inside its part of the screen: one four-digit number a
/// line at the full size while they fit, smaller as reopenings append more, the column narrowed
/// with the size so that each line still holds exactly one number.
/// </summary>
public class MachineCodeList : Behaviour
{
    public const int DigitsPerNumber = 4;

    public Text? label;

    /// <summary>Line height while the numbers fit, and the width of a line at that size.</summary>
    public float fullSize = 52f;
    public float fullWidth = 150f;

    /// <summary>Height the list may take, from its top to the access plates.</summary>
    public float room = 316f;

    private int _numbers = -1;

    protected override void OnUpdate()
    {
        if (label is null)
        {
            return;
        }

        var numbers = Math.Max(1, (label.Value.Length + DigitsPerNumber - 1) / DigitsPerNumber);
        if (numbers == _numbers)
        {
            return;
        }

        _numbers = numbers;
        var size = Math.Min(fullSize, room / numbers);
        label.FontSize = size;
        if (label.GameObject.GetBehaviour<UiRect>() is { } rect)
        {
            rect.SizeDelta = new System.Numerics.Vector2(fullWidth * size / fullSize, room);
        }
    }
}
