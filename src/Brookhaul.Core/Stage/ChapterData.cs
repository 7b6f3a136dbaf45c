using System.Xml.Serialization;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Stage;

/// <summary>One chapter: its key, its display name, its prime chapter if any, and its stages in play order.</summary>
[XmlRoot("ChapterData")]
public sealed class ChapterData : IContentDocument
{
    public const string Folder = "ChapterData";

    /// <summary>The chapter's key; equals its document name. Progress is kept under it.</summary>
    public string ChapterFileName = "";
    public string ChapterNickname = "";
    /// <summary>The document name of this main chapter's prime chapter, or null.</summary>
    public string? PrimeChapterFileName;
    public string? ImageName;
    public string? ThemeName;
    [XmlArray, XmlArrayItem("StageInData")] public List<StageInData> Stages = new();

    [XmlIgnore] public int StageCount => Stages.Count;

    /// <summary>The index of the stage whose record key is given (names compare in lower case), or -1.</summary>
    public int GetStageIndex(string? stageKey)
    {
        if (stageKey == null) return -1;
        var key = stageKey.ToLowerInvariant();
        for (int i = 0; i < Stages.Count; i++)
            if (string.Equals(Stages[i].Name.ToLowerInvariant(), key, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The stage's in-game title: the chapter's display name and the stage's number from 1.</summary>
    public string GetStageTitle(int index) => $"{ChapterNickname} {index + 1}";

    public void Normalize()
    {
        ChapterFileName ??= "";
        ChapterNickname ??= "";
        Stages ??= new();
        Stages.RemoveAll(s => s == null);
        foreach (var s in Stages) s.Name ??= "";
    }

    public void Serialize(string name, string contentFolder) => ContentDocuments.Write(this, contentFolder, Folder, name);
}
