using System.Numerics;
using SilentMission.Game.Core;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>Level 7: rooms joined by sliding doors, the exit in the last room.</summary>
public static class Level7
{
    public static LevelDesigning Build(LevelKit kit)
    {
        var spawn = Compound.Build(kit, [new RoomPlan(10f, 10f, 2f), new RoomPlan(12f, 12f, -2f), new RoomPlan(12f, 14f)], exitX: -4f);

        // Spikes close the way to the last door until the code machine is solved.
        kit.Spikes("SpikeBarrier", -2f, 16.6f);
        var record = kit.Record(spawn, 250f, "Switch the lasers off and reach the control room.", 450f, 225, isDoor: true, isCamera: true);

        // The security: laser beams across the middle room, and a camera over the control room.
        kit.Warning("LaserWarning", 2f, 6.2f, 2.4f, 1.6f, "Laser beams: do not walk through them");
        record.laserNumber =
        [
            kit.Laser("Laser1", -4.8f, 8f, 2f, 8f),
            kit.Laser("Laser2", -2f, 11.5f, 5.8f, 11.5f),
            kit.Laser("Laser3", -5.8f, 14.5f, 2f, 14.5f),
        ];
        kit.SecurityCamera("CameraControl", 0f, 28.8f, yaw: 180f, sweep: 40f, speed: 0.16f);
        record.CamEnemyInstance = kit.CameraEnemy(0f, 0f);
        return record;
    }
}
