using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Rules.Actions;

/// <summary>A rotating curve turned half a turn; from and to are its sides after the turn.</summary>
public sealed record GameAction_RotateHarryPotter(RoadTile road, RoadDirection from, RoadDirection to) : GameAction
{
    public override TResult Accept<TResult>(IGameActionVisitor<TResult> visitor) => visitor.Visit(this);
}
