/// <summary>
/// The board a tile object stands on, as the object sees it. Objects tell it when what they show has changed,
/// and the board passes that on to whoever shows it. Objects built for a check or a search stand on none.
/// </summary>
public interface ITileBoard
{
    /// <summary>The shape of a road piece (its type or its sides) may have changed.</summary>
    void RoadChanged(RoadTile road);

    /// <summary>Something else an object shows has changed: the joins across an ice sheet.</summary>
    void ObjectChanged(TileObject obj);
}
