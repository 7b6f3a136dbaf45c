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
    /// <summary>What it serves the truck, and when in the step; its kind's, unless a test stands in for one.</summary>
    public InteractType InteractType;
    public TileObjectType ObjectType;
    /// <summary>When false, a truck standing here serves no neighbours in that step.</summary>
    public bool AllowInteractOtherOn;

    /// <summary>The rules of this object's kind, declared once by its class.</summary>
    public abstract TileKind Kind { get; }

    protected TileObject()
    {
        // Kinds are static facts, so reading the override before the subclass has run is safe.
        InteractType = Kind.Serves;
        AllowInteractOtherOn = Kind.ServesAroundWhenOn;
    }

    public GridPos Pos { get => pos; set => pos = value; }
    public GridPos GetPos() => pos;

    // Overridable operations, in their fixed order.
    public virtual int Amount => 0;
    public virtual WaterType WaterType => 0;
    public virtual bool IsComplete() => false;
    /// <summary>A house still short of water: the stage is not cleared while one stands.</summary>
    public virtual bool IsShortOfWater => false;
    /// <summary>The cell its stored x and y name (see <see cref="TileKind.Link"/>); none for kinds that name none.</summary>
    public virtual GridPos LinkedCell => GridPos.None;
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

    /// <summary>Where a road drawn in dir into this object goes on; its own cell for kinds that carry no road on.</summary>
    public virtual GridPos GetNextDestPosition(RoadDirection dir) => pos;

    /// <summary>Whether a road drawn in dir into this object can go on beyond it; kinds that carry no road on are no hindrance.</summary>
    public virtual bool IsNextConnectable(RoadDirection dir) => true;

    /// <summary>
    /// Joins this object to a stored road laid as bare fixed pieces, as drawing would have; each join adds how to
    /// undo it. Most kinds need nothing: the pieces' fixed sides already say where the road goes.
    /// </summary>
    internal virtual void JoinStoredRoad(IReadOnlyDictionary<GridPos, RoadTile> laid, IReadOnlyList<GridPos> storedCells,
        List<Action> undo) { }

    /// <summary>The drive moves the truck from here onto <paramref name="next"/>.</summary>
    public virtual void TruckHeadsFor(TileObject next) { }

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
