namespace Vortigo.Engine.Platform;

/// <summary>The platform services of one engine (preferences store, ads, analytics sink…), by port type.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = new();

    public void Register<T>(T service) where T : class => services[typeof(T)] = service;

    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Require<T>() where T : class => Get<T>() ?? throw new InvalidOperationException($"Service {typeof(T).Name} is not registered.");

    /// <summary>The registered service, or the one made by <paramref name="make"/> (then registered).</summary>
    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        var s = Get<T>();
        if (s != null) return s;
        s = make();
        Register(s);
        return s;
    }

    /// <summary>Disposes every service that is disposable and forgets them all (the engine is ending).</summary>
    internal void DisposeAll()
    {
        var list = services.Values.Distinct().ToList();
        services.Clear();
        foreach (var s in list)
        {
            if (s is not IDisposable d) continue;
            try { d.Dispose(); }
            catch (Exception e) { Log.Exception("disposing " + s.GetType().Name, e); }
        }
    }
}
