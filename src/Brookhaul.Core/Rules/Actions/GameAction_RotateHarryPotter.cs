using System.Collections;

/// <summary>A rotating curve turned half a turn; from and to are its sides after the turn.</summary>
public sealed class GameAction_RotateHarryPotter : GameAction
{
    public RoadDirection from;
    public RoadDirection to;
    public RoadTile road;

    public GameAction_RotateHarryPotter(RoadTile road, RoadDirection from, RoadDirection to)
    {
        this.road = road;
        this.from = from;
        this.to = to;
    }

    protected override IEnumerator InnerRun() => Show();
}
