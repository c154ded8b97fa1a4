namespace Curbside.Engine;

/// <summary>
/// A small by-type registry for services a host installs (one instance per type). It lives as long as its runtime,
/// so it is also where state that outlasts scene loads is kept: one per runtime, never one per process.
/// </summary>
public sealed class ServiceBag
{
    private readonly Dictionary<Type, object> _services = [];

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The service of type <typeparamref name="T"/>, made by <paramref name="create"/> from
    /// <paramref name="arg"/> on first use (a static lambda keeps the lookup free of allocation).</summary>
    public T GetOrAdd<T, TArg>(TArg arg, Func<TArg, T> create) where T : class
    {
        if (Get<T>() is { } s) return s;
        var made = create(arg);
        Set(made);
        return made;
    }

    /// <summary>Forgets <paramref name="service"/> if it is the one held for its type; another one stays.</summary>
    public void Remove<T>(T service) where T : class
    {
        if (ReferenceEquals(Get<T>(), service)) _services.Remove(typeof(T));
    }
}
