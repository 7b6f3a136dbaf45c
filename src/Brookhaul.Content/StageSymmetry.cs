using System.Globalization;
using System.Text;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Content;

/// <summary>
/// The eight ways to turn and mirror a board, applied to a stage record, and a key that is the same for all
/// eight, so two stages that differ only by a turn or a mirror are seen as one.
/// </summary>
public static class StageSymmetry
{
    public const int Count = 8;

    private static readonly string[] DirectionParams = { "dirFrom", "dirTo", "moveDir" };

    /// <summary>Where cell p of a width × height board goes under turn <paramref name="t"/> (0..7).</summary>
    public static GridPos Map(int t, int width, int height, GridPos p)
    {
        int w = width, h = height, x = p.X, y = p.Y;
        for (int r = 0; r < t % 4; r++)
        {
            // A quarter turn to the left: (x, y) goes to (h - 1 - y, x) on an h × w board.
            (x, y) = (h - 1 - y, x);
            (w, h) = (h, w);
        }
        if (t >= 4) x = w - 1 - x;
        return new GridPos(x, y);
    }

    public static RoadDirection Map(int t, RoadDirection d)
    {
        if (!d.IsValid()) return d;
        for (int r = 0; r < t % 4; r++)
            d = d switch
            {
                RoadDirection.Up => RoadDirection.Left,
                RoadDirection.Left => RoadDirection.Down,
                RoadDirection.Down => RoadDirection.Right,
                _ => RoadDirection.Up,
            };
        if (t >= 4 && d is RoadDirection.Left or RoadDirection.Right) d = d.Opposite();
        return d;
    }

    public static (int Width, int Height) Size(int t, int width, int height) => t % 2 == 0 ? (width, height) : (height, width);

    /// <summary>A copy of the stage turned and mirrored by <paramref name="t"/>, stored road included.</summary>
    public static MapInfoVerB Apply(MapInfoBase info, int t)
    {
        int w = info.MapWidth, h = info.MapHeight;
        var (nw, nh) = Size(t, w, h);
        var copy = new MapInfoVerB
        {
            StageName = info.StageName, MapWidth = nw, MapHeight = nh, TruckSize = info.TruckSize,
            StartPos = Map(t, w, h, info.StartPos), EndPos = Map(t, w, h, info.EndPos), StarRoadCount = info.StarRoadCount,
        };
        foreach (var o in info.TileObjects)
        {
            var moved = new TileObjectInfo(Map(t, w, h, o.Pos), o.ObjectType);
            bool target = o.ExistParam("x") && o.ExistParam("y");
            var to = target ? Map(t, w, h, new GridPos(o.GetParam("x"), o.GetParam("y"))) : default;
            foreach (var p in o.InnerInfos)
            {
                int value = p.value;
                if (Array.IndexOf(DirectionParams, p.paramName) >= 0) value = (int)Map(t, (RoadDirection)p.value);
                else if (target && p.paramName == "x") value = to.X;
                else if (target && p.paramName == "y") value = to.Y;
                moved.InnerInfos.Add(new InnerInfoData(p.paramName, value));
            }
            copy.TileObjects.Add(moved);
        }
        foreach (var tile in info.Tiles) copy.Tiles.Add(new TileInfo(Map(t, w, h, tile.Pos), tile.WaterNumber));
        if (info.SolutionList != null)
        {
            copy.SolutionList = new List<SolutionRoad>();
            foreach (var s in info.SolutionList)
                copy.SolutionList.Add(new SolutionRoad(Map(t, w, h, s.pos), Map(t, s.dirFrom), Map(t, s.dirTo)));
        }
        return copy;
    }

    /// <summary>The board under turn t as text: size, ends, truck and every object with its settings.</summary>
    public static string Key(MapInfoBase info, int t)
    {
        int w = info.MapWidth, h = info.MapHeight;
        var (nw, nh) = Size(t, w, h);
        var text = new StringBuilder();
        var s = Map(t, w, h, info.StartPos);
        var e = Map(t, w, h, info.EndPos);
        text.Append(CultureInfo.InvariantCulture, $"{nw}x{nh} s{s.X},{s.Y} e{e.X},{e.Y} t{info.TruckSize}");
        var objects = new List<string>();
        foreach (var o in info.TileObjects)
        {
            var p = Map(t, w, h, o.Pos);
            var one = new StringBuilder();
            one.Append(CultureInfo.InvariantCulture, $"{p.Y:00},{p.X:00}:{(int)o.ObjectType}");
            var settings = new List<string>();
            bool target = o.ExistParam("x") && o.ExistParam("y");
            if (target)
            {
                var to = Map(t, w, h, new GridPos(o.GetParam("x"), o.GetParam("y")));
                settings.Add(FormattableString.Invariant($"to{to.X},{to.Y}"));
            }
            foreach (var param in o.InnerInfos)
            {
                if (target && param.paramName is "x" or "y") continue;
                // The look of an obstacle is no part of the puzzle.
                if (o.ObjectType == TileObjectType.Obstacle) continue;
                int value = Array.IndexOf(DirectionParams, param.paramName) >= 0 ? (int)Map(t, (RoadDirection)param.value) : param.value;
                settings.Add(FormattableString.Invariant($"{param.paramName}={value}"));
            }
            settings.Sort(StringComparer.Ordinal);
            one.Append(' ').Append(string.Join(' ', settings));
            objects.Add(one.ToString());
        }
        objects.Sort(StringComparer.Ordinal);
        foreach (var o in objects) text.Append('|').Append(o);
        var water = new List<string>();
        foreach (var tile in info.Tiles)
        {
            var p = Map(t, w, h, tile.Pos);
            water.Add(FormattableString.Invariant($"{p.Y:00},{p.X:00}"));
        }
        water.Sort(StringComparer.Ordinal);
        foreach (var c in water) text.Append("|w").Append(c);
        return text.ToString();
    }

    /// <summary>The turn whose key is least (the first of equals), and that key: the same for all eight turns of a board.</summary>
    public static (int Turn, string Key) Canonical(MapInfoBase info)
    {
        int best = 0;
        string key = Key(info, 0);
        for (int t = 1; t < Count; t++)
        {
            var k = Key(info, t);
            if (string.CompareOrdinal(k, key) < 0) { best = t; key = k; }
        }
        return (best, key);
    }

    /// <summary>
    /// Whether the stored road clears the stage in every turn and mirror. Where two stations stand beside the same
    /// road cell the truck serves them in a fixed order of sides, so a turn can change what a drive does: such a
    /// stage is not the same puzzle turned, and its grade would not be either.
    /// </summary>
    public static bool ClearsInEveryTurn(MapInfoVerB info)
    {
        if (info.SolutionList is not { Count: > 0 } || IsCorner(info, info.StartPos) || IsCorner(info, info.EndPos)) return true;
        for (int t = 1; t < Count; t++)
        {
            var turned = Apply(info, t);
            if (!RoadTrace.Of(turned, turned.SolutionList!).Cleared) return false;
        }
        return true;
    }

    /// <summary>Whether the cell is a corner, whose outer cell the stored form puts to the side whatever the turn.</summary>
    public static bool IsCorner(MapInfoBase info, GridPos p) =>
        (p.X == 0 || p.X == info.MapWidth - 1) && (p.Y == 0 || p.Y == info.MapHeight - 1);
}
