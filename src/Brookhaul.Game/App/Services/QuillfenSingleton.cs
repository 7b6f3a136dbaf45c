using Brookhaul.Engine.Nodes;

namespace Brookhaul.Game.App.Services;

/// <summary>
/// Base of the frame-driven services that exist once a run. The start-up builds each one, puts it on a node
/// its host keeps across scene changes and hands it to whoever uses it; nothing looks one up or makes one on
/// first use.
/// </summary>
internal abstract class QuillfenSingleton<T> : Component where T : QuillfenSingleton<T>;
