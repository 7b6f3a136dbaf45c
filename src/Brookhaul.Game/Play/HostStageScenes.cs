using Brookhaul.Engine.Scenes;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;
using Brookhaul.Core.Run;

namespace Brookhaul.Game.Play;

/// <summary>The engine's scene manager behind <see cref="IStageScenes"/>; the next stage goes to the run's play state.</summary>
internal sealed class HostStageScenes(SceneManager scenes, PlayState play) : IStageScenes
{
    public SceneLoad Load(string name) => scenes.Load(name);
    public SceneLoad LoadHeld(string name) => scenes.LoadAsync(name);
    public void HandOver(StageRequest stage) => play.Stage = stage;
}
