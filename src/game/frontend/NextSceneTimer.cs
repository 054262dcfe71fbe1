using SilentMission.Platform.Engine;

namespace SilentMission.Game.Frontend;

/// <summary>Loads the scene at <see cref="sceneIndex"/> <see cref="delay"/> seconds after it is enabled (the logo scene's way on).</summary>
public class NextSceneTimer : Behaviour
{
    public float delay = 3f;
    public int sceneIndex = 2;

    protected override void OnEnabled() => Invoke(nameof(LoadNext), delay);

    public void LoadNext() => Runtime.Scenes.LoadScene(sceneIndex);
}
