/*
 * Puts a road piece on the board that passes the truck's visit on to another cell. Interact hands
 * TargetPos to the drive and returns its answer, so the switch needs no knowledge of what stands
 * there. When a stored road is laid, JoinStoredRoad picks up to two neighbouring pieces as
 * roadFrom and roadTo and records how to restore the old pair.
 */
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Rules.Tiles;

/// <summary>A road piece that, when the truck stands on it, actuates the object on its target cell.</summary>
public sealed class SwitchTileObject : RoadTile
{
    public static new readonly TileKind Definition = new(TileObjectType.SwitchTile, RoadPassage.Switch, InteractType.OverTruck,
        Link: CellLink.Target);

    public override TileKind Kind => Definition;

    public GridPos TargetPos { get; set; }
    public override GridPos LinkedCell => TargetPos;

    public SwitchTileObject() => ObjectType = TileObjectType.SwitchTile;

    protected override void UpdateInfo(ITileObjectParams info, GridPos pos)
    {
        // With TileObjectParams, missing settings read as 0, which makes the target cell (0,0).
        TargetPos = new GridPos(info.GetParam("x"), info.GetParam("y"));
        ObjectType = TileObjectType.SwitchTile;
        roadFrom = null;
        roadTo = null;
        InvokeChangeRoadDel();
    }

    public override TileObjectParams GenerateInfo() =>
        new TileObjectParams(pos, TileObjectType.SwitchTile).SetParam("x", TargetPos.X).SetParam("y", TargetPos.Y);

    public override bool Interactable(Truck truck) => true;

    public override bool Interact(Truck truck, GameLogic drive) => drive.ActuateTileObject(TargetPos);

    // A stored road joins the laid pieces beside the switch that face it, in driving order, then the outer pieces.
    internal override void JoinStoredRoad(IReadOnlyDictionary<GridPos, RoadTile> laid, IReadOnlyList<GridPos> storedCells, List<Action> undo)
    {
        // Held in locals so that the undo action can restore them after the fields have changed.
        var oldFrom = roadFrom;
        var oldTo = roadTo;
        IMovableTile? first = null, second = null;
        foreach (var cell in storedCells) Consider(cell);
        foreach (var entry in laid)
            if (entry.Value.IsStartPoint || entry.Value.IsEndPoint) Consider(entry.Key);
        // No laid piece faces the switch, so its joins stay as they were and no undo is added.
        if (first == null) return;
        roadFrom = first;
        // May be null when just one piece faces the switch; an earlier roadTo is then dropped too.
        roadTo = second;
        undo.Add(() =>
        {
            roadFrom = oldFrom;
            roadTo = oldTo;
        });

        void Consider(GridPos p)
        {
            // With the switch on (2,2) and stored cells (1,2) then (3,2), both facing it, the
            // first becomes roadFrom and the second roadTo; later candidates are ignored.
            if (second != null || !p.IsAdjoin(pos) || !laid.TryGetValue(p, out var piece) || !piece.IsConnectWith(pos)) return;
            // An end piece can turn up in both loops and must not fill both places.
            if (ReferenceEquals(piece, first)) return;
            if (first == null) first = piece;
            else second = piece;
        }
    }

    public override bool IsDrawable() => true;
    public override bool IsDrawableDirection(IMovableTile? tileFrom, RoadDirection dir) => true;
}
