using SilentMission.Platform.Engine;

namespace SilentMission.Game.Frontend;

/// <summary>The level-selection screen. Its selected level number is carried into the gameplay scene.</summary>
public class LevelSelection : Behaviour
{
    private static readonly RunSlot<int> s_levelNumber = new();

    /// <summary>The selected level, 0 when the application starts.</summary>
    public static int levelNumber
    {
        get => s_levelNumber.Value;
        set => s_levelNumber.Value = value;
    }
}
