using System.Xml.Serialization;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Stage;

/// <summary>One named integer parameter of a board object. Directions and colours are stored as their numbers.</summary>
public sealed record InnerInfoData
{
    [XmlElement(Order = 1)] public string paramName = "";
    [XmlElement(Order = 2)] public int value;

    public InnerInfoData() { }

    public InnerInfoData(string paramName, int value)
    {
        this.paramName = paramName;
        this.value = value;
    }
}
