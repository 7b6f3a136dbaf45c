using Brookhaul.Game.Scene.Models;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Rules.Tiles;

namespace Brookhaul.Game.Scene;

/// <summary>
/// Which model each board object shows, by its kind, water colour and capacity, and the asset path of every
/// model number. Models are built in code by the catalogue; a path stands for the model it names, and a
/// model that cannot be had is not cached, so it is tried again next time.
/// </summary>
internal static class ResourceHolder
{
    public const string PrefabPath = "Prefab/";
    public const string NewGMPrefab = "NewGlenmark/";
    public const string NewPrefabPath = "NewPrefab/";
    public const int ObstacleCount = 12;

    // Declared before the table, which reads them while it is built.
    private static readonly string[] ColourWords = { "White", "Yellow", "Red", "Purple" };
    private static readonly string[] OasisWords = { "White", "Yellow", "Red", "Green" };

    public static readonly IReadOnlyDictionary<ModelResourceType, string> ResourceNameList = BuildTable();
    // Models are the same for every run; one cache serves them all, from any thread.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<ModelResourceType, ModelSet> holdedResource = new();

    private static Dictionary<ModelResourceType, string> BuildTable()
    {
        var t = new Dictionary<ModelResourceType, string> { [ModelResourceType.None] = "TileObjectPrefab_None" };
        for (int c = 0; c < 4; c++)
            for (int lv = 1; lv <= 3; lv++)
            {
                int i = c * 3 + lv;
                t[(ModelResourceType)i] = NewGMPrefab + $"Resources/Resource_{ColourWords[c]}_Lv{lv}";
                t[(ModelResourceType)(12 + i)] = NewGMPrefab + $"Resources/Contaminated/Resource_{ColourWords[c]}_Lv{lv}";
                t[(ModelResourceType)(28 + i)] = NewGMPrefab + $"Buildings/Building_{ColourWords[c]}_Lv{lv}";
                t[(ModelResourceType)(40 + i)] = NewGMPrefab + $"Buildings/Building_{ColourWords[c]}_Lv{lv}";
            }
        for (int c = 0; c < 4; c++) t[(ModelResourceType)(25 + c)] = NewGMPrefab + "Gimmicks/Oasis_" + OasisWords[c];
        t[ModelResourceType.Road_Straight] = "NewGlenmark/Roads/Road_Straight";
        t[ModelResourceType.Road_Curve_Right] = "NewGlenmark/Roads/Road_Curve";
        t[ModelResourceType.Road_Curve_Left] = "NewGlenmark/Roads/Road_Curve";
        t[ModelResourceType.Road_End] = "NewGlenmark/Roads/Road_End";
        t[ModelResourceType.Road_EndPoint] = "RoadEndPrefab";
        t[ModelResourceType.Road_StartPoint] = "RoadStartPrefab";
        t[ModelResourceType.WaterBoiler] = "WaterBoiler";
        t[ModelResourceType.Trampoline] = NewGMPrefab + "Gimmicks/Gimmick_JumpPad";
        t[ModelResourceType.IceRoad] = NewPrefabPath + "Challenges/Challenge_Junction";
        t[ModelResourceType.Tunnel] = NewGMPrefab + "Gimmicks/Gimmick_Tunnel";
        t[ModelResourceType.WaterWasher] = "WaterWasher";
        string[] obstacles =
        {
            "Obstacles_Water", "Obstacle_Big_0.5", "Obstacle_Big_1", "Obstacle_Big_1.5", "Obstacle_Mix_1", "Obstacle_Mix_2",
            "Obstacle_Small2", "Obstacle_small_1", "Obstacle_rock1", "Obstacle_rock2", "Obstacle_rock3", "Obstacle_rock4",
        };
        for (int i = 0; i < obstacles.Length; i++) t[ModelResourceType.Obstacle1 + i] = "Obstacles/" + obstacles[i];
        return t;
    }

    /// <summary>The asset path of a model number; empty when the number is not in the table.</summary>
    public static string GetModelFileName(ModelResourceType model) =>
        ResourceNameList.TryGetValue(model, out var name) ? PrefabPath + name : "";

    /// <summary>The model of a number, cached once had; none when the number has no model.</summary>
    public static ModelSet? GetModelResourceObject(ModelResourceType model)
    {
        if (holdedResource.TryGetValue(model, out var cached)) return cached;
        if (GetModelFileName(model).Length == 0) return null;
        var set = ModelFactory.ForModelNumber((int)model);
        if (set != null) holdedResource[model] = set;
        return set;
    }

    /// <summary>An obstacle's model from its "type" setting: type + 63, at least the first obstacle.</summary>
    public static ModelResourceType GetObstacleType(int n) => (ModelResourceType)Math.Max(n + 63, (int)ModelResourceType.Obstacle1);

    /// <summary>0 for capacity 1, 1 for 2, 2 for anything else.</summary>
    public static int LevelOffset(int max) => max switch { 1 => 0, 2 => 1, _ => 2 };

    private static int ColourIndex(WaterType w) => w switch
    {
        WaterType.Pure => 0,
        WaterType.Yellow => 1,
        WaterType.Red => 2,
        WaterType.Purple => 3,
        _ => -1,
    };

    /// <summary>
    /// The model number a board object asks for, and the number to fall back on when that one has no model
    /// (None when there is no fallback).
    /// </summary>
    public static (ModelResourceType Model, ModelResourceType Fallback) ModelFor(TileObject obj)
    {
        switch (obj)
        {
            case WaterOasis oasis:
            {
                int c = ColourIndex(oasis.waterHolder.WaterType);
                return ((ModelResourceType)(25 + Math.Max(c, 0)), ModelResourceType.WaterSource_Blue_1);
            }
            case WaterSourceSoiled soiled:
            {
                int c = ColourIndex(soiled.waterHolder.WaterType);
                var m = c < 0 ? 13 : 13 + c * 3 + LevelOffset(soiled.waterHolder.Max);
                return ((ModelResourceType)m, ModelResourceType.WaterSource_Blue_1_S);
            }
            case WaterSource source:
            {
                int c = ColourIndex(source.waterHolder.WaterType);
                var m = c < 0 ? 1 : 1 + c * 3 + LevelOffset(source.waterHolder.Max);
                return ((ModelResourceType)m, ModelResourceType.WaterSource_Blue_1);
            }
            case WaterDestination dest:
            {
                int c = ColourIndex(dest.waterHolder.WaterType);
                if (c < 0) return (ModelResourceType.WaterDestination_Blue_1, ModelResourceType.WaterDestination_Blue_1);
                int first = dest.waterHolder.IsBoiled ? 41 : 29;
                return ((ModelResourceType)(first + c * 3 + LevelOffset(dest.waterHolder.Max)), ModelResourceType.WaterDestination_Blue_1);
            }
            case ObstacleObject obstacle: return (GetObstacleType(obstacle.typeNum), ModelResourceType.Obstacle1);
            case UnderpassTile: return (ModelResourceType.Tunnel, ModelResourceType.None);
            case WaterBoiler: return (ModelResourceType.WaterBoiler, ModelResourceType.None);
            case WaterWasher: return (ModelResourceType.WaterWasher, ModelResourceType.None);
            case IceRoad: return (ModelResourceType.IceRoad, ModelResourceType.None);
            case TrampolineTile: return (ModelResourceType.Trampoline, ModelResourceType.None);
            default: return (ModelResourceType.None, ModelResourceType.None);
        }
    }

    /// <summary>The model a board object shows: its own, else its kind's fallback; none for kinds without one.</summary>
    public static ModelSet? GetBehaviourModel(TileObject obj)
    {
        var (model, fallback) = ModelFor(obj);
        var set = GetModelResourceObject(model);
        if (set == null && fallback != ModelResourceType.None) set = GetModelResourceObject(fallback);
        return set;
    }
}
