using Brookhaul.Engine.Nodes;

namespace Quillfen;

/// <summary>
/// Base of the services that exist once a run. <see cref="Instance"/> finds the one in the loaded scenes, or
/// makes one that survives scene changes; once one has been destroyed (the run is ending) none is made again.
/// </summary>
public abstract class QuillfenSingleton<T> : Component where T : QuillfenSingleton<T>, new()
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (_lock)
            {
                // Once found, the instance is answered as it is: no search and no log line on every use.
                if (_instance is { IsDestroyed: false }) return _instance;
                _instance = null;
                var host = ServiceHost.Current;
                var found = host == null ? new List<T>() : FindAll(host);
                _instance ??= found.Count > 0 ? found[0] : null;
                if (found.Count > 1)
                    Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                else if (_instance == null)
                {
                    var node = new Node("(singleton) " + typeof(T).Name);
                    _instance = node.AddComponent<T>();
                    host?.KeepAlive(node);
                    Log.Info("[Singleton] An instance of " + typeof(T) + " is needed in the scene, so '" + node.Name + "' was created with KeepAlive.");
                }
                else Log.Info("[Singleton] Using instance already created: " + _instance.Node.Name);
                return _instance;
            }
        }
    }

    private static List<T> FindAll(Brookhaul.Engine.Scenes.GameHost host)
    {
        var all = new List<T>();
        host.Persistent.Root.GetComponentsInChildren(all, includeInactive: true);
        foreach (var scene in host.Scenes.Loaded) scene.Root.GetComponentsInChildren(all, includeInactive: true);
        return all;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) applicationIsQuitting = true;
    }

    /// <summary>Forgets the instance and the quitting mark, for a new run in the same process (tests).</summary>
    public static void ResetForNewRun()
    {
        lock (_lock)
        {
            _instance = null;
            applicationIsQuitting = false;
        }
    }
}
