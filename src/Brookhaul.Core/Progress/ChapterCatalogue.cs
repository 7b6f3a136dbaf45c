using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Progress;

/// <summary>The loaded chapter catalogue as the progress record sees it.</summary>
public sealed class ChapterCatalogue : IChapterCatalogue
{
    private readonly Func<ChapterDataHolder> holder;

    public ChapterCatalogue(ChapterDataHolder holder) : this(() => holder) { }

    /// <summary>Follows whatever catalogue <paramref name="holder"/> gives (a run's, as it is loaded or replaced).</summary>
    public ChapterCatalogue(Func<ChapterDataHolder> holder) { this.holder = holder; }

    public IReadOnlyList<string> MainChapterNameList => holder().MainChapterNameList;

    public IReadOnlyDictionary<string, string> PrimeChapterNameDic => holder().PrimeChapterNameDic;

    public IReadOnlyList<string>? GetStageNames(string chapterName) =>
        holder().GetChapterData(chapterName) is { } chapter ? new StageNameList(chapter.Stages) : null;

    /// <summary>The stages' names without copying them.</summary>
    private sealed class StageNameList(List<StageInData> stages) : IReadOnlyList<string>
    {
        public string this[int index] => stages[index].Name;
        public int Count => stages.Count;

        public IEnumerator<string> GetEnumerator()
        {
            foreach (var s in stages) yield return s.Name;
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
