using System.ComponentModel;
using System.Xml.Serialization;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Stage;

/// <summary>
/// What both versions of a stage record share. Members are stored as child elements in declaration order;
/// the object and water lists are declared by each version so that they are stored after its own members.
/// </summary>
public abstract class MapInfoBase
{
    /// <summary>Stage key, always lower case.</summary>
    [XmlElement(Order = 1)] public string StageName = "";
    [XmlElement(Order = 2)] public int MapWidth;
    [XmlElement(Order = 3)] public int MapHeight;
    /// <summary>Border cell where the road begins; its outer tile lies one step outside the board.</summary>
    [XmlIgnore] public GridPos StartPos;
    /// <summary>Border cell where the road ends.</summary>
    [XmlIgnore] public GridPos EndPos;
    [XmlElement(Order = 6)] public int TruckSize;
    /// <summary>Kept as loaded; nothing reads it.</summary>
    [XmlElement(Order = 7)] public int StarRoadCount;
    /// <summary>One clearing road in driving order; absent (not empty) when the document has none.</summary>
    [XmlIgnore] public List<SolutionRoad>? SolutionList;
    /// <summary>Kept as loaded; nothing reads it.</summary>
    [XmlIgnore] public List<ItemDrop>? ItemDropList;

    [XmlIgnore] public abstract int Version { get; }

    /// <summary>The board objects; created empty on first access, and the same list afterwards.</summary>
    [XmlIgnore] public abstract List<TileObjectInfo> TileObjects { get; }

    /// <summary>The water-marked tiles; created empty on first access, and the same list afterwards.</summary>
    [XmlIgnore] public abstract List<TileInfo> Tiles { get; }

    [XmlElement("StartPos", Order = 4), EditorBrowsable(EditorBrowsableState.Never)]
    public StoredGridPos StoredStartPos { get => StartPos; set => StartPos = value; }

    [XmlElement("EndPos", Order = 5), EditorBrowsable(EditorBrowsableState.Never)]
    public StoredGridPos StoredEndPos { get => EndPos; set => EndPos = value; }

    // Arrays, because the serializer creates a list member even when its element is absent, and an absent
    // solution must stay absent.
    [XmlArray("SolutionList", Order = 8), EditorBrowsable(EditorBrowsableState.Never)]
    public SolutionRoad[]? StoredSolutionList
    {
        get => SolutionList?.ToArray();
        set => SolutionList = value is null ? null : new List<SolutionRoad>(value);
    }

    [XmlArray("ItemDropList", Order = 9), EditorBrowsable(EditorBrowsableState.Never)]
    public ItemDrop[]? StoredItemDropList
    {
        get => ItemDropList?.ToArray();
        set => ItemDropList = value is null ? null : new List<ItemDrop>(value);
    }

    // The serializer sets these when it meets the element, so a reader can tell a missing size from a zero one.
    [XmlIgnore] internal bool widthRead, heightRead, startRead, endRead;

    [XmlIgnore, EditorBrowsable(EditorBrowsableState.Never)]
    public bool MapWidthSpecified { get => true; set => widthRead = value; }

    [XmlIgnore, EditorBrowsable(EditorBrowsableState.Never)]
    public bool MapHeightSpecified { get => true; set => heightRead = value; }

    [XmlIgnore, EditorBrowsable(EditorBrowsableState.Never)]
    public bool StoredStartPosSpecified { get => true; set => startRead = value; }

    [XmlIgnore, EditorBrowsable(EditorBrowsableState.Never)]
    public bool StoredEndPosSpecified { get => true; set => endRead = value; }
}
