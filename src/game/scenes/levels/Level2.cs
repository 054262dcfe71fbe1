using SilentMission.Game.Core;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>Level 2: rooms joined by sliding doors, the exit in the last room.</summary>
public static class Level2
{
    public static LevelDesigning Build(LevelKit kit)
    {
        var spawn = Compound.Build(kit, [new RoomPlan(10f, 12f, 2f), new RoomPlan(12f, 14f, -3f, HeldOpen: true), new RoomPlan(10f, 12f)], exitX: 4f);
        return kit.Record(spawn, 200f, "Sneak through the warehouse and reach the loading bay.", 200f, 100, isDoor: true);
    }
}
