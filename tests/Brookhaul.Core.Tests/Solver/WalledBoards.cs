using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Tests.Solver;

/// <summary>
/// Random 11 × 11 boards, the editor's largest, with 15–25 % of their cells walled and one to three source and house
/// pairs of one colour each, made from a seed; start and end anywhere on the border. The tests check finding against
/// counting on them and the benchmarks time them, from this one copy.
/// </summary>
public static class WalledBoards
{
    public const int Size = 11;

    public static MapInfoVerB Make(int seed)
    {
        var random = new Random(seed);
        var info = new MapInfoVerB { StageName = $"random 11x11 seed {seed}", MapWidth = Size, MapHeight = Size, TruckSize = 1 };
        var border = new List<GridPos>();
        for (int x = 0; x < Size; x++)
            for (int y = 0; y < Size; y++)
                if (x == 0 || y == 0 || x == Size - 1 || y == Size - 1) border.Add(new GridPos(x, y));
        info.StartPos = border[random.Next(border.Count)];
        do info.EndPos = border[random.Next(border.Count)]; while (info.EndPos == info.StartPos);
        var taken = new HashSet<GridPos> { info.StartPos, info.EndPos };
        GridPos Free()
        {
            while (true)
            {
                var p = new GridPos(random.Next(Size), random.Next(Size));
                if (taken.Add(p)) return p;
            }
        }
        double share = 0.15 + 0.10 * random.NextDouble();
        int houses = 1 + random.Next(3);
        int walls = (int)Math.Round(share * Size * Size);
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
}
