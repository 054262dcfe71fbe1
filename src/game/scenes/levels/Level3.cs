using SilentMission.Game.Core;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>Level 3: rooms joined by sliding doors, the exit in the last room.</summary>
public static class Level3
{
    public static LevelDesigning Build(LevelKit kit)
    {
        var spawn = Compound.Build(kit, [new RoomPlan(10f, 10f), new RoomPlan(14f, 12f, 3f), new RoomPlan(10f, 10f)], exitX: -3f);
        return kit.Record(spawn, 210f, "Cross the server floor and reach the stairwell before the guards change shifts.", 250f, 125, isDoor: true);
    }
}
