using System.ComponentModel;
using System.Xml.Serialization;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Stage;

/// <summary>
/// The legacy stage record, root element "MapInfo": objects packed as one decimal code each, with their
/// positions and the water tiles in parallel lists. Read only to be upgraded.
/// </summary>
[XmlRoot("MapInfo")]
public sealed class MapInfo : MapInfoBase
{
    /// <summary>One packed code per object: kind, max, amount, waterType, etc, one decimal digit each.</summary>
    [XmlArray(Order = 10), XmlArrayItem("int")] public List<int> TileObjectInfo = new();
    [XmlArray(Order = 11), XmlArrayItem("GridPos")] public List<StoredGridPos> TileObjectPos = new();
    [XmlArray(Order = 12), XmlArrayItem("GridPos")] public List<StoredGridPos> WaterPos = new();

    private List<Brookhaul.Core.Stage.TileObjectInfo>? tileObjects;
    private List<TileInfo>? tiles;
    // Some old files also carry the unpacked lists; when they do, those are the objects, not an addition.
    private Brookhaul.Core.Stage.TileObjectInfo[]? storedTileObjects;
    private TileInfo[]? storedTiles;

    [XmlIgnore] public override int Version => 1;

    [XmlIgnore]
    public override List<Brookhaul.Core.Stage.TileObjectInfo> TileObjects =>
        tileObjects ??= storedTileObjects is not null ? new(storedTileObjects) : DecodeObjects();

    [XmlIgnore]
    public override List<TileInfo> Tiles =>
        tiles ??= storedTiles is not null ? new(storedTiles) : DecodeWater();

    [XmlArray("TileObjects", Order = 13), EditorBrowsable(EditorBrowsableState.Never)]
    public Brookhaul.Core.Stage.TileObjectInfo[] StoredTileObjects
    {
        get => TileObjects.ToArray();
        set { storedTileObjects = value; tileObjects = null; }
    }

    [XmlArray("Tiles", Order = 14), EditorBrowsable(EditorBrowsableState.Never)]
    public TileInfo[] StoredTiles
    {
        get => Tiles.ToArray();
        set { storedTiles = value; tiles = null; }
    }

    public static int PackObjectCode(int kind, int max, int amount, int waterType, int etc) =>
        kind * 10000 + max * 1000 + amount * 100 + waterType * 10 + etc;

    /// <summary>The digit of a packed code at a field index: kind 4, max 3, amount 2, waterType 1, etc 0.</summary>
    public static int CodeField(int code, int index)
    {
        for (int i = 0; i < index; i++) code /= 10;
        return code % 10;
    }

    public static Brookhaul.Core.Stage.TileObjectInfo DecodeObject(int code, GridPos pos)
    {
        var info = new Brookhaul.Core.Stage.TileObjectInfo(pos, (TileObjectType)CodeField(code, 4));
        info.InnerInfos.Add(new InnerInfoData("max", CodeField(code, 3)));
        info.InnerInfos.Add(new InnerInfoData("amount", CodeField(code, 2)));
        info.InnerInfos.Add(new InnerInfoData("waterType", CodeField(code, 1)));
        info.InnerInfos.Add(new InnerInfoData("etc", CodeField(code, 0)));
        return info;
    }

    /// <summary>The current record: objects, water tiles, size, truck, lower-case name, end and start. No solution.</summary>
    public MapInfoVerB ConvertToVerB()
    {
        var verB = new MapInfoVerB();
        foreach (var o in TileObjects)
        {
            var copy = new Brookhaul.Core.Stage.TileObjectInfo(o.Pos, o.ObjectType);
            copy.InnerInfos.AddRange(o.InnerInfos);
            verB.TileObjects.Add(copy);
        }
        foreach (var t in Tiles) verB.Tiles.Add(new TileInfo(t.Pos, t.WaterNumber));
        verB.MapHeight = MapHeight;
        verB.MapWidth = MapWidth;
        verB.TruckSize = TruckSize;
        verB.StageName = (StageName ?? "").ToLowerInvariant();
        verB.EndPos = EndPos;
        verB.StartPos = StartPos;
        return verB;
    }

    private List<Brookhaul.Core.Stage.TileObjectInfo> DecodeObjects()
    {
        // Parallel lists of unequal length are checked by the reader; here the shorter one decides.
        int n = Math.Min(TileObjectInfo.Count, TileObjectPos.Count);
        var list = new List<Brookhaul.Core.Stage.TileObjectInfo>(n);
        for (int i = 0; i < n; i++) list.Add(DecodeObject(TileObjectInfo[i], TileObjectPos[i]));
        return list;
    }

    private List<TileInfo> DecodeWater()
    {
        var list = new List<TileInfo>(WaterPos.Count);
        foreach (var p in WaterPos) list.Add(new TileInfo(p, 1));
        return list;
    }
}
