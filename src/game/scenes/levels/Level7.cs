using System.Numerics;
using SilentMission.Game.Core;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>
/// The control centre: three laser beams across the server corridor, each with an open end; a
/// spike barrier before the control room's door falls to the code machine; a camera sweeps the
/// control room and its consoles, and the exit is in a closet behind a door in its north wall.
/// </summary>
public static class Level7
{
    public static LevelDesigning Build(LevelKit kit)
    {
        // The entry: a security post.
        kit.Room(-5f, -5f, 5f, 5f, northOpening: 1.8f, openingX: 2f);
        var spawn = kit.Spawn(0f, -1.5f);
        kit.Prop("GuardPost", -3.8f, -0.8f, new Vector3(1.2f, 1.1f, 2.6f), kit.Materials.Metal);
        kit.Prop("Pillar", 3.5f, 1f, new Vector3(0.7f, LevelKit.WallHeight, 0.7f), kit.Materials.WallDark);
        kit.SlidingDoor("Door0", 2f, 5f);

        // The server corridor: racks on the sides, the beams across, the spikes before the far door.
        kit.WideRoom(-6f, 5f, 6f, 17f, -5f, 5f, northOpening: 1.8f, openingX: -2f);
        kit.Prop("ServerRack", 4.8f, 9.9f, new Vector3(1.2f, 2.2f, 2.6f), kit.Materials.WallDark);
        kit.Prop("ServerRack", -5.4f, 7.4f, new Vector3(0.8f, 2.2f, 2.4f), kit.Materials.WallDark);
        kit.Prop("Pillar", -4.5f, 12.2f, new Vector3(0.7f, LevelKit.WallHeight, 0.7f), kit.Materials.WallDark);
        kit.Warning("LaserWarning", 2f, 6.2f, 2.4f, 1.6f, "Laser beams: do not walk through them");
        GameObject[] lasers =
        [
            kit.Laser("Laser1", -4.8f, 8f, 2f, 8f),
            kit.Laser("Laser2", -2f, 11.5f, 5.8f, 11.5f),
            kit.Laser("Laser3", -5.8f, 14.5f, 2f, 14.5f),
        ];

        // Spikes close the way to the control room until the code machine is solved.
        kit.Spikes("SpikeBarrier", -2f, 16.6f, codeTimeLimit: 20f);
        kit.SlidingDoor("Door1", -2f, 17f);

        // The control room: a horseshoe of consoles facing the wall screens, a camera over them.
        kit.WideRoom(-7f, 17f, 7f, 29f, -6f, 6f, northOpening: 1.8f, openingX: -4f);
        kit.Prop("Console", 2.5f, 22f, new Vector3(3.4f, 1f, 0.9f), kit.Materials.Metal);
        kit.Prop("Console", 4.6f, 24.4f, new Vector3(0.9f, 1f, 3.4f), kit.Materials.Metal);
        kit.Prop("Console", 2.5f, 26.8f, new Vector3(3.4f, 1f, 0.9f), kit.Materials.Metal);
        kit.Prop("WallScreens", 6.7f, 24.4f, new Vector3(0.3f, 2f, 6f), kit.Materials.WallDark);
        kit.Prop("Cabinet", -6.3f, 20.5f, new Vector3(0.8f, 2f, 2.4f), kit.Materials.Metal);
        foreach (var (x, z) in new[] { (1.7f, 21.1f), (3.3f, 21.1f), (1.7f, 25.9f), (3.3f, 25.9f) })
        {
            kit.Decor("Chair", x, z, new Vector3(0.55f, 0.95f, 0.55f));
        }

        kit.Decor("WaterCooler", -6.5f, 23f, new Vector3(0.42f, 1.45f, 0.42f));
        kit.Decor("Plant", -6.4f, 28.4f, new Vector3(0.6f, 1.2f, 0.6f));
        kit.Decor("FileShelf", 0.5f, 28.55f, new Vector3(2.2f, 2.1f, 0.5f));
        kit.TaskLine("ControlRoomTask", 0f, 19.3f, 14f, 1f, "The exit is in the far corner of the control room");
        kit.SecurityCamera("CameraControl", 1f, 28.8f, yaw: 180f, sweep: 40f, speed: 0.16f, reach: 6f);

        // The exit stands in a closet behind a door in the north wall: seen in the control room, the
        // player finds it locked until the guard the alarm sends is beaten. The west wall is out of
        // the camera's reach.
        kit.SlidingDoor("ExitDoor", -4f, 29f);
        kit.Room(-6f, 29f, -2f, 32f, southWall: false);
        kit.Exit(-4f, 30.8f);

        var record = kit.Record(spawn, 40f, "The control centre. Round the laser beams in the server corridor by their open ends, crack the code that clears the spikes and reach the exit in the control room.", 450f, 225, isDoor: true, isCamera: true, task: "Round the lasers by their open ends, then crack the spikes' code", par: 25f);
        record.laserNumber = lasers;
        record.CamEnemyInstance = kit.CameraEnemy(0f, 0f);
        return record;
    }
}
