namespace Brookhaul.Core.Rules;

/// <summary>
/// One road piece. Its two sides come from fixed sides or from the neighbours joined in its two slots; the slots
/// are not ordered in travel.
/// </summary>
public class RoadTile : TileObject
{
    /// <summary>A drawn piece: joined on any two sides.</summary>
    public static readonly TileKind Definition = new(TileObjectType.Road, RoadPassage.Road);

    public override TileKind Kind => Definition;

    public IMovableTile? roadFrom;
    public IMovableTile? roadTo;
    public RoadDirection FixedDirFrom = RoadDirection.None;
    public RoadDirection FixedDirTo = RoadDirection.None;
    public bool IsStartPoint;
    public bool IsEndPoint;
    /// <summary>Laid by a hint; the player may not remove it.</summary>
    public bool IsHintRoad;

    public RoadTile() => ObjectType = TileObjectType.Road;

    public RoadDirection DirFrom =>
        FixedDirFrom.IsValid() ? FixedDirFrom
        : roadFrom != null ? pos.GetDirectionPosTo(roadFrom.GetPos())
        : RoadDirection.None;

    public RoadDirection DirTo =>
        FixedDirTo.IsValid() ? FixedDirTo
        : roadTo != null ? pos.GetDirectionPosTo(roadTo.GetPos())
        : RoadDirection.None;

    public RoadType Type =>
        IsStartPoint ? RoadType.StartPoint
        : IsEndPoint ? RoadType.EndPoint
        : RoadDirectionExtension.GetRoadTypeWith(DirFrom, DirTo);

    public bool IsFullyConnected => DirFrom != RoadDirection.None && DirTo != RoadDirection.None;

    /// <summary>A free side remains.</summary>
    public bool IsConnectableRoad => Type is RoadType.End or RoadType.None;

    public bool IsRoadActive => Type is not (RoadType.None or RoadType.Error);

    public void Init(GridPos pos, bool isStartPoint, bool isEndPoint)
    {
        this.pos = pos;
        IsStartPoint = isStartPoint;
        IsEndPoint = isEndPoint;
        ObjectType = TileObjectType.Road;
    }

    /// <summary>Tells the board the piece's shape may have changed.</summary>
    public void InvokeChangeRoadDel() => Board?.RoadChanged(this);

    public override RoadType GetRoadType() => Type;
    public override bool CanDrag() => Type != RoadType.None;
    public override bool IsDrawable() => IsRoadActive;
    public override bool IsConnectable() => IsConnectableRoad;
    public override bool IsDrawableDirection(IMovableTile? tileFrom, RoadDirection dir) => true;
    protected override void InnerResetTileObject() { }

    public override RoadDirection GetNextDirectionComeFrom(RoadDirection from)
    {
        if (!from.IsValid()) return RoadDirection.None;
        var dirFrom = DirFrom;
        var dirTo = DirTo;
        if (from == dirFrom) return dirTo;
        if (from == dirTo) return dirFrom;
        return RoadDirection.None;
    }

    public override GridPos GetNextPosComeFrom(RoadDirection from)
    {
        if (!from.IsValid()) return pos;
        var dirFrom = DirFrom;
        var dirTo = DirTo;
        if (from == dirFrom) return pos + dirTo.Step();
        if (from == dirTo) return pos + dirFrom.Step();
        return pos;
    }

    public override bool IsConnectWith(GridPos other)
    {
        var d = pos.GetDirectionPosTo(other);
        return d != RoadDirection.None && pos.IsAdjoin(other) && (d == DirFrom || d == DirTo);
    }

    protected override void UpdateInfo(ITileObjectParams info, GridPos pos)
    {
        this.pos = pos;
        if (info.ExistParam("from")) FixedDirFrom = DirParam(info, "from");
        if (info.ExistParam("to")) FixedDirTo = DirParam(info, "to");
        InvokeChangeRoadDel();
    }

    public override TileObjectParams GenerateInfo() =>
        new TileObjectParams(pos, TileObjectType.Road).SetParam("to", (int)DirTo).SetParam("from", (int)DirFrom);

    public override bool TryConnect(IMovableTile? prev)
    {
        if (prev == null) return false;
        var d = pos.GetDirectionPosTo(prev.GetPos());
        // Off the row and column there is no side to join on.
        if (d == RoadDirection.None) return false;
        if (d == DirTo || d == DirFrom) return true;
        if (DirFrom == RoadDirection.None)
        {
            roadFrom = prev;
            InvokeChangeRoadDel();
            return true;
        }
        if (DirTo == RoadDirection.None)
        {
            roadTo = prev;
            InvokeChangeRoadDel();
            return true;
        }
        // Full: give up the second-slot neighbour first; fixed sides are never given up.
        if (!FixedDirTo.IsValid())
        {
            var old = roadTo;
            roadTo = null;
            old?.Disconnect(this);
            roadTo = prev;
            InvokeChangeRoadDel();
            return true;
        }
        if (!FixedDirFrom.IsValid())
        {
            var old = roadFrom;
            roadFrom = null;
            old?.Disconnect(this);
            roadFrom = prev;
            InvokeChangeRoadDel();
            return true;
        }
        return false;
    }

    public override void Disconnect(IMovableTile? road)
    {
        if (road == null) return;
        if (ReferenceEquals(roadFrom, road)) roadFrom = null;
        if (ReferenceEquals(roadTo, road)) roadTo = null;
        CompactSlots();
        CheckEndToEnd();
        InvokeChangeRoadDel();
    }

    public override void DisconnectAll()
    {
        var to = roadTo;
        if (to != null)
        {
            to.Disconnect(this);
            Disconnect(to);
        }
        var from = roadFrom;
        if (from != null)
        {
            from.Disconnect(this);
            Disconnect(from);
        }
        InvokeChangeRoadDel();
    }

    // The remaining neighbour sits in the first slot. With a fixed side the slot decides nothing on that side,
    // so moving a neighbour across would silently change the piece's shape; then it stays where it is.
    private void CompactSlots()
    {
        if (roadFrom == null && roadTo != null && !FixedDirFrom.IsValid() && !FixedDirTo.IsValid())
        {
            roadFrom = roadTo;
            roadTo = null;
        }
    }

    // A dead end left joined only to another dead end falls apart: a two-piece stub is not road.
    private void CheckEndToEnd()
    {
        if (Type != RoadType.End) return;
        var other = roadFrom ?? roadTo;
        if (other == null || other.GetRoadType() != RoadType.End) return;
        other.Disconnect(this);
        Disconnect(other);
    }

    public override bool TryFixConnect(RoadDirection dir)
    {
        if (!dir.IsValid()) return false;
        if (dir == DirFrom)
        {
            FixedDirFrom = dir;
            return true;
        }
        if (dir == DirTo)
        {
            if (!FixedDirFrom.IsValid())
            {
                (roadFrom, roadTo) = (roadTo, roadFrom);
                FixedDirFrom = dir;
                FixedDirTo = RoadDirection.None;
            }
            else
            {
                FixedDirTo = dir;
            }
            return true;
        }
        if (DirFrom == RoadDirection.None) FixedDirFrom = dir;
        else if (DirTo == RoadDirection.None) FixedDirTo = dir;
        else if (!FixedDirFrom.IsValid()) FixedDirFrom = dir;
        else return false;
        InvokeChangeRoadDel();
        return true;
    }
}
