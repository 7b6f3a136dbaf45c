using Brookhaul.Engine.Meshes;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Tiles;

namespace Brookhaul.Game.Scene.Models;

/// <summary>
/// The catalogue of every model in the game, built in code on first request and kept for the rest of the
/// run, so all copies of one model share one mesh (and one upload).
/// </summary>
internal static class ModelFactory
{
    private readonly record struct Key(ModelKind Kind, WaterType Water, int Size, int Variant, int Turn = 0);

    private static readonly Dictionary<Key, ModelSet> Cache = new();
    // Models are asked for from the main loop, but tools and tests may build them from several threads.
    private static readonly Lock CacheLock = new();

    /// <summary>
    /// The model of <paramref name="kind"/>. <paramref name="water"/> is the colour of sources, oases, houses and
    /// water units; <paramref name="size"/> the level (1 to 3) of sources and houses; <paramref name="variant"/>
    /// the deco of a tile (add 100 for the alternate green), the <see cref="RoadType"/> of a road (add 100 for a hint road), the obstacle
    /// number (1 to 12), the tree or rock shape, the outer piece (0 to 3), or for a water unit 1 = soiled, 2 = mixed from pure water.
    /// </summary>
    public static ModelSet Get(ModelKind kind, WaterType water = 0, int size = 1, int variant = 0)
    {
        var key = new Key(kind, water, size, variant);
        lock (CacheLock)
        {
            if (Cache.TryGetValue(key, out var set)) return set;
            set = Build(kind, water, size, variant);
            Cache[key] = set;
            return set;
        }
    }

    /// <summary>
    /// The model of <paramref name="kind"/> lit for being drawn turned by <paramref name="yawDegrees"/> (rounded to
    /// the nearest eighth of a turn), so a model that turns during play, like the truck and its cargo, keeps the
    /// world's light on the right sides. Static models need not use this: their turn is fixed and small effects
    /// of the baked light are part of their look.
    /// </summary>
    public static ModelSet GetTurned(ModelKind kind, float yawDegrees, WaterType water = 0, int size = 1, int variant = 0)
    {
        int turn = ((int)MathF.Round(yawDegrees / 45f) % 8 + 8) % 8;
        if (turn == 0) return Get(kind, water, size, variant);
        var key = new Key(kind, water, size, variant, turn);
        lock (CacheLock)
        {
            if (Cache.TryGetValue(key, out var set)) return set;
            using (BakedLight.Use(BakedLight.Default.Turned(turn * 45f)))
                set = Build(kind, water, size, variant);
            Cache[key] = set;
            return set;
        }
    }

    public static ModelSet Road(RoadType type) => Get(ModelKind.Road, variant: (int)type);

    /// <summary>A road piece as laid by a hint, with a gold surface.</summary>
    public static ModelSet HintRoad(RoadType type) => Get(ModelKind.Road, variant: (int)type + HintRoadOffset);

    private const int HintRoadOffset = 100;

    public static ModelSet Unit(WaterType water, bool soiled = false) => Get(ModelKind.WaterUnit, water, variant: soiled ? 1 : 0);

    /// <summary>The barrel of pure water that took on <paramref name="water"/>: coloured, with blue hoops.</summary>
    public static ModelSet MixedUnit(WaterType water) => Get(ModelKind.WaterUnit, water, variant: 2);

    private static ModelSet Build(ModelKind kind, WaterType water, int size, int variant)
    {
        switch (kind)
        {
            case ModelKind.GrassTile: return ModelSet.Single($"Grass {variant}", GroundModels.GrassTile(variant % 100, variant >= 100));
            case ModelKind.GrassBlock: return ModelSet.Single($"Grass block {variant}", GroundModels.GrassBlock(variant == 1));
            case ModelKind.TileDeco: return ModelSet.Single($"Tile deco {variant}", GroundModels.TileDeco(variant));
            case ModelKind.BorderTile: return ModelSet.Single($"Border {variant}", GroundModels.BorderTile(variant));
            case ModelKind.Sea: return ModelSet.Single("Sea", GroundModels.SeaPiece());
            case ModelKind.ShoreFoam: return ModelSet.Single("Shore", GroundModels.ShoreFoam());
            case ModelKind.Road:
                return variant >= HintRoadOffset
                    ? ModelSet.Single($"Hint road {(RoadType)(variant - HintRoadOffset)}", RoadModels.Piece((RoadType)(variant - HintRoadOffset), hint: true))
                    : ModelSet.Single($"Road {(RoadType)variant}", RoadModels.Piece((RoadType)variant));
            case ModelKind.Truck: return TruckModels.Truck();
            case ModelKind.WaterUnit:
                return ModelSet.Single($"Unit {water}{(variant == 1 ? " soiled" : variant == 2 ? " mixed" : "")}",
                    WaterUnitModels.Unit(water, variant == 1, variant == 2 ? WaterType.Pure : 0));
            case ModelKind.Source: return StationModels.Source(water, size, soiled: false);
            case ModelKind.SoiledSource: return StationModels.Source(water, size, soiled: true);
            case ModelKind.Oasis: return StationModels.Oasis(water);
            case ModelKind.House: return StationModels.House(water, size);
            case ModelKind.BoilHouse: return StationModels.House(water, size, boiled: true);
            case ModelKind.Boiler: return DeviceModels.Boiler();
            case ModelKind.Washer: return DeviceModels.Washer();
            case ModelKind.Tunnel: return DeviceModels.Tunnel();
            case ModelKind.Trampoline: return DeviceModels.Trampoline();
            case ModelKind.TrampolineLanding: return ModelSet.Single("Landing", DeviceModels.TrampolineLanding());
            case ModelKind.IceRoad: return DeviceModels.IceRoad();
            case ModelKind.RotatingCurve: return DeviceModels.RotatingCurve();
            case ModelKind.Switch: return DeviceModels.Switch();
            case ModelKind.MoveRoad: return DeviceModels.MoveRoad();
            case ModelKind.Obstacle: return ModelSet.Single($"Obstacle {variant}", NatureModels.Obstacle(variant));
            case ModelKind.Tree: return ModelSet.Single($"Tree {variant}", NatureModels.Tree(variant));
            case ModelKind.Rock: return ModelSet.Single($"Rock {variant}", NatureModels.DecoRock(variant));
            case ModelKind.HintBeacon: return ModelSet.Single("HintBeacon", RoadModels.HintBeacon());
            case ModelKind.SteamPuff: return ModelSet.Single("SteamPuff", EffectModels.SteamPuff());
            case ModelKind.MudFleck: return ModelSet.Single("MudFleck", EffectModels.MudFleck());
            case ModelKind.Sparkle: return ModelSet.Single("Sparkle", EffectModels.Sparkle());
            case ModelKind.OuterPiece: return ModelSet.Single($"Outer {variant}", OuterModels.Piece(variant));
            default: return ModelSet.Single("None", new MeshData());
        }
    }

    // ---- the numbered model table ------------------------------------------------------------------------

    /// <summary>Colours in the order the numbered table lists them: pure (shown blue), yellow, red, purple.</summary>
    private static readonly WaterType[] TableColors = { WaterType.Pure, WaterType.Yellow, WaterType.Red, WaterType.Purple };

    public const int LastModelNumber = 75;

    /// <summary>
    /// The model for a number of the resource table: 0 empty; 1–12 sources and 13–24 soiled sources (pure, yellow,
    /// red, purple, three levels each); 25–28 oases; 29–40 houses; 41–52 the same houses for boiled water;
    /// 53 straight road, 54 right curve, 55 left curve, 56 road end, 57 end point, 58 start point; 59 boiler;
    /// 60 trampoline; 61 ice; 62 tunnel; 63 washer; 64–75 obstacles 1–12. None for any other number.
    /// </summary>
    public static ModelSet? ForModelNumber(int n)
    {
        if (n == 0) return Get(ModelKind.None);
        if (n >= 1 && n <= 24)
        {
            int i = (n - 1) % 12;
            return Get(n <= 12 ? ModelKind.Source : ModelKind.SoiledSource, TableColors[i / 3], i % 3 + 1);
        }
        if (n >= 25 && n <= 28) return Get(ModelKind.Oasis, TableColors[n - 25]);
        if (n >= 29 && n <= 52)
        {
            int i = (n - 29) % 12;
            return Get(n <= 40 ? ModelKind.House : ModelKind.BoilHouse, TableColors[i / 3], i % 3 + 1);
        }
        return n switch
        {
            53 => Road(RoadType.Straight),
            54 => Road(RoadType.TurnRight),
            55 => Road(RoadType.TurnLeft),
            56 => Road(RoadType.End),
            57 => Road(RoadType.EndPoint),
            58 => Road(RoadType.StartPoint),
            59 => Get(ModelKind.Boiler),
            60 => Get(ModelKind.Trampoline),
            61 => Get(ModelKind.IceRoad),
            62 => Get(ModelKind.Tunnel),
            63 => Get(ModelKind.Washer),
            >= 64 and <= LastModelNumber => Get(ModelKind.Obstacle, variant: n - 63),
            _ => null,
        };
    }
}
