using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;

namespace Brookhaul.Core.Rules.Actions;

/// <summary>Half a cell of driving in one direction.</summary>
public sealed record GameAction_TruckMove(Truck truck, RoadDirection dir) : GameAction
{
    /// <summary>Never set by the drive.</summary>
    public WaterSource? source { get; init; }

    public override TResult Accept<TResult>(IGameActionVisitor<TResult> visitor) => visitor.Visit(this);
}
