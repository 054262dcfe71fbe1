using System.Numerics;
using SilentMission.Game.Core;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>
/// Training: walk to the markers, let a door open by walking up to it, unlock the red door from a
/// marker, watch the crates clear at the checkpoint and report in at the end of the corridor.
/// </summary>
public static class Level0
{
    public static LevelDesigning Build(LevelKit kit)
    {
        // Room A: spawn and the first marker; a plain door north.
        kit.Room(-4f, -6f, 4f, 4f, northOpening: 1.8f);
        var spawn = kit.Spawn(0f, -3.5f);
        kit.Marker("WalkMarker", 0f, 0.5f, PlacementPointerTasks.None, p =>
        {
            p.isTextShow = true;
            p.msg = "Walk up to the door: it opens by itself";
        });
        kit.Prop("Crate", -2.8f, -4.6f, new Vector3(1f, 1f, 1f));
        kit.SlidingDoor("Door", 0f, 4f);

        // Room B: a marker that unlocks the red door. Stepping in brings up the attack button and its tutorial.
        kit.Room(-4f, 4f, 4f, 14f, northOpening: 1.8f, southWall: false);
        if (kit.Links.AttackButton is { } attackButton)
        {
            kit.Volume("AttackIntro", 0f, 5.3f, new Vector3(7.4f, 2f, 1f)).AddBehaviour<EnableObjects>(e => e.objects = [attackButton]);
        }

        kit.Marker("HintMarker", 0f, 6.3f, PlacementPointerTasks.None, p =>
        {
            p.isTextShow = true;
            p.msg = "Step on the yellow marker to unlock the red door";
        });
        var locked = kit.SlidingDoor("RedDoor", 0f, 14f, configure: d => d.islocked = true);
        kit.Marker("UnlockMarker", -2.5f, 10f, PlacementPointerTasks.DoorHandler, p =>
        {
            p.door = locked.GameObject;
            p.isTextShow = true;
            p.msg = "The red door is open: go through it";
        });
        kit.Prop("Desk", 2.6f, 9f, new Vector3(1.6f, 0.8f, 0.8f), kit.Materials.Metal);

        // Room C: the checkpoint clears the crates and lights the way to the report pad.
        kit.Room(-4f, 14f, 4f, 19f, northOpening: 2.4f, southWall: false);
        var barrier = kit.Prop("BarrierCrates", 0f, 19.7f, new Vector3(2.3f, 1.2f, 0.8f));
        var beacon = kit.Volume("ExitBeacon", 0f, 22.5f, new Vector3(0.6f, 3f, 0.6f), kit.Materials.Exit);
        beacon.AddBehaviour<HandleObjects>(h =>
        {
            h.useOnEnable = true;
            h.show = false;
            h.objectsToHide = [barrier];
        });
        beacon.SetActive(false);
        kit.Volume("Checkpoint", 0f, 15.8f, new Vector3(7.4f, 2f, 1.4f)).AddBehaviour<EnableObjects>(e => e.objects = [beacon]);
        kit.Marker("CheckpointText", 0f, 16.6f, PlacementPointerTasks.None, p =>
        {
            p.isTextShow = true;
            p.msg = "Report in at the end of the corridor";
        }, size: 3f);

        // Along its walls, out of the way through: a bench, shelves of files, a water cooler and plants.
        kit.Decor("LockerBench", -3.5f, 16.6f, new Vector3(0.5f, 0.45f, 1.8f));
        kit.Decor("FileShelf", 3.6f, 16.8f, new Vector3(0.5f, 1.9f, 1.8f));
        kit.Decor("WaterCooler", 3.55f, 15f, new Vector3(0.42f, 1.45f, 0.42f));
        kit.Decor("Plant", -3.4f, 18.4f, new Vector3(0.6f, 1.2f, 0.6f));
        kit.Decor("Plant", 3.4f, 18.4f, new Vector3(0.6f, 1.2f, 0.6f));

        // The corridor: the report pad covers its width; the exit pad lies behind it.
        kit.Room(-1.2f, 19f, 1.2f, 24f, southWall: false);
        var exit = kit.Exit(0f, 22.8f, 1.8f);
        kit.Marker("ReportMarker", 0f, 20.6f, PlacementPointerTasks.Trigger, p =>
        {
            // Reporting in finishes the level; the exit pad behind it must not pay a second time.
            p.abc.AddListener(() => exit.SetActive(false));
        }, size: 2.2f);

        return kit.Record(spawn, 20f, "Training. Walk with the joystick or W/A/S/D, open the doors and follow the task line at the top of the screen.", 100f, 50, task: "Follow the yellow markers", par: 15f);
    }
}
