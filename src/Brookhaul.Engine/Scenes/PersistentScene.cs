namespace Brookhaul.Engine.Scenes;

/// <summary>Holder of the nodes that survive scene changes; never unloaded.</summary>
internal sealed class PersistentScene : Scene
{
}
