using System.Numerics;
using SilentMission.Game.Core;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>Level 6: rooms joined by sliding doors, the exit in the last room.</summary>
public static class Level6
{
    public static LevelDesigning Build(LevelKit kit)
    {
        var spawn = Compound.Build(kit, [new RoomPlan(10f, 12f), new RoomPlan(14f, 14f, 4f), new RoomPlan(10f, 12f)], exitX: 3f);
        kit.SwitchBoard(4.5f, -4.8f, Minigames.wireBoardType.LaserBeam);
        var record = kit.Record(spawn, 240f, "Night has fallen. Find the binoculars, see the lasers and reach the rooftop exit.", 400f, 200, isDoor: true, isNightVision: true);

        // Binoculars in the first room; laser beams, seen and live only through night vision, in the
        // second; a guard by the rooftop exit.
        kit.Binoculars(-3.5f, 1.5f);
        kit.Warning("LaserWarning", 0f, 6.2f, 2.4f, 1.6f, "Laser beams ahead: look through the binoculars");
        record.laserNumber =
        [
            kit.Laser("Laser1", -6.8f, 7.2f, 3f, 7.2f),
            kit.Laser("Laser2", -3f, 11f, 6.8f, 11f),
            kit.Laser("Laser3", -6.8f, 14.5f, 3f, 14.5f),
        ];
        foreach (var beam in record.laserNumber)
        {
            beam.SetActive(false);
        }

        kit.Guard("RoofGuard", [new Vector2(-4f, 23f), new Vector2(4.5f, 23f)], wait: 2f);
        record.CamEnemyInstance = kit.CameraEnemy(0f, 0f);
        return record;
    }
}
