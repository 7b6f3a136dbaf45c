/*
 * Maps a scene name to an action that creates long-lived objects on the host; GameScenes.Register
 * fetches one per service scene and gives it to a ServiceScene. Components go through Keep, others
 * through QuillfenSingleton or straight into the services. An unknown name still gets an action,
 * which only logs a warning.
 */
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Scenes;
using Brookhaul.Game.App.Audio;
using Brookhaul.Game.App.Services;
using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.App;

/// <summary>What each service scene brings up, by scene name. Every service ends up in the host's services.</summary>
internal static class GameServices
{
    public static Action<GameHost> For(string sceneName) => sceneName switch
    {
        "Load_AudioManager" => static host => Keep<AudioService>(host, "AudioManager"),
        "Load_GPGS" => static host =>
        {
            // Needs the context that GameScenes.Register put in the services; without it
            // GPGSManager is not requested here.
            if (host.Services.Get<RunContext>() is { } run) run.Reports = QuillfenSingleton<GPGSManager>.InstanceOn(host);
        },
        "Load_SoundManager" => static host =>
        {
            // The audio manager is looked up once, at this point, so Load_AudioManager has to run
            // earlier for it to be found.
            if (host.Services.Get<SoundManager>() == null)
                host.Services.Register(new SoundManager(AudioService.Of(host), [], log: new GameEngineLog(AudioService.LogPrefix)));
        },
        "Load_Toast" => static host => Keep<AndroidToast>(host, "Toast"),
        "Load_Admob" => static host => _ = QuillfenSingleton<AdMob>.InstanceOn(host),
        "Load_AdChecker" => static host => _ = QuillfenSingleton<AdChecker>.InstanceOn(host),
        "Load_ETC" => static host =>
        {
            _ = QuillfenSingleton<TimeManager>.InstanceOn(host);
            _ = QuillfenSingleton<ThirdpartyHelper>.InstanceOn(host);
            var shell = Keep<AndroidBackButton>(host, "Shell").Node;
            shell.AddComponent<ExitPopup>();
            shell.AddComponent<CanvasSafeArea>();
        },
        _ => static _ => Log.Warning("unknown service scene"),
    };

    private static T Keep<T>(GameHost host, string name) where T : Component, new()
    {
        // The host gets the node before the component is added, because components such as
        // ExitPopup register through Host? in Awake, which does nothing without a host.
        var node = new Node(name);
        host.KeepAlive(node);
        return node.AddComponent<T>();
    }
}
