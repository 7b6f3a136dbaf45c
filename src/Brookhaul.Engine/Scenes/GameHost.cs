using Brookhaul.Engine.Input;
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Sequences;
using Brookhaul.Engine.Timing;
using Brookhaul.Engine.Tweening;
using Brookhaul.Engine.Ui;

namespace Brookhaul.Engine.Scenes;

/// <summary>
/// The main loop without a window: one <see cref="Tick"/> is one frame. The desktop backend feeds it real
/// frame times and input; tests feed it a stepped clock. Order within a frame: pending scene loads, the
/// fixed steps (with their sequences), updates, the frame's sequences, late updates, the interface.
/// </summary>
public sealed class GameHost
{
    private readonly PersistentScene persistent;

    /// <param name="log">Where the engine's messages go; standard error (warnings and errors) when none is given.</param>
    public GameHost(IEngineLog? log = null)
    {
        Log = log ?? new StandardErrorLog();
        CopyText = text => LastCopied = text;
        Sequences = new SequenceRunner(Time, Log);
        Scenes = new SceneManager(this);
        Prefabs = new PrefabLibrary(Log);
        Ui = new UiContext(Log);
        persistent = new PersistentScene { Name = "Persistent", Host = this, IsStarted = true };
    }

    public IEngineLog Log { get; }
    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public SequenceRunner Sequences { get; }
    public SceneManager Scenes { get; }
    public PrefabLibrary Prefabs { get; }
    public ServiceRegistry Services { get; } = new();
    public UiContext Ui { get; }
    public Rng Random { get; } = new();
    /// <summary>Puts a text on the system clipboard; the backend sets it, headless hosts keep the last text instead.</summary>
    public Action<string> CopyText { get; set; }
    /// <summary>The last text copied on a host without a clipboard.</summary>
    public string? LastCopied { get; private set; }
    /// <summary>Set by a scene or the backend to end the run after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Holds the nodes that survive scene changes.</summary>
    public Scene Persistent => persistent;

    /// <summary>The window's size in pixels as of the current frame; scenes see it from their first start.</summary>
    public System.Numerics.Vector2 ViewportSize { get; private set; } = new(1280, 720);

    public void Quit() => QuitRequested = true;

    /// <summary>Interface drawn over every scene each frame by long-lived services (toasts), under the popups.</summary>
    public event Action<UiContext>? Overlay;

    /// <summary>Asks the backend to switch between a window and full screen after this frame.</summary>
    public void RequestFullscreenToggle() => FullscreenToggleRequested = true;

    public bool FullscreenToggleRequested { get; private set; }

    /// <summary>The window fills the screen; the backend keeps it up to date.</summary>
    public bool IsFullscreen { get; set; }

    /// <summary>The backend takes the request once.</summary>
    public bool TakeFullscreenToggle()
    {
        bool r = FullscreenToggleRequested;
        FullscreenToggleRequested = false;
        return r;
    }

    /// <summary>Keeps <paramref name="node"/> (with its components and their sequences) across scene changes.</summary>
    public void KeepAlive(Node node) => node.SetParent(persistent.Root, keepWorld: true);

    /// <summary>The first live component of type T in the kept-alive nodes, then the loaded scenes in order; null if none.</summary>
    public T? FindFirst<T>() where T : class
    {
        var found = persistent.Root.GetComponentInChildren<T>();
        if (found != null) return found;
        var loaded = Scenes.Loaded;
        for (int i = 0; i < loaded.Count; i++)
        {
            found = loaded[i].Root.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every live component of type T on active nodes, kept-alive ones first.</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        persistent.Root.GetComponentsInChildren(into);
        var loaded = Scenes.Loaded;
        for (int i = 0; i < loaded.Count; i++) loaded[i].Root.GetComponentsInChildren(into);
    }

    /// <summary>Runs one frame that lasted <paramref name="realSeconds"/> in a window of the given pixel size.</summary>
    public void Tick(float realSeconds, int pixelWidth, int pixelHeight)
    {
        Time.BeginFrame(realSeconds);
        ViewportSize = new System.Numerics.Vector2(Math.Max(1, pixelWidth), Math.Max(1, pixelHeight));
        Scenes.ApplyPending();
        var loaded = Scenes.Loaded;
        for (int i = 0; i < loaded.Count; i++) loaded[i].Camera.ViewportSize = ViewportSize;

        while (Time.TryTakeFixedStep())
        {
            persistent.RunFixedUpdate();
            for (int i = 0; i < loaded.Count; i++) loaded[i].RunFixedUpdate();
            Sequences.StepFixed();
        }

        persistent.RunUpdate();
        for (int i = 0; i < loaded.Count; i++) loaded[i].RunUpdate();
        Sequences.StepFrame();
        persistent.RunLateUpdate();
        for (int i = 0; i < loaded.Count; i++) loaded[i].RunLateUpdate();

        Ui.Begin(Input, pixelWidth, pixelHeight);
        for (int i = 0; i < loaded.Count; i++)
        {
            try { loaded[i].OnGui(Ui); }
            catch (Exception e) { Log.Error($"scene '{loaded[i].Name}' interface failed: {e.Message}"); }
        }
        try { Overlay?.Invoke(Ui); }
        catch (Exception e) { Log.Error($"overlay interface failed: {e.Message}"); }
        Ui.DrawPopups();
        Ui.End();
        Input.EndFrame();
    }

    /// <summary>Ends every scene in order; the backend calls it before closing the window.</summary>
    public void Shutdown()
    {
        Scenes.Shutdown();
        persistent.Teardown();
        Sequences.StopEverything();
    }
}
