namespace Brookhaul.Core.Rules;

/// <summary>The drive in progress, as the objects that act on it during a step see it.</summary>
public interface IDrive
{
    /// <summary>Acts on the object at the cell, as a switch does; false when nothing stands there.</summary>
    bool ActuateTileObject(GridPos pos);

    /// <summary>Whether no truck, object or road stands at the cell.</summary>
    bool IsEmpty(GridPos pos);

    /// <summary>Moves an object in the drive's tables.</summary>
    void ChangeObjectPos(TileObject obj, GridPos oldPos, GridPos newPos);
}
