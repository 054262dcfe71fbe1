using System.Collections.Concurrent;
using System.ComponentModel;

namespace SilentMission.Platform.Engine;

/// <summary>
/// What the engine knows of each behaviour class without reflection: the frame walks it takes part
/// in and the methods it can be called by name (<see cref="Behaviour.Invoke"/>,
/// <see cref="GameObject.SendMessage"/> and the like). Each assembly's table is made when it is
/// compiled (the behaviour table generator in src/generators) and registered by its module
/// initializer, before any of its classes is used.
/// </summary>
public static class BehaviourTypes
{
    /// <summary>A class missing from every table (one compiled without the generator): all walks, no calls by name.</summary>
    internal static readonly BehaviourType Unlisted = new(AllWalks, []);

    private const int AllWalks = (1 << BehaviourLists.Count) - 1;

    private static readonly ConcurrentDictionary<Type, BehaviourType> s_types = new();

    /// <summary>Registers one class; called by the generated tables only.</summary>
    /// <param name="walks">bit <see cref="BehaviourLists.Start"/>, <see cref="BehaviourLists.Update"/>, <see cref="BehaviourLists.Fixed"/>: the class declares that method.</param>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void Add(Type type, int walks, NamedCall[] calls) => s_types[type] = new BehaviourType(walks, calls);

    internal static BehaviourType Of(Type type) => s_types.TryGetValue(type, out var t) ? t : Unlisted;

    /// <summary>The method <paramref name="name"/> of the behaviour's class, or null when it has none that can be called by name.</summary>
    internal static NamedCall? Find(Behaviour target, string name)
    {
        foreach (var c in Of(target.GetType()).Calls)
        {
            if (string.Equals(c.Name, name, StringComparison.Ordinal))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Calls the method by name with the argument (ignored by a method without a parameter); false when there is none that takes it.</summary>
    internal static bool TryCall(Behaviour target, string name, object? argument)
        => Find(target, name) is { } call && call.Call(target, argument);
}

internal sealed class BehaviourType(int walks, NamedCall[] calls)
{
    public readonly NamedCall[] Calls = calls;

    public bool Walks(int list) => (walks & (1 << list)) != 0;
}

/// <summary>One method that can be called by name: its name, whether it takes the argument, and the call.</summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public sealed class NamedCall(string name, bool takesArgument, Func<Behaviour, object?, bool> call)
{
    public string Name { get; } = name;

    public bool TakesArgument { get; } = takesArgument;

    /// <summary>Calls the method on the behaviour; false (and no call) when the argument does not fit its parameter.</summary>
    public Func<Behaviour, object?, bool> Call { get; } = call;

    /// <summary>An argument fits a parameter of type <typeparamref name="T"/> when it is one, or when it is null (the parameter then gets its default).</summary>
    public static bool Fits<T>(object? argument, out T value)
    {
        if (argument is T v)
        {
            value = v;
            return true;
        }

        value = default!;
        return argument is null;
    }
}

/// <summary>
/// Marks a method that is called by a name the build cannot see at the call: one passed through a
/// variable, or written in another assembly. Methods named by a constant at an
/// <see cref="Behaviour.Invoke"/>, <see cref="Behaviour.InvokeRepeating"/>,
/// <see cref="GameObject.SendMessage"/> or <see cref="GameObject.BroadcastMessage"/> of their own
/// assembly need no mark.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class CalledByNameAttribute : Attribute
{
}
