/*
 * Stores the keyword table as an XML document; Normalize repairs nulls in the list and its
 * entries, and Serialize hands the object to ContentDocuments for writing under Folder.
 */
using System.Xml.Serialization;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Stage;

/// <summary>The stage keyword table. Loaded and queryable; no rule consults it.</summary>
[XmlRoot("StageUnlockData")]
public sealed class StageUnlockData : IContentDocument
{
    public const string Folder = "StageUnlockData";

    [XmlArray, XmlArrayItem("StageUnlockKeyData")] public List<StageUnlockKeyData> UnlockDataList = new();

    public void Normalize()
    {
        // The order matters: the list must exist before null entries are removed, and the loop
        // dereferences each remaining one.
        UnlockDataList ??= new();
        UnlockDataList.RemoveAll(e => e == null);
        foreach (var e in UnlockDataList)
        {
            e.stageName ??= "";
            e.unlockKeyword ??= "";
        }
    }

    public void Serialize(string name, string contentFolder) => ContentDocuments.Write(this, contentFolder, Folder, name);
}
