using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Board;

/// <summary>Whether a stage's stored solution clears it, for the stage tools that need a drive (rotation).</summary>
public static class StageClearCheck
{
    public static bool SolutionClears(MapInfoVerB info)
    {
        var map = new TileMap();
        map.Load(info);
        return map.CanBeCleared();
    }
}
