using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Board;

/// <summary>The board's rules for joining cells, cutting joins, fixed pieces and pairing tunnel ends.</summary>
public sealed partial class TileMap
{
    /// <summary>One drag step: joins the cell at prevPos with the cell at pos. A join holds on both sides or neither.</summary>
    public bool DrawRoad(GridPos pos, GridPos prevPos)
    {
        if (!pos.IsAdjoin(prevPos)) return false;
        var prev = GetMovableTileAt(prevPos);
        if (prev == null)
        {
            if (!CanMakeRoadAt(prevPos)) return false;
            prev = LayRoad(prevPos, false, false);
        }
        if (!tiles.ContainsKey(pos)) return false;
        if (tileObjects.TryGetValue(pos, out var obj))
        {
            bool objectAgrees = obj.TryConnect(prev);
            bool prevAgrees = prev.TryConnect(obj);
            if (objectAgrees && prevAgrees) return true;
            obj.Disconnect(prev);
            prev.Disconnect(obj);
            return false;
        }
        if (!roads.TryGetValue(pos, out var here))
        {
            if (!CanMakeRoadAt(pos)) return false;
            here = LayRoad(pos, false, false);
        }
        bool hereAgrees = here.TryConnect(prev);
        bool prevJoins = prev.TryConnect(here);
        if (hereAgrees && prevJoins) return true;
        here.Disconnect(prev);
        prev.Disconnect(here);
        return false;
    }

    // What a drag may do, asked before it asks the board to do it.

    /// <summary>The piece at pos is a road tip: a dead end a press beside it may pick up.</summary>
    public bool IsRoadTip(GridPos pos) => GetMovableTileAt(pos) is RoadTile road && road.IsDrawable() && road.Type == RoadType.End;

    /// <summary>A drawn road arriving at pos jumps on over or through it (ice, tunnels, trampolines, landings).</summary>
    public bool CarriesDrawnRoad(GridPos pos) => GetMovableTileAt(pos) is TileObject { Kind.CarriesDrawnRoad: true };

    /// <summary>The piece at prev may be drawn on from, in dir.</summary>
    public bool CanDrawFrom(GridPos prev, RoadDirection dir) =>
        GetMovableTileAt(prev) is { } piece && piece.IsDrawable() && piece.IsDrawableDirection(dir);

    /// <summary>The cell at pos takes a new join: it is empty or its piece has a free side.</summary>
    public bool CanJoinAt(GridPos pos) => GetMovableTileAt(pos) is not { } piece || piece.IsConnectable();

    /// <summary>
    /// A step drawn from prev into pos may go ahead: neither is an outer cell, a road carried on through pos comes
    /// out somewhere new and not on a landing and can go on from there, and a road end is not drawn on once it
    /// is joined.
    /// </summary>
    public bool CanDrawInto(GridPos pos, GridPos prev)
    {
        if (IsOuterTile(pos) || IsOuterTile(prev)) return false;
        if (!CanCarryOnThrough(pos, prev)) return false;
        return !(IsEndPoint(prev) && GetRoadAt(prev) is { } endPiece && endPiece.Type != RoadType.End);
    }

    private bool CanCarryOnThrough(GridPos pos, GridPos prev)
    {
        if (GetMovableTileAt(pos) is not TileObject { Kind.CarriesDrawnRoad: true } piece) return true;
        var d = prev.GetDirectionPosTo(pos);
        var exit = GetDestPosAt(pos, d);
        if (exit == prev) return false;
        if (GetMovableTileAt(exit) is TileObject { Kind.Passage: RoadPassage.Landing }) return false;
        return piece.IsNextConnectable(d);
    }

    private bool CanMakeRoadAt(GridPos pos) => tiles.TryGetValue(pos, out var cell) && cell.canMakeRoad;

    private RoadTile LayRoad(GridPos pos, bool isStart, bool isEnd)
    {
        var road = Builder.GenerateRoad(pos, isStart, isEnd);
        road.Board = this;
        roads.Add(pos, road);
        return road;
    }

    /// <summary>
    /// Removes the join between the cells at prevPos and pos (a drag back over it). Refused next to a hint piece
    /// and where the two are not joined.
    /// </summary>
    public bool CutRoad(GridPos pos, GridPos prevPos)
    {
        var dir = prevPos.GetDirectionPosTo(pos);
        if (GetDestTileAt(pos, dir) is RoadTile { IsHintRoad: true }) return false;
        if (GetDestTileAt(prevPos, dir) is RoadTile { IsHintRoad: true }) return false;
        var here = GetMovableTileAt(pos);
        var prev = GetMovableTileAt(prevPos);
        if (here == null || prev == null || !here.IsConnectWith(prevPos)) return false;
        here.Disconnect(prev);
        prev.Disconnect(here);
        return true;
    }

    /// <summary>Lays a piece with two fixed sides; none on a cell that holds an object.</summary>
    public RoadTile? MakeFixedRoad(GridPos pos, RoadDirection from, RoadDirection to, bool isStartRoad, bool isEndRoad)
    {
        if (tileObjects.ContainsKey(pos)) return null;
        if (roads.TryGetValue(pos, out var road)) road.DisconnectAll();
        else road = LayRoad(pos, isStartRoad, isEndRoad);
        road.FixedDirFrom = from;
        road.FixedDirTo = to;
        road.InvokeChangeRoadDel();
        return road;
    }

    /// <summary>
    /// Joins the fixed piece dest with its neighbour source (whose side dir faces dest), fixing that side, or
    /// lays a fixed stub where there is no neighbour; returns the stub.
    /// </summary>
    public RoadTile? Connect(RoadTile dest, IMovableTile? source, GridPos sourcePos, RoadDirection dir)
    {
        if (source == null) return MakeFixedRoad(sourcePos, dir, RoadDirection.None, false, false);
        bool a = dest.TryConnect(source), b = source.TryConnect(dest);
        if (!(a && b))
        {
            dest.Disconnect(source);
            source.Disconnect(dest);
        }
        source.TryFixConnect(dir);
        return null;
    }

    /// <summary>Lays a fixed hint piece and joins or fixes its two neighbours; lastRoad is the stub laid on its exit side.</summary>
    public RoadTile? MakeFixedRoadNested(GridPos pos, RoadDirection from, RoadDirection to, out RoadTile? lastRoad)
    {
        lastRoad = null;
        var piece = MakeFixedRoad(pos, from, to, false, false);
        if (piece == null) return null;
        piece.IsHintRoad = true;
        var fromPos = pos + from.Step();
        var toPos = pos + to.Step();
        if (from.IsValid() && tiles.ContainsKey(fromPos)) Connect(piece, GetMovableTileAt(fromPos), fromPos, from.Opposite());
        if (to.IsValid() && tiles.ContainsKey(toPos)) lastRoad = Connect(piece, GetMovableTileAt(toPos), toPos, to.Opposite());
        return piece;
    }

    /// <summary>Lays the fixed pieces at both ends of the road: straight on each outer cell, one fixed side on each inner end cell.</summary>
    public void GenerateStartEndRoad()
    {
        if (startOuterTile == null || endOuterTile == null) return;
        var dS = startPos.GetDirectionPosTo(startOuterTile.Pos);
        MakeFixedRoad(startOuterTile.Pos, dS, dS.Opposite(), true, false);
        var dE = endPos.GetDirectionPosTo(endOuterTile.Pos);
        MakeFixedRoad(endOuterTile.Pos, dE, dE.Opposite(), false, true);
        LayInnerEnd(startPos, startOuterTile.Pos);
        LayInnerEnd(endPos, endOuterTile.Pos);
    }

    private void LayInnerEnd(GridPos inner, GridPos outer)
    {
        if (tileObjects.ContainsKey(inner) || roads.ContainsKey(inner)) return;
        var piece = MakeFixedRoad(inner, RoadDirection.None, RoadDirection.None, false, false);
        if (piece == null) return;
        piece.FixedDirFrom = inner.GetDirectionPosTo(outer);
        piece.InvokeChangeRoadDel();
    }

}
