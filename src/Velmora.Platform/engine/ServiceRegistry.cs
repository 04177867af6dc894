namespace Velmora.Platform.Engine;

/// <summary>Optional process-wide services by interface type; an absent one reads null.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = [];

    public void Set<T>(T? service)
        where T : class
    {
        if (service is null)
        {
            services.Remove(typeof(T));
        }
        else
        {
            services[typeof(T)] = service;
        }
    }

    public T? Get<T>()
        where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
