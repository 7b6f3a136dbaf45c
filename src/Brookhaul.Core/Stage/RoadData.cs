using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Stage;

/// <summary>One cell of a road the player saved for themselves (kept with progress, never in stage files).</summary>
public sealed partial record RoadData
{
    public int x;
    public int y;
    public RoadDirection dirFrom;
    public RoadDirection dirTo;

    public RoadData() { }

    public RoadData(int x, int y, RoadDirection dirFrom, RoadDirection dirTo)
    {
        this.x = x;
        this.y = y;
        this.dirFrom = dirFrom;
        this.dirTo = dirTo;
    }
}
