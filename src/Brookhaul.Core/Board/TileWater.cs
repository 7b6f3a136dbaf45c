using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Board;

/// <summary>A water cell: no road may be laid on it.</summary>
public sealed class TileWater : TileScript
{
    public TileWater(GridPos pos) : base(pos) => canMakeRoad = false;
}
