using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Scenes;
using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.App.Services;

/// <summary>
/// Base of the services that exist once a run. The run's one is kept in its host's services:
/// <see cref="Instance"/> answers it, or makes one that survives scene changes; once it has been destroyed
/// (the run is ending) none is made again.
/// </summary>
internal abstract class QuillfenSingleton<T> : Component where T : QuillfenSingleton<T>, new()
{
    private static readonly object _lock = new();

    /// <summary>The current run's instance (its host is found through <see cref="RunContext.Services"/>).</summary>
    public static T? Instance => InstanceOn(RunContext.Current.Services?.GetService(typeof(GameHost)) as GameHost);

    /// <summary>The instance of the run on <paramref name="host"/>; without a host, a bare one that no scene keeps.</summary>
    public static T? InstanceOn(GameHost? host)
    {
        lock (_lock)
        {
            var registered = host?.Services.Get<T>();
            if (registered is { IsDestroyed: true })
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            if (registered != null) return registered;
            var node = new Node("(singleton) " + typeof(T).Name);
            // Kept alive before the component wakes, so it wakes with its host and registers there.
            host?.KeepAlive(node);
            var made = node.AddComponent<T>();
            if (host != null && !ReferenceEquals(host.Services.Get<T>(), made)) host.Services.Register(made);
            Log.Info("[Singleton] An instance of " + typeof(T) + " is needed in the scene, so '" + node.Name + "' was created with KeepAlive.");
            return made;
        }
    }

    /// <summary>Becomes the run's instance when it wakes in a scene; a second one is an error and stays unregistered.</summary>
    protected override void Awake()
    {
        var host = Host;
        if (host == null) return;
        lock (_lock)
        {
            var registered = host.Services.Get<T>();
            if (registered == null) host.Services.Register((T)this);
            else if (!ReferenceEquals(registered, this) && !registered.IsDestroyed)
                Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
        }
    }
}
