using System.Numerics;
using SilentMission.Game.Core;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>
/// The laboratory: a switch board in the changing room turns the cameras off; a guard walks his
/// round between the lab benches (slip past or knock him out); the specimen store behind it is
/// watched by a camera sweeping across its glass cases, and the exit is in its far corner.
/// </summary>
public static class Level5
{
    public static LevelDesigning Build(LevelKit kit)
    {
        // The changing room: lockers west, the camera switch board on the south wall; the door stays open.
        kit.Room(-6f, -5f, 6f, 7f, northOpening: 1.8f, openingX: 3f);
        var spawn = kit.Spawn(0f, -1.5f);
        kit.SwitchBoard(-4.5f, -4.8f, Minigames.wireBoardType.Camera);
        kit.Prop("Lockers", -5.4f, 0f, new Vector3(0.8f, 2.2f, 3f), kit.Materials.Metal);
        kit.Prop("Shower", 5.2f, -3f, new Vector3(1.4f, 2.4f, 2.2f), kit.Materials.WallDark);
        kit.Prop("Pillar", 4.5f, 2.2f, new Vector3(0.7f, LevelKit.WallHeight, 0.7f), kit.Materials.WallDark);
        kit.Decor("Lockers", -5.6f, 3.4f, new Vector3(0.7f, 2.2f, 2.2f), kit.Materials.Metal);
        kit.Decor("LockerBench", -4.3f, 0.6f, new Vector3(0.45f, 0.45f, 2.4f));
        kit.Decor("SinkRow", -3.4f, 6.55f, new Vector3(4.2f, 0.9f, 0.55f));
        kit.Decor("LaundryBin", -0.6f, 6.4f, new Vector3(0.7f, 0.8f, 0.6f));
        kit.SlidingDoor("Door0", 3f, 7f, configure: d => d.remainOpen = true);

        // The lab: benches along both walls, the guard's round between them.
        kit.Room(-6f, 7f, 6f, 19f, northOpening: 1.8f, openingX: -3f, southWall: false);
        kit.Prop("Bench", 4.9f, 11.9f, new Vector3(1.2f, 0.95f, 2.6f), kit.Materials.Metal);
        kit.Prop("Bench", -5.2f, 9.4f, new Vector3(1.2f, 0.95f, 2.4f), kit.Materials.Metal);
        kit.Prop("FumeHood", -4.5f, 14.2f, new Vector3(0.7f, LevelKit.WallHeight, 0.7f), kit.Materials.WallDark);
        kit.TaskLine("LabTask", 0f, 7.9f, 12f, 1f, "Get past the lab guard to the door at the far end");
        kit.Warning("GuardWarning", 3f, 8.4f, 2.4f, 1.6f, "A guard patrols the lab: keep out of its sight");
        // A camera over the far door watches the way out of the lab until the board is cut: seen there,
        // the door locks behind the alarm.
        kit.SecurityCamera("CameraLab", 0.5f, 18.8f, yaw: -135f, sweep: 20f, speed: 0.16f, reach: 6.5f, halfAngle: 18f, pitch: 35f);
        kit.Guard("LabGuard", [new Vector2(3.5f, 10.5f), new Vector2(3.5f, 16f), new Vector2(-3.5f, 16f), new Vector2(-3.5f, 10.5f)], wait: 1.2f);
        kit.SlidingDoor("Door1", -3f, 19f);

        // The specimen store: two glass cases in the middle, a camera sweeping across them from the east.
        kit.WideRoom(-8f, 19f, 8f, 31f, -6f, 6f);
        kit.Prop("SpecimenCase", -1.5f, 23.5f, new Vector3(2.2f, 1.4f, 1.4f), kit.Materials.Exit);
        kit.Prop("SpecimenCase", 2.5f, 26.5f, new Vector3(2.2f, 1.4f, 1.4f), kit.Materials.Exit);
        kit.Prop("Freezer", 6.8f, 21f, new Vector3(1.6f, 2.2f, 1.4f), kit.Materials.Metal);
        kit.Prop("Freezer", -6.8f, 29.6f, new Vector3(1.6f, 2.2f, 1.4f), kit.Materials.Metal);
        kit.Decor("JarShelf", 0f, 30.5f, new Vector3(5f, 2.2f, 0.6f));
        kit.Decor("Bench", -7.4f, 22.4f, new Vector3(1f, 0.95f, 2.4f), kit.Materials.Metal);
        kit.Decor("Bench", 4.6f, 23.2f, new Vector3(2.2f, 0.95f, 0.8f), kit.Materials.Metal);
        kit.Decor("Bench", 7.4f, 28.2f, new Vector3(1f, 0.95f, 2.6f), kit.Materials.Metal);
        kit.TaskLine("StoreTask", 0f, 20.2f, 16f, 1f, "The exit is in the corner of the specimen store");
        kit.SecurityCamera("CameraVault", 7.8f, 25f, yaw: -90f, sweep: 30f, speed: 0.16f, reach: 7f, halfAngle: 16f);
        kit.Exit(-5.5f, 27f);

        var record = kit.Record(spawn, 60f, "The laboratory. Switch the cameras off at the board by the lockers, get past the lab guard and reach the exit in the corner of the specimen store.", 350f, 175, isDoor: true, isCamera: true, task: "Switch the cameras off at the board by the lockers", par: 35f);
        record.CamEnemyInstance = kit.CameraEnemy(0f, 0f);
        return record;
    }
}
