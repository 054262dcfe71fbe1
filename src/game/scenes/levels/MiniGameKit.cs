using System.Numerics;
using SilentMission.Game.Minigames;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>The level pieces that open the mini-games: a security switch board with its camera-off pointer.</summary>
public static class MiniGameKit
{
    /// <summary>
    /// A switch board on a wall at (x, z) facing +Z or −Z (<paramref name="faceNorth"/>), with the
    /// camera-off pointer on the floor in front of it: walking in opens the wire board for
    /// <paramref name="kind"/>.
    /// </summary>
    public static CameraOffDetectionPointer SwitchBoard(this LevelKit kit, float x, float z, wireBoardType kind, bool faceNorth = true)
    {
        var runtime = kit.Root.Runtime;
        var front = faceNorth ? 1f : -1f;
        var cabinet = ScenePieces.Mesh(runtime, "SwitchBoard", kit.Root, PrimitiveShape.Box, kit.Materials.Metal, new Vector3(x, 1.3f, z), new Vector3(1.2f, 1.4f, 0.3f), isStatic: true);
        ScenePieces.Mesh(runtime, "SwitchBoardLamp", cabinet, PrimitiveShape.Box, kind == wireBoardType.LaserBeam ? kit.Materials.LockedDoor : kit.Materials.Exit, new Vector3(0f, 0.35f, 0.55f * front), new Vector3(0.5f, 0.12f, 0.2f));
        var pointer = kit.Volume("CameraOffDetectionPointer", x, z + (1.1f * front), new Vector3(1.4f, 2f, 1.2f), kit.Materials.Marker);
        return pointer.AddBehaviour<CameraOffDetectionPointer>(p => p.boardType = kind);
    }
}
