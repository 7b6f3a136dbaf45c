using System.ComponentModel;
using System.Xml.Serialization;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Stage;

/// <summary>The current stage record, root element "MapInfoVerB"; the only version the game loads.</summary>
[XmlRoot("MapInfoVerB")]
public sealed class MapInfoVerB : MapInfoBase
{
    private List<TileObjectInfo>? tileObjects;
    private List<TileInfo>? tiles;

    [XmlIgnore] public override int Version => 2;
    [XmlIgnore] public override List<TileObjectInfo> TileObjects => tileObjects ??= new();
    [XmlIgnore] public override List<TileInfo> Tiles => tiles ??= new();

    // Arrays rather than lists: the serializer then hands over a fresh collection instead of appending to ours.
    [XmlArray("TileObjects", Order = 10), EditorBrowsable(EditorBrowsableState.Never)]
    public TileObjectInfo[] StoredTileObjects
    {
        get => TileObjects.ToArray();
        set => tileObjects = value is null ? null : new List<TileObjectInfo>(value);
    }

    [XmlArray("Tiles", Order = 11), EditorBrowsable(EditorBrowsableState.Never)]
    public TileInfo[] StoredTiles
    {
        get => Tiles.ToArray();
        set => tiles = value is null ? null : new List<TileInfo>(value);
    }
}
