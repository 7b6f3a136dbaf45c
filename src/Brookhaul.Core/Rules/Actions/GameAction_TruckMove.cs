using System.Collections;

/// <summary>Half a cell of driving in one direction.</summary>
public sealed class GameAction_TruckMove : GameAction
{
    public RoadDirection dir;
    public Truck truck;
    public WaterSource? source;

    public GameAction_TruckMove(Truck truck, RoadDirection dir)
    {
        this.truck = truck;
        this.dir = dir;
    }

    protected override IEnumerator InnerRun() => Show();

    public override void ImmediateRun() => Presenter?.PlayImmediate(this);
}
