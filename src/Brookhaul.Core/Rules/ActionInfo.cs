namespace Brookhaul.Core.Rules;

/// <summary>The colour and amount of water a replay record shows for the truck or a station.</summary>
public readonly record struct ActionInfo(WaterType WaterType, int Amount);
