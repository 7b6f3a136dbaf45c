using Brookhaul.Engine.Scenes;

namespace Brookhaul.Game.App;

using Scene = Brookhaul.Engine.Scenes.Scene;

/// <summary>
/// A small scene loaded on top of the start-up scene that brings up one group of long-lived services. The
/// service objects keep themselves alive; the scene itself goes with the start-up scene.
/// </summary>
internal sealed class ServiceScene(Action<GameHost> bringUp) : Scene
{
    protected override void Start() => bringUp(Host);
}
