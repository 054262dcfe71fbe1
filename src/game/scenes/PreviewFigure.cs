using System.Numerics;
using SilentMission.Platform.Animation;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.Scenes;

/// <summary>
/// The agent standing on the main menu's plinth: the player's rig, idling, turned a little towards
/// the camera. The store dresses it (its <see cref="HumanoidRig"/> is on the "Rig" child).
/// </summary>
public static class PreviewFigure
{
    public const string ObjectName = "PreviewCharacter";

    public static HumanoidRig Build(Vector3 feet, float yaw)
    {
        var figure = new GameObject(ObjectName);
        figure.Transform.Position = feet;
        figure.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        return HumanoidRig.Create(figure, StoreCatalogue.AgentPalette);
    }
}
