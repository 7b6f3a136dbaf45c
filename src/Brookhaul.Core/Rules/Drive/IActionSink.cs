using Brookhaul.Core.Rules.Actions;

namespace Brookhaul.Core.Rules.Drive;

/// <summary>Where a recorded drive hands each replay record, the moment it is made.</summary>
public interface IActionSink
{
    void AddAction(GameAction action);
}
