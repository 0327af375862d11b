namespace CityDrive.Engine.Core;

/// <summary>
/// Shared objects that live as long as the engine (authored settings assets, catalogues), one per
/// type, so that scene builders of any scene reach the same instance.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service)
        where T : class => _services[typeof(T)] = service;

    public T Get<T>()
        where T : class => _services.TryGetValue(typeof(T), out object? s)
            ? (T)s
            : throw new InvalidOperationException($"no shared {typeof(T).Name} registered");

    public T? Find<T>()
        where T : class => _services.TryGetValue(typeof(T), out object? s) ? (T)s : null;

    /// <summary>The registered instance, created and registered first when missing.</summary>
    public T GetOrAdd<T>()
        where T : class, new()
    {
        if (!_services.TryGetValue(typeof(T), out object? s))
        {
            s = new T();
            _services[typeof(T)] = s;
        }

        return (T)s;
    }
}
