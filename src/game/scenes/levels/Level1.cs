using System.Numerics;
using SilentMission.Game.Core;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>
/// The office wing: a switch marker unlocks the red door; a marker swings the office door open and
/// it shuts behind the player on the way to the exit.
/// </summary>
public static class Level1
{
    public static LevelDesigning Build(LevelKit kit)
    {
        // Lobby: the locked door north, its switch in the east corner.
        kit.Room(-5f, -5f, 5f, 5f, northOpening: 1.8f);
        var spawn = kit.Spawn(0f, -3f);
        kit.Marker("SwitchHint", 0f, -1.2f, PlacementPointerTasks.None, p =>
        {
            p.isTextShow = true;
            p.msg = "Find the switch that unlocks the red door";
        });
        var locked = kit.SlidingDoor("RedDoor", 0f, 5f, configure: d => d.islocked = true);
        kit.Marker("DoorSwitch", 3.5f, 3.2f, PlacementPointerTasks.DoorHandler, p =>
        {
            p.door = locked.GameObject;
            p.isTextShow = true;
            p.msg = "The red door is unlocked";
        });
        kit.Prop("Sofa", -3.4f, 1.5f, new Vector3(1f, 0.7f, 2.4f), kit.Materials.Metal);
        kit.Prop("Plant", 3.8f, -3.8f, new Vector3(0.6f, 1.2f, 0.6f), kit.Materials.Crate);

        // Corridor to the office door.
        kit.Floor(0f, 9.5f, 3.6f, 9f);
        kit.Wall(-1.8f, 5f, -1.8f, 14f);
        kit.Wall(1.8f, 5f, 1.8f, 14f);
        var office = kit.AnimatedDoor("OfficeDoor", 0f, 14f);
        kit.Marker("OfficeMarker", 0f, 10.5f, PlacementPointerTasks.DoorOpen, p =>
        {
            p.door = office.GameObject;
            p.isTextShow = true;
            p.msg = "Go through the office to the exit";
        });

        // Office: the door shuts behind the player; the exit in the far corner.
        kit.Room(-5f, 14f, 5f, 24f, southOpening: 1.8f);
        kit.AutoClose("AutoCloseDoor", 0f, 17.5f, office, new Vector3(6f, 2f, 1.2f));
        kit.Prop("Desk", -2.5f, 19f, new Vector3(2f, 0.8f, 1f), kit.Materials.Metal);
        kit.Prop("Cabinet", 4.2f, 16f, new Vector3(0.8f, 1.8f, 1.6f), kit.Materials.Crate);
        // The office's furniture along its walls, clear of the way to the exit.
        kit.Decor("Chair", -2.5f, 18.2f, new Vector3(0.55f, 0.95f, 0.55f));
        kit.Decor("Desk", -2.5f, 22.6f, new Vector3(2f, 0.8f, 1f), kit.Materials.Metal);
        kit.Decor("Chair", -2.5f, 21.75f, new Vector3(0.55f, 0.95f, 0.55f));
        kit.Decor("FileShelf", -4.5f, 16.2f, new Vector3(0.6f, 2.1f, 2.4f));
        kit.Decor("FileShelf", 4.55f, 20.2f, new Vector3(0.6f, 2.1f, 1.8f));
        kit.Decor("WaterCooler", 4.5f, 17.7f, new Vector3(0.45f, 1.5f, 0.45f));
        kit.Decor("Copier", 0.2f, 23.4f, new Vector3(1f, 1f, 0.7f));
        kit.Decor("Plant", -4.4f, 23.4f, new Vector3(0.6f, 1.2f, 0.6f));
        kit.Decor("Plant", 4.4f, 23.4f, new Vector3(0.6f, 1.2f, 0.6f));
        kit.Exit(3f, 22f);

        return kit.Record(spawn, 25f, "Get into the office wing. The red door is locked: find its switch, then reach the exit behind the office.", 150f, 75, isDoor: true, task: "Find the switch that unlocks the red door", par: 15f);
    }
}
