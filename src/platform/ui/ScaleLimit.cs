using System.Numerics;
using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Ui;

/// <summary>
/// On a screen too large for the smaller canvas of a larger interface scale (a mini-game's board,
/// the store): while it is shown, the interface is drawn at the largest scale, up to the player's,
/// at which the canvas still holds <see cref="Needs"/> canvas units, so the screen stays whole
/// inside the window. It never goes below the 100 % scale.
/// </summary>
public sealed class ScaleLimit : Behaviour
{
    /// <summary>The canvas size the screen needs, in canvas units (its size and a margin).</summary>
    public Vector2 Needs { get; set; }

    protected internal override void OnEnabled() => Runtime.Ui.AddScaleLimit(this);

    protected internal override void OnDisabled() => Runtime.Ui.RemoveScaleLimit(this);
}
