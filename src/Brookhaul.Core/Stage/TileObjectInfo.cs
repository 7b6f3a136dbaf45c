using System.ComponentModel;
using System.Xml.Serialization;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Stage;

/// <summary>
/// A board object as stored: where it stands, its kind, and its named integer parameters in write order.
/// Parameter names compare exactly; a missing parameter reads as 0.
/// </summary>
public sealed record TileObjectInfo
{
    [XmlIgnore] public GridPos Pos;
    [XmlElement(Order = 2)] public TileObjectType ObjectType;
    [XmlArray(Order = 3)] public List<InnerInfoData> InnerInfos = new();

    [XmlElement("Pos", Order = 1), EditorBrowsable(EditorBrowsableState.Never)]
    public StoredGridPos StoredPos { get => Pos; set => Pos = value; }

    public TileObjectInfo() { }

    public TileObjectInfo(GridPos pos, TileObjectType objectType)
    {
        Pos = pos;
        ObjectType = objectType;
    }

    /// <summary>Replaces any entry of that name and appends the new one at the end.</summary>
    public void SetParam(string name, int value)
    {
        int i = IndexOf(name);
        if (i >= 0) InnerInfos.RemoveAt(i);
        InnerInfos.Add(new InnerInfoData(name, value));
    }

    public int GetParam(string name)
    {
        int i = IndexOf(name);
        return i >= 0 ? InnerInfos[i].value : 0;
    }

    public bool ExistParam(string name) => IndexOf(name) >= 0;

    /// <summary>Renames a parameter, moving it to the end; nothing happens when it is absent.</summary>
    public void ReplaceParam(string from, string to)
    {
        int i = IndexOf(from);
        if (i < 0) return;
        int value = InnerInfos[i].value;
        InnerInfos.RemoveAt(i);
        InnerInfos.Add(new InnerInfoData(to, value));
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < InnerInfos.Count; i++)
            if (string.Equals(InnerInfos[i].paramName, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public bool Equals(TileObjectInfo? other) =>
        other is not null && Pos == other.Pos && ObjectType == other.ObjectType && InnerInfos.SequenceEqual(other.InnerInfos);

    public override int GetHashCode() => HashCode.Combine(Pos, ObjectType, InnerInfos.Count);
}
