using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Physics;

namespace SilentMission.Platform.Tests.Physics;

/// <summary>Writes every trigger report of its object into a shared trace, as "object+other" or "object-other".</summary>
internal sealed class TriggerRecorder : Behaviour
{
    public List<string> Trace = new();

    protected internal override void OnTriggerEntered(Collider other) => Trace.Add($"{Name}+{other.GameObject.Name}:{other.Tag}");

    protected internal override void OnTriggerExited(Collider other) => Trace.Add($"{Name}-{other.GameObject.Name}:{other.Tag}");
}

public enum Shape
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>A small world of its own: the runtime, a shared trace and helpers to place colliders.</summary>
internal sealed class PhysicsTestScene : IDisposable
{
    public PhysicsTestScene(bool strict = true) => Runtime = new GameRuntime(new GameRuntimeOptions { Seed = 1, Strict = strict });

    public GameRuntime Runtime { get; }
    public List<string> Trace { get; } = new();

    public GameObject Player(Vector3 position, string name = "player")
    {
        var o = Recorded(name, position);
        o.Tag = "Player";
        o.AddBehaviour<WalkingBody>(b =>
        {
            b.Radius = 0.5f;
            b.Height = 2f;
            b.Center = new Vector3(0f, 1f, 0f);
        });
        return o;
    }

    /// <summary>A shape of about one unit across either way (box 2×2×2, sphere radius 1, capsule radius 1 height 4) standing on the floor.</summary>
    public Collider Place(Shape shape, string name, Vector3 position, bool trigger, float yaw = 0f)
    {
        var o = Recorded(name, position);
        o.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        Collider c = shape switch
        {
            Shape.Box => o.AddBehaviour<BoxCollider>(b => { b.Size = new Vector3(2f); b.Center = new Vector3(0f, 1f, 0f); b.IsTrigger = trigger; }),
            Shape.Sphere => o.AddBehaviour<SphereCollider>(b => { b.Radius = 1f; b.Center = new Vector3(0f, 1f, 0f); b.IsTrigger = trigger; }),
            _ => o.AddBehaviour<CapsuleCollider>(b => { b.Radius = 1f; b.Height = 4f; b.Center = new Vector3(0f, 2f, 0f); b.IsTrigger = trigger; }),
        };
        return c;
    }

    public GameObject Recorded(string name, Vector3 position)
    {
        var o = new GameObject(Runtime, name);
        o.Transform.Position = position;
        o.AddBehaviour<TriggerRecorder>(r => r.Trace = Trace);
        return o;
    }

    /// <summary>Runs whole fixed steps (frames of exactly one step each).</summary>
    public void Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Frame(GameClock.FixedStep);
        }
    }

    public void Dispose() => Runtime.Dispose();
}
