using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Tiles;

namespace Brookhaul.Game.Scene.Models;

/// <summary>Every kind of model the catalogue builds.</summary>
internal enum ModelKind
{
    None = 0,
    GrassTile,
    BorderTile,
    Sea,
    ShoreFoam,
    Road,
    Truck,
    WaterUnit,
    Source,
    SoiledSource,
    Oasis,
    House,
    BoilHouse,
    Boiler,
    Washer,
    Tunnel,
    Trampoline,
    TrampolineLanding,
    IceRoad,
    RotatingCurve,
    Switch,
    MoveRoad,
    Obstacle,
    Tree,
    Rock,
    HintBeacon,
    SteamPuff,
    MudFleck,
    Sparkle,
    OuterPiece,
    /// <summary>A board tile's block without its decoration (variant 1: the alternate green).</summary>
    GrassBlock,
    /// <summary>A board tile's decoration alone (variant: the deco, 0 for none).</summary>
    TileDeco,
}
