using SilentMission.Game.Core;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>Level 4: rooms joined by sliding doors, the exit in the last room.</summary>
public static class Level4
{
    public static LevelDesigning Build(LevelKit kit)
    {
        var spawn = Compound.Build(kit, [new RoomPlan(10f, 10f, -2f, PickLock: true), new RoomPlan(10f, 14f, 2f), new RoomPlan(12f, 12f)], exitX: 4f);
        return kit.Record(spawn, 220f, "Get past the security cameras and reach the archive.", 300f, 150, isDoor: true, isCamera: true);
    }
}
