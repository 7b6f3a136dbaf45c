using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Board;

/// <summary>The success light on one side of a cell: whether the current road would serve that side.</summary>
public sealed class TileIndicator
{
    public readonly RoadDirection Side;

    /// <summary>Whether it should be shown; takes effect when applied.</summary>
    public bool ShouldShow;

    /// <summary>Whether it is shown now.</summary>
    public bool Shown { get; private set; }

    public TileIndicator(RoadDirection side) => Side = side;

    /// <summary>Takes <see cref="ShouldShow"/> over; true when the shown state changed.</summary>
    public bool Apply()
    {
        if (Shown == ShouldShow) return false;
        Shown = ShouldShow;
        return true;
    }
}
