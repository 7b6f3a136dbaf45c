using Brookhaul.Engine.Scenes;

namespace Brookhaul.Game.Play;

/// <summary>The engine's scene manager behind <see cref="IStageScenes"/>.</summary>
public sealed class HostStageScenes(SceneManager scenes) : IStageScenes
{
    public SceneLoad Load(string name) => scenes.Load(name);
    public SceneLoad LoadHeld(string name) => scenes.LoadAsync(name);
}
