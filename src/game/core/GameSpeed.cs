using SilentMission.Platform.Engine;

namespace SilentMission.Game.Core;

/// <summary>
/// The time scale of play: 1, or 0.75 with the slower game speed assist. The gameplay scene sets it
/// when a level starts, and every place that sets the game going again (Resume, Restart, the end of
/// the lock's hint) goes back to it, not to 1; the level clock then runs at 0.75 of real time, on
/// purpose. The menus run at 1: Home sets 1, and the game manager sets 1 as its scene goes.
/// </summary>
public static class GameSpeed
{
    /// <summary>The time scale of play with the player's assists.</summary>
    public static float Play => GameRuntime.Current.Input.Assists.PlaySpeed;

    /// <summary>Sets the game going at the play speed.</summary>
    public static void ToPlay() => Time.timeScale = Play;

    /// <summary>Sets the menus' speed: 1.</summary>
    public static void ToMenus() => Time.timeScale = 1f;
}
