using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Rules.Stations;

/// <summary>A large source: it always holds twelve units, whatever its stored capacity.</summary>
public sealed class WaterOasis : WaterSource
{
    public const int Capacity = 12;

    protected override void UpdateInfo(ITileObjectParams info, GridPos pos)
    {
        waterHolder.Init(Capacity, Capacity, (WaterType)info.GetParam("waterType"), false);
    }

    /// <summary>
    /// Stored as a plain WaterSource kind. The 12 written as max exceeds
    /// TileObjectFactory.MaxPlainSource, which is what makes the factory build an oasis again.
    /// </summary>
    public override TileObjectParams GenerateInfo() =>
        new TileObjectParams(pos, TileObjectType.WaterSource)
            .SetParam("max", Capacity)
            .SetParam("waterType", (int)waterHolder.initWaterType);
}
