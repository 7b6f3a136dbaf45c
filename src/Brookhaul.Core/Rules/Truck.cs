namespace Brookhaul.Core.Rules;

/// <summary>The water truck: where it is, where it came from, and its tank.</summary>
public sealed class Truck
{
    public GridPos StartPos;
    public int mapWidth;
    public int mapHeight;
    public GridPos Pos;
    /// <summary>The direction of the last step: the truck's heading.</summary>
    public RoadDirection PrevDir = RoadDirection.None;
    public GridPos PrevPos = GridPos.None;
    public WaterStateHolder WaterHolder = new();

    public void Init(int max, GridPos startPos, int width, int height)
    {
        WaterHolder = new WaterStateHolder(max, 0, 0, false);
        StartPos = startPos;
        mapWidth = width;
        mapHeight = height;
        Pos = startPos;
        ResetState();
    }

    public void ResetState()
    {
        WaterHolder.Reset();
        Pos = StartPos;
        // Heading into the board from whichever edge the start lies on.
        if (StartPos.X == -1) PrevDir = RoadDirection.Right;
        else if (StartPos.X == mapWidth) PrevDir = RoadDirection.Left;
        else if (StartPos.Y == -1) PrevDir = RoadDirection.Up;
        else if (StartPos.Y == mapHeight) PrevDir = RoadDirection.Down;
    }
}
