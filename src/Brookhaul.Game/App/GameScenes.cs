using Brookhaul.Engine.Scenes;
using Brookhaul.Game.Lobby;

namespace Brookhaul.Game.App;

using Lobby = Brookhaul.Game.Lobby.Lobby;

/// <summary>Every scene of the application, registered by name on the host.</summary>
internal static class GameScenes
{
    /// <summary>
    /// Registers the scenes, and hands the run to them: the host's services hold the run, its context and the
    /// host itself, and the context reaches the services back for the names read as statics.
    /// </summary>
    /// <param name="registerStage">Registers the in-game scene under <see cref="SceneNames.Ingame"/>.</param>
    public static void Register(GameHost host, GameRun run, Action<GameHost> registerStage)
    {
        host.Services.Register(host);
        host.Services.Register(run);
        host.Services.Register(run.Context);
        run.Context.Services = host.Services;
        run.Host = host;
        run.Report.Track(host);
        // The interface size and the window the player chose.
        SettingsScreen.Apply(host, new GameSettings(run.Context));
        host.Scenes.Register(SceneNames.Startup, static () => new LogoSceneScript());
        foreach (var name in SceneNames.ServiceScenes)
        {
            var bringUp = GameServices.For(name);
            host.Scenes.Register(name, () => new ServiceScene(bringUp));
        }
        host.Scenes.Register(SceneNames.Lobby, static () => new Lobby());
        host.Scenes.Register(Theme.ChapterScreenScene.SceneName, static () => new Theme.ChapterScreenScene());
        registerStage(host);
    }
}
