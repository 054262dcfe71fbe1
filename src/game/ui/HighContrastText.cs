using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Ui;

/// <summary>
/// High contrast in play: when the level's interface starts, every text under this object (shown or
/// waiting to show: the task line, signs, captions, warnings, the figures) gets a solid near-black
/// backing, and dimmed texts are drawn in the full text colour.
/// </summary>
public sealed class HighContrastText : Behaviour
{
    public static readonly Color BackingColor = Color.FromHex("#08090B");

    protected override void OnStart()
    {
        if (Runtime.Input.Assists.HighContrast)
        {
            Apply(GameObject);
        }
    }

    /// <summary>Backs every text under <paramref name="root"/>.</summary>
    public static void Apply(GameObject root)
    {
        foreach (var text in root.GetBehavioursInChildren<Text>(includeInactive: true))
        {
            text.Backing = BackingColor;
            if (text.Color == Palette.UiTextDim)
            {
                text.Color = Palette.UiText;
            }
        }
    }
}
