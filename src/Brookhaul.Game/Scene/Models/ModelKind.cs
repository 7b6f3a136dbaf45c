namespace Brookhaul.Game.Models;

/// <summary>Every kind of model the catalogue builds.</summary>
public enum ModelKind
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
}
