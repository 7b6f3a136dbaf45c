namespace Brookhaul.Core.Rules;

/// <summary>
/// The board a tile object stands on, as the object sees it. Tunnels, trampolines and ice carry a drawn road on
/// through the board beyond themselves; every object tells the board when what it shows has changed, and the
/// board passes that on to whoever shows it. Objects built for a check or a search stand on none: they join
/// on their own cell only and tell no one.
/// </summary>
public interface ITileBoard
{
    /// <summary>The board's size in cells; the outer cells of start and end lie beyond it.</summary>
    int Width { get; }
    int Height { get; }

    /// <summary>The road piece at pos, else the object at pos, else none.</summary>
    IMovableTile? GetMovableTileAt(GridPos pos);

    /// <summary>The object at pos, road pieces aside.</summary>
    TileObject? GetTileObjectAt(GridPos pos);

    /// <summary>Joins the cell at prevPos with the cell at pos as a drag step would; false when refused or off the board.</summary>
    bool DrawRoadStep(GridPos pos, GridPos prevPos);

    /// <summary>How many road extensions through teleporting objects are under way; they cut off a chain that can only be a loop.</summary>
    int ExtensionDepth { get; set; }

    /// <summary>The shape of a road piece (its type or its sides) may have changed.</summary>
    void RoadChanged(RoadTile road);

    /// <summary>Something else an object shows has changed: the joins across an ice sheet.</summary>
    void ObjectChanged(TileObject obj);
}

/// <summary>Questions every board answers the same way from its size.</summary>
public static class TileBoardExtension
{
    /// <summary>Whether pos is one of the board's own cells (the outer cells are not).</summary>
    public static bool Contains(this ITileBoard board, GridPos pos) =>
        pos.X >= 0 && pos.X < board.Width && pos.Y >= 0 && pos.Y < board.Height;
}
