namespace SirenCity.Engine.Hosting;

/// <summary>
/// The package bindings of one engine (ads, dialogs, analytics, app services ...), by interface type.
/// The desktop host registers the real local bindings; the test host registers recording fakes.
/// </summary>
public sealed class Services
{
    private readonly Dictionary<Type, object> map = new();

    public void Set<T>(T service) where T : class => map[typeof(T)] = service;

    public T Get<T>() where T : class =>
        map.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"No {typeof(T).Name} is registered.");

    public T? TryGet<T>() where T : class => map.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
