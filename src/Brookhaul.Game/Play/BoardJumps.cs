using System.Collections.Immutable;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Play;

/// <summary>
/// Where a step into a tunnel's mouth or onto a trampoline carries on, for each side it is entered from; a
/// stage's jumps never move, so this is read once from the board when it is built.
/// </summary>
internal sealed class BoardJumps
{
    public static readonly BoardJumps None = new(ImmutableDictionary<(GridPos, RoadDirection), GridPos>.Empty);

    private readonly ImmutableDictionary<(GridPos Cell, RoadDirection Heading), GridPos> beyond;

    private BoardJumps(ImmutableDictionary<(GridPos, RoadDirection), GridPos> beyond) => this.beyond = beyond;

    public static BoardJumps Of(TileMap map)
    {
        var b = ImmutableDictionary.CreateBuilder<(GridPos, RoadDirection), GridPos>();
        foreach (var entry in map.TileObjects)
        {
            if (!map.CarriesDrawnRoad(entry.Key)) continue;
            foreach (var d in new[] { RoadDirection.Left, RoadDirection.Right, RoadDirection.Up, RoadDirection.Down })
                b[(entry.Key, d)] = map.GetDestPosAt(entry.Key, d);
        }
        return new BoardJumps(b.ToImmutable());
    }

    /// <summary>The cell a step heading <paramref name="heading"/> into <paramref name="cell"/> ends on: the cell itself unless it jumps.</summary>
    public GridPos Beyond(GridPos cell, RoadDirection heading) => beyond.TryGetValue((cell, heading), out var p) ? p : cell;
}
