using System.Numerics;
using SilentMission.Game.Core;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>
/// The warehouse: the door from the loading yard into the hall is locked and must be picked; two
/// guards walk the hall between the racks. The level ends when both are knocked out (a kill level:
/// the hall has no exit of its own).
/// </summary>
public static class Level2
{
    public const int Guards = 2;

    public static LevelDesigning Build(LevelKit kit)
    {
        // The loading yard: spawn among pallets; the picked door north-east into the hall.
        kit.Room(-6f, -5f, 6f, 5f, northOpening: 1.8f, openingX: 3f);
        var spawn = kit.Spawn(0f, -3f);
        kit.Prop("Pallet", -4f, -3.6f, new Vector3(1.6f, 0.9f, 1.6f));
        kit.Prop("Pallet", -4f, -1.6f, new Vector3(1.6f, 1.4f, 1.6f));
        kit.Prop("Forklift", 4.2f, -2.5f, new Vector3(1.2f, 1.6f, 2.2f), kit.Materials.Metal);
        kit.Prop("Drums", -4.6f, 3.6f, new Vector3(1.4f, 1.1f, 1f), kit.Materials.WallDark);
        kit.Marker("LockHint", 1.5f, 1.2f, PlacementPointerTasks.None, p =>
        {
            p.isTextShow = true;
            p.msg = "The hall door is locked: stand at it and pick the lock";
        });
        kit.SlidingDoor("HallDoor", 3f, 5f, configure: d => d.isPickLock = true);

        // The hall: wider than the yard, two long racks, crates stacked at the ends.
        kit.WideRoom(-9f, 5f, 9f, 24f, -6f, 6f);
        kit.Prop("Rack", -3.5f, 14f, new Vector3(1.2f, 2.4f, 9f), kit.Materials.Metal);
        kit.Prop("Rack", 5f, 12.5f, new Vector3(1.2f, 2.4f, 7f), kit.Materials.Metal);
        kit.Prop("Crate", -7.8f, 22.6f, new Vector3(1.4f, 1.4f, 1.4f));
        kit.Prop("Crate", -6.3f, 22.8f, new Vector3(1f, 1f, 1f));
        kit.Prop("Crate", 7.6f, 6.6f, new Vector3(1.4f, 1.2f, 1.4f));
        kit.Prop("Crate", 0.6f, 21.8f, new Vector3(1.2f, 1.2f, 1.2f));
        // More stock along the walls: stacked crates, drums, a loaded pallet.
        kit.Decor("Crate", -7.8f, 22.6f, new Vector3(1f, 0.9f, 1f), lift: 1.4f);
        kit.Decor("Crate", -8f, 20.9f, new Vector3(1.2f, 1.2f, 1.2f));
        kit.Decor("Drums", -8.2f, 17.5f, new Vector3(1.4f, 1.1f, 1f), kit.Materials.WallDark);
        kit.Decor("Pallet", 4f, 23.2f, new Vector3(1.6f, 0.9f, 1.4f));
        kit.Decor("Crate", 4f, 23.2f, new Vector3(1.2f, 1f, 1.1f), lift: 0.9f);
        kit.Decor("Crate", 8.2f, 14.5f, new Vector3(1.2f, 1.2f, 1.2f));
        kit.Marker("GuardHint", 3f, 7.4f, PlacementPointerTasks.None, p =>
        {
            p.isTextShow = true;
            p.msg = "Knock out both guards: F or the hand button strikes";
        });
        kit.Guard("AisleGuard", [new Vector2(-6.5f, 9f), new Vector2(-6.5f, 20f)], wait: 2f);
        kit.Guard("DockGuard", [new Vector2(1.5f, 19.5f), new Vector2(7f, 19.5f)], wait: 2.5f);

        var record = kit.Record(spawn, 45f, "The warehouse. Pick the lock of the hall door, then knock out the two guards who patrol the hall.", 200f, 100, isDoor: true, task: "The hall door is locked: stand at it and pick the lock", par: 30f);
        record.isTrigger = false;
        record.totalEnemyKill = Guards;
        return record;
    }
}
