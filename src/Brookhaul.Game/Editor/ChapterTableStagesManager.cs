using Brookhaul.Core.Stage;

namespace Brookhaul.Game.Editor;

/// <summary>
/// The chapter-table list: for each chapter of the table its nickname, then its stages, then the same for its
/// prime chapter. <see cref="Stages"/> keeps the stage names in list order for the checks.
/// </summary>
internal sealed class ChapterTableStagesManager
{
    private readonly List<StageListEntry> entries = new();
    public readonly List<string> Stages = new();

    public string Search = "";

    public void Build(ChapterDataHolder? table)
    {
        entries.Clear();
        Stages.Clear();
        if (table == null) return;
        foreach (var main in table.MainChapterNameList)
        {
            Add(table.GetChapterData(main));
            Add(table.GetPrimeChapterInMainChapter(main));
        }
    }

    private void Add(ChapterData? chapter)
    {
        if (chapter == null) return;
        entries.Add(new StageListEntry(chapter.ChapterNickname.Length > 0 ? chapter.ChapterNickname : chapter.ChapterFileName, null, IsHeader: true));
        for (int i = 0; i < chapter.StageCount; i++)
        {
            var name = chapter.Stages[i].Name;
            entries.Add(new StageListEntry($"{i + 1}. {name}", name));
            Stages.Add(name);
        }
    }

    public List<StageListEntry> Shown(StageSolutionMarks marks)
    {
        var search = Search.Trim().ToLowerInvariant();
        var shown = new List<StageListEntry>();
        foreach (var e in entries)
        {
            if (e.Stage != null && search.Length > 0 && !e.Stage.ToLowerInvariant().Contains(search, StringComparison.Ordinal)) continue;
            shown.Add(e.Stage == null ? e : e with { NoSolution = marks.HasSolution(e.Stage) == false });
        }
        return shown;
    }
}
