using System.Xml.Serialization;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Stage;

/// <summary>One main chapter in the chapter table, by the name of its document.</summary>
public sealed class ChapterUnlockData
{
    [XmlAttribute] public string chapterName = "";
    [XmlArray, XmlArrayItem("UnlockKeyPair")] public List<UnlockKeyPair> unlockList = new();
    /// <summary>Loaded and kept; unlocking goes by chapter order alone.</summary>
    [XmlAttribute] public int RequireCoin;

    public ChapterUnlockData() { }

    public ChapterUnlockData(string chapterName, int requireCoin)
    {
        this.chapterName = chapterName;
        RequireCoin = requireCoin;
    }
}
