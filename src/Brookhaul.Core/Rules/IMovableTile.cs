namespace Brookhaul.Core.Rules;

/// <summary>How the road editor and the drive see anything that stands on a cell.</summary>
public interface IMovableTile
{
    RoadType GetRoadType();
    GridPos GetPos();
    bool TryConnect(IMovableTile? tile);
    void Disconnect(IMovableTile? tile);
    bool TryFixConnect(RoadDirection dir);
    bool IsDrawable();
    bool IsConnectable();
    bool IsConnectWith(GridPos pos);
    bool IsConnectWith(IMovableTile tile);
    bool IsDrawableDirection(RoadDirection dir);
    bool CanGoFrom(IMovableTile? tile);
    RoadDirection GetNextDirectionComeFrom(RoadDirection from);
    GridPos GetNextPosComeFrom(RoadDirection from);
}
