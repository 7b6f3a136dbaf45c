namespace Brookhaul.Engine.Scenes;

/// <summary>
/// One run's long-lived objects (the run's context, audio, advertising, toasts) by type; they outlive every
/// scene. Scenes and components find what they need here through their host.
/// </summary>
public sealed class ServiceRegistry : IServiceProvider
{
    private readonly Dictionary<Type, object> services = new();

    public void Register<T>(T service) where T : class => services[typeof(T)] = service;

    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Removes the entry for <typeparamref name="T"/> only while it is <paramref name="service"/>.</summary>
    public bool Remove<T>(T service) where T : class =>
        services.TryGetValue(typeof(T), out var s) && ReferenceEquals(s, service) && services.Remove(typeof(T));

    public object? GetService(Type serviceType) => services.GetValueOrDefault(serviceType);
}
