using SilentMission.Game.Core;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>Level 8: rooms joined by sliding doors, the exit in the last room.</summary>
public static class Level8
{
    public static LevelDesigning Build(LevelKit kit)
    {
        var spawn = Compound.Build(kit, [new RoomPlan(12f, 12f, -3f), new RoomPlan(12f, 12f, 3f, HeldOpen: true), new RoomPlan(12f, 12f)], exitX: 4f);
        return kit.Record(spawn, 260f, "Crack the security code, clear the spikes and reach the hangar.", 500f, 250, isDoor: true, isNightVision: true);
    }
}
