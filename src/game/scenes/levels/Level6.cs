using System.Numerics;
using SilentMission.Game.Core;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>
/// The rooftop at night: binoculars in the stairhouse bring night vision, which shows the laser
/// beams across the plant room (live from the start, wall to wall); the switch board back by the
/// stairs turns them off; a guard walks the roof in front of the helipad where the level ends.
/// </summary>
public static class Level6
{
    public static LevelDesigning Build(LevelKit kit)
    {
        // The stairhouse: the binoculars on a crate, the laser switch board on the south wall.
        kit.Room(-6f, -5f, 6f, 5f, northOpening: 1.8f);
        var spawn = kit.Spawn(0f, -1.5f);
        kit.SwitchBoard(4.5f, -4.8f, Minigames.wireBoardType.LaserBeam);
        kit.Binoculars(-3.5f, 1.5f);
        kit.Prop("Stairs", -4.2f, -3.4f, new Vector3(3f, 0.8f, 2.4f), kit.Materials.Metal);
        kit.Prop("Crate", 4.8f, -1.5f, new Vector3(1.2f, 1.2f, 1.2f));
        kit.Prop("Crate", 4.9f, -0.1f, new Vector3(1f, 0.8f, 1f));
        kit.SlidingDoor("Door0", 0f, 5f);

        // The plant room: air handlers along the walls and three beams across it.
        kit.WideRoom(-7f, 5f, 7f, 19f, -6f, 6f, northOpening: 1.8f, openingX: 4f);
        kit.Prop("AirHandler", -5.8f, 10.6f, new Vector3(1.4f, 1.8f, 2.4f), kit.Materials.Metal);
        kit.Prop("AirHandler", 6.2f, 7.8f, new Vector3(1.2f, 2f, 2.4f), kit.Materials.Metal);
        kit.Prop("Pipe", 5.5f, 13.4f, new Vector3(0.7f, LevelKit.WallHeight, 0.7f), kit.Materials.WallDark);
        // The beams are live from the start and span the room wall to wall: there is no way round
        // them, so the board by the stairs must cut them before the way north is open.
        kit.Warning("LaserWarning", 0f, 6.2f, 2.4f, 1.6f, "Laser beams ahead: look through the binoculars");
        GameObject[] lasers =
        [
            kit.Laser("Laser1", -6.8f, 7.2f, 6.8f, 7.2f),
            kit.Laser("Laser2", -6.8f, 11f, 6.8f, 11f),
            kit.Laser("Laser3", -6.8f, 14.5f, 6.8f, 14.5f),
        ];

        kit.SlidingDoor("Door1", 4f, 19f);

        // The roof: a water tank and vents, the guard's round, the helipad in the north-east.
        kit.WideRoom(-9f, 19f, 9f, 33f, -7f, 7f);
        kit.Prop("WaterTank", -6f, 28f, new Vector3(3f, 2.6f, 3f), kit.Materials.Metal);
        kit.Prop("Vent", -1.5f, 21.6f, new Vector3(1.2f, 0.9f, 1.2f), kit.Materials.WallDark);
        kit.Prop("Vent", 1.5f, 30.5f, new Vector3(1.2f, 0.9f, 1.2f), kit.Materials.WallDark);
        kit.Guard("RoofGuard", [new Vector2(-4f, 23f), new Vector2(4.5f, 23f)], wait: 2f);
        kit.Marker("RoofHint", 4f, 20.8f, PlacementPointerTasks.None, p =>
        {
            p.isTextShow = true;
            p.msg = "The helipad is in the far corner of the roof";
        });
        kit.Decor("Helipad", 5.5f, 29.5f, new Vector3(4f, 0.01f, 4f));
        kit.Decor("AirHandler", -1.2f, 32.2f, new Vector3(2.4f, 1.6f, 1.1f), kit.Materials.Metal);
        kit.Decor("LampPost", 8.5f, 25f, new Vector3(0.3f, 3.2f, 0.3f));
        kit.Decor("LampPost", -8.5f, 22.5f, new Vector3(0.3f, 3.2f, 0.3f));
        kit.Decor("AirHandler", 8.3f, 21.6f, new Vector3(1.1f, 1.5f, 2f), kit.Materials.Metal);
        kit.Decor("Crate", -8.2f, 31.8f, new Vector3(1.2f, 1.2f, 1.2f));
        kit.Exit(5.5f, 29.5f, 2.6f);

        var record = kit.Record(spawn, 40f, "The rooftop at night. Take the binoculars, look through them to see the lasers in the plant room, switch the beams off at the board by the stairs and reach the helipad.", 400f, 200, isDoor: true, isNightVision: true, task: "Take the binoculars and look through them", par: 25f);
        record.laserNumber = lasers;
        record.CamEnemyInstance = kit.CameraEnemy(0f, 0f);
        return record;
    }
}
