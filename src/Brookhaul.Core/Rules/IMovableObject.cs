/// <summary>An object the drive itself may move to another cell.</summary>
public interface IMovableObject
{
    void ResetPos();
    bool IsMoveable(GridPos destPos);
    void MoveTo(GridPos pos);
    GridPos GetOriginalPosition();
}
