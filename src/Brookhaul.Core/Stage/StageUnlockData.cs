using System.Xml.Serialization;

/// <summary>The stage keyword table. Loaded and queryable; no rule consults it.</summary>
[XmlRoot("StageUnlockData")]
public sealed class StageUnlockData
{
    public const string Folder = "StageUnlockData";

    [XmlArray, XmlArrayItem("StageUnlockKeyData")] public List<StageUnlockKeyData> UnlockDataList = new();

    public void Serialize(string name, string contentFolder) => ContentDocuments.Write(this, contentFolder, Folder, name);
}
