using System.Collections;

/// <summary>A jump from a trampoline onto its landing cell.</summary>
public sealed class GameAction_TruckTrampoline : GameAction
{
    public Truck truck;
    public GridPos pos;

    public GameAction_TruckTrampoline(Truck truck, GridPos pos)
    {
        this.truck = truck;
        this.pos = pos;
    }

    protected override IEnumerator InnerRun() => Show();
}
