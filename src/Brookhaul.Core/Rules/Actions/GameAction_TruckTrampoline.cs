using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Rules.Actions;

/// <summary>A jump from a trampoline onto its landing cell.</summary>
public sealed record GameAction_TruckTrampoline(Truck truck, GridPos pos) : GameAction
{
    public override TResult Accept<TResult>(IGameActionVisitor<TResult> visitor) => visitor.Visit(this);
}
