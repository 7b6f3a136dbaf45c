using System.Xml.Serialization;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Stage;

/// <summary>A keyword requirement of a chapter. Loaded and kept; no rule consults it.</summary>
public sealed class UnlockKeyPair
{
    [XmlAttribute] public string keyword = "";
    [XmlAttribute] public int value;

    public UnlockKeyPair() { }

    public UnlockKeyPair(string keyword, int value)
    {
        this.keyword = keyword;
        this.value = value;
    }
}
