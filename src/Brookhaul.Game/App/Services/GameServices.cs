using Brookhaul.Core.App;
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Scenes;
using Brookhaul.Game.App.Audio;
using Brookhaul.Game.App.Services;

namespace Brookhaul.Game.App.Services;

/// <summary>
/// The run's long-lived services, built once by the start-up in dependency order (see
/// <see cref="GameRun.StartServices"/>) and handed to the scenes that use them. Each frame-driven one sits on a node the host keeps across scene changes; nothing here is
/// made on demand or found by a lookup.
/// </summary>
internal sealed class GameServices
{
    public AudioService Audio { get; }
    public OnlineServices Online { get; }
    public GPGSManager Games { get; }
    public GamePlayEvents Events { get; }
    public SoundManager Sounds { get; }
    public AndroidToast Toasts { get; }
    public AdMob Ads { get; }
    public AdChecker AdChecker { get; }
    public TimeManager Time { get; }
    public ThirdpartyHelper Thirdparty { get; }
    public ExitPopup Exit { get; }
    public CanvasSafeArea SafeArea { get; }

    private GameServices(GameHost host, GameRun run)
    {
        var context = run.Context;
        Audio = Keep(host, "AudioManager", new AudioService(run));
        Online = new OnlineServices(context, run.Server) { CloudRefreshSeconds = run.CloudRefreshSeconds };
        // The A/B test of the remote configuration decides immediate mode for the stages that follow.
        Online.ConfigLoaded += () =>
        {
            if (Online.ImmediateModeTest is bool immediate) context.Play.IsImmediateMode = immediate;
        };
        Games = Keep(host, "GPGS", new GPGSManager(Online));
        context.Reports = Games;
        Events = new GamePlayEvents(Online);
        Sounds = new SoundManager(Audio.Manager, [], log: new GameEngineLog(AudioService.LogPrefix));
        Toasts = Keep(host, "Toast", new AndroidToast(run.SaveFailures));
        Ads = Keep(host, "AdMob", new AdMob(run, Events, Toasts, () => Sounds, () => Audio.Manager));
        AdChecker = Keep(host, "AdChecker", new AdChecker(run, Ads));
        Time = new TimeManager(Online.Clock);
        Thirdparty = new ThirdpartyHelper(Games);
        var shell = new Node("Shell");
        host.KeepAlive(shell);
        Exit = shell.AddComponent(new ExitPopup());
        shell.AddComponent(new AndroidBackButton(Exit));
        SafeArea = shell.AddComponent(new CanvasSafeArea());
    }

    /// <summary>Builds the run's services on <paramref name="host"/>, all at once.</summary>
    public static GameServices Start(GameHost host, GameRun run) => new(host, run);

    private static T Keep<T>(GameHost host, string name, T service) where T : Component
    {
        var node = new Node(name);
        // Kept alive before the component is added, so it wakes in its host.
        host.KeepAlive(node);
        return node.AddComponent(service);
    }
}
