namespace Brookhaul.Core.Rules;

/// <summary>An object through which a drawn road jumps to another cell. Directions are drawing directions.</summary>
public interface IDrawTeleport
{
    GridPos GetNextObjPosition();
    GridPos GetNextDestPosition(RoadDirection dir);
    GridPos GetPrevPosition(RoadDirection dir);
    bool IsNextConnectable(RoadDirection dir);
}
