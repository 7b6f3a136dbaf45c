/*
 * Maps an ordered list of chapter entries to and from XML; ContentDocuments.TryRead calls
 * Normalize after deserializing, so its callers get no null list, entry or name.
 */
using System.Xml.Serialization;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Stage;

/// <summary>The chapter table: the main chapters in play order.</summary>
[XmlRoot("ChapterTableData")]
public sealed class ChapterTableData : IContentDocument
{
    public const string Folder = "ChapterTableData";

    /// <summary>
    /// The field name doubles as the XML element name, so renaming it would leave the list empty
    /// for existing documents.
    /// </summary>
    [XmlArray, XmlArrayItem("ChapterUnlockData")] public List<ChapterUnlockData> ChapterList = new();

    public void Normalize()
    {
        ChapterList ??= new();
        // Null entries must go before the loop, which dereferences each one; the remaining order
        // is kept.
        ChapterList.RemoveAll(c => c == null);
        foreach (var c in ChapterList)
        {
            c.chapterName ??= "";
            c.unlockList ??= new();
            c.unlockList.RemoveAll(k => k == null);
        }
    }

    public void Serialize(string name, string contentFolder) => ContentDocuments.Write(this, contentFolder, Folder, name);

    /// <summary>Writes the table of the full game's main chapters as "ChapterTable_Begin".</summary>
    public static void SerializeAllChapterTable(string contentFolder)
    {
        var table = new ChapterTableData();
        // Array order becomes chapter order; each entry gets RequireCoin 1 and an empty
        // unlockList.
        foreach (var name in new[] { "Chapter_Begin", "Chapter_Ice", "Chapter_Trampoline", "Chapter_Boil",
                     "Chapter_VictoryRoad", "Chapter_Viridian", "Chapter_Under", "Chapter_Oasis" })
            table.ChapterList.Add(new ChapterUnlockData(name, 1));
        table.Serialize("ChapterTable_Begin", contentFolder);
    }
}
