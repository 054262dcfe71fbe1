using SilentMission.Platform.Engine;

namespace SilentMission.Game.World;

/// <summary>Moves the game on to the next scene in the build order as soon as it is enabled.</summary>
public class Room : Behaviour
{
    protected override void OnEnabled() => Runtime.Scenes.LoadScene(Runtime.Scenes.ActiveScene.BuildIndex + 1);
}
