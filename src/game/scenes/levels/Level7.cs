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
        return kit.Record(spawn, 250f, "Switch the lasers off and reach the control room.", 450f, 225, isDoor: true, isCamera: true);
    }
}
