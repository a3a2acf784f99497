namespace SirenCity.Engine.Hosting;

/// <summary>
/// The package bindings and game services of one engine (ads, dialogs, analytics, app services, the
/// player's settings ...), by type. A composition root sets them all at start-up (the executable's, or
/// the test host's fakes); asking for one that was not set is an error, never a quiet default.
/// </summary>
public sealed class Services
{
    private readonly Dictionary<Type, object> map = new();

    public void Set<T>(T service) where T : class => map[typeof(T)] = service;

    public T Get<T>() where T : class =>
        map.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"No {typeof(T).Name} is registered.");

    /// <summary>True when something is registered under this type (start-up checks).</summary>
    public bool Has(Type type) => map.ContainsKey(type);
}
