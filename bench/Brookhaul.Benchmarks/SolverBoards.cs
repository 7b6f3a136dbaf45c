using Brookhaul.Core.Rules.Drive;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Benchmarks;

/// <summary>The boards both solvers are timed on: empty boards corner to corner, and the shipped sample stages.</summary>
public static class SolverBoards
{
    public static readonly string[] Names =
        { "empty 4x4", "empty 5x5", "empty 5x6", "begin_1", "begin_2", "begin_3", "begin_4", "begin_prime_1" };

    /// <summary>
    /// The boards the search's goals are measured on: the open 7 × 7 counted corner to corner, and 11 × 11 boards
    /// (the editor's largest) with at least 15% of their cells blocked, where one asks whether exactly one road clears.
    /// </summary>
    public static readonly string[] GoalNames =
    {
        "empty 7x7",
        "walled 11x11 15% 1 house seed 0", "walled 11x11 15% 1 house seed 4", "walled 11x11 15% 1 house seed 8",
        "walled 11x11 20% 2 house seed 3", "walled 11x11 20% 2 house seed 5", "walled 11x11 20% 2 house seed 7",
        "walled 11x11 25% 2 house seed 1", "walled 11x11 25% 3 house seed 2", "walled 11x11 30% 3 house seed 6",
    };

    public static MapInfoVerB Load(string name)
    {
        if (name.StartsWith("walled ", StringComparison.Ordinal)) return Walled(name);
        if (name.StartsWith("empty ", StringComparison.Ordinal))
        {
            var size = name["empty ".Length..].Split('x');
            int w = int.Parse(size[0]), h = int.Parse(size[1]);
            return new MapInfoVerB { StageName = name, MapWidth = w, MapHeight = h, StartPos = new(0, 0), EndPos = new(w - 1, h - 1), TruckSize = 1 };
        }
        return StageXml.ReadFile(Path.Combine(AppContext.BaseDirectory, "content", "Stage", name + ".xml"));
    }

    // "walled WxH P% N house seed S": obstacles on P% of the cells less the stations, and N source and house
    // pairs of one colour each, all placed at random from the seed; start on the left edge, end on the right.
    private static MapInfoVerB Walled(string name)
    {
        var words = name.Split(' ');
        var size = words[1].Split('x');
        int w = int.Parse(size[0]), h = int.Parse(size[1]);
        double share = int.Parse(words[2].TrimEnd('%')) / 100.0;
        int houses = int.Parse(words[3]);
        var random = new Random(int.Parse(words[6]));
        var info = new MapInfoVerB { StageName = name, MapWidth = w, MapHeight = h, TruckSize = 1 };
        info.StartPos = new GridPos(0, random.Next(h));
        info.EndPos = new GridPos(w - 1, random.Next(h));
        var taken = new HashSet<GridPos> { info.StartPos, info.EndPos };
        GridPos Free()
        {
            while (true)
            {
                var p = new GridPos(random.Next(w), random.Next(h));
                if (taken.Add(p)) return p;
            }
        }
        int walls = (int)Math.Ceiling(share * w * h) - 2 * houses;
        for (int i = 0; i < walls; i++) info.TileObjects.Add(new TileObjectInfo(Free(), TileObjectType.Obstacle));
        for (int i = 0; i < houses; i++)
        {
            int colour = 1 << random.Next(3);
            var source = new TileObjectInfo(Free(), TileObjectType.WaterSource);
            source.SetParam("max", 1);
            source.SetParam("waterType", colour);
            var house = new TileObjectInfo(Free(), TileObjectType.WaterDestination);
            house.SetParam("max", 1);
            house.SetParam("waterType", colour);
            info.TileObjects.Add(source);
            info.TileObjects.Add(house);
        }
        return info;
    }

    /// <summary>The plain solver's inputs: objects of its own and a truck on the start outer cell.</summary>
    public static (Truck Truck, Dictionary<GridPos, TileObject> Objects, GridPos EndOuter) ForGameSolver(MapInfoVerB info)
    {
        var objects = new Dictionary<GridPos, TileObject>();
        foreach (var o in info.TileObjects)
        {
            var p = new TileObjectParams(o.Pos, o.ObjectType);
            foreach (var inner in o.InnerInfos) p.SetParam(inner.paramName, inner.value);
            objects[o.Pos] = TileObjectFactory.Create(p);
        }
        var truck = new Truck();
        truck.Init(info.TruckSize, StageFormatRules.OuterTilePos(info.MapWidth, info.MapHeight, info.StartPos), info.MapWidth, info.MapHeight);
        return (truck, objects, StageFormatRules.OuterTilePos(info.MapWidth, info.MapHeight, info.EndPos));
    }
}
