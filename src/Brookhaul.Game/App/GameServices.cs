using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Scenes;
using Brookhaul.Game.App.Audio;
using Quillfen;

namespace Brookhaul.Game.App;

/// <summary>What each service scene brings up, by scene name.</summary>
public static class GameServices
{
    public static Action<GameHost> For(string sceneName) => sceneName switch
    {
        "Load_AudioManager" => static host => Keep<AudioService>(host, "AudioManager"),
        "Load_GPGS" => static host => PlayerData.Reports = GPGSManager.Instance,
        "Load_SoundManager" => static host => _ = SoundManager.Instance ?? new SoundManager(AudioManager.Instance, [], log: new GameEngineLog(AudioService.LogPrefix)),
        "Load_Toast" => static host => Keep<AndroidToast>(host, "Toast"),
        "Load_Admob" => static host => _ = AdMob.Instance,
        "Load_AdChecker" => static host => _ = AdChecker.Instance,
        "Load_ETC" => static host =>
        {
            _ = TimeManager.Instance;
            _ = ThirdpartyHelper.Instance;
            var shell = Keep<AndroidBackButton>(host, "Shell").Node;
            shell.AddComponent<ExitPopup>();
            shell.AddComponent<CanvasSafeArea>();
        },
        _ => static _ => Log.Warning("unknown service scene"),
    };

    private static T Keep<T>(GameHost host, string name) where T : Component, new()
    {
        var node = new Node(name);
        host.KeepAlive(node);
        return node.AddComponent<T>();
    }
}
