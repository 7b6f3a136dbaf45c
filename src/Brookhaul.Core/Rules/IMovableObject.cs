namespace Brookhaul.Core.Rules;

/// <summary>An object the drive itself may move to another cell.</summary>
public interface IMovableObject
{
    void ResetPos();
    /// <summary>Whether the cell is free in the drive's tables.</summary>
    bool IsMoveable(IDrive drive, GridPos destPos);
    /// <summary>Moves the object there, in the drive's tables as well.</summary>
    void MoveTo(IDrive drive, GridPos pos);
    GridPos GetOriginalPosition();
}
