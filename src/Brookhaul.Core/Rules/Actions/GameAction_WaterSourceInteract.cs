using System.Collections;

/// <summary>A water service at a source or oasis; the values are those after the service.</summary>
public sealed class GameAction_WaterSourceInteract : GameAction
{
    public RoadDirection dir = RoadDirection.None;
    public Truck truck;
    public WaterSource? source;
    public ActionInfo truckInfo;
    public ActionInfo sourceInfo;
    /// <summary>The side of the object's cell that faced the truck; None when it stood under the truck.</summary>
    public RoadDirection indDir;

    public GameAction_WaterSourceInteract(Truck truck, WaterSource? source, ActionInfo truckInfo, ActionInfo sourceInfo, RoadDirection indDir)
    {
        this.truck = truck;
        this.source = source;
        this.truckInfo = truckInfo;
        this.sourceInfo = sourceInfo;
        this.indDir = indDir;
    }

    protected override IEnumerator InnerRun() => Show();
}
