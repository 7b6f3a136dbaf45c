using System.Xml.Serialization;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Stage;

/// <summary>
/// A stage of a chapter: the name it is loaded by (the element's text) and its coin value. The stage
/// record's own key is this name in lower case.
/// </summary>
public sealed class StageInData
{
    [XmlText] public string Name = "";
    [XmlAttribute] public int coin;

    public StageInData() { }

    public StageInData(string name, int coin)
    {
        Name = name;
        this.coin = coin;
    }
}
