/*
 * Holds a cell and its water number, compared by value as a record; the position passes through
 * StoredPos when serialized.
 */
using System.ComponentModel;
using System.Xml.Serialization;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Stage;

/// <summary>A water-marked tile of a stage.</summary>
public sealed record TileInfo
{
    [XmlIgnore] public GridPos Pos;
    /// <summary>
    /// Stays 1 when the document has no WaterNumber element.
    /// </summary>
    [XmlElement(Order = 2)] public int WaterNumber = 1;

    [XmlElement("Pos", Order = 1), EditorBrowsable(EditorBrowsableState.Never)]
    public StoredGridPos StoredPos { get => Pos; set => Pos = value; }

    public TileInfo() { }

    public TileInfo(GridPos pos, int waterNumber)
    {
        Pos = pos;
        WaterNumber = waterNumber;
    }
}
