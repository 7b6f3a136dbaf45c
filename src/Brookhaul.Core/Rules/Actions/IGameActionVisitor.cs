using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Rules.Actions;

/// <summary>
/// Reads a replay record by its kind, one method per kind. Every reader of records (the replay's presenter,
/// the tool's output, the road trace) goes through one, so a new kind cannot be passed over unnoticed.
/// </summary>
public interface IGameActionVisitor<out TResult>
{
    TResult Visit(GameAction_TruckMove action);
    TResult Visit(GameAction_TruckTeleport action);
    TResult Visit(GameAction_TruckTrampoline action);
    TResult Visit(GameAction_TruckTunnel action);
    TResult Visit(GameAction_WaterSourceInteract action);
    TResult Visit(GameAction_WaterDestinationInteract action);
    TResult Visit(GameAction_WaterBoilerInteract action);
    TResult Visit(GameAction_WaterWasherInteract action);
    TResult Visit(GameAction_RotateHarryPotter action);
}
