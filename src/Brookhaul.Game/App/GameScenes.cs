using Brookhaul.Engine.Scenes;
using Brookhaul.Game.Lobby;
using Brookhaul.Game.App.Services;

namespace Brookhaul.Game.App;

using Lobby = Brookhaul.Game.Lobby.Lobby;

/// <summary>Every scene of the application, registered by name on the host.</summary>
internal static class GameScenes
{
    /// <summary>
    /// Registers the scenes, each made with the run it plays in. The start-up scene builds the run's services
    /// (<see cref="GameRun.StartServices"/>) once the catalogue is in.
    /// </summary>
    /// <param name="registerStage">Registers the in-game scene under <see cref="SceneNames.Ingame"/>.</param>
    /// <param name="newStages">Generated stages and the stage of the day, for the lobby; none leaves them out.</param>
    public static void Register(GameHost host, GameRun run, Action<GameHost> registerStage, NewStageLauncher? newStages = null)
    {
        run.Host = host;
        // The interface size and the window the player chose.
        SettingsScreen.Apply(host, new GameSettings(run.Context));
        host.Scenes.Register(SceneNames.Startup, () => new LogoSceneScript(run));
        host.Scenes.Register(SceneNames.Lobby, () => new Lobby(run, newStages));
        host.Scenes.Register(Theme.ChapterScreenScene.SceneName, () => new Theme.ChapterScreenScene(run));
        registerStage(host);
    }
}
