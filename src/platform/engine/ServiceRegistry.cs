namespace SilentMission.Platform.Engine;

/// <summary>The run's outside services (adverts, analytics, links, HTTP…), found by their interface type.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service)
        where T : class => _services[typeof(T)] = service;

    public T? Find<T>()
        where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Get<T>()
        where T : class => Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service in this run.");

    /// <summary>The service of type <typeparamref name="T"/>, made by <paramref name="make"/> and registered on first use.</summary>
    public T GetOrAdd<T>(Func<T> make)
        where T : class
    {
        var existing = Find<T>();
        if (existing is not null)
        {
            return existing;
        }

        var created = make();
        Set(created);
        return created;
    }
}
