using System.Collections;

/// <summary>The truck appears on another cell (out of a tunnel).</summary>
public sealed class GameAction_TruckTeleport : GameAction
{
    public Truck truck;
    public GridPos pos;

    public GameAction_TruckTeleport(Truck truck, GridPos pos)
    {
        this.truck = truck;
        this.pos = pos;
    }

    protected override IEnumerator InnerRun() => Show();

    public override void ImmediateRun() => Presenter?.PlayImmediate(this);
}
