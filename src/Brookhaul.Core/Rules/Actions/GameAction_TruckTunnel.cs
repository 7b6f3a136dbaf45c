using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Rules.Actions;

/// <summary>The truck going into (flag true) or coming out of (false) a tunnel.</summary>
public sealed record GameAction_TruckTunnel(Truck truck, bool flag) : GameAction
{
    public override TResult Accept<TResult>(IGameActionVisitor<TResult> visitor) => visitor.Visit(this);
}
