/// <summary>
/// What the tunnels, trampolines and ice need of the board they stand on while road is drawn: they extend the
/// road beyond themselves. The in-game controller provides it; objects built for a check or a search have none,
/// and then they join only on their own cell and extend nothing.
/// </summary>
public interface IRoadEditor
{
    /// <summary>The road piece at pos, else the object at pos, else none.</summary>
    IMovableTile? GetMovableTileOnPos(GridPos pos);

    /// <summary>Joins the cell at prevPos with the cell at pos, as a drag step would; false when refused.</summary>
    bool DrawRoadWithoutsave(GridPos pos, GridPos prevPos);
}
