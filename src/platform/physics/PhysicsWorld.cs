using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Physics;

/// <summary>Trigger volumes, solid colliders and walking bodies of the run.</summary>
public sealed class PhysicsWorld
{
    private readonly GameRuntime _runtime;

    internal PhysicsWorld(GameRuntime runtime) => _runtime = runtime;

    internal void Step(float dt)
    {
        _ = _runtime;
        _ = dt;
    }

    internal void OnObjectDestroyed(GameObject o) => _ = o;
}
