using System.Xml.Serialization;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Stage;

/// <summary>
/// A grid position in its stored form: an element with children "x" then "y". The records expose
/// <see cref="GridPos"/>; this only carries the value through the serializer.
/// </summary>
public struct StoredGridPos
{
    [XmlElement(Order = 1)] public int x;
    [XmlElement(Order = 2)] public int y;

    public static implicit operator GridPos(StoredGridPos p) => new(p.x, p.y);
    public static implicit operator StoredGridPos(GridPos p) => new() { x = p.X, y = p.Y };
}
