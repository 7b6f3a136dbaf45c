using System.Xml.Serialization;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Stage;

/// <summary>Items a stage hands out. Kept as stored; nothing in the game reads it.</summary>
public sealed record ItemDrop
{
    [XmlAttribute] public PlayerItem item;
    [XmlAttribute] public int count;

    public ItemDrop() { }

    public ItemDrop(PlayerItem item, int count)
    {
        this.item = item;
        this.count = count;
    }
}
