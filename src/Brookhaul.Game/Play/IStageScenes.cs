using Brookhaul.Engine.Scenes;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.Play;

/// <summary>How the controller leaves its scene: by name, at once or held until a transition has played, and with which stage next.</summary>
internal interface IStageScenes
{
    SceneLoad Load(string name);
    SceneLoad LoadHeld(string name);

    /// <summary>Gives the stage scene about to be loaded the stage it is to play.</summary>
    void HandOver(StageRequest stage);
}
