using System.Numerics;
using SilentMission.Game.Core;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>
/// The city archive: the lobby door is picked; a camera sweeps the reading room; in the stacks a
/// second camera on the east wall sweeps the gap through the last row of shelving. Being seen
/// locks the doors and sends a guard.
/// </summary>
public static class Level4
{
    public static LevelDesigning Build(LevelKit kit)
    {
        // The lobby: the picked door north-west, the porter's desk east.
        kit.Room(-5f, -5f, 5f, 5f, northOpening: 1.8f, openingX: -2f);
        var spawn = kit.Spawn(0f, -1.5f);
        kit.Prop("PorterDesk", 3.8f, -0.8f, new Vector3(1.2f, 1.1f, 2.6f), kit.Materials.Metal);
        kit.Prop("Pillar", -3.5f, 1f, new Vector3(0.7f, LevelKit.WallHeight, 0.7f), kit.Materials.WallDark);
        kit.Prop("Bench", -3.6f, -3.8f, new Vector3(2f, 0.5f, 0.7f), kit.Materials.Crate);
        kit.SlidingDoor("Door0", -2f, 5f, configure: d => d.isPickLock = true);

        // The reading room: tables along the west wall, the card catalogue east, a camera sweeping it.
        kit.WideRoom(-7f, 5f, 7f, 15f, -5f, 5f, northOpening: 1.8f, openingX: 2f);
        kit.Prop("ReadingTable", -5.8f, 9f, new Vector3(1.4f, 0.8f, 2.6f), kit.Materials.Crate);
        kit.Prop("Catalogue", 5.5f, 11f, new Vector3(0.8f, 1.4f, 1.6f), kit.Materials.Crate);
        kit.Prop("Cabinet", 6.4f, 7f, new Vector3(0.8f, 2f, 2.4f), kit.Materials.Metal);
        kit.Warning("CameraWarning", -2f, 6.2f, 2.4f, 1.6f, "Security cameras ahead: cross while they look away");
        kit.TaskLine("ReadingRoomTask", 0f, 6.6f, 14f, 1f, "Cross the reading room while its camera looks away");
        kit.SecurityCamera("CameraEast", -6.8f, 10.5f, yaw: 90f, sweep: 30f, speed: 0.18f, reach: 6.5f, halfAngle: 16f);
        kit.SlidingDoor("Door1", 2f, 15f);

        // The stacks: three rows of shelving with their gaps at alternate ends; the exit in the top aisle.
        kit.WideRoom(-8f, 15f, 8f, 29f, -7f, 7f, northOpening: 1.8f, openingX: 5.5f);
        kit.Prop("Stacks", -4.4f, 18.5f, new Vector3(6.8f, 2.4f, 0.9f), kit.Materials.Crate);
        kit.Prop("Stacks", 5.5f, 18.5f, new Vector3(5f, 2.4f, 0.9f), kit.Materials.Crate);
        kit.Prop("Stacks", 2f, 22f, new Vector3(12f, 2.4f, 0.9f), kit.Materials.Crate);
        kit.Prop("Stacks", -2.5f, 25.5f, new Vector3(11f, 2.4f, 0.9f), kit.Materials.Crate);
        kit.TaskLine("StacksTask", 0f, 16.2f, 16f, 1f, "The exit is at the back of the stacks");
        kit.SecurityCamera("CameraArchive", 7.8f, 24f, yaw: -90f, sweep: 35f, speed: 0.15f, reach: 7f, halfAngle: 16f);

        // The exit stands in a closet behind a door off the top aisle: seen in the stacks, the
        // player finds it locked until the guard the alarm sends is beaten.
        kit.Decor("Catalogue", -5.6f, 28.5f, new Vector3(2.4f, 1.3f, 0.6f));
        kit.Decor("Cabinet", -2.6f, 28.5f, new Vector3(1.6f, 1.9f, 0.6f), kit.Materials.Metal);
        kit.Decor("Stacks", 0.6f, 28.55f, new Vector3(2.4f, 2.2f, 0.5f));
        kit.Decor("Catalogue", 7.5f, 27.4f, new Vector3(0.6f, 1.3f, 1.6f));
        kit.SlidingDoor("ExitDoor", 5.5f, 29f);
        kit.Room(3.5f, 29f, 7.5f, 32f, southWall: false);
        kit.Decor("Stacks", 3.95f, 30.6f, new Vector3(0.5f, 2.2f, 2.2f));
        kit.Decor("Stacks", 7.05f, 30.6f, new Vector3(0.5f, 2.2f, 2.2f));
        kit.Exit(5.5f, 30.8f);

        var record = kit.Record(spawn, 40f, "The city archive. Pick the lobby door, cross the reading room and the stacks while the cameras look away, and reach the exit at the back of the stacks.", 300f, 150, isDoor: true, isCamera: true, task: "Pick the lobby door, then cross while the cameras look away", par: 25f);
        record.CamEnemyInstance = kit.CameraEnemy(0f, 0f);
        return record;
    }
}
