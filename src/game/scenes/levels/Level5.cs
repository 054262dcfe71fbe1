using System.Numerics;
using SilentMission.Game.Core;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>Level 5: rooms joined by sliding doors, the exit in the last room.</summary>
public static class Level5
{
    public static LevelDesigning Build(LevelKit kit)
    {
        var spawn = Compound.Build(kit, [new RoomPlan(12f, 12f, 3f, HeldOpen: true), new RoomPlan(12f, 12f, -3f), new RoomPlan(10f, 14f)], exitX: -4f);
        kit.SwitchBoard(-4.5f, -4.8f, Minigames.wireBoardType.Camera);
        var record = kit.Record(spawn, 230f, "Slip through the laboratory and reach the vault corridor.", 350f, 175, isDoor: true, isCamera: true);

        // The security: a guard walking the middle lab, a camera over the vault corridor.
        kit.Warning("GuardWarning", 3f, 8.4f, 2.4f, 1.6f, "A guard patrols the lab: keep out of its sight");
        kit.Guard("LabGuard", [new Vector2(3.5f, 10.5f), new Vector2(3.5f, 16f), new Vector2(-3.5f, 16f), new Vector2(-3.5f, 10.5f)], wait: 1.2f);
        kit.SecurityCamera("CameraVault", 6.8f, 25f, yaw: -90f, sweep: 30f, speed: 0.16f, reach: 6.5f, halfAngle: 16f);
        record.CamEnemyInstance = kit.CameraEnemy(0f, 0f);
        return record;
    }
}
