using SilentMission.Game.Core;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>Level 5: rooms joined by sliding doors, the exit in the last room.</summary>
public static class Level5
{
    public static LevelDesigning Build(LevelKit kit)
    {
        var spawn = Compound.Build(kit, [new RoomPlan(12f, 12f, 3f, HeldOpen: true), new RoomPlan(12f, 12f, -3f), new RoomPlan(10f, 14f)], exitX: -4f);
        kit.SwitchBoard(-4.5f, -4.8f, Minigames.wireBoardType.Camera);
        return kit.Record(spawn, 230f, "Slip through the laboratory and reach the vault corridor.", 350f, 175, isDoor: true, isCamera: true);
    }
}
