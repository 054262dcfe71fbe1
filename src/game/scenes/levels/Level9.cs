using SilentMission.Game.Core;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>Level 9: rooms joined by sliding doors, the exit in the last room.</summary>
public static class Level9
{
    public static LevelDesigning Build(LevelKit kit)
    {
        var spawn = Compound.Build(kit, [new RoomPlan(10f, 12f, 3f), new RoomPlan(14f, 14f, -4f), new RoomPlan(12f, 12f, 2f), new RoomPlan(10f, 14f)], exitX: -5f);
        return kit.Record(spawn, 300f, "Final mission: take the files and escape the compound.", 600f, 300, isDoor: true, isCamera: true);
    }
}
