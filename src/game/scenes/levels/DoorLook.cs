using SilentMission.Game.Core;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>
/// Paints a door panel red while its door is locked or needs picking, and in the plain door colour
/// otherwise, so a door unlocked by a marker (or locked by the alarm) shows it at once.
/// </summary>
public sealed class DoorLook : Behaviour
{
    public DoorHandler? door;
    public MeshRenderer? panel;
    public Material? plain;
    public Material? locked;

    private bool? _shownLocked;

    /// <summary>Whether a door shows as locked: locked, or waiting to be picked.</summary>
    public static bool ShowsLocked(DoorHandler door) => door.islocked || door.isPickLock;

    protected override void OnUpdate()
    {
        if (door is null || panel is null)
        {
            return;
        }

        var isLocked = ShowsLocked(door);
        if (_shownLocked == isLocked)
        {
            return;
        }

        _shownLocked = isLocked;
        panel.Material = isLocked ? locked ?? panel.Material : plain ?? panel.Material;
    }
}
