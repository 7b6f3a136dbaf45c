using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Board;

/// <summary>
/// What the board tells whoever shows it. Every rule works with no listener at all; a presentation keeps its own
/// table of what shows which cell, object and piece, and follows these notices.
/// </summary>
public sealed partial class TileMap : ITileBoard
{
    /// <summary>A road piece's shape may have changed (a drawn piece, a switch or a rotating curve).</summary>
    public Action<RoadTile>? RoadChangedDel;

    /// <summary>Something else an object shows has changed: the joins across an ice sheet.</summary>
    public Action<TileObject>? ObjectChangedDel;

    /// <summary>Every object is back in the state it was loaded in (before each drive, after a stored road's drive).</summary>
    public Action? ObjectsResetDel;

    /// <summary>The truck is back on its start cell, its tank empty (also after its capacity changed).</summary>
    public Action<Truck>? TruckResetDel;

    /// <summary>A stage has been loaded into the board.</summary>
    public Action? LoadedDel;

    /// <summary>A hint laid this piece.</summary>
    public Action<RoadTile>? HintOnDel;

    /// <summary>The success light on a side of a cell went on (true) or off.</summary>
    public Action<TileScript, RoadDirection, bool>? IndicatorChangedDel;

    // Tunnels, trampolines and ice on this board carry a drawn road on through it.
    private int extensionDepth;

    bool ITileBoard.DrawRoadStep(GridPos pos, GridPos prevPos) => TileExistsAt(pos) && TileExistsAt(prevPos) && DrawRoad(pos, prevPos);

    int ITileBoard.ExtensionDepth
    {
        get => extensionDepth;
        set => extensionDepth = value;
    }

    void ITileBoard.RoadChanged(RoadTile road) => RoadChangedDel?.Invoke(road);
    void ITileBoard.ObjectChanged(TileObject obj) => ObjectChangedDel?.Invoke(obj);

    private void ResetAllObjects()
    {
        foreach (var entry in tileObjects) entry.Value.ResetTileObject();
        ObjectsResetDel?.Invoke();
    }

    private void ResetTruck()
    {
        if (truck == null) return;
        truck.ResetState();
        TruckResetDel?.Invoke(truck);
    }
}
