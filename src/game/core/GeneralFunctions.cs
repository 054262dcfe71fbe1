using SilentMission.Platform.Engine;

namespace SilentMission.Game.Core;

/// <summary>Forwards its own enable, start and disable moments to scene-configured events.</summary>
public class GeneralFunctions : Behaviour
{
    public GameEvent enable = new();
    public GameEvent start = new();
    public GameEvent disable = new();

    protected override void OnEnabled() => enable.Invoke();

    protected override void OnStart() => start.Invoke();

    protected override void OnDisabled() => disable.Invoke();
}
