using SilentMission.Game.Core;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>Level 6: rooms joined by sliding doors, the exit in the last room.</summary>
public static class Level6
{
    public static LevelDesigning Build(LevelKit kit)
    {
        var spawn = Compound.Build(kit, [new RoomPlan(10f, 12f), new RoomPlan(14f, 14f, 4f), new RoomPlan(10f, 12f)], exitX: 3f);
        kit.SwitchBoard(4.5f, -4.8f, Minigames.wireBoardType.LaserBeam);
        return kit.Record(spawn, 240f, "Night has fallen. Find the binoculars, see the lasers and reach the rooftop exit.", 400f, 200, isDoor: true, isNightVision: true);
    }
}
