using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;

namespace Brookhaul.Core.Rules.Actions;

/// <summary>
/// A water service at a washer; the values are those after the service. indDir is the side of the object's cell
/// that faced the truck; None when it stood under the truck.
/// </summary>
public sealed record GameAction_WaterWasherInteract(
    Truck truck, WaterWasher? washer, ActionInfo truckInfo, ActionInfo sourceInfo, RoadDirection indDir) : GameAction
{
    /// <summary>Never set by the drive.</summary>
    public RoadDirection dir { get; init; } = RoadDirection.None;

    public override TResult Accept<TResult>(IGameActionVisitor<TResult> visitor) => visitor.Visit(this);
}
