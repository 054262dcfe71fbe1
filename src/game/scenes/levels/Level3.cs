using System.Numerics;
using SilentMission.Game.Core;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>
/// The server floor: a technician is held in a cell off the server hall. Talking to her frees her
/// and she follows the hero; once she is free, the stairwell beyond the hall is where the hero
/// reports in to Control, and that conversation ends the level.
/// </summary>
public static class Level3
{
    /// <summary>Where the captive sits, in the cell east of the server hall.</summary>
    public static readonly Vector3 CaptiveAt = new(10.4f, 0f, 12f);

    public static LevelDesigning Build(LevelKit kit)
    {
        // Entry room.
        kit.Room(-5f, -5f, 5f, 5f, northOpening: 1.8f);
        var spawn = kit.Spawn(0f, -3f);
        kit.Prop("Crate", -3.6f, 1.5f, new Vector3(1.2f, 1.2f, 1.2f));
        kit.Prop("Locker", 4.2f, -3f, new Vector3(0.8f, 2f, 1.6f), kit.Materials.Metal);
        kit.SlidingDoor("Door0", 0f, 5f);

        // The server hall: rows of racks, the cell door in the east wall, the stairwell door north.
        kit.Floor(0f, 12f, 14f, 14f);
        kit.Wall(-7f, 5f, -7f, 19f);
        kit.Wall(-7f, 5f, -1.05f, 5f);
        kit.Wall(1.05f, 5f, 7f, 5f);
        kit.Wall(7f, 5f, 7f, 10.95f);
        kit.Wall(7f, 13.05f, 7f, 19f);
        kit.WallWithOpening(-7f, 7f, 19f, 1.8f, 3f);
        for (var row = 0; row < 3; row++)
        {
            var z = 8f + (row * 3.6f);
            kit.Prop("ServerRack", -4.2f, z, new Vector3(3f, 2.2f, 0.9f), kit.Materials.WallDark);
            kit.Prop("ServerRack", 3.4f, z - 1.2f, new Vector3(2.2f, 2.2f, 0.9f), kit.Materials.WallDark);
        }

        // Doors the technician walks through stay open once opened, so they cannot shut on her.
        kit.SlidingDoor("CellDoor", 7f, 12f, yaw: 90f, configure: d => d.remainOpen = true);
        kit.SlidingDoor("StairDoor", 3f, 19f, configure: d => d.remainOpen = true);

        // The cell.
        kit.Floor(9.6f, 12f, 5.2f, 6f);
        kit.Wall(7f, 9f, 12.2f, 9f);
        kit.Wall(7f, 15f, 12.2f, 15f);
        kit.Wall(12.2f, 9f, 12.2f, 15f);
        kit.Prop("Cot", 11f, 14.1f, new Vector3(1.8f, 0.45f, 0.8f), kit.Materials.Metal);

        // The stairwell.
        kit.Floor(0f, 24f, 10f, 10f);
        kit.Wall(-5f, 19f, -5f, 29f);
        kit.Wall(5f, 19f, 5f, 29f);
        kit.Wall(-5f, 29f, 5f, 29f);
        kit.Prop("Stairs", -3f, 27.6f, new Vector3(3.4f, 0.6f, 2f), kit.Materials.Metal);
        // Its fittings keep to the north and east walls and the far end of the west one, off the way along the walls.
        kit.Decor("Lockers", 1.4f, 28.45f, new Vector3(2.4f, 2f, 0.7f), kit.Materials.Metal);
        kit.Decor("Cabinet", 4.5f, 26.6f, new Vector3(0.7f, 1.8f, 1.6f), kit.Materials.Metal);
        kit.Decor("Plant", 4.3f, 28.3f, new Vector3(0.6f, 1.2f, 0.6f));
        kit.Decor("LockerBench", -4.55f, 24.8f, new Vector3(0.45f, 0.45f, 1.8f));
        kit.Decor("Extinguisher", -4.7f, 22.6f, new Vector3(0.22f, 0.55f, 0.22f), lift: 0.5f);

        // The technician on a chair in the cell; once freed she follows from the cell door on.
        var (captive, companion) = kit.Captive("Technician", CaptiveAt.X, CaptiveAt.Z, yaw: -90f);
        kit.FollowPoint("FollowFromCell", 6.2f, 12f, new Vector3(1.2f, 2f, 2.4f), companion);
        var (talk, _) = StoryLevel3.Build(kit);
        talk.finished.AddListener(captive.Stand);

        // A fixed camera over the middle of the stairwell: lead her round its view along the walls.
        kit.Warning("StairCameraWarning", 3f, 20.4f, 2.4f, 1.4f, "A camera watches the stairwell: keep her along the walls");
        kit.SecurityCamera("StairCamera", 4.8f, 23.8f, yaw: -90f, sweep: 0f, speed: 0.2f, reach: 6.6f, halfAngle: 20f, pitch: 27f);

        var record = kit.Record(spawn, 115f, "A technician is held in a cell off the server floor. Free her, take her to the stairwell and report in to Control.", 250f, 125, isDoor: true, isCamera: true, task: "Find the technician's cell off the server floor", par: 70f);
        record.CamEnemyInstance = kit.CameraEnemy(0f, 0f);
        return record;
    }
}
