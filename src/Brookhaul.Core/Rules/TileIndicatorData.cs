namespace Brookhaul.Core.Rules;

/// <summary>For one object the truck passed: the sides that faced it with and without service.</summary>
public sealed class TileIndicatorData
{
    public GridPos Pos;
    public readonly List<RoadDirection> FailList = new(4);
    public readonly List<RoadDirection> SuccessList = new(4);

    public TileIndicatorData(GridPos pos) => Pos = pos;

    internal void Recycle(GridPos pos)
    {
        Pos = pos;
        FailList.Clear();
        SuccessList.Clear();
    }
}
