using Brookhaul.Engine.Scenes;

namespace Brookhaul.Game.Play;

/// <summary>How the controller leaves its scene: by name, at once or held until a transition has played.</summary>
public interface IStageScenes
{
    SceneLoad Load(string name);
    SceneLoad LoadHeld(string name);
}

/// <summary>The engine's scene manager behind <see cref="IStageScenes"/>.</summary>
public sealed class HostStageScenes(SceneManager scenes) : IStageScenes
{
    public SceneLoad Load(string name) => scenes.Load(name);
    public SceneLoad LoadHeld(string name) => scenes.LoadAsync(name);
}
