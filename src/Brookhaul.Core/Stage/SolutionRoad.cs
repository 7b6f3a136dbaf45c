using System.ComponentModel;
using System.Xml.Serialization;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Stage;

/// <summary>One cell of a stage's stored clearing road: where the road enters it and where it leaves.</summary>
public sealed record SolutionRoad
{
    [XmlAttribute] public RoadDirection dirFrom;
    [XmlAttribute] public RoadDirection dirTo;
    [XmlIgnore] public GridPos pos;

    [XmlElement("pos"), EditorBrowsable(EditorBrowsableState.Never)]
    public StoredGridPos StoredPos { get => pos; set => pos = value; }

    public SolutionRoad() { }

    public SolutionRoad(GridPos pos, RoadDirection dirFrom, RoadDirection dirTo)
    {
        this.pos = pos;
        this.dirFrom = dirFrom;
        this.dirTo = dirTo;
    }
}
