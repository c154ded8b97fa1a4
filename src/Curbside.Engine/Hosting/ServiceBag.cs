namespace Curbside.Engine;

/// <summary>A small by-type registry for services a host installs (one instance per type).</summary>
public sealed class ServiceBag
{
    private readonly Dictionary<Type, object> _services = [];

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
