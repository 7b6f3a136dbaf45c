using System.Collections;

/// <summary>One step of the replay of a drive: the only link from the drive to what the player watches.</summary>
public abstract class GameAction
{
    /// <summary>Set once the record's show has ended; the replay then takes the next record.</summary>
    public bool AllowNextAction;

    /// <summary>Who shows the records of the current run (<see cref="PlayState.Presenter"/>); none for a silent drive.</summary>
    public static IGameActionPresenter? Presenter
    {
        get => RunContext.Current.Play.Presenter;
        set => RunContext.Current.Play.Presenter = value;
    }

    protected abstract IEnumerator InnerRun();

    public virtual void ImmediateRun() { }

    public IEnumerator Run()
    {
        var inner = InnerRun();
        while (inner.MoveNext()) yield return inner.Current;
        AllowNextAction = true;
    }

    protected IEnumerator Show() => Presenter?.Play(this) ?? Empty();

    private static IEnumerator Empty()
    {
        yield break;
    }

    /// <summary>The interaction record for a station kind; none, logged, for any other kind.</summary>
    public static GameAction? MakeTileInteractAction(TileObjectType type, Truck truck, ActionInfo truckInfo,
        TileObject tileObj, ActionInfo tileInfo, RoadDirection indicatorDir)
    {
        switch (type)
        {
            case TileObjectType.WaterSource:
                return new GameAction_WaterSourceInteract(truck, tileObj as WaterSource, truckInfo, tileInfo, indicatorDir);
            case TileObjectType.WaterDestination:
                return new GameAction_WaterDestinationInteract(truck, tileObj as WaterDestination, truckInfo, tileInfo, indicatorDir);
            case TileObjectType.Boiler:
                return new GameAction_WaterBoilerInteract(truck, tileObj as WaterBoiler, truckInfo, tileInfo, indicatorDir);
            case TileObjectType.Washer:
                return new GameAction_WaterWasherInteract(truck, tileObj as WaterWasher, truckInfo, tileInfo, indicatorDir);
            default:
                Log.Error("Not Implemented at Type " + type);
                return null;
        }
    }
}
