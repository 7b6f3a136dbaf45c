using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Board;

/// <summary>A cell that takes road.</summary>
public sealed class TileLand : TileScript
{
    public TileLand(GridPos pos) : base(pos) { }
}
