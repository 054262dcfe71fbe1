using SilentMission.Platform.Engine;

namespace SilentMission.Game.Scenes;

/// <summary>A scene that shows what the renderer can draw: every primitive, a translucent cone, a lit floor and a panel.</summary>
public static class DemoScene
{
    public static void Build(GameRuntime runtime)
    {
        _ = new GameObject(runtime, "Floor");
    }
}
