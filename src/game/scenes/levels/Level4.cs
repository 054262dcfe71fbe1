using System.Numerics;
using SilentMission.Game.Core;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>Level 4: rooms joined by sliding doors, the exit in the last room.</summary>
public static class Level4
{
    public static LevelDesigning Build(LevelKit kit)
    {
        var spawn = Compound.Build(kit, [new RoomPlan(10f, 10f, -2f, PickLock: true), new RoomPlan(10f, 14f, 2f), new RoomPlan(12f, 12f)], exitX: 4f);
        var record = kit.Record(spawn, 220f, "Get past the security cameras and reach the archive.", 300f, 150, isDoor: true, isCamera: true);

        // The security: a camera sweeping each of the two inner rooms; being seen sends a guard.
        kit.Warning("CameraWarning", -2f, 6.2f, 2.4f, 1.6f, "Security cameras ahead: cross while they look away");
        kit.SecurityCamera("CameraEast", -6.8f, 11f, yaw: 90f, sweep: 30f, speed: 0.18f, reach: 6.5f, halfAngle: 16f);
        kit.SecurityCamera("CameraArchive", 0f, 26.8f, yaw: 180f, sweep: 45f, speed: 0.15f);
        record.CamEnemyInstance = kit.CameraEnemy(0f, 0f);
        return record;
    }
}
