using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

/// <summary>The boards both solvers are timed on: empty boards corner to corner, and the shipped sample stages.</summary>
public static class SolverBoards
{
    public static readonly string[] Names =
        { "empty 4x4", "empty 5x5", "empty 5x6", "begin_1", "begin_2", "begin_3", "begin_4", "begin_prime_1" };

    public static MapInfoVerB Load(string name)
    {
        if (name.StartsWith("empty ", StringComparison.Ordinal))
        {
            var size = name["empty ".Length..].Split('x');
            int w = int.Parse(size[0]), h = int.Parse(size[1]);
            return new MapInfoVerB { StageName = name, MapWidth = w, MapHeight = h, StartPos = new(0, 0), EndPos = new(w - 1, h - 1), TruckSize = 1 };
        }
        return StageXml.ReadFile(Path.Combine(AppContext.BaseDirectory, "content", "Stage", name + ".xml"));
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
