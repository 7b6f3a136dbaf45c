using Brookhaul.Engine.Scenes;
using IsoLobby;

namespace Brookhaul.Game.App;

/// <summary>Every scene of the application, registered by name on the host.</summary>
public static class GameScenes
{
    public static void Register(GameHost host)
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
        // The stage scene; the stand-in keeps the way through the game whole until the real one is in.
        host.Scenes.Register(SceneNames.Ingame, static () => new StandInStageScene());
    }
}
