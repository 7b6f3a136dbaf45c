using System.Collections;

/// <summary>The truck going into (flag true) or coming out of (false) a tunnel.</summary>
public sealed class GameAction_TruckTunnel : GameAction
{
    public Truck truck;
    public bool flag;

    public GameAction_TruckTunnel(Truck truck, bool flag)
    {
        this.truck = truck;
        this.flag = flag;
    }

    protected override IEnumerator InnerRun() => Show();
}
