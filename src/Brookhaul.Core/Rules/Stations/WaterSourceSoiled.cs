using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Rules.Stations;

/// <summary>A source shown with the soiled look; its rules are a plain source's.</summary>
public sealed class WaterSourceSoiled : WaterSource
{
}
