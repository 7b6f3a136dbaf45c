/*
 * Numbers the models from 0 to 75 in one flat list; only None has a written value, so each other
 * number follows from its position, and inserting, removing or reordering a name shifts all those
 * after it.
 */
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Rules.Tiles;

namespace Brookhaul.Game.Scene;

/// <summary>Model numbers of the resource table. "Blue" is pure water.</summary>
internal enum ModelResourceType
{
    None = 0,
    /// <summary>
    /// Colours run Blue, Yellow, Red, Purple with three numbers each, so WaterSource_Red_2 is 1 + 2
    /// * 3 + 1 = 8.
    /// </summary>
    WaterSource_Blue_1, WaterSource_Blue_2, WaterSource_Blue_3,
    WaterSource_Yellow_1, WaterSource_Yellow_2, WaterSource_Yellow_3,
    WaterSource_Red_1, WaterSource_Red_2, WaterSource_Red_3,
    WaterSource_Purple_1, WaterSource_Purple_2, WaterSource_Purple_3,
    /// <summary>
    /// The _S names repeat that order exactly 12 higher: Blue_1 is 1, Blue_1_S is 13.
    /// </summary>
    WaterSource_Blue_1_S, WaterSource_Blue_2_S, WaterSource_Blue_3_S,
    WaterSource_Yellow_1_S, WaterSource_Yellow_2_S, WaterSource_Yellow_3_S,
    WaterSource_Red_1_S, WaterSource_Red_2_S, WaterSource_Red_3_S,
    WaterSource_Purple_1_S, WaterSource_Purple_2_S, WaterSource_Purple_3_S,
    /// <summary>
    /// One entry per colour here, 25 to 28, so the step of three does not apply.
    /// </summary>
    WaterOasis_Blue, WaterOasis_Yellow, WaterOasis_Red, WaterOasis_Purple,
    WaterDestination_Blue_1, WaterDestination_Blue_2, WaterDestination_Blue_3,
    WaterDestination_Yellow_1, WaterDestination_Yellow_2, WaterDestination_Yellow_3,
    WaterDestination_Red_1, WaterDestination_Red_2, WaterDestination_Red_3,
    WaterDestination_Purple_1, WaterDestination_Purple_2, WaterDestination_Purple_3,
    /// <summary>
    /// Starts at 41, each name 12 above its WaterDestination counterpart.
    /// </summary>
    WaterBoilDestination_Blue_1, WaterBoilDestination_Blue_2, WaterBoilDestination_Blue_3,
    WaterBoilDestination_Yellow_1, WaterBoilDestination_Yellow_2, WaterBoilDestination_Yellow_3,
    WaterBoilDestination_Red_1, WaterBoilDestination_Red_2, WaterBoilDestination_Red_3,
    WaterBoilDestination_Purple_1, WaterBoilDestination_Purple_2, WaterBoilDestination_Purple_3,
    Road_Straight, Road_Curve_Right, Road_Curve_Left, Road_End, Road_EndPoint, Road_StartPoint,
    WaterBoiler, Trampoline, IceRoad, Tunnel, WaterWasher,
    /// <summary>
    /// Obstacle1 is 64, so obstacle n is 63 + n, up to 75.
    /// </summary>
    Obstacle1, Obstacle2, Obstacle3, Obstacle4, Obstacle5, Obstacle6,
    Obstacle7, Obstacle8, Obstacle9, Obstacle10, Obstacle11, Obstacle12,
}
