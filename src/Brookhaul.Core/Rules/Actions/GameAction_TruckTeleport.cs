using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Rules.Actions;

/// <summary>The truck appears on another cell (out of a tunnel).</summary>
public sealed record GameAction_TruckTeleport(Truck truck, GridPos pos) : GameAction
{
    public override TResult Accept<TResult>(IGameActionVisitor<TResult> visitor) => visitor.Visit(this);
}
