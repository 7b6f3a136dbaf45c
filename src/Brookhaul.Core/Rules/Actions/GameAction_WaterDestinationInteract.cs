using System.Collections;

/// <summary>A water service at a destination; the values are those after the service.</summary>
public sealed class GameAction_WaterDestinationInteract : GameAction
{
    public RoadDirection dir = RoadDirection.None;
    public Truck truck;
    public WaterDestination? dest;
    public ActionInfo truckInfo;
    public ActionInfo destInfo;
    /// <summary>The side of the object's cell that faced the truck; None when it stood under the truck.</summary>
    public RoadDirection indDir;

    public GameAction_WaterDestinationInteract(Truck truck, WaterDestination? dest, ActionInfo truckInfo, ActionInfo destInfo, RoadDirection indDir)
    {
        this.truck = truck;
        this.dest = dest;
        this.truckInfo = truckInfo;
        this.destInfo = destInfo;
        this.indDir = indDir;
    }

    protected override IEnumerator InnerRun() => Show();
}
