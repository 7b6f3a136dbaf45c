using Brookhaul.Core.Rules.Drive;
using System.Globalization;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;

namespace Brookhaul.Game.Play;

/// <summary>
/// Why a run failed, as the player is told it: one sentence, and the cells to highlight on the board (the
/// houses left without their water, the cell where the truck stopped short of the end).
/// </summary>
internal sealed record FailExplanation(string Text, IReadOnlyList<GridPos> Cells)
{
    /// <summary>Reads the reason off the board as the failed run left it.</summary>
    public static FailExplanation Of(TileMap map, GameLogic logic)
    {
        var cells = new List<GridPos>();
        var parts = new List<string>();
        WaterDestination? first = null;
        int unfilled = 0;
        foreach (var entry in map.TileObjects)
        {
            if (entry.Value is not WaterDestination d || d.IsComplete()) continue;
            unfilled++;
            cells.Add(entry.Key);
            if (first == null || Before(entry.Key, first.GetPos())) first = d;
        }
        if (first != null)
        {
            var where = Where(map, first.GetPos());
            parts.Add(unfilled == 1
                ? string.Create(CultureInfo.InvariantCulture, $"the house {where} got {first.Amount} of {first.Require} water")
                : string.Create(CultureInfo.InvariantCulture, $"{unfilled} houses went short (the one {where} got {first.Amount} of {first.Require})"));
        }
        if (logic.TruckWrongPos && map.truck is { } truck)
        {
            var at = truck.Pos;
            cells.Add(at);
            parts.Add(map.TileExistsAt(at) && !map.IsOuterTile(at)
                ? $"the truck stopped {Where(map, at)}, short of the end"
                : "the truck stopped short of the end");
        }
        if (parts.Count == 0) parts.Add("the run did not reach the end");
        var text = string.Join("; ", parts) + ".";
        return new FailExplanation(char.ToUpperInvariant(text[0]) + text[1..], cells);
    }

    // Top rows first, then left to right: the house a reader finds first.
    private static bool Before(GridPos a, GridPos b) => a.Y != b.Y ? a.Y > b.Y : a.X < b.X;

    /// <summary>"at the top left", "in the middle", "on the right": where a cell lies on the board.</summary>
    public static string Where(TileMap map, GridPos p)
    {
        int w = Math.Max(1, map.Width), h = Math.Max(1, map.Height);
        int col = Math.Clamp(p.X * 3 / w, 0, 2), row = Math.Clamp(p.Y * 3 / h, 0, 2);
        string v = row == 2 ? "top" : row == 0 ? "bottom" : "";
        string s = col == 0 ? "left" : col == 2 ? "right" : "";
        if (v.Length == 0 && s.Length == 0) return "in the middle";
        if (v.Length == 0) return "on the " + s;
        return "at the " + v + (s.Length > 0 ? " " + s : "");
    }
}
