using Brookhaul.Engine.Scenes;

namespace Brookhaul.Game.Play;

/// <summary>How the controller leaves its scene: by name, at once or held until a transition has played.</summary>
public interface IStageScenes
{
    SceneLoad Load(string name);
    SceneLoad LoadHeld(string name);
}
