/*
 * Shared helpers for the engine tests: a behaviour that logs its lifecycle as text, and a factory
 * for runtimes with a fixed default seed.
 */
using System.Text;
using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Tests.Engine;

/// <summary>A behaviour that writes every lifecycle call into a shared trace.</summary>
internal class Tracer : Behaviour
{
    /// <summary>
    /// Each Tracer starts with its own builder; tests replace it with a common one to see the order
    /// across objects.
    /// </summary>
    public StringBuilder Trace = new();
    public string Label = "";

    /// <summary>
    /// With label a, "start" becomes "a:start " with a trailing space, so expected traces end in a
    /// space too.
    /// </summary>
    public void Note(string what) => Trace.Append(Label).Append(':').Append(what).Append(' ');

    protected internal override void OnCreated() => Note("created");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnUpdate() => Note("update");
    protected internal override void OnFixedUpdate() => Note("fixed");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnDestroyed() => Note("destroyed");
}

internal static class Runs
{
    public static GameRuntime New(int seed = 1) => new(new GameRuntimeOptions { Seed = seed });
}
