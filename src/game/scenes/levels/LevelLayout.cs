namespace SilentMission.Game.Scenes.Levels;

/// <summary>Layout shapes the designed levels share, built with a <see cref="LevelKit"/>.</summary>
public static class LevelLayout
{
    /// <summary>
    /// A room from (x1, z1) to (x2, z2) that opens onto a narrower room to its south: its south wall
    /// is only the two stubs beyond that room's sides (<paramref name="innerX1"/> to <paramref name="innerX2"/>);
    /// the north wall has an opening of <paramref name="northOpening"/> metres at <paramref name="openingX"/> (0: none).
    /// </summary>
    public static void WideRoom(this LevelKit kit, float x1, float z1, float x2, float z2, float innerX1, float innerX2, float northOpening = 0f, float openingX = 0f)
    {
        kit.Room(x1, z1, x2, z2, northOpening: northOpening, openingX: openingX, southWall: false);
        kit.Wall(x1, z1, innerX1, z1);
        kit.Wall(innerX2, z1, x2, z1);
    }
}
