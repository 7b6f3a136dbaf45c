using System.Collections;

/// <summary>A water service at a washer; the values are those after the service.</summary>
public sealed class GameAction_WaterWasherInteract : GameAction
{
    public RoadDirection dir = RoadDirection.None;
    public Truck truck;
    public WaterWasher? washer;
    public ActionInfo truckInfo;
    public ActionInfo sourceInfo;
    /// <summary>The side of the object's cell that faced the truck; None when it stood under the truck.</summary>
    public RoadDirection indDir;

    public GameAction_WaterWasherInteract(Truck truck, WaterWasher? washer, ActionInfo truckInfo, ActionInfo sourceInfo, RoadDirection indDir)
    {
        this.truck = truck;
        this.washer = washer;
        this.truckInfo = truckInfo;
        this.sourceInfo = sourceInfo;
        this.indDir = indDir;
    }

    protected override IEnumerator InnerRun() => Show();
}
