using SilentMission.Game.Core;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>
/// Paints a door panel red while its door is locked or needs picking, and in the plain door colour
/// otherwise, so a door unlocked by a marker (or locked by the alarm) shows it at once. The panel
/// is a shutter: as the door rises it shows only the part of the opening still closed (from the
/// door's bottom edge up to <see cref="closedHeight"/> in the frame), the rest rolled up into the
/// housing, and nothing once the door is up.
/// </summary>
public sealed class DoorLook : Behaviour
{
    public DoorHandler? door;
    public MeshRenderer? panel;
    public Material? plain;
    public Material? locked;

    /// <summary>The shutter's height when shut, in the frame's units.</summary>
    public float closedHeight;
    public float width = 1.8f;

    private bool? _shownLocked;
    private float _shownRise = -1f;

    /// <summary>Whether a door shows as locked: locked, or waiting to be picked.</summary>
    public static bool ShowsLocked(DoorHandler door) => door.islocked || door.isPickLock;

    protected override void OnUpdate()
    {
        if (door is null || panel is null)
        {
            return;
        }

        Roll(door.Transform.LocalPosition.Y);
        var isLocked = ShowsLocked(door);
        if (_shownLocked == isLocked)
        {
            return;
        }

        _shownLocked = isLocked;
        panel.Material = isLocked ? locked ?? panel.Material : plain ?? panel.Material;
    }

    private void Roll(float rise)
    {
        if (closedHeight <= 0f || rise == _shownRise || panel is null)
        {
            return;
        }

        _shownRise = rise;
        var shown = Math.Max(closedHeight - Math.Max(rise, 0f), 0f);
        panel.Visible = shown > closedHeight * 0.01f;
        panel.Transform.LocalPosition = new System.Numerics.Vector3(0f, closedHeight - (shown * 0.5f) - rise, 0f);
        panel.Transform.LocalScale = new System.Numerics.Vector3(width, shown, 0.2f);
    }
}
