namespace Brookhaul.Engine.Scenes;

/// <summary>
/// Scenes by name. A load takes effect at the start of the next frame, never in the middle of one, so the
/// code that asked for it finishes its frame on the old scene. The persistent scene is never unloaded:
/// nodes moved there with <see cref="GameHost.KeepAlive"/> survive every change.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost host;
    private readonly Dictionary<string, Func<Scene>> factories = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = new();
    private readonly List<SceneLoad> pending = new();

    internal SceneManager(GameHost host) => this.host = host;

    /// <summary>The scenes in load order; the last single load first, additive ones after it.</summary>
    public IReadOnlyList<Scene> Loaded => loaded;

    /// <summary>The scene last loaded on its own (not additively); null before the first load.</summary>
    public Scene? Active { get; private set; }

    public void Register(string name, Func<Scene> factory) => factories[name] = factory;

    public bool IsRegistered(string name) => factories.ContainsKey(name);

    /// <summary>Replaces every loaded scene by <paramref name="name"/> at the start of the next frame.</summary>
    public SceneLoad Load(string name) => Request(name, additive: false, allow: true);

    /// <summary>Loads in the background; nothing changes until the caller sets <see cref="SceneLoad.AllowActivation"/>.</summary>
    public SceneLoad LoadAsync(string name, bool additive = false) => Request(name, additive, allow: false);

    /// <summary>Loads additively at once, inside the current frame: start-up brings its services in this way.</summary>
    public Scene? LoadAdditiveNow(string name)
    {
        var scene = Create(name);
        if (scene == null) return null;
        Activate(scene, additive: true);
        return scene;
    }

    private SceneLoad Request(string name, bool additive, bool allow)
    {
        var load = new SceneLoad(name, additive) { AllowActivation = allow };
        if (!factories.ContainsKey(name))
        {
            host.Log.Error($"scene '{name}' is not registered");
            load.IsFailed = true;
            return load;
        }
        pending.Add(load);
        return load;
    }

    /// <summary>Prepares requested scenes and activates those allowed; the host calls it at the start of each frame.</summary>
    internal void ApplyPending()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var load = pending[i];
            if (load.Prepared == null && !load.IsFailed)
            {
                load.Prepared = Create(load.Name);
                if (load.Prepared == null) load.IsFailed = true;
            }
        }
        for (int i = 0; i < pending.Count; i++)
        {
            var load = pending[i];
            if (load.IsFailed || load.Prepared == null || !load.AllowActivation) continue;
            pending.RemoveAt(i);
            i--;
            if (!load.Additive)
            {
                UnloadAll();
                // Loads queued before this one for the scenes just left would activate into the wrong place.
                foreach (var other in pending) if (!other.Additive) other.IsFailed = true;
                pending.RemoveAll(p => p.IsFailed);
                i = -1;
            }
            Activate(load.Prepared, load.Additive);
            load.IsDone = true;
        }
    }

    private Scene? Create(string name)
    {
        try
        {
            var scene = factories[name]();
            scene.Name = name;
            scene.Host = host;
            return scene;
        }
        catch (Exception e)
        {
            host.Log.Error($"scene '{name}' could not be created: {e.Message}");
            return null;
        }
    }

    private void Activate(Scene scene, bool additive)
    {
        loaded.Add(scene);
        if (!additive || Active == null) Active = scene;
        scene.IsStarted = true;
        scene.Camera.ViewportSize = host.ViewportSize;
        try { scene.Start(); }
        catch (Exception e) { host.Log.Error($"scene '{scene.Name}' failed to start: {e.Message}"); }
        host.Log.Info($"scene '{scene.Name}' started");
    }

    private void UnloadAll()
    {
        for (int i = loaded.Count - 1; i >= 0; i--) loaded[i].Teardown();
        loaded.Clear();
        Active = null;
    }

    internal void Shutdown()
    {
        UnloadAll();
        pending.Clear();
    }
}
