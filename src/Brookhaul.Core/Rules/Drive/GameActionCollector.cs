using Brookhaul.Core.Rules.Actions;

namespace Brookhaul.Core.Rules.Drive;

/// <summary>Keeps replay records in the order they were made, until its owner clears it.</summary>
public sealed class GameActionCollector : IActionSink
{
    public readonly List<GameAction> Actions = new();

    public void AddAction(GameAction action) => Actions.Add(action);

    public void Clear() => Actions.Clear();
}
