using Brookhaul.Core.Rules.Actions;

namespace Brookhaul.Core.Rules;

/// <summary>
/// The base of everything that stands on a cell. Each kind answers the routing questions of the drive and the
/// joining questions of road editing. It knows nothing of how it is shown: it tells the board it stands on
/// what has changed, and the board tells whoever shows it.
/// </summary>
public abstract class TileObject : IMovableTile
{
    /// <summary>The board this object stands on; none for objects built for a check or a search.</summary>
    public ITileBoard? Board { get; internal set; }
    protected GridPos pos;
    public InteractType InteractType = InteractType.None;
    public TileObjectType ObjectType;
    /// <summary>When false, a truck standing here serves no neighbours in that step.</summary>
    public bool AllowInteractOtherOn = true;
    public bool IsRemoveOnImmediateClear = true;

    public GridPos Pos { get => pos; set => pos = value; }
    public GridPos GetPos() => pos;

    // Overridable operations, in their fixed order.
    public virtual int Amount => 0;
    public virtual WaterType WaterType => 0;
    public virtual bool IsComplete() => false;
    protected abstract void UpdateInfo(ITileObjectParams info, GridPos pos);
    protected abstract void InnerResetTileObject();
    public virtual bool Interactable(Truck truck) => false;
    /// <summary>Serves the truck; <paramref name="drive"/> is the drive in progress, for objects that act on it.</summary>
    public virtual bool Interact(Truck truck, GameLogic drive) => false;
    public virtual bool CanDrag() => true;

    /// <summary>
    /// Acts on this object from a switch. The record is only built when <paramref name="makeRecord"/> is set,
    /// so a silent drive makes no garbage.
    /// </summary>
    public virtual GameAction? Actuate(bool makeRecord = true) => null;

    public abstract TileObjectParams GenerateInfo();
    public virtual bool TryConnect(IMovableTile? tile) => false;
    public virtual void Disconnect(IMovableTile? tile) { }
    public virtual bool CanGoFrom(IMovableTile? tile) => true;
    public virtual RoadDirection GetNextDirectionComeFrom(RoadDirection from) => RoadDirection.None;
    public virtual RoadType GetRoadType() => RoadType.None;
    public virtual bool IsDrawable() => false;
    public virtual bool IsConnectable() => false;
    public virtual bool IsConnectWith(GridPos pos) => false;
    public virtual void DisconnectAll() { }
    public virtual bool IsDrawableDirection(IMovableTile? tileFrom, RoadDirection dir) => false;
    public virtual GridPos GetNextPosComeFrom(RoadDirection from) => pos;

    public virtual bool TryFixConnect(RoadDirection dir) => false;

    public bool IsConnectWith(IMovableTile tile) => IsConnectWith(tile.GetPos());
    public bool IsDrawableDirection(RoadDirection dir) => IsDrawableDirection(null, dir);

    public void Init(ITileObjectParams info, GridPos pos)
    {
        ObjectType = info.ObjectType;
        this.pos = pos;
        UpdateInfo(info, pos);
    }

    public void ResetTileObject() => InnerResetTileObject();

    /// <summary>A stored direction setting; anything outside the four sides reads as None.</summary>
    protected static RoadDirection DirParam(ITileObjectParams info, string name) =>
        RoadDirectionExtension.FromStored(info.GetParam(name));
}
