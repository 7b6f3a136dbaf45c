using Brookhaul.Engine.Scenes;
using IsoLobby;

namespace Brookhaul.Game.App;

/// <summary>Every scene of the application, registered by name on the host.</summary>
public static class GameScenes
{
    /// <param name="registerStage">Registers the in-game scene under <see cref="SceneNames.Ingame"/>.</param>
    public static void Register(GameHost host, Action<GameHost> registerStage)
    {
        Quillfen.ServiceHost.Current = host;
        StartupReport.Track(host);
        host.Scenes.Register(SceneNames.Startup, static () => new LogoSceneScript());
        foreach (var name in SceneNames.ServiceScenes)
        {
            var bringUp = GameServices.For(name);
            host.Scenes.Register(name, () => new ServiceScene(bringUp));
        }
        host.Scenes.Register(SceneNames.Lobby, static () => new Lobby());
        registerStage(host);
    }
}
